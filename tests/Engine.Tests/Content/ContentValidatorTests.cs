/*
 * Runs the content validator over small temporary asset folders and compares its report with exact
 * lines of text. The components declared first are the material: some carry names to look up, one
 * states its own check, one fails when it runs, and one is judged by a separate rule. Validate
 * hands the validator a function that mounts the folder on a given world, and Mount prepares that
 * world with a sound, the solid layers and a clip reader before the files are registered. A
 * problem line reads as file, object path, field and message, with a dash where there is no object
 * or field.
 */
using System.Text.Json;
using Velmora.Engine.Content;

namespace Velmora.Engine.Tests.Content
{
    [Serializable]
    public class Cue
    {
        /// <summary>
        /// The field is plain text, so an unknown name still loads; the attribute lets the later
        /// check look it up. An AudioClip field differs, because its name must be resolved while
        /// the file is being read.
        /// </summary>
        [SoundName] public string sound = "";
        public float volume = 1f;
    }

    /// <summary>Names of every kind, in fields, lists and records.</summary>
    public sealed class Announcer : Behaviour
    {
        [SoundName] public string greeting = "";
        [TemplateName] public string[] spawns = Array.Empty<string>();
        [SceneName] public string next = "";
        public List<Cue> cues = new();
        public AudioClip? jingle;
        public AudioClip[] chimes = Array.Empty<AudioClip>();
    }

    /// <summary>States its own rules: a number of rounds per wave, and a spot a body stands on.</summary>
    public sealed class Post : Behaviour, IContentCheck
    {
        /// <summary>
        /// Content that leaves waves out is checked against this default, which is why the clean
        /// posts below write exactly two rounds.
        /// </summary>
        public int waves = 2;
        public int[] rounds = Array.Empty<int>();
        public bool failTheCheck;

        /// <summary>
        /// Reports through the check object and returns nothing. With waves 3 and one round,
        /// Entries produces "has 1 entry for 3 waves"; Standing then tests the object's position
        /// against the solid layers.
        /// </summary>
        public void CheckContent(ContentCheck check)
        {
            if (failTheCheck) throw new InvalidOperationException("no post here");
            check.Entries(nameof(rounds), rounds.Length, waves, "waves", "a missing entry fires nothing");
            check.Standing(Transform);
        }
    }

    public sealed class FailsAtFirstRun : Behaviour
    {
        /// <summary>
        /// Building the object does not trigger this, so the fault is found only because the
        /// validator also runs a scene's first frame.
        /// </summary>
        protected internal override void OnFirstRun() => throw new InvalidOperationException("broken on purpose");
    }

    /// <summary>A component the rule below looks at: any class with one job, found by reflection.</summary>
    public sealed class Lamp : Behaviour
    {
        /// <summary>
        /// A lamp that leaves the field out gets 1 and passes the rule below.
        /// </summary>
        public float brightness = 1f;
    }

    public sealed class LampsAreLitRule : IContentRule
    {
        public void Check(Behaviour component, ContentCheck check)
        {
            // The parameter is any Behaviour, so the pattern picks out lamps and lets other
            // components pass. Zero is already a problem, not only negative values.
            if (component is Lamp { brightness: <= 0 }) check.Problem("brightness", "is not above 0; the lamp gives no light");
        }
    }

    /// <summary>The content check as a pass over a small assets folder: what it reads, what it reports and how.</summary>
    [Collection("World")]
    public class ContentValidatorTests
    {
        /// <summary>
        /// The bit of layer 10, the layer Wall is written on; if the two differ, a body inside the
        /// wall is no longer reported.
        /// </summary>
        const int Solid = 1 << 10;

        /// <summary>
        /// Placements name pairs of template and scene, and say where a template plays. Without
        /// them a template is not tested for standing inside geometry.
        /// </summary>
        static ContentReport Validate(TempAssets assets, Func<World, IEnumerable<(string, string)>>? placements = null) =>
            new ContentValidator(world => Mount(world, assets.Root)) { Placements = placements }.Run();

        static ContentLibrary Mount(World world, string root)
        {
            // Bell is the sound these tests rely on; Gong, Whistle and Horn are reported because
            // they were not added.
            world.GetSystem<AudioSystem>().Clips.Add(new AudioClip("Bell", 8000, 1, new float[8]));
            world.GetSystem<ContentChecks>().SolidLayers = Solid;
            var library = new ContentLibrary(world, root, ContentTestKit.Assemblies);
            // The message of the exception becomes the problem text in the report, and the loader
            // puts the file, object and field in front of it.
            library.AddValueReader(typeof(AudioClip), json =>
            {
                var name = json.GetString() ?? "";
                return world.GetSystem<AudioSystem>().Clips.Find(name) ?? throw new MissingNameException($"there is no sound named '{name}'");
            });
            library.RegisterAll();
            return library;
        }

        /// <summary>
        /// The box is 4 by 2 by 1 around (0, 1, 5), so it fills x from -2 to 2, y from 0 to 2 and z
        /// from 4.5 to 5.5. A guard at z 2 stands clear, while those at z 5 and 5.2 are inside.
        /// </summary>
        const string Wall = """{ "name": "Wall", "layer": 10, "position": [0, 1, 5], "components": [ { "type": "BoxCollider", "size": [4, 2, 1] } ] }""";

        [Fact]
        public void Clean_content_reports_its_files_and_no_problem()
        {
            using var assets = new TempAssets(
                ("scenes/Yard.json", $$"""[ {{Wall}}, { "name": "Guard", "position": [0, 0, 2], "components": [ { "type": "Post", "rounds": [1, 2] } ] } ]"""),
                ("resources/Props/Lamp.json", """{ "name": "Lamp", "components": [ { "type": "Lamp" } ] }"""));
            var report = Validate(assets);
            Assert.Empty(report.Problems);
            Assert.Equal("content: 2 files, 0 problems", report.Summary);
        }

        [Fact]
        public void Every_name_that_names_nothing_is_reported_with_its_field_and_place_in_a_list()
        {
            // Good and bad names stand side by side, so the index in a line such as spawns[1] is
            // tested too. "Announcer" is a valid template name because it is the path of this very
            // file, although its root object is called Square.
            using var assets = new TempAssets(("resources/Announcer.json", """
                { "name": "Square", "children": [ { "name": "Crier", "components": [ { "type": "Announcer",
                    "greeting": "Gong", "spawns": ["Announcer", "Nobody"], "next": "Moon", "jingle": "Bell",
                    "chimes": ["Bell", "Whistle"], "cues": [ { "sound": "Bell" }, { "sound": "Horn" } ] } ] } ] }
                """));
            // The unreadable chime does not stop the load: the object is still built, so its other
            // names are checked in the same pass.
            var lines = Validate(assets).Problems.Select(p => p.ToString()).ToList();
            Assert.Equal(new[]
            {
                // What the loader finds as it reads the file, in the order written...
                "resources/Announcer.json: Square/Crier: Announcer.chimes[1]: there is no sound named 'Whistle'",
                // ...then what the check finds in the built object, field by field.
                "resources/Announcer.json: Square/Crier: Announcer.greeting: there is no sound named 'Gong'",
                "resources/Announcer.json: Square/Crier: Announcer.spawns[1]: there is no template named 'Nobody'",
                "resources/Announcer.json: Square/Crier: Announcer.next: there is no scene named 'Moon'",
                "resources/Announcer.json: Square/Crier: Announcer.cues[1].sound: there is no sound named 'Horn'",
            }, lines);
        }

        [Fact]
        public void A_point_inside_solid_geometry_is_reported_where_the_object_plays_and_not_in_a_template_alone()
        {
            // Loose has the same position as the scene's guard but is placed nowhere, so it must
            // add no line. Patrol is placed in Yard, and its guard at (1, 0, 5.2) falls inside
            // that scene's wall.
            using var assets = new TempAssets(
                ("scenes/Yard.json", $$"""[ {{Wall}}, { "name": "Guard", "position": [0, 0, 5], "components": [ { "type": "Post", "rounds": [1, 2] } ] } ]"""),
                ("resources/Patrol.json", """{ "name": "Patrol", "children": [ { "name": "Guard", "position": [1, 0, 5.2], "components": [ { "type": "Post", "rounds": [1, 2] } ] } ] }"""),
                ("resources/Loose.json", """{ "name": "Loose", "position": [0, 0, 5], "components": [ { "type": "Post", "rounds": [1, 2] } ] }"""));
            var lines = Validate(assets, _ => new[] { ("Patrol", "Yard") }).Problems.Select(p => p.ToString()).ToList();
            Assert.Equal(new[]
            {
                "scenes/Yard.json: Guard: position: a body standing at (0, 0, 5) is inside solid geometry ('Wall')",
                "resources/Patrol.json: Patrol/Guard: position: a body standing at (1, 0, 5.2) is inside solid geometry ('Wall')",
            }, lines);
        }

        [Fact]
        public void Own_checks_rules_load_faults_and_first_frame_errors_are_all_reported()
        {
            // Each file breaks in a different way, which shows that one failure does not keep the
            // others from being examined.
            using var assets = new TempAssets(
                ("scenes/Broken.json", """{ "name": "Thing", "components": [ { "type": "NoSuchComponent" } ] }"""),
                ("scenes/Faulty.json", """{ "name": "Engine", "components": [ { "type": "FailsAtFirstRun" } ] }"""),
                ("resources/Post.json", """{ "name": "Post", "components": [ { "type": "Post", "waves": 3, "rounds": [1] } ] }"""),
                ("resources/Odd.json", """{ "name": "Odd", "components": [ { "type": "Post", "failTheCheck": true } ] }"""),
                ("resources/Dark.json", """{ "name": "Dark", "components": [ { "type": "Lamp", "brightness": 0 } ] }"""),
                ("resources/NotJson.json", "{ \"name\": "));
            var report = Validate(assets);
            var lines = report.Problems.Select(p => p.ToString()).ToList();
            Assert.Contains("scenes/Broken.json: Thing: components[0]: unknown component 'NoSuchComponent'", lines);
            // Only the start is compared, since the log message goes on after the part that
            // matters here.
            Assert.Contains(lines, l => l.StartsWith("scenes/Faulty.json: -: -: its first frame logged an error: FailsAtFirstRun on 'Engine' failed in its first run", StringComparison.Ordinal));
            Assert.Contains("resources/Post.json: Post: Post.rounds: has 1 entry for 3 waves; a missing entry fires nothing", lines);
            // An exception thrown by a component's own check is caught and reported with its type
            // and message, so the run carries on.
            Assert.Contains("resources/Odd.json: Odd: Post: the content check failed: InvalidOperationException: no post here", lines);
            Assert.Contains("resources/Dark.json: Dark: Lamp.brightness: is not above 0; the lamp gives no light", lines);
            Assert.Contains(lines, l => l.StartsWith("resources/NotJson.json: -: line 1: ", StringComparison.Ordinal));
            // The exact count rules out extra lines, such as a second problem caused by the same
            // fault.
            Assert.Equal(6, lines.Count);
            Assert.Equal("content: 6 files, 6 problems", report.Summary);
        }

        [Fact]
        public void At_play_time_a_component_logs_its_problems_as_warnings_without_the_file()
        {
            var world = new World();
            var post = new SceneObject("Gate").AddComponent<Post>();
            post.waves = 2;
            // No library is mounted and rounds is empty, so the line starts with the object and
            // counts 0 entries for 2 waves.
            var found = world.GetSystem<ContentChecks>().WarnAtPlay(post);
            Assert.Single(found);
            Assert.True(world.Log.Contains("Gate: Post.rounds: has 0 entries for 2 waves; a missing entry fires nothing", LogLevel.Warning));
        }
    }
}
