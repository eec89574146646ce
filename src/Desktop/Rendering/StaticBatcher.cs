/*
 * Turns the static renderers of a registry into uploaded meshes that the drawing code reads from
 * Batches. Refresh is the entry point: it returns at once while the registry and its static
 * version are unchanged, and otherwise frees the old meshes and builds them all again. For each
 * static renderer, Append moves the model-space triangles from Shape into world space and adds
 * them to the geometry of its group, with one colour per vertex in a parallel list. The model
 * shapes stay cached between rebuilds, while the uploaded meshes belong to this object until
 * Release unloads them.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Engine;

namespace Velmora.Desktop.Rendering;

/// <summary>A merged mesh of static shapes that draw alike; colours ride on the vertices.</summary>
sealed record StaticBatch(Mesh Mesh, TextureKind Texture, float TextureScale, float Emissive, int Layer, bool CastShadows, bool ReceiveShadows, int Shapes);

/// <summary>
/// Bakes the static mesh renderers into few meshes (one per texture, glow, layer and shadow setting) in world
/// space, so the ground and the buildings cost a handful of draw calls in each of the two passes.
/// </summary>
sealed class StaticBatcher : IDisposable
{
    /// <summary>
    /// The int is a capsule's ratio in tenths and 0 for other kinds; Release leaves this cache
    /// alone, so rebuilds reuse it.
    /// </summary>
    readonly Dictionary<(MeshKind, int), Geometry> shapes = new();
    readonly List<StaticBatch> batches = new();
    int builtVersion = -1;
    RenderRegistry? builtFor;

    public IReadOnlyList<StaticBatch> Batches => batches;

    /// <summary>Rebuilds when the set of static renderers changed since the last build.</summary>
    public void Refresh(RenderRegistry registry)
    {
        // The registry is compared as well as the version, since two registries can hold the same
        // version number.
        if (registry == builtFor && registry.StaticVersion == builtVersion) return;
        builtFor = registry;
        builtVersion = registry.StaticVersion;
        Release();

        // Colour is not in the key because it rides on the vertices; the floats must match
        // exactly, so emissive 0.5 and 0.51 make two batches.
        var groups = new Dictionary<(TextureKind, float, float, int, bool, bool), (Geometry g, List<Raylib_cs.Color> c, int n)>();
        foreach (var r in registry.Renderers)
        {
            if (!r.isStatic) continue;
            var m = r.material;
            var key = (m.texture, m.textureScale, m.emissive, r.SceneObject.Layer, r.castShadows, r.receiveShadows);
            if (!groups.TryGetValue(key, out var group)) group = (new Geometry(), new List<Raylib_cs.Color>(), 0);
            Append(group.g, group.c, r);
            // The tuple is a value, so a new group or a raised count has to be stored back.
            groups[key] = (group.g, group.c, group.n + 1);
        }
        foreach (var ((tex, scale, glow, layer, cast, receive), (g, c, n)) in groups)
            if (g.Positions.Count > 0)
                batches.Add(new StaticBatch(GpuMeshes.Upload(g, c), tex, scale, glow, layer, cast, receive, n));
    }

    void Append(Geometry into, List<Raylib_cs.Color> colors, MeshRenderer r)
    {
        var shape = Shape(r.mesh, r.size);
        var m = Mirror.MirroredRowMatrix(r.DrawMatrix);
        // The inverse transpose keeps normals perpendicular to their faces when the scale differs
        // between axes.
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var colour = SceneRenderer.ToRaylib(r.material.color);
        float variation = r.material.variation;
        for (int i = 0; i + 2 < shape.Positions.Count; i += 3)
        {
            var a = Vector3.Transform(shape.Positions[i], m);
            var b = Vector3.Transform(shape.Positions[i + 1], m);
            var c = Vector3.Transform(shape.Positions[i + 2], m);
            var na = Vector3.Normalize(Vector3.TransformNormal(shape.Normals[i], normalMatrix));
            var nb = Vector3.Normalize(Vector3.TransformNormal(shape.Normals[i + 1], normalMatrix));
            var nc = Vector3.Normalize(Vector3.TransformNormal(shape.Normals[i + 2], normalMatrix));
            if (variation <= 0)
            {
                into.Triangle(a, b, c, na, nb, nc);
                colors.Add(colour); colors.Add(colour); colors.Add(colour);
                continue;
            }
            // Large faces are split so the broad tint has corners to ride on.
            SurfaceVariation.Split(SurfaceVariation.Splits(a, b, c, na), (wb, wc) =>
            {
                var p = a + (b - a) * wb + (c - a) * wc;
                into.Positions.Add(p);
                into.Normals.Add(Vector3.Normalize(na + (nb - na) * wb + (nc - na) * wc));
                // The tint is sampled at the world position, so corners that meet at one point get
                // the same factor.
                colors.Add(Tinted(colour, SurfaceVariation.Tint(p, variation)));
            });
        }
    }

    static Raylib_cs.Color Tinted(Raylib_cs.Color c, float factor) => new(
        (byte)Math.Clamp((int)(c.R * factor), 0, 255), (byte)Math.Clamp((int)(c.G * factor), 0, 255),
        (byte)Math.Clamp((int)(c.B * factor), 0, 255), c.A);

    Geometry Shape(MeshKind kind, Vector3 size)
    {
        // A capsule ratio of 3.04 gives key 30 and is built as 3.0, so capsules of nearly equal
        // ratio share one shape.
        int key = kind == MeshKind.Capsule ? (int)MathF.Round(GpuMeshes.CapsuleRatio(size) * 10f) : 0;
        if (!shapes.TryGetValue((kind, key), out var g)) shapes[(kind, key)] = g = PrimitiveGeometry.Build(kind, key / 10f);
        return g;
    }

    void Release()
    {
        foreach (var b in batches) Raylib.UnloadMesh(b.Mesh);
        batches.Clear();
    }

    public void Dispose() => Release();
}
