/*
 * Opens the wave manager's test scene with the development switch on or off and presses the
 * development keys through the headless input. The same key must skip waves in one case and change
 * nothing in the other. Both tests read the session from the static InGameController.Instance, so
 * the scene has to be open before they use it.
 */
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.Content;

/// <summary>The wave manager's test scene from its content file, with and without the development switch.</summary>
[Collection("World")]
public class WaveManagerSceneTests
{
    /// <summary>
    /// The switch is set before the scene loads, so its objects find it in place from their first
    /// step. A bare menu scene is registered under the main menu's name so that this name can be
    /// resolved without the real menu.
    /// </summary>
    static (HeadlessHost host, Level_Manager manager) Open(bool dev)
    {
        var host = new HeadlessHost();
        host.World.IsDevelopment = dev;
        GameContent.Mount(host.World);
        host.World.Scenes.Register(InGameController.MainMenuScene, _ => new SceneObject("Menu"));
        host.World.Scenes.LoadNow("WaveManagerTest");
        host.Step();
        return (host, host.World.FindObjectOfType<Level_Manager>()!);
    }

    /// <summary>
    /// The button is held for one step and released for another. Without the release, a second
    /// press in a row would look like one long hold.
    /// </summary>
    static void Press(HeadlessHost host, string button)
    {
        host.Input.SetButton(button, true);
        host.Step();
        host.Input.SetButton(button, false);
        host.Step();
    }

    [Fact]
    public void The_scene_plays_its_first_level_and_the_development_keys_skip_waves_until_it_is_won()
    {
        var (host, manager) = Open(dev: true);
        var session = InGameController.Instance!;
        Assert.True(session.IsLevelLoaded);
        Assert.Equal((3, 3), (session.TotalEnmey, session.TotalEnemyLeft));
        Assert.True(manager.TotalLevels[0].CurrentLevel!.ActiveSelf);
        Assert.False(manager.TotalLevels[1].CurrentLevel!.ActiveSelf);

        // The first press moves on to wave 1 and the second wins the mission, so the level has two
        // waves.
        Press(host, InputNames.DevNextWave);
        Assert.Equal(1, manager.CurrentWave);
        Press(host, InputNames.DevNextWave);
        Assert.True(session.isMissionComplete);
    }

    [Fact]
    public void Without_the_development_switch_the_keys_do_nothing()
    {
        var (host, manager) = Open(dev: false);
        var player = InGameController.Instance!.Player!;
        var start = player.Position;
        Press(host, InputNames.DevNextWave);
        Press(host, InputNames.DevWalk);
        // Three more seconds pass so that a delayed effect of the keys would show as well.
        host.Advance(3f);
        Assert.Equal(0, manager.CurrentWave);
        Assert.Equal(3, InGameController.Instance.TotalEnemyLeft);
    }
}
