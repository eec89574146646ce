using System.Numerics;
using Raylib_cs;
using Velmora.Engine;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Meshes on the GPU: one per primitive shape (capsules one per proportion), built on first use and kept for
/// the run, and merged meshes that the static batcher builds and releases.
/// </summary>
sealed class GpuMeshes : IDisposable
{
    readonly Dictionary<(MeshKind, int), Mesh> shapes = new();

    public Mesh Get(MeshKind kind, Vector3 size)
    {
        // A capsule's caps stay round only for its own proportions; quantise them so a few meshes serve all.
        int key = kind == MeshKind.Capsule ? (int)MathF.Round(CapsuleRatio(size) * 10f) : 0;
        if (shapes.TryGetValue((kind, key), out var mesh)) return mesh;
        mesh = Upload(PrimitiveGeometry.Build(kind, key / 10f), null);
        shapes[(kind, key)] = mesh;
        return mesh;
    }

    public static float CapsuleRatio(Vector3 size)
    {
        float width = MathF.Max(1e-3f, MathF.Max(size.X, size.Z));
        return Math.Clamp(size.Y / width, 1f, 8f);
    }

    /// <summary>Uploads triangles; with colours, one per triangle corner.</summary>
    public static unsafe Mesh Upload(Geometry g, List<Raylib_cs.Color>? colors)
    {
        int n = g.Positions.Count;
        var mesh = new Mesh(n, n / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        var v = mesh.VerticesAs<Vector3>();
        var nn = mesh.NormalsAs<Vector3>();
        for (int i = 0; i < n; i++)
        {
            v[i] = g.Positions[i];
            nn[i] = g.Normals[i];
        }
        if (colors != null)
        {
            mesh.AllocColors();
            var c = mesh.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < n; i++) c[i] = colors[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in shapes.Values) Raylib.UnloadMesh(m);
        shapes.Clear();
    }
}
