using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.Content;

/// <summary>What every map must hold to: checks the map tests share.</summary>
static class MapRules
{
    /// <summary>The scene loaded with no fault, and its log has no warning or error but missing sounds (the desktop registers them).</summary>
    public static void LoadedClean(MapFixture map)
    {
        Assert.Null(map.Library.LastSceneError);
        var problems = map.World.Log.Entries.Where(e => e.Level != LogLevel.Info && !e.Text.Contains("there is no sound named"))
            .Select(e => e.Text).ToList();
        Assert.Empty(problems);
        Assert.NotNull(map.Mesh);
    }

    /// <summary>
    /// What is drawn is what blocks: every drawn piece under the map's root is static level geometry with a
    /// collider of the drawn shape's extent, except decor (paint, lamp glass,
    /// cables: no collider and no shadow) and explosive barrels (drawn as moving pieces so they can vanish).
    /// </summary>
    public static void DrawnPiecesBlockAsDrawn(MapFixture map, string root)
    {
        var renderers = map.World.FindObjectsOfType<MeshRenderer>().Where(r => r.SceneObject.Path.StartsWith(root + "/", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            var o = r.SceneObject;
            Assert.True(o.Layer == PhysicsLayers.LevelGeometry, $"{o.Path} is on layer {o.Layer}");
            var collider = o.GetComponent<Collider>();
            if (o.GetComponent<ExplosiveObject>() != null)
            {
                Assert.False(r.isStatic, $"{o.Path} would rebuild the merged geometry when it blows up");
                Assert.NotNull(collider);
                continue;
            }
            Assert.True(r.isStatic, $"{o.Path} is not marked static");
            if (collider == null)
            {
                Assert.False(r.castShadows, $"{o.Path} is drawn with a shadow but blocks nothing");
                continue;
            }
            Assert.True(collider.IsStaticGeometry && !collider.isTrigger, $"{o.Path} has no static solid collider");
            Vector3 extent = collider switch
            {
                BoxCollider box => box.size,
                MeshCollider mesh => mesh.vertices.Aggregate(new Vector3(float.MinValue), Vector3.Max) -
                                     mesh.vertices.Aggregate(new Vector3(float.MaxValue), Vector3.Min),
                _ => throw new InvalidOperationException($"{o.Path} has an unexpected {collider.GetType().Name}"),
            };
            Assert.True(Vector3.Distance(extent, r.size) < 0.01f, $"{o.Path}: drawn {r.size}, collider {extent}");
            // A wedge blocks like a wedge; a box would be solid where the slope is open air.
            if (r.mesh == MeshKind.Ramp) Assert.IsType<MeshCollider>(collider);
        }
    }

    /// <summary>A walk from a point inside the map toward an edge is stopped at the edge by an undrawn wall.</summary>
    public static void StoppedByAnInvisibleWall(MapFixture map, Vector3 from, Vector3 dir, float edge)
    {
        Assert.True(map.Physics.Raycast(from, dir, 400, 1 << PhysicsLayers.LevelGeometry, out var wall), $"nothing stops a walk from {from} toward {dir}");
        Assert.True(wall.SceneObject.GetComponent<MeshRenderer>() == null, $"{wall.SceneObject.Path} is drawn");
        Assert.InRange(Vector3.Dot(wall.Point, dir), edge - 0.6f, edge + 0.1f);
    }

    /// <summary>
    /// A walk of a level's player: a complete path of at most 25 m, ending with cover at least 1.2 m high
    /// within arm's reach on some side (a ray at 1.15 m meets level geometry within 1.5 m), so he can crouch behind it.
    /// </summary>
    public static void WalkEndsBehindCover(MapFixture map, string from, string to)
    {
        var path = map.Path(map.Marker(from), map.Marker(to));
        Assert.True(path.status == NavPathStatus.Complete, $"no walk from {from} to {to}");
        Assert.True(path.Length() <= 25f, $"the walk from {from} to {to} is {path.Length():0.0} m");
        var end = map.Marker(to) + new Vector3(0, 1.15f, 0);
        var mask = 1 << PhysicsLayers.LevelGeometry;
        bool covered = false;
        for (int i = 0; i < 16 && !covered; i++)
        {
            float a = i * MathF.Tau / 16;
            covered = map.Physics.Raycast(end, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)), 1.5f, mask, out _);
        }
        Assert.True(covered, $"no cover at {to}");
    }
}
