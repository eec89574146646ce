/*
 * Drives the menu with taps on named input buttons and reads which element the UI event system has
 * selected. Press lets two frames pass after each tap, so a dialog opened by it already holds the
 * focus when the assertions run. Cancel is tried at several depths: on the main menu, on a screen,
 * on a pop-up over a dialog, and during loading, where it must do nothing.
 */
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Kits;

namespace Velmora.Game.Tests.Frontend;

/// <summary>The menu from the keyboard and the pad: the focus stays in the open dialog, and the back button closes it.</summary>
[Collection("World")]
public class MenuNavigationTests
{
    static void Press(MenuScene m, string button)
    {
        m.World.Input.Tap(button);
        m.Host.Step();
        m.Host.Step(); // the dialog that opened takes the focus on the frame after
    }

    static string? Focused(MenuScene m) => m.World.GetSystem<UIEventSystem>().Selected?.SceneObject.Name;

    [Fact]
    public void Back_at_the_main_menu_opens_the_quit_dialog_with_the_focus_inside_and_back_again_closes_it()
    {
        var m = MenuScene.Open();
        Press(m, InputNames.UIDown);
        Assert.Equal("PlayButton", Focused(m));

        Press(m, InputNames.UICancel);
        Assert.True(m.Shown("ExitPanel"));
        Assert.Equal("NoButton", Focused(m));
        // Left and up take turns (left for i = 0 and 2, up for 1 and 3). Either button may hold
        // the focus after each press; what counts is that it stays in the dialog.
        for (int i = 0; i < 4; i++)
        {
            Press(m, i % 2 == 0 ? InputNames.UILeft : InputNames.UIUp);
            Assert.Contains(Focused(m), new[] { "NoButton", "YesButton" });
        }
        Press(m, InputNames.UIRight);
        Assert.Equal("YesButton", Focused(m));

        Press(m, InputNames.UICancel);
        Assert.False(m.Shown("ExitPanel"));
        Assert.False(m.World.Platform.QuitRequested);
        // Closing the dialog gives the focus back to the button that had it before, not to the
        // first one or to none.
        Assert.Equal("PlayButton", Focused(m));
    }

    [Fact]
    public void Enter_presses_the_focused_button_and_back_returns_a_screen()
    {
        var m = MenuScene.Open();
        Press(m, InputNames.UIDown);
        Press(m, InputNames.Submit);
        Assert.Equal(new[] { "MissionSelectionScreen" }, m.ScreensShown);
        Press(m, InputNames.UICancel);
        Assert.Equal(new[] { "MainMenuScreen" }, m.ScreensShown);
        Assert.False(m.Shown("ExitPanel"));
    }

    [Fact]
    public void Back_closes_the_pop_up_on_top_and_leaves_the_dialog_under_it_open()
    {
        var m = MenuScene.Open();
        m.Click("Screens/MainMenuScreen/SettingsButton");
        m.Menu.ShowPopUp("T", "M", "OK", "OK", hasExitButton: false);
        m.Host.Step();
        Press(m, InputNames.UICancel);
        Assert.Empty(m.PopUps);
        Assert.True(m.Shown("SettingsPanel"));
        Press(m, InputNames.UICancel);
        Assert.False(m.Shown("SettingsPanel"));
        // A total of one after two cancels also shows that the first, which took only the pop-up,
        // did not count as closing the settings.
        Assert.Equal(1, m.Services.SettingsAds); // closed as DONE closes it
    }

    [Fact]
    public void Nothing_leaves_the_loading_screen()
    {
        var m = MenuScene.Open();
        m.Menu.OpenMenu("MissionSelection");
        m.Menu.OpenMenu("StartGame");
        m.Host.Step();
        Press(m, InputNames.UICancel);
        Assert.True(m.Shown("LoadingPanel"));
        Assert.False(m.Shown("ExitPanel"));
        Assert.Empty(m.ScreensShown);
    }

    [Fact]
    public void The_focus_never_wanders_behind_the_open_settings()
    {
        var m = MenuScene.Open();
        Press(m, InputNames.UIDown);
        m.Click("Screens/MainMenuScreen/SettingsButton");
        m.Host.Step();
        var settings = m.Find("SettingsPanel");
        // Three downs, one left and four ups: one more up than down, so the walk also pushes
        // beyond the row it started from.
        foreach (var key in new[] { InputNames.UIDown, InputNames.UIDown, InputNames.UIDown, InputNames.UILeft, InputNames.UIUp, InputNames.UIUp, InputNames.UIUp, InputNames.UIUp })
        {
            Press(m, key);
            var focused = m.World.GetSystem<UIEventSystem>().Selected;
            Assert.NotNull(focused);
            // The added slash lets only objects below the panel match; the panel itself, or a
            // neighbour whose name merely begins with SettingsPanel, would fail.
            Assert.True(focused!.SceneObject.Path.StartsWith(settings.Path + "/", StringComparison.Ordinal), focused.SceneObject.Path);
        }
    }
}
