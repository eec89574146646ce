/*
 * Runs the content check over the game's assets, which must pass, and over temporary copies with
 * one value spoiled, where the check must report an exact line. Each theory row holds a
 * description, an edit on the parsed JSON and the expected problem. The test makes an AssetsCopy,
 * applies the edit to one file, runs GameContentCheck on the copy's root and looks for the line
 * among its problems. Component, Child, Missions and RemoveRoot find the node to edit; they return
 * live nodes of the document, so a change to them is what gets written back.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Engine.Content;

namespace Velmora.Game.Tests.Content;

/// <summary>The content check over the game's own content, and over copies of it spoiled on purpose.</summary>
[Collection("World")]
public class ContentCheckTests
{
    /// <summary>
    /// Relative to the assets root, with a forward slash. It both locates the file in the copy and
    /// begins the expected messages, so it has to match the way the check names files.
    /// </summary>
    const string LevelFile = "resources/Mission_1.json";

    [Fact]
    public void Every_scene_and_template_of_the_game_passes_the_content_check()
    {
        var report = GameContentCheck.Run();
        // The problems are joined into the failure message, so a failing run lists what is wrong
        // with the content.
        Assert.True(report.Clean, string.Join("\n", report.Problems));
        var root = ContentLibrary.DefaultAssetsRoot;
        // Counted from the disk independently of the check: scenes from the top folder only,
        // resources from subfolders too. A file the check passed over would make the totals
        // differ, even with no problem reported.
        int files = Directory.GetFiles(Path.Combine(root, "scenes"), "*.json").Length
                    + Directory.GetFiles(Path.Combine(root, "resources"), "*.json", SearchOption.AllDirectories).Length;
        Assert.Equal($"content: {files} files, 0 problems", report.Summary);
    }

    /// <summary>
    /// Rows of description, edit and the full line expected. In the first, removing index 3 leaves
    /// nextWave with 3 entries while the level still has 4 waves, and both numbers appear in the
    /// message. The wording, object path and field are compared exactly, so rewording a problem in
    /// the check, or renaming an object in the level, means changing the row.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Spoilt => new()
    {
        {
            "a per-wave array one entry short",
            level => CurrentLevel(level)["nextWave"]!.AsArray().RemoveAt(3),
            $"{LevelFile}: Mission_1: _LevelManager.currentLevel.nextWave: has 3 entries for 4 waves; a missing entry reads as 0 or false"
        },
        {
            "a sound nobody made",
            level => Component(Child(level, "Wave 0", "Rifleman 1"), "Enemy_Health")["dieSound"] = "NoSuchSound",
            $"{LevelFile}: Mission_1/Wave 0/Rifleman 1: Enemy_Health.dieSound: there is no sound named 'NoSuchSound'"
        },
        {
            "a template path that leads nowhere",
            level => Component(Child(level, "Wave 0", "Rifleman 1"), "Enemy_Controller")["bulletObject"] = new JsonObject { ["template"] = "Enemies/NoSuchBullet" },
            $"{LevelFile}: Mission_1/Wave 0/Rifleman 1: Enemy_Controller.bulletObject: there is no template 'Enemies/NoSuchBullet' in the resources"
        },
        {
            "a waypoint whose name has a typo",
            level => Child(level, "Routes", "Rifleman 1 Attack", "Waypoint 1")["name"] = "Waypont 1",
            $"{LevelFile}: Mission_1/Wave 0/Rifleman 1: Enemy_Controller.AttackingPoints: the route 'Rifleman 1 Attack' skips its child 'Waypont 1': a waypoint is named \"Waypoint\" and a number"
        },
        {
            "a route left without waypoints",
            level => Child(level, "Routes", "Rifleman 2 Attack").Remove("children"),
            $"{LevelFile}: Mission_1/Wave 0/Rifleman 2: Enemy_Controller.AttackingPoints: 'Rifleman 2 Attack' has no waypoints; the soldier has no route to attack along once alerted"
        },
        {
            "a soldier placed inside the well",
            level => Child(level, "Wave 0", "Rifleman 1")["position"] = new JsonArray(-8, 0, 8),
            $"{LevelFile}: Mission_1/Wave 0/Rifleman 1: position: a body standing at (-8, 0, 8) is inside solid geometry ('Village/Square/Well/Ring')"
        },
        {
            "a required gun the player does not carry",
            level => Component(level, "_LevelManager")["requiredGunName"] = "Rifle QQ",
            $"{LevelFile}: Mission_1: _LevelManager.requiredGunName: there is no weapon named 'Rifle QQ'"
        },
        {
            "an armed truck without a firing point",
            level => Component(Child(level, "Wave 3", "Armed Truck"), "PathMover").Remove("events"),
            $"{LevelFile}: Mission_1/Wave 3/Armed Truck: Enemy_VahicleController: no waypoint of its path calls VahicleReachedToPointOfFire; the vehicle never fires"
        },
        {
            "eyes that look past the player",
            level => Child(level, "Wave 0", "Rifleman 1")["components"]!.AsArray().Add(new JsonObject { ["type"] = "Enemy_Detection", ["sightLayer"] = 1024 }),
            $"{LevelFile}: Mission_1/Wave 0/Rifleman 1: Enemy_Detection.sightLayer: does not include the player's layer 20; the soldier can never see him"
        },
        {
            "a wanderer off the navigation mesh",
            level =>
            {
                var soldier = Child(level, "Wave 0", "Rifleman 1");
                // Thirty metres up, where the expected message says there is no navigation mesh.
                // The position alone is not the subject of this row; the wander component added
                // next makes it the point he wanders from.
                soldier["position"] = new JsonArray(-10, 30, 14);
                soldier["components"]!.AsArray().Add(new JsonObject { ["type"] = "Enemy_NavWander" });
            },
            $"{LevelFile}: Mission_1/Wave 0/Rifleman 1: position: the point the soldier wanders from (-10, 30, 14) is not on the navigation mesh"
        },
        {
            "a paratrooper landing in the open desert",
            level => AddParatrooper(level, landing: new JsonArray(0, 0, 100)),
            $"{LevelFile}: Mission_1/Routes/Drop/Waypoint 1: position: the landing point (0, 0, 100) is not on the navigation mesh"
        },
    };

    /// <summary>A paratrooper in the first wave coming down the route "Drop" to <paramref name="landing"/>, let go there.</summary>
    static void AddParatrooper(JsonObject level, JsonArray landing)
    {
        // In this raw string single braces are plain JSON and only the doubled ones insert a
        // value, here the landing point as a JSON array. The route is named "Drop" because the
        // paratrooper below refers to it as Routes/Drop.
        Child(level, "Routes")["children"]!.AsArray().Add(JsonNode.Parse($$"""
            { "name": "Drop", "components": [{ "type": "WaypointPath" }],
              "children": [{ "name": "Waypoint 0", "position": [0, 20, 10] }, { "name": "Waypoint 1", "position": {{landing.ToJsonString()}} }] }
            """));
        // The events list runs parallel to the route's waypoints: nothing at Waypoint 0, and the
        // release from the parachute at Waypoint 1, which makes that waypoint the landing point
        // the check reports. His soldier borrows an attack route that the level already has.
        Child(level, "Wave 0")["children"]!.AsArray().Add(JsonNode.Parse("""
            { "extends": "Enemies/Paratrooper", "name": "Paratrooper", "position": [0, 20, 10],
              "components": [{ "type": "PathMover", "pathContainer": { "ref": "Routes/Drop" },
                               "events": [[], [{ "target": "Wave 0/Paratrooper", "operation": "UnPEnemyParachute" }]] }],
              "children": [{ "name": "Soldier", "components": [{ "type": "Enemy_Controller", "AttackingPoints": { "ref": "Routes/Rifleman 1 Attack" } }] }] }
            """));
    }

    /// <summary>
    /// Every row starts from a new copy of the assets, so the spoiled values never add up and the
    /// rows can run in any order.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_spoilt_copy_of_a_level_template_is_named_by_file_object_and_field(string what, Action<JsonObject> spoil, string expected)
    {
        // Disposed when the test leaves, also through a failed assertion, so the temporary folder
        // does not stay behind.
        using var copy = new AssetsCopy();
        copy.Edit(LevelFile, spoil);
        var report = GameContentCheck.Run(copy.Root);
        var lines = report.Problems.Select(p => p.ToString()).ToList();
        // Compares whole lines and not parts of them, so a problem with the right object but a
        // different field or reason does not count. The lines that were found go into the failure
        // message.
        Assert.True(lines.Contains(expected), $"{what}: not named; found\n{string.Join("\n", lines)}");
        // Only the spoilt level is blamed, or the scene that could not place it.
        Assert.All(report.Problems, p => Assert.True(p.File is LevelFile or "scenes/ArabicScene.json", p.ToString()));
    }

    /// <summary>Content values that once locked a level without a word: each is now a problem the check names.</summary>
    public static TheoryData<string, string, Action<JsonObject>, string> Locking => new()
    {
        { "a wave quota larger than the waves hold", LevelFile, level => CurrentLevel(level)["nextWave"]![0] = 99,
            $"{LevelFile}: Mission_1: _LevelManager.currentLevel.nextWave[0]: asks for more kills than waves 0 to 0 hold; wave 1 is never released and the level never ends" },
        { "a soldier without health", LevelFile, level => Component(Child(level, "Wave 0", "Rifleman 1"), "Enemy_Health")["enemyHealth"] = 0,
            $"{LevelFile}: Mission_1/Wave 0/Rifleman 1: Enemy_Health.enemyHealth: is 0; a soldier needs health above 0 to be fought and killed" },
        { "no player start", LevelFile, level => CurrentLevel(level).Remove("playerPos"),
            $"{LevelFile}: Mission_1: _LevelManager.currentLevel.playerPos: is not set; the player would start wherever the map left him" },
        { "a player start far below the ground", LevelFile, level => Child(level, "PlayerStart")["position"] = new JsonArray(40, -30, 0),
            $"{LevelFile}: Mission_1/PlayerStart: position: is 30 m below the ground at (40, -30, 0); the player would fall through the map" },
        { "the rocket launcher as the required gun", LevelFile, level => Component(level, "_LevelManager")["requiredGunName"] = "RPG",
            $"{LevelFile}: Mission_1: _LevelManager.requiredGunName: is the level rockets' launcher, which is not a gun the player carries; the level would leave him unarmed" },
        { "a map without the mission session", "scenes/ArabicScene.json", scene => RemoveRoot(scene, "MissionSession"),
            $"{LevelFile}: Mission_1: _LevelManager: is played in a scene without a mission session (Session/MissionSession); nothing would load, arm or end the level" },
        { "a map without ground", "scenes/ArabicScene.json", scene => RemoveRoot(scene, "Village"),
            $"{LevelFile}: Mission_1/PlayerStart: position: has no ground within 10 m below (0, 4, -25); the player would fall for ever" },
        { "a reward list shorter than the levels", "resources/Session/GameManagers.json", managers => Missions(managers)[0]!["reward"]!.AsArray().RemoveAt(7),
            "resources/Session/GameManagers.json: GameManagers: MissionManager.TotalMissions[0].reward: has 7 entries for 8 levels; a level without a reward pays nothing" },
        { "a negative objective", "resources/Session/GameManagers.json", managers => Missions(managers)[0]!["ObjectiveTimeOrKill"]![2] = -5,
            "resources/Session/GameManagers.json: GameManagers: MissionManager.TotalMissions[0].ObjectiveTimeOrKill[2]: is -5; an objective below 0 can never be met" },
        { "a first weapon out of range", "resources/Session/Player.json", player => Component(player, "PlayerWeapons")["firstWeapon"] = 40,
            "resources/Session/Player.json: Player: PlayerWeapons.firstWeapon: is 40 but there is no weapon at that position of the 14 in weaponOrder" },
        { "a soldier's waypoint on top of a wall", LevelFile, level => Child(level, "Routes", "Rifleman 1 Attack", "Waypoint 0")["position"] = new JsonArray(-10, 1, -8),
            $"{LevelFile}: Mission_1/Routes/Rifleman 1 Attack/Waypoint 0: position: stands on the ground at (-10, 1, -8) but off the navigation mesh (too close to a wall or on ground nobody walks); a soldier there could not move" },
        { "a level template played on another map", "resources/Session/GameManagers.json", managers => Missions(managers)[2]!["SceneName"]![1] = "MountainBase_Night",
            "resources/Session/GameManagers.json: GameManagers: MissionManager.TotalMissions[2].SceneName[1]: plays 'Mission_2' on MountainBase_Night, a scene of the map MountainBase, " +
            "but Mission_1 level index 1 (level 2) plays it on PortScene; a level template is written for one map and plays only on it or its night and dusk variants" },
        { "a variant of a map the game does not have", "resources/Session/GameManagers.json", managers => Missions(managers)[3]!["SceneName"]![0] = "DesertScene_Dusk",
            "resources/Session/GameManagers.json: GameManagers: MissionManager.TotalMissions[3].SceneName[0]: there is no scene named 'DesertScene'" },
        { "a collider of no size", "resources/Props/ArabicVillage.json", village => Component(Child(village, "Ground", "Sand"), "BoxCollider")["size"] = new JsonArray(160, 0, 160),
            "resources/Props/ArabicVillage.json: ArabicVillage/Ground/Sand: BoxCollider.size: is (160, 0, 160); a collider needs a size above 0 along every axis" },
    };

    /// <summary>
    /// The file that is spoiled need not be the one that is blamed: taking the MissionSession root
    /// out of the scene is reported against the level template played there. That is why the row
    /// names the file to edit apart from the expected line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Locking))]
    public void A_value_that_would_lock_a_level_is_named_by_file_object_and_field(string what, string file, Action<JsonObject> spoil, string expected)
    {
        using var copy = new AssetsCopy();
        // A scene file has an array at its top, which Edit would reject when it asks for an
        // object; those files go through EditScene, and their edits see the list under "roots".
        if (file.StartsWith("scenes/", StringComparison.Ordinal)) copy.EditScene(file, spoil);
        else copy.Edit(file, spoil);
        // Other problems are allowed here, unlike in the theory above, since one edit can have
        // several consequences; a map that loses its Village root loses the ground under
        // everything placed on it.
        var lines = GameContentCheck.Run(copy.Root).Problems.Select(p => p.ToString()).ToList();
        Assert.True(lines.Contains(expected), $"{what}: not named; found\n{string.Join("\n", lines)}");
    }

    /// <summary>
    /// Indexed by mission from 0, as in the messages: Missions(managers)[2] is reported as
    /// TotalMissions[2].
    /// </summary>
    static JsonArray Missions(JsonObject managers) => Component(managers, "MissionManager")["TotalMissions"]!.AsArray();

    /// <summary>
    /// Works only on the object that EditScene passes in, since a scene file itself has no "roots"
    /// property.
    /// </summary>
    static void RemoveRoot(JsonObject scene, string name)
    {
        var roots = scene["roots"]!.AsArray();
        // First throws when no root has the name, so a renamed root fails the test in the edit and
        // not later with a puzzling missing problem.
        roots.Remove(roots.First(r => (string?)r!["name"] == name));
    }

    // ---- editing a content file ---------------------------------------------------------------------------

    static JsonObject CurrentLevel(JsonObject level) => Component(level, "_LevelManager")["currentLevel"]!.AsObject();

    /// <summary>
    /// Looks only at components written in this file's JSON; one that an object gets through
    /// "extends" is not found and First throws. With two of the same type the first is taken.
    /// </summary>
    static JsonObject Component(JsonObject o, string type) =>
        o["components"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["type"] == type);

    /// <summary>
    /// Goes down one level for each name, so "Routes", "Rifleman 1 Attack", "Waypoint 1" leads to a
    /// grandchild of Routes' own list. A missing name throws, the first of two equal names wins,
    /// and with no names the object itself comes back.
    /// </summary>
    static JsonObject Child(JsonObject o, params string[] names)
    {
        foreach (var name in names)
            o = o["children"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["name"] == name);
        return o;
    }

    /// <summary>A throw-away copy of the game's assets folder.</summary>
    sealed class AssetsCopy : IDisposable
    {
        /// <summary>
        /// Lets the edits read content files that hold comments or trailing commas, which the
        /// parser refuses by default. Skipped comments are not in the parsed tree, so they are gone
        /// from the copy once it is written.
        /// </summary>
        static readonly JsonDocumentOptions lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

        public AssetsCopy()
        {
            // The system picks a new unique folder for each copy, so two copies never share files.
            Root = Directory.CreateTempSubdirectory("velmora-assets-").FullName;
            var from = ContentLibrary.DefaultAssetsRoot;
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                // Keeps the path below the assets root, so resources/Mission_1.json lies at the
                // same relative place in the copy and the check reports it under the same name.
                var to = Path.Combine(Root, Path.GetRelativePath(from, file));
                // Files are listed without their folders, so the target folder may not exist yet;
                // creating one that does is harmless.
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }

        public string Root { get; }

        /// <summary>
        /// Parses the file, lets the edit change the tree in place and writes it back. If the edit
        /// throws, nothing is written. The path is relative to the root, and the file must hold a
        /// JSON object.
        /// </summary>
        public void Edit(string file, Action<JsonObject> edit)
        {
            var path = Path.Combine(Root, file);
            var json = JsonNode.Parse(File.ReadAllText(path), documentOptions: lenient)!.AsObject();
            edit(json);
            File.WriteAllText(path, json.ToJsonString());
        }

        /// <summary>A scene file is a list of roots: the edit sees it as { "roots": [...] }.</summary>
        public void EditScene(string file, Action<JsonObject> edit)
        {
            var path = Path.Combine(Root, file);
            var roots = JsonNode.Parse(File.ReadAllText(path), documentOptions: lenient)!.AsArray();
            // A JSON node can have only one parent; the array has just been parsed and has none,
            // so it can be put in the holder without cloning.
            var holder = new JsonObject { ["roots"] = roots };
            edit(holder);
            // Read back from the holder and not from the local variable, so an edit that replaces
            // the whole list counts too. Only the array is written, which keeps the file in the
            // form a scene is loaded from.
            File.WriteAllText(path, holder["roots"]!.ToJsonString());
        }

        /// <summary>
        /// The folder is full of copied files, and a delete that is not recursive would throw.
        /// </summary>
        public void Dispose() => Directory.Delete(Root, recursive: true);
    }
}
