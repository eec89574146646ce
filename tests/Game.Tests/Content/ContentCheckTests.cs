using System.Text.Json;
using System.Text.Json.Nodes;
using Velmora.Engine.Content;

namespace Velmora.Game.Tests.Content;

/// <summary>The content check over the game's own content, and over copies of it spoiled on purpose.</summary>
[Collection("World")]
public class ContentCheckTests
{
    const string LevelFile = "resources/Mission_1.json";

    [Fact]
    public void Every_scene_and_template_of_the_game_passes_the_content_check()
    {
        var report = GameContentCheck.Run();
        Assert.True(report.Clean, string.Join("\n", report.Problems));
        var root = ContentLibrary.DefaultAssetsRoot;
        int files = Directory.GetFiles(Path.Combine(root, "scenes"), "*.json").Length
                    + Directory.GetFiles(Path.Combine(root, "resources"), "*.json", SearchOption.AllDirectories).Length;
        Assert.Equal($"content: {files} files, 0 problems", report.Summary);
    }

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
    };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_spoilt_copy_of_a_level_template_is_named_by_file_object_and_field(string what, Action<JsonObject> spoil, string expected)
    {
        using var copy = new AssetsCopy();
        copy.Edit(LevelFile, spoil);
        var report = GameContentCheck.Run(copy.Root);
        var lines = report.Problems.Select(p => p.ToString()).ToList();
        Assert.True(lines.Contains(expected), $"{what}: not named; found\n{string.Join("\n", lines)}");
        // Only the spoilt level is blamed, or the scene that could not place it.
        Assert.All(report.Problems, p => Assert.True(p.File is LevelFile or "scenes/ArabicScene.json", p.ToString()));
    }

    // ---- editing a content file ---------------------------------------------------------------------------

    static JsonObject CurrentLevel(JsonObject level) => Component(level, "_LevelManager")["currentLevel"]!.AsObject();

    static JsonObject Component(JsonObject o, string type) =>
        o["components"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["type"] == type);

    static JsonObject Child(JsonObject o, params string[] names)
    {
        foreach (var name in names)
            o = o["children"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["name"] == name);
        return o;
    }

    /// <summary>A throw-away copy of the game's assets folder.</summary>
    sealed class AssetsCopy : IDisposable
    {
        static readonly JsonDocumentOptions lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

        public AssetsCopy()
        {
            Root = Directory.CreateTempSubdirectory("velmora-assets-").FullName;
            var from = ContentLibrary.DefaultAssetsRoot;
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(Root, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }

        public string Root { get; }

        public void Edit(string file, Action<JsonObject> edit)
        {
            var path = Path.Combine(Root, file);
            var json = JsonNode.Parse(File.ReadAllText(path), documentOptions: lenient)!.AsObject();
            edit(json);
            File.WriteAllText(path, json.ToJsonString());
        }

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }
}
