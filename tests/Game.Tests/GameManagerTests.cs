/*
 * Puts the event hub, the menu toggle and, if wanted, the pause listener on one object and checks
 * how they act on each other through the hub's events. The first frame already toggles once,
 * hiding the menu, so later expectations count from that state. The last test covers the tags and
 * player that GameManager_References publishes in static members.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests;

[Collection("World")]
public class GameManagerTests
{
    static (HeadlessHost host, GameManager_Master hub, SceneObject menu) Make(bool withPause = true)
    {
        var host = new HeadlessHost();
        var menu = new SceneObject("Menu");
        var manager = new SceneObject("GameManager");
        var hub = manager.AddComponent<GameManager_Master>();
        // Built by hand so that its menu is set before the component joins the object.
        var toggle = new GameManager_ToggleMenu { menu = menu };
        manager.AddComponent(toggle);
        if (withPause) manager.AddComponent<GameManager_TogglePause>();
        return (host, hub, menu);
    }

    [Fact]
    public void Game_over_without_listeners_changes_nothing()
    {
        _ = new HeadlessHost();
        var hub = new SceneObject("GameManager").AddComponent<GameManager_Master>();
        hub.CallEventGameOver();
        // The flag stays false although the event was called: without a listener the call has no
        // effect at all.
        Assert.False(hub.isGameOver);
    }

    [Fact]
    public void The_first_run_toggle_pauses_and_each_back_key_release_flips_pause()
    {
        var (host, hub, menu) = Make();
        Assert.True(menu.ActiveSelf);
        host.Step(); // first run: the visible menu is hidden and the pause listener pauses
        Assert.False(menu.ActiveSelf);
        Assert.Equal(0f, host.World.Clock.TimeScale);

        var scales = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            host.Input.Tap(GameManager_ToggleMenu.BackButton);
            host.Step(2); // pressed in one frame, released in the next
            scales.Add(host.World.Clock.TimeScale);
        }
        // The first run left the scale at 0, so three releases give 1, 0, 1.
        Assert.Equal(new[] { 1f, 0f, 1f }, scales);
        Assert.False(hub.isMenuOn); // four toggles in all, counting the first run
    }

    [Fact]
    public void Game_over_flips_the_menu_and_then_the_back_key_is_ignored()
    {
        var (host, hub, menu) = Make(withPause: false);
        // This frame hides the menu, which is why the flip at game over shows it.
        host.Step();
        bool menuToggled = false;
        hub.MenuToggleEvent += () => menuToggled = true;
        hub.CallEventGameOver();
        Assert.True(hub.isGameOver);
        Assert.True(menu.ActiveSelf);
        Assert.True(menuToggled);

        host.Input.Tap(GameManager_ToggleMenu.BackButton);
        // Two frames cover the press and the release; after one, an unchanged menu would prove
        // nothing, as the toggle acts on release.
        host.Step(2);
        Assert.True(menu.ActiveSelf);
    }

    [Fact]
    public void References_publish_the_tags_and_the_player_and_warn_on_an_empty_tag()
    {
        var host = new HeadlessHost();
        var player = new SceneObject("Hero") { Tag = "Player" };
        new SceneObject("Refs").AddComponent<GameManager_References>();
        // No frame has been stepped, so the values must be published as soon as the component is
        // added.
        Assert.Same(player, GameManager_References._player);
        Assert.Equal("Enemy", GameManager_References._enemyTag);

        var empty = new GameManager_References { playerTag = "" };
        new SceneObject("Bad refs").AddComponent(empty);
        Assert.True(host.World.Log.Contains("Please type in the name of the player tag in the GameManager_Reference", LogLevel.Warning));
    }
}
