using Velmora.Engine;
using Velmora.Engine.Content;

namespace Velmora.Game;

/// <summary>
/// The way back when a scene cannot be played: a scene whose content file is at fault (it would load empty, a
/// world with no session and no way out), or a level that cannot be set up. The error goes to the log, the
/// catalogue's menu message says what could not be opened, and the main menu opens at mission selection. A game
/// without its menu scene (or whose menu is what failed) asks the host to end the run with the message instead.
/// </summary>
public static class BackToMenu
{
    /// <summary>Every scene of the content goes back to the menu when its file is at fault.</summary>
    public static void Watch(World world, ContentLibrary content) =>
        content.SceneFailed += (scene, fault) => SceneFailed(world, scene, fault);

    /// <summary>The scene's file could not be built (the library has logged the fault).</summary>
    public static void SceneFailed(World world, string scene, ContentException fault)
    {
        string what = Describe(scene);
        Go(world, MenuText(scene), $"{Capitalised(what)} could not be opened: {fault.Message}");
    }

    /// <summary>
    /// Sends the player to mission selection with <paramref name="menuMessage"/> shown there; without a menu to go
    /// to, the run ends with <paramref name="reason"/> for the player.
    /// </summary>
    public static void Go(World world, string menuMessage, string reason)
    {
        var missions = MissionManager.Instance;
        if (missions != null)
        {
            missions.CurrentMenu = "MissionSelection";
            missions.MenuMessage = menuMessage;
        }
        bool menuFailed = world.Scenes.Active.Name == InGameController.MainMenuScene;
        if (!menuFailed && world.Scenes.IsRegistered(InGameController.MainMenuScene))
        {
            world.Log.Info($"Back to the main menu: {reason}");
            world.Scenes.Load(InGameController.MainMenuScene);
            return;
        }
        string end = $"{reason} There is no main menu to go back to{(menuFailed ? " (it is what failed)" : "")}.";
        world.Log.Error(end);
        world.Platform.QuitWithError(end);
    }

    /// <summary>"mission 'Mission_1', level index 0 (level 1) in the scene 'ArabicScene'", or "the scene 'KitTest'".</summary>
    static string Describe(string scene)
    {
        var missions = MissionManager.Instance;
        if (missions == null || missions.GetSceneName() != scene) return $"the scene '{scene}'";
        return $"mission '{missions.GetSelectedMission()}', {MissionLaunch.LevelWords(missions.SelectedLevel)} in the scene '{scene}'";
    }

    /// <summary>The menu's words: "LEVEL 2 OF MISSION_1 COULD NOT BE OPENED. PLEASE CHOOSE ANOTHER LEVEL."</summary>
    static string MenuText(string scene)
    {
        var missions = MissionManager.Instance;
        if (missions == null || missions.GetSceneName() != scene)
            return $"{scene.ToUpperInvariant()} COULD NOT BE OPENED. PLEASE CHOOSE ANOTHER LEVEL.";
        return $"LEVEL {missions.SelectedLevel + 1} OF {missions.GetSelectedMission().ToUpperInvariant()} COULD NOT BE OPENED. PLEASE CHOOSE ANOTHER LEVEL.";
    }

    static string Capitalised(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
