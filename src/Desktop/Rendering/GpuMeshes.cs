using System.Numerics;
using Raylib_cs;
using Velmora.Engine;

namespace Velmora.Desktop.Rendering;

/// <summary>Putting triangles on the GPU, for the static and moving batches.</summary>
static class GpuMeshes
{
    /// <summary>Height over width of a capsule, quantised by the batches so a few shapes serve every capsule.</summary>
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
}
