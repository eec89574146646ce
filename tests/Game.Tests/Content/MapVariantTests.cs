/*
 * Loads map scenes headless and compares the variants with their day maps. The first test loads
 * both scenes in one world, day first, and expects the navigation mesh object to survive the
 * second load; the others load a single variant through Load and read its sun, lights and fog from
 * the render registry. Markers found by name under "Markers" tie the checks to places on the map.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Content;

namespace Velmora.Game.Tests.Content;

/// <summary>The night and dusk variants: the day map's very geometry and mesh, their own light.</summary>
[Collection("World")]
public class MapVariantTests
{
    /// <summary>
    /// Day scene first, variant second: the test loads them in that order.
    /// </summary>
    public static TheoryData<string, string> Variants() => new()
    {
        { "ArabicScene", "ArabicScene_Night" },
        { "PortScene", "PortScene_Night" },
        { "MountainBase", "MountainBase_Night" },
        { "ArabicScene", "ArabicScene_Dusk" },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_variant_keeps_the_day_maps_navigation_mesh_without_baking_it_again(string day, string variant)
    {
        var host = new HeadlessHost();
        GameContent.Mount(host.World);
        var navigation = NavigationSystem.For(host.World);
        host.World.Scenes.LoadNow(day);
        var dayMesh = navigation.Mesh;
        // Taken as a list before the next load, because the world is asked for its markers again
        // afterwards.
        var dayMarkers = Markers(host.World);

        // Must be the same world as the day's: the reuse is judged against the last bake, and a
        // new world would have none to compare with.
        host.World.Scenes.LoadNow(variant);

        Assert.NotNull(dayMesh);
        // Same compares references, so an equal mesh baked a second time would fail.
        Assert.Same(dayMesh, navigation.Mesh);
        Assert.True(host.World.Log.Contains($"Navigation mesh for scene '{variant}': the same geometry as the last bake"));
        Assert.Equal(dayMarkers, Markers(host.World)); // the level templates' points are the day's
    }

    /// <summary>Each night with the markers where its enemies come in.</summary>
    public static TheoryData<string, string[]> Nights() => new()
    {
        { "ArabicScene_Night", ["EnemyEntry_North", "EnemyEntry_West"] },
        { "PortScene_Night", ["EnemyEntry_Gate", "EnemyEntry_West", "EnemyEntry_East"] },
        { "MountainBase_Night", ["EnemyEntry_Footpath", "EnemyEntry_North", "BaseGate"] },
    };

    [Theory]
    [MemberData(nameof(Nights))]
    public void A_night_is_moonlit_and_fogged_from_15_to_55_m_with_floodlights_at_the_enemy_entries(string night, string[] entries)
    {
        var world = Load(night);
        var render = world.GetSystem<RenderRegistry>();
        Assert.Equal(0.25f, render.Sun!.intensity);
        Assert.True(render.Settings!.fog);
        Assert.Equal((15f, 55f), (render.Settings.fogStart, render.Settings.fogEnd));
        var points = render.Lights.Where(l => l.kind == LightKind.Point).ToList();
        foreach (var entry in entries)
        {
            var at = world.Find("Markers/" + entry)!.Transform.Position;
            // Within half the light's range, not merely inside it: a light of range 20 must stand
            // less than 10 m from the marker.
            Assert.True(points.Any(l => Vector3.Distance(l.Transform.Position, at) < l.range * 0.5f), $"no floodlight lights {entry}");
        }
        // The lights and their masts block nothing, so the night is shot and walked as the day is.
        Assert.Empty(world.Find("Night_Lights")!.GetComponentsInChildren<Collider>(includeInactive: true));
    }

    [Fact]
    public void The_dusk_has_a_low_orange_sun_and_no_fog()
    {
        var render = Load("ArabicScene_Dusk").GetSystem<RenderRegistry>();
        var sun = render.Sun!;
        Assert.False(render.Settings!.fog);
        // Forward is the way the light travels, so its negated Y is the sine of the sun's height.
        // A Y of -0.17 gives about 9.8 degrees, inside the 5 to 15 allowed.
        Assert.InRange(MathF.Asin(-sun.Transform.Forward.Y) * MathUtil.Rad2Deg, 5f, 15f); // low over the horizon
        Assert.True(sun.color.R > sun.color.G && sun.color.G > sun.color.B, "the sun is not orange");
        Assert.True(render.Settings.fogColor.R > render.Settings.fogColor.B, "no afterglow: the sky meets the horizon in the haze's colour");
    }

    static World Load(string scene)
    {
        var host = new HeadlessHost();
        GameContent.Mount(host.World);
        host.World.Scenes.LoadNow(scene);
        return host.World;
    }

    /// <summary>
    /// Direct children only, in child order. The comparison is by sequence, so a reordered, renamed
    /// or moved marker fails it.
    /// </summary>
    static List<(string, Vector3)> Markers(World world) =>
        world.Find("Markers")!.Children.Select(m => (m.Name, m.Transform.Position)).ToList();
}
