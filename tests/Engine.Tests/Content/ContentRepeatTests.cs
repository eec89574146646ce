using System.Numerics;
using Velmora.Engine.Content;

namespace Velmora.Engine.Tests.Content;

/// <summary>Rows and grids of a template written as one entry with "repeat".</summary>
[Collection("World")]
public class ContentRepeatTests
{
    const string Crate = """
        { "name": "Crate", "layer": 10, "components": [ { "type": "HitCounter", "startHits": 1 } ],
          "children": [ { "name": "Lid", "position": [0, 1, 0] } ] }
        """;

    const string Yard = """
        { "name": "Yard", "children": [
            { "extends": "Props/Crate", "name": "Row", "position": [10, 0, 5], "rotation": [0, 90, 0], "scale": 2,
              "components": [ { "type": "HitCounter", "startHits": 4 } ],
              "repeat": { "count": [3, 2, 2], "spacing": [1.5, 2.5, 4] } },
            { "extends": "Props/Crate", "repeat": { "count": [2, 1, 1], "spacing": [1, 0, 0] } }
        ] }
        """;

    [Fact]
    public void A_repeated_entry_becomes_a_group_of_numbered_copies_laid_along_the_groups_axes()
    {
        using var assets = new TempAssets(("resources/Props/Crate.json", Crate), ("scenes/Yard.json", Yard));
        var host = new HeadlessHost();
        ContentLibrary.Mount(host.World, assets.Root, ContentTestKit.Assemblies);
        host.World.Scenes.LoadNow("Yard");

        var row = host.World.Find("Yard/Row")!;
        Assert.Equal(12, row.Children.Count);
        Assert.Equal(10, row.Layer);                                  // the group sits on its pieces' layer
        Assert.Equal(new Vector3(10, 0, 5), row.Transform.Position);  // position and rotation are the group's
        Assert.Null(row.GetComponent<HitCounter>());
        // x fastest, then y, then z: copy 5 is the second of the second layer of the first row.
        var fifth = host.World.Find("Yard/Row/Row_5")!;
        Assert.Equal(new Vector3(1.5f, 2.5f, 0), fifth.Transform.LocalPosition);
        Assert.Equal(new Vector3(2), fifth.Transform.LocalScale);      // everything else is each copy's
        Assert.Equal(4, fifth.GetComponent<HitCounter>()!.startHits);
        Assert.NotNull(fifth.FindChild("Lid"));
        // Turned with the group: the row runs north (+Z) once the group faces east.
        var last = host.World.Find("Yard/Row/Row_12")!;
        Assert.True(Vector3.Distance(new Vector3(10 + 4, 2.5f, 5 - 3f), last.Transform.Position) < 1e-4f, last.Transform.Position.ToString());
        // Without a name the group takes the template's.
        Assert.Equal(new[] { "Crate_1", "Crate_2" }, host.World.Find("Yard/Crate")!.Children.Select(c => c.Name));
    }
}
