using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game.Tests.Frontend;

/// <summary>The menus' pop-up: how it is set up, and what each action of its main button does.</summary>
[Collection("World")]
public class GenericPopUpTests
{
    /// <summary>
    /// The exit label depends on which method sets the pop-up up: SetPopUp gives EXIT,
    /// SetPopUpWithExit gives LATER.
    /// </summary>
    [Theory]
    [InlineData(false, "EXIT")]
    [InlineData(true, "LATER")]
    public void Set_up_it_shows_its_texts_and_the_exit_button_only_when_asked(bool later, string exitText)
    {
        var m = MenuScene.Open();
        foreach (bool withExit in new[] { true, false })
        {
            // Opened with other texts and a visible exit button, so the checks below prove that
            // the set-up replaces the texts and can also hide the button.
            var popUp = m.Menu.ShowPopUp("T", "M", "B", "OK", hasExitButton: true)!;
            if (later) popUp.SetPopUpWithExit("RATE US", "IF YOU LIKE OUR GAME PLEASE RATE US 5 STAR THANKS...", "RATE US", "RATEUS", withExit);
            else popUp.SetPopUp("RATE US", "IF YOU LIKE OUR GAME PLEASE RATE US 5 STAR THANKS...", "RATE US", "RATEUS", withExit);
            Assert.Equal(new[] { "RATE US", "IF YOU LIKE OUR GAME PLEASE RATE US 5 STAR THANKS...", "RATE US", exitText },
                new[] { popUp.popUpTitleText!.text, popUp.MsgText!.text, popUp.ButtonText!.text, popUp.ExitButtonText!.text });
            Assert.Equal("RATEUS", popUp.ButtonAction);
            Assert.Equal(withExit, popUp.ExitButton!.ActiveSelf);
            popUp.ClosePopUp();
            m.Host.Step();
        }
        Assert.Empty(m.PopUps);
    }

    /// <summary>
    /// FreeCash and WatchVideo differ: the first closes the pop-up even with no video ready, while
    /// the second then stays open and changes its message. An unknown action does nothing and
    /// leaves the pop-up open.
    /// </summary>
    public static TheoryData<string, bool, bool, string?, string?, string?> Actions => new()
    {
        // action, a video ready, stays open, the page opened, the video asked for, the message afterwards
        { "FreeCash", false, false, null, "FreeCash", null },
        { "OK", false, false, null, null, null },
        { "RATEUS", false, false, MenuLinks.DefaultStorePageUrl + "com.brivanta.velmora", null, null },
        { "PrivacyPolicy", false, false, MenuLinks.DefaultPrivacyPolicyUrl, null, null },
        { "WatchVideo", true, false, null, "FreeCash200", null },
        { "WatchVideo", false, true, null, "FreeCash200", GenericPopUp.MessageVideoUnavailable },
        { "SomethingElse", false, true, null, null, null },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void The_main_button_does_what_its_action_says(string action, bool videoReady, bool staysOpen, string? page, string? video, string? message)
    {
        var m = MenuScene.Open();
        m.Services.VideoReady = videoReady;
        var popUp = m.Menu.ShowPopUp("TITLE", "MESSAGE", "GO", action, hasExitButton: true)!;
        m.Host.Step();
        // Counted after the pop-up has opened, so just the click of closing can add to it.
        int clicks = m.Services.Clicks;
        popUp.SceneObject.FindChild("Window/ActionButton")!.GetComponent<Button>()!.Click();
        m.Host.Step();

        Assert.Equal(staysOpen, m.PopUps.Contains(popUp));
        // A null in the row means that nothing may have been opened, which is checked as an empty
        // list.
        Assert.Equal(page == null ? Array.Empty<string>() : new[] { page }, m.World.Platform.OpenedUrls);
        Assert.Equal(video == null ? Array.Empty<string>() : new[] { video }, m.Services.VideosAsked);
        Assert.Equal(message ?? "MESSAGE", popUp.MsgText!.text);
        // Closing plays the click; a pop-up that stays open played none.
        Assert.Equal(staysOpen ? clicks : clicks + 1, m.Services.Clicks);
        // The free-cash action goes on to the menu, which says there is no video.
        Assert.Equal(action == "FreeCash", m.Shown("FreeCashPanel/Window/FailedPanel"));
    }

    [Fact]
    public void A_store_page_address_that_is_not_http_is_refused_and_logged()
    {
        var m = MenuScene.Open();
        MenuLinks.Of(m.World).StorePageUrl = "file:///etc/passwd?id=";
        // The & and = must arrive percent-encoded, as %26 and %3D, so that they stay part of the
        // id value and do not start another query parameter.
        m.World.Platform.ApplicationId = "com.brivanta.velmora&x=1";
        var popUp = m.Menu.ShowPopUp("RATE US", "", "RATE US", "RATEUS", hasExitButton: false)!;
        popUp.PopUpAction();
        Assert.Empty(m.World.Platform.OpenedUrls);
        Assert.True(m.World.Log.Contains("Refused to open 'file:///etc/passwd?id=com.brivanta.velmora%26x%3D1'", LogLevel.Warning));
    }
}
