/*
 * Puts a table of faulty content files through the content library and checks that each raises a
 * ContentException pointing at the right place. Each Case carries its own files, which are written
 * to a temporary folder, registered with a new ContentLibrary and built directly by BuildScene or
 * BuildResource, so the exception reaches the test. File, object path, field and line must match
 * exactly, while the problem text only has to contain the expected words. The small helpers above
 * the table wrap JSON text into the file that the usual load target reads.
 */
using Velmora.Engine.Content;

namespace Velmora.Engine.Tests.Content;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other. That matters
/// because the sample components keep static state, such as HitCounter.CreatedCount.
/// </summary>
[Collection("World")]
public class ContentErrorTests
{
    /// <summary>One faulty content set: its files, what is loaded ("resource:T" or "scene:S"), and what the message must name.</summary>
    public sealed record Case(string Title, (string path, string text)[] Files, string Load, string File, string? ObjectPath, string? Field, string Problem, int? Line = null)
    {
        /// <summary>
        /// Without this, the text generated for a record would list all its properties, and the
        /// name of each test case would be buried in them.
        /// </summary>
        public override string ToString() => Title;
    }

    /// <summary>
    /// The path and the load target R belong together: the resource name T stands for
    /// resources/T.json, without folder or extension. Changing one means changing the other and
    /// TFile.
    /// </summary>
    static (string, string) T(string text) => ("resources/T.json", text);
    /// <summary>
    /// For cases that need a single file; those with a base template or a cycle build their array
    /// by hand.
    /// </summary>
    static (string, string)[] One(string text) => new[] { T(text) };
    /// <summary>
    /// The fields are raw JSON members placed inside one LinkSample component. As the expected
    /// paths show, the object around it is called Thing and has a child called Child without a
    /// HitCounter, which the reference and binding cases rely on.
    /// </summary>
    static (string, string)[] Links(string fields) => One(ContentTestKit.OneComponent("LinkSample", fields));
    /// <summary>
    /// Does the same with a ValueSample component, so expected field names start with
    /// "ValueSample." followed by the JSON key as written, misspelt or not.
    /// </summary>
    static (string, string)[] Values(string fields) => One(ContentTestKit.OneComponent("ValueSample", fields));
    const string R = "resource:T";
    const string TFile = "resources/T.json";

    public static IEnumerable<object[]> Cases => new Case[]
    {
        new("broken JSON names the line", One("{\n  \"name\": \"A\"\n  \"tag\": \"x\"\n}"), R, TFile, null, null, "broken JSON", Line: 3),
        new("unknown object property", One("""{ "name": "A", "postion": [0, 0, 0] }"""), R, TFile, "A", "postion", "unknown property 'postion'"),
        new("property written twice", One("""{ "name": "A", "tag": "x", "tag": "y" }"""), R, TFile, "A", "tag", "written twice"),
        new("object without a name", One("""{ "name": "A", "children": [ { "tag": "x" } ] }"""), R, TFile, "A/(unnamed)", "name", "needs a name"),
        new("layer out of range", One("""{ "name": "A", "layer": 40 }"""), R, TFile, "A", "layer", "out of range"),
        new("position of the wrong length", One("""{ "name": "A", "children": [ { "name": "B", "position": [1, 2] } ] }"""), R, TFile, "A/B", "position", "expected [x, y, z]"),
        new("a template file holding a list", One("""[ { "name": "A" } ]"""), R, TFile, null, null, "a template holds one root object"),
        new("unknown component", One("""{ "name": "A", "components": [ { "type": "NoSuchThing" } ] }"""), R, TFile, "A", "components[0]", "unknown component 'NoSuchThing'"),
        new("ambiguous component", One("""{ "name": "A", "components": [ { "type": "Twin" } ] }"""), R, TFile, "A", "components[0]", "ambiguous"),
        new("component without a type", One("""{ "name": "A", "components": [ { "count": 1 } ] }"""), R, TFile, "A", "components[0]", "needs a \"type\""),
        new("unknown field", Values("\"cuont\": 1"), R, TFile, "Thing", "ValueSample.cuont", "has no field 'cuont'"),
        new("run-time-only field", Values("\"runtimeOnly\": 1"), R, TFile, "Thing", "ValueSample.runtimeOnly", "has no field"),
        new("text for a number", Values("\"count\": \"three\""), R, TFile, "Thing", "ValueSample.count", "expected a whole number"),
        new("fraction for a whole number", Values("\"count\": 1.5"), R, TFile, "Thing", "ValueSample.count", "expected a whole number"),
        new("number out of range", Values("\"small\": 300"), R, TFile, "Thing", "ValueSample.small", "out of range"),
        new("null for a number", Values("\"speed\": null"), R, TFile, "Thing", "ValueSample.speed", "expected a number"),
        new("number for true/false", Values("\"flag\": 1"), R, TFile, "Thing", "ValueSample.flag", "expected true or false"),
        new("unknown enum name", Values("\"stance\": \"Sleeping\""), R, TFile, "Thing", "ValueSample.stance", "one of Idle, Alert, Attack"),
        new("enum by number", Values("\"stance\": 2"), R, TFile, "Thing", "ValueSample.stance", "one of Idle"),
        new("list for a plain enum", Values("\"stance\": [\"Idle\"]"), R, TFile, "Thing", "ValueSample.stance", "one of Idle"),
        new("colour without its hash", Values("\"tint\": \"FF0000\""), R, TFile, "Thing", "ValueSample.tint", "expected a colour"),
        new("bad item of a list", Values("\"numbers\": [1, \"two\"]"), R, TFile, "Thing", "ValueSample.numbers[1]", "expected a whole number"),
        new("bad field of a record in a list", Values("\"route\": [{}, { \"wait\": \"slow\" }]"), R, TFile, "Thing", "ValueSample.route[1].wait", "expected a number"),
        new("unknown field of a record", Values("\"waypoint\": { \"lable\": \"A\" }"), R, TFile, "Thing", "ValueSample.waypoint.lable", "RoutePoint has no field 'lable'"),
        new("dangling reference", Links("\"target\": { \"ref\": \"Nope\" }"), R, TFile, "Thing", "LinkSample.target", "no object at 'Nope'"),
        new("dangling absolute reference", Links("\"target\": { \"ref\": \"/Other/Child\" }"), R, TFile, "Thing", "LinkSample.target", "no object at '/Other/Child'"),
        new("dangling reference in a list of transforms", Links("\"points\": [{ \"ref\": \"Child\" }, { \"ref\": \"Missing\" }]"), R, TFile, "Thing", "LinkSample.points[1]", "no object at 'Missing'"),
        new("reference written as a bare text", Links("\"target\": \"Child\""), R, TFile, "Thing", "LinkSample.target", "expected {\"ref\""),
        new("referenced object lacks the component", Links("\"counter\": { \"ref\": \"Child\" }"), R, TFile, "Thing", "LinkSample.counter", "'Thing/Child' has no HitCounter component"),
        new("unknown template", Links("\"prefab\": { \"template\": \"PrefabUI/Nope\" }"), R, TFile, "Thing", "LinkSample.prefab", "no template 'PrefabUI/Nope'"),
        new("template path leaving the assets", Links("\"prefab\": { \"template\": \"../scenes/Battle\" }"), R, TFile, "Thing", "LinkSample.prefab", "leaves the assets folder"),
        new("extends leaving the assets", One("""{ "extends": "../../../etc/passwd" }"""), R, TFile, "(unnamed)", "extends", "leaves the assets folder"),
        new("extends by an absolute path", One("""{ "extends": "/etc/passwd", "name": "A" }"""), R, TFile, "A", "extends", "leaves the assets folder"),
        new("extends an unknown template", One("""{ "extends": "Templates/Nope", "name": "A" }"""), R, TFile, "A", "extends", "no template 'Templates/Nope'"),
        new("extends itself", One("""{ "extends": "T", "name": "A" }"""), R, TFile, "A", "extends", "a cycle of templates: T -> T"),
        new("cycle of extends", new[] { T("""{ "extends": "U", "name": "A" }"""), ("resources/U.json", """{ "extends": "T", "name": "B" }""") },
            R, "resources/U.json", "B", "extends", "a cycle of templates: T -> U -> T"),
        new("fault in a base template names the base file and the placed object",
            new[] { T("""{ "extends": "Base", "name": "Placed" }"""), ("resources/Base.json", """{ "name": "Base", "children": [ { "name": "Gun", "components": [ { "type": "ValueSample", "speed": "fast" } ] } ] }""") },
            R, "resources/Base.json", "Placed/Gun", "ValueSample.speed", "expected a number"),
        new("base child overridden and extended at once",
            new[] { T("""{ "extends": "Base", "children": [ { "name": "Gun", "extends": "Base" } ] }"""), ("resources/Base.json", """{ "name": "Base", "children": [ { "name": "Gun" } ] }""") },
            R, TFile, "Base/Gun", "extends", "cannot also extend"),
        new("binding to a missing operation", Links("\"onHit\": { \"target\": \"Child\", \"operation\": \"Fly\" }"), R, TFile, "Thing", "LinkSample.onHit.operation", "has an operation 'Fly'"),
        new("binding to a component the target lacks", Links("\"onHit\": { \"target\": \"Child\", \"component\": \"HitCounter\", \"operation\": \"Hit\" }"), R, TFile, "Thing", "LinkSample.onHit.component", "has no HitCounter component"),
        new("binding to a dangling target", Links("\"onHit\": { \"target\": \"Gone\", \"operation\": \"Hit\" }"), R, TFile, "Thing", "LinkSample.onHit.target", "no object at 'Gone'"),
        new("binding without an operation", Links("\"onHit\": { \"target\": \".\" }"), R, TFile, "Thing", "LinkSample.onHit.operation", "needs an \"operation\""),
        new("bad binding in a click list", Links("\"onClick\": [{ \"target\": \".\", \"operation\": \"Press\" }, { \"target\": \".\", \"operation\": \"Prss\" }]"), R, TFile, "Thing", "LinkSample.onClick[1].operation", "'Prss'"),
        new("repeat without a spacing", One("""{ "name": "A", "children": [ { "name": "Row", "repeat": { "count": [2, 1, 1] } } ] }"""), R, TFile, "A/Row", "repeat", "needs a \"spacing\""),
        new("repeat of no copies", One("""{ "name": "A", "children": [ { "name": "Row", "repeat": { "count": [2, 0, 1], "spacing": [1, 0, 0] } } ] }"""), R, TFile, "A/Row", "repeat.count[1]", "out of range"),
        new("repeat counted by one number", One("""{ "name": "A", "children": [ { "name": "Row", "repeat": { "count": 3, "spacing": [1, 0, 0] } } ] }"""), R, TFile, "A/Row", "repeat.count", "three whole numbers"),
        new("repeat of too many copies", One("""{ "name": "A", "children": [ { "name": "Row", "repeat": { "count": [100, 100, 2], "spacing": [1, 1, 1] } } ] }"""), R, TFile, "A/Row", "repeat.count", "more than 10000"),
        new("repeat of a file's root", One("""{ "name": "A", "repeat": { "count": [2, 1, 1], "spacing": [1, 0, 0] } }"""), R, TFile, "A", "repeat", "a file's root cannot repeat"),
        new("repeat of an overridden base child",
            new[] { T("""{ "extends": "Base", "children": [ { "name": "Gun", "repeat": { "count": [2, 1, 1], "spacing": [1, 0, 0] } } ] }"""), ("resources/Base.json", """{ "name": "Base", "children": [ { "name": "Gun" } ] }""") },
            R, TFile, "Base/Gun", "repeat", "cannot repeat"),
        new("fault in a scene names the scene file",
            new[] { ("scenes/S.json", """[ { "name": "Good" }, { "name": "Bad", "children": [ { "name": "Deep", "components": [ { "type": "LinkSample", "target": { "ref": "/Good/Nope" } } ] } ] } ]""") },
            "scene:S", "scenes/S.json", "Bad/Deep", "LinkSample.target", "no object at '/Good/Nope'"),
    }.Select(c => new object[] { c });

    /// <summary>
    /// Each row of the table runs as a test of its own, so one failing case does not hide the
    /// others.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_faulty_file_raises_one_error_naming_the_file_the_object_and_the_field(Case c)
    {
        // The folder has to outlive the build below, which may still read files from it; it is
        // disposed when the test ends.
        using var assets = new TempAssets(c.Files);
        // Each case gets its own world and library, so templates registered for one cannot be
        // found by another.
        var library = new ContentLibrary(new World(), assets.Root, ContentTestKit.Assemblies);
        // This stands outside Assert.Throws, so registering a folder that holds a faulty file must
        // not raise the fault itself. It has to come from the build.
        library.RegisterAll();
        // "scene:S" becomes kind "scene" and name "S". A second colon in the name would cut it
        // short, and any kind other than "scene" is built as a resource.
        var (kind, name) = (c.Load.Split(':')[0], c.Load.Split(':')[1]);

        // Assert.Throws accepts exactly this type, not a derived one. Building through the library
        // is what lets the exception out: a load through the world's Scenes or Resources logs the
        // fault and returns an empty scene or null.
        var e = Assert.Throws<ContentException>(() => { if (kind == "scene") library.BuildScene(name); else library.BuildResource(name); });

        // Comparing one tuple shows all four values together when a case fails, and it treats null
        // as equal to null, so an unexpected line number or field is caught as well.
        Assert.Equal((c.File, c.ObjectPath, c.Field, c.Line), (e.File, e.ObjectPath, e.Field, e.Line));
        // Only a part of the wording is required, so a message may say more, such as listing
        // further enum names.
        Assert.Contains(c.Problem, e.Problem);
        Assert.Contains(c.File, e.Message);
        // Path and field must also stand in quotes in the full message, since that text is what
        // ends up in the log.
        if (c.ObjectPath != null) Assert.Contains($"'{c.ObjectPath}'", e.Message);
        if (c.Field != null) Assert.Contains($"'{c.Field}'", e.Message);
    }
}
