/*
 * Checks how JSON text becomes field values and object properties, from plain numbers to
 * references, records and types taught by the host. The table in Kinds feeds one theory: a row's
 * field and JSON are written into a single ValueSample component, the file is loaded, and the
 * row's own check looks at the result. Tests that only need a template mount the library and load
 * through the world. Those about readers and refusals create the library themselves and call
 * BuildResource, which works without registering the files and lets a ContentException reach the
 * test.
 */
using System.Numerics;
using System.Text.Json;
using Velmora.Engine.Content;

namespace Velmora.Engine.Tests.Content;

[Collection("World")]
public class ContentValueTests
{
    /// <summary>
    /// The sign is dropped because opposite quaternions turn an object the same way, and the reader
    /// may produce either.
    /// </summary>
    static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Some rows sit where a careless conversion would show. 9007199254740993 is 2^53 + 1, which a
    /// double cannot hold, so a long must not be read through one; 0.1 would change if it passed
    /// through a float. In colours, hex 80 is 128 of 255, and a missing alpha means 1. Rotations
    /// are written as three Euler angles in degrees. Flags take one name or a list of names joined
    /// together, and null is accepted for text and for a nullable number.
    /// </summary>
    public static TheoryData<string, string, Action<ValueSample>> Kinds => new()
    {
        { "count", "3", s => Assert.Equal(3, s.count) },
        { "count", "-2147483648", s => Assert.Equal(int.MinValue, s.count) },
        { "speed", "2.5", s => Assert.Equal(2.5f, s.speed) },
        { "speed", "7", s => Assert.Equal(7f, s.speed) },
        { "precise", "0.1", s => Assert.Equal(0.1, s.precise) },
        { "big", "9007199254740993", s => Assert.Equal(9007199254740993L, s.big) },
        { "small", "255", s => Assert.Equal((byte)255, s.small) },
        { "flag", "true", s => Assert.True(s.flag) },
        { "text", "\"HOLD THE SQUARE\"", s => Assert.Equal("HOLD THE SQUARE", s.text) },
        { "text", "null", s => Assert.Null(s.text) },
        { "stance", "\"Attack\"", s => Assert.Equal(Stance.Attack, s.stance) },
        { "senses", "\"Hearing\"", s => Assert.Equal(Senses.Hearing, s.senses) },
        { "senses", "[\"Sight\", \"Touch\"]", s => Assert.Equal(Senses.Sight | Senses.Touch, s.senses) },
        { "v2", "[1, -2]", s => Assert.Equal(new Vector2(1, -2), s.v2) },
        { "v3", "[1, 2, 3.5]", s => Assert.Equal(new Vector3(1, 2, 3.5f), s.v3) },
        { "v4", "[1, 2, 3, 4]", s => Assert.Equal(new Vector4(1, 2, 3, 4), s.v4) },
        { "turn", "[0, 90, 0]", s => Near(MathUtil.FromEuler(0, 90, 0), s.turn) },
        { "turn", "[30, -45, 10]", s => Near(MathUtil.FromEuler(30, -45, 10), s.turn) },
        { "tint", "\"#FF8000\"", s => Assert.Equal(new Color(1, 128 / 255f, 0, 1), s.tint) },
        { "tint", "\"#00000080\"", s => Assert.Equal(new Color(0, 0, 0, 128 / 255f), s.tint) },
        { "tint", "[0.5, 0.25, 1]", s => Assert.Equal(new Color(0.5f, 0.25f, 1, 1), s.tint) },
        { "tint", "[0.5, 0.25, 1, 0.5]", s => Assert.Equal(new Color(0.5f, 0.25f, 1, 0.5f), s.tint) },
        { "numbers", "[3, 1, 2]", s => Assert.Equal(new[] { 3, 1, 2 }, s.numbers) },
        { "numbers", "[]", s => Assert.Empty(s.numbers) },
        { "names", "[\"a\", \"b\"]", s => Assert.Equal(new List<string> { "a", "b" }, s.names) },
        { "spots", "[[0, 0, 1], [1, 0, 0]]", s => Assert.Equal(new List<Vector3> { Vector3.UnitZ, Vector3.UnitX }, s.spots) },
        { "waypoint", "{ \"label\": \"B\" }", s => { Assert.Equal("B", s.waypoint!.label); Assert.Equal(1f, s.waypoint.wait); } },
        { "route", "[{ \"label\": \"A\", \"point\": [1, 0, 2], \"wait\": 0.5 }, { \"label\": \"C\" }]", s =>
            {
                Assert.Equal(2, s.route.Count);
                Assert.Equal(("A", new Vector3(1, 0, 2), 0.5f), (s.route[0].label, s.route[0].point, s.route[0].wait));
                // The second record writes only its label, so wait keeps the record's own default
                // of 1 and takes nothing from the 0.5 of the record before it.
                Assert.Equal(("C", 1f), (s.route[1].label, s.route[1].wait));
            } },
        { "route", "[{ \"marker\": { \"ref\": \"Child\" } }]", s => Assert.Equal("Child", s.route[0].marker!.Name) },
        { "window", "{ \"min\": 1, \"max\": 3 }", s => Assert.Equal((1f, 3f), (s.window.min, s.window.max)) },
        { "maybeCount", "null", s => Assert.Null(s.maybeCount) },
        { "maybeCount", "4", s => Assert.Equal(4, s.maybeCount) },
        { "hidden", "7", s => Assert.Equal(7, s.Hidden) },
    };

    /// <summary>
    /// One run per row of Kinds, so a value that is read wrongly fails alone and shows its field
    /// and JSON.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_of_value_is_read_by_the_fields_declared_type(string field, string json, Action<ValueSample> check)
    {
        // The JSON is inserted as it stands, so a text value in a row must bring its own quotes.
        // The helper also adds a child named Child, which the marker row refers to.
        using var assets = new TempAssets(("resources/T.json", ContentTestKit.OneComponent("ValueSample", $"\"{field}\": {json}")));
        var world = new World();
        ContentLibrary.Mount(world, assets.Root, ContentTestKit.Assemblies);

        // The resource is called T after its file; the object inside is named Thing.
        var template = world.Resources.Load("T");

        Assert.NotNull(template);
        check(template!.GetComponent<ValueSample>()!);
    }

    [Fact]
    public void Fields_left_out_keep_the_components_own_defaults()
    {
        using var assets = new TempAssets(("resources/T.json", ContentTestKit.OneComponent("ValueSample", "\"count\": 2")));
        var world = new World();
        ContentLibrary.Mount(world, assets.Root, ContentTestKit.Assemblies);

        var sample = world.Resources.Load("T")!.GetComponent<ValueSample>()!;

        // The file sets only count, so these three values come from the component class. They are
        // chosen to differ from what an empty text, number or rotation would be.
        Assert.Equal(("default", 1, Quaternion.Identity), (sample.text, sample.maybeCount, sample.turn));
    }

    [Fact]
    public void Object_properties_set_name_tag_layer_active_and_transform()
    {
        // Scale is written both ways here: the single number 2 stands for (2, 2, 2), while the
        // child gives three separate numbers.
        using var assets = new TempAssets(("resources/T.json", """
            { "name": "Tower", "tag": "Cover", "layer": 10, "active": false,
              "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
              "children": [ { "name": "Top", "position": [0, 12, 0], "scale": [1, 0.5, 1] } ] }
            """));
        var world = new World();
        ContentLibrary.Mount(world, assets.Root, ContentTestKit.Assemblies);

        var t = world.Resources.Load("T")!;

        Assert.Equal(("Tower", "Cover", 10, false), (t.Name, t.Tag, t.Layer, t.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), t.Transform.LocalPosition);
        Near(MathUtil.FromEuler(0, 90, 0), t.Transform.LocalRotation);
        Assert.Equal(new Vector3(2), t.Transform.LocalScale);
        var top = t.FindChild("Top")!;
        // These are local values, so the child keeps its height of 12 although the parent doubles
        // its size.
        Assert.Equal((new Vector3(0, 12, 0), new Vector3(1, 0.5f, 1)), (top.Transform.LocalPosition, top.Transform.LocalScale));
    }

    [Fact]
    public void A_host_reader_teaches_content_a_new_field_type_and_its_refusal_names_the_field()
    {
        using var assets = new TempAssets(
            ("resources/Good.json", ContentTestKit.OneComponent("SoundSample", "\"clip\": \"shot\"")),
            ("resources/Bad.json", ContentTestKit.OneComponent("SoundSample", "\"clip\": 12")));
        var world = new World();
        var library = new ContentLibrary(world, assets.Root, ContentTestKit.Assemblies);
        // The reader is added before anything is built, since a field of this type is refused
        // without one. It decides itself what it accepts: the text "shot" passes and the number 12
        // is turned down.
        library.AddValueReader(typeof(SoundName), e =>
            e.ValueKind == JsonValueKind.String ? new SoundName(e.GetString()!) : throw new FormatException("a clip is named by a text"));

        Assert.Equal("shot", library.BuildResource("Good").GetComponent<SoundSample>()!.clip!.Name);
        var e = Assert.Throws<ContentException>(() => library.BuildResource("Bad"));
        // The loader wraps the reader's FormatException: the message is kept unchanged as Problem,
        // and the component and field are added as Field.
        Assert.Equal(("SoundSample.clip", "a clip is named by a text"), (e.Field, e.Problem));
    }

    [Fact]
    public void A_field_type_without_a_reader_is_refused_by_name()
    {
        // The same content as the good file above, but with no reader added, so it is the missing
        // reader that makes the build fail.
        using var assets = new TempAssets(("resources/T.json", ContentTestKit.OneComponent("SoundSample", "\"clip\": \"shot\"")));
        var library = new ContentLibrary(new World(), assets.Root, ContentTestKit.Assemblies);

        var e = Assert.Throws<ContentException>(() => library.BuildResource("T"));

        // Only part of the message is compared, which leaves the loader free to add the place
        // around it.
        Assert.Contains("fields of type SoundName cannot be set", e.Message);
    }

    [Fact]
    public void A_component_shared_short_name_is_written_with_its_full_name()
    {
        // The namespace is part of the type name, as the short name Twin alone would not tell
        // which class is meant.
        using var assets = new TempAssets(("resources/T.json",
            """{ "name": "T", "components": [ { "type": "Velmora.Engine.Tests.Content.Beta.Twin", "b": 2 } ] }"""));
        var library = new ContentLibrary(new World(), assets.Root, ContentTestKit.Assemblies);

        // The generic lookup asks for this exact class, so picking another Twin would give null
        // and fail.
        Assert.Equal(2, library.BuildResource("T").GetComponent<Beta.Twin>()!.b);
    }
}
