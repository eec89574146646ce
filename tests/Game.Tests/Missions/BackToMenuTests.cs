/*
 * Writes a level scene that parses but names an unknown component, loads it in a headless world,
 * and checks where the player ends up. Game builds the shared starting point: the scene files in a
 * temporary folder, the mounted content, and a mission whose second level plays the corrupt scene.
 * Each test then loads that scene and reads the outcome from the active scene, the mission
 * manager's message, the platform's quit state and the log. What differs between the tests is the
 * menu: present, absent or itself corrupt.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Missions;

/// <summary>A scene whose file is at fault never loads as an empty world: the player goes back to the menu, or the run ends.</summary>
[Collection("World")]
public sealed class BackToMenuTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each run gets its own folder and
    /// Dispose can delete it whole.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("velmora-backtomenu-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>A game whose assets hold a corrupt level scene ("Rooftop"), and the catalogue's mission playing it at its second level.</summary>
    HeadlessHost Game(bool withMenu, string? brokenMenu = null)
    {
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        // The JSON is well formed, so the load fails on the component type and not on parsing; the
        // quit error can then name NoSuchComponent.
        File.WriteAllText(Path.Combine(root, "scenes", "Rooftop.json"), "{ \"name\": \"Roof\", \"components\": [ { \"type\": \"NoSuchComponent\" } ] }");
        if (brokenMenu != null) File.WriteAllText(Path.Combine(root, "scenes", InGameController.MainMenuScene + ".json"), brokenMenu);
        var host = new HeadlessHost();
        host.ExpectError("could not be loaded"); // the content's own report of the fault
        GameContent.Mount(host.World, root);
        // A menu is registered in code only when no menu file was written; otherwise the broken
        // file has to be the menu that is found.
        if (withMenu && brokenMenu == null) host.World.Scenes.Register(InGameController.MainMenuScene, _ => new SceneObject("Menu"));
        var mission = Catalogue.Mission("Holdout", 2);
        mission.SceneName = new[] { "Elsewhere", "Rooftop" };
        var missions = Catalogue.Place(mission);
        missions.SetSelectedMission("Holdout");
        // Levels are selected from 0, so index 1 picks "Rooftop" from SceneName, and the player
        // reads it as level 2.
        missions.SelectedLevel = 1;
        return host;
    }

    [Fact]
    public void A_corrupt_level_scene_leads_back_to_mission_selection_with_a_message_naming_the_level()
    {
        var host = Game(withMenu: true);
        var world = host.World;
        world.Scenes.LoadNow("Rooftop");
        host.Step();

        Assert.Equal(InGameController.MainMenuScene, world.ActiveScene.Name);
        var missions = MissionManager.Instance!;
        Assert.Equal("MissionSelection", missions.CurrentMenu);
        Assert.Equal("LEVEL 2 OF HOLDOUT COULD NOT BE OPENED. PLEASE CHOOSE ANOTHER LEVEL.", missions.MenuMessage);
        Assert.False(world.Platform.QuitRequested);
        Assert.True(world.Log.Contains("Back to the main menu: Mission 'Holdout', level index 1 (level 2) in the scene 'Rooftop' could not be opened:", LogLevel.Info));
    }

    [Fact]
    public void Without_a_menu_to_go_back_to_the_run_ends_and_says_which_level_could_not_be_opened()
    {
        var host = Game(withMenu: false);
        host.ExpectError("There is no main menu to go back to");
        var world = host.World;
        world.Scenes.LoadNow("Rooftop");

        Assert.True(world.Platform.QuitRequested);
        Assert.StartsWith("Mission 'Holdout', level index 1 (level 2) in the scene 'Rooftop' could not be opened: ", world.Platform.QuitError);
        Assert.Contains("NoSuchComponent", world.Platform.QuitError);
        Assert.EndsWith("There is no main menu to go back to.", world.Platform.QuitError);
        Assert.Equal("LEVEL 2 OF HOLDOUT COULD NOT BE OPENED. PLEASE CHOOSE ANOTHER LEVEL.", MissionManager.Instance!.MenuMessage);
    }

    [Fact]
    public void A_corrupt_menu_does_not_send_the_player_round_in_a_circle()
    {
        var host = Game(withMenu: true, brokenMenu: "{ \"name\": ");
        host.ExpectError("There is no main menu to go back to");
        var world = host.World;
        world.Scenes.LoadNow("Rooftop"); // back to the menu ...
        host.Step();                     // ... which cannot be opened either
        host.Step();

        Assert.Equal(InGameController.MainMenuScene, world.ActiveScene.Name);
        Assert.StartsWith($"The scene '{InGameController.MainMenuScene}' could not be opened: ", world.Platform.QuitError);
        Assert.EndsWith("There is no main menu to go back to (it is what failed).", world.Platform.QuitError);
        // A count of one proves that the menu was tried a single time, even though the world
        // stepped twice after the level failed.
        Assert.Equal(1, world.Log.Count($"Scene '{InGameController.MainMenuScene}' could not be loaded"));
    }
}
