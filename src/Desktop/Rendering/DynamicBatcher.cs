using System.Numerics;
using Raylib_cs;
using Velmora.Engine;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// Gathers the moving shapes of a frame into a few meshes (one per texture, glow, layer and shadow setting),
/// transformed on the CPU, so a crowd of box soldiers costs a few draw calls instead of hundreds: with software
/// OpenGL each draw call costs far more than transforming its few dozen vertices. The meshes are kept and
/// refilled each frame; they only grow.
/// </summary>
sealed unsafe class DynamicBatcher : IDisposable
{
    public sealed class Batch
    {
        public TextureKind Texture;
        public float TextureScale, Emissive;
        public int Layer;
        public bool CastShadows, ReceiveShadows;
        public int Count;
        public Vector3[] Positions = new Vector3[1024];
        public Vector3[] Normals = new Vector3[1024];
        public Raylib_cs.Color[] Colors = new Raylib_cs.Color[1024];
        public Mesh Mesh;
        public int Capacity;

        /// <summary>The mesh as drawn this frame: its buffers hold <see cref="Count"/> vertices.</summary>
        public Mesh Drawn
        {
            get
            {
                var m = Mesh;
                m.VertexCount = Count;
                m.TriangleCount = Count / 3;
                return m;
            }
        }
    }

    readonly Dictionary<(TextureKind, float, float, int, bool, bool), Batch> byKey = new();
    readonly List<Batch> batches = new();
    readonly List<Batch> filled = new();
    readonly Dictionary<(MeshKind, int), Geometry> shapes = new();

    /// <summary>This frame's batches that hold something.</summary>
    public IReadOnlyList<Batch> Filled => filled;

    public void Build(RenderRegistry registry)
    {
        Gather(registry);
        for (int i = 0; i < filled.Count; i++) Upload(filled[i]);
    }

    /// <summary>The CPU half of <see cref="Build"/>: fills the batches' vertex arrays and <see cref="Filled"/>.</summary>
    public void Gather(RenderRegistry registry)
    {
        for (int i = 0; i < batches.Count; i++) batches[i].Count = 0;
        var renderers = registry.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.isStatic) continue;
            var m = r.material;
            var key = (m.texture, m.textureScale, m.emissive, r.SceneObject.Layer, r.castShadows, r.receiveShadows);
            if (!byKey.TryGetValue(key, out var batch))
            {
                batch = new Batch { Texture = m.texture, TextureScale = m.textureScale, Emissive = m.emissive, Layer = r.SceneObject.Layer, CastShadows = r.castShadows, ReceiveShadows = r.receiveShadows };
                byKey[key] = batch;
                batches.Add(batch);
            }
            Append(batch, r);
        }
        filled.Clear();
        for (int i = 0; i < batches.Count; i++)
            if (batches[i].Count > 0) filled.Add(batches[i]);
    }

    void Append(Batch b, MeshRenderer r)
    {
        var shape = Shape(r.mesh, r.size);
        int n = shape.Positions.Count;
        if (b.Count + n > b.Positions.Length)
        {
            int size = Math.Max(b.Positions.Length * 2, b.Count + n);
            Array.Resize(ref b.Positions, size);
            Array.Resize(ref b.Normals, size);
            Array.Resize(ref b.Colors, size);
        }
        var m = Mirror.MirroredRowMatrix(r.DrawMatrix);
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var colour = SceneRenderer.ToRaylib(r.material.color);
        int at = b.Count;
        for (int i = 0; i < n; i++)
        {
            b.Positions[at + i] = Vector3.Transform(shape.Positions[i], m);
            b.Normals[at + i] = Vector3.Normalize(Vector3.TransformNormal(shape.Normals[i], normalMatrix));
            b.Colors[at + i] = colour;
        }
        b.Count += n;
    }

    static void Upload(Batch b)
    {
        if (b.Count > b.Capacity)
        {
            if (b.Capacity > 0) Raylib.UnloadMesh(b.Mesh);
            b.Capacity = Math.Max(b.Positions.Length, b.Count);
            var mesh = new Mesh(b.Capacity, b.Capacity / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocColors();
            Raylib.UploadMesh(ref mesh, true); // dynamic buffers: refilled every frame
            b.Mesh = mesh;
        }
        // Buffers 0, 2 and 3 of a Raylib mesh are its positions, normals and colours.
        fixed (Vector3* p = b.Positions) Raylib.UpdateMeshBuffer(b.Mesh, 0, p, b.Count * sizeof(Vector3), 0);
        fixed (Vector3* p = b.Normals) Raylib.UpdateMeshBuffer(b.Mesh, 2, p, b.Count * sizeof(Vector3), 0);
        fixed (Raylib_cs.Color* p = b.Colors) Raylib.UpdateMeshBuffer(b.Mesh, 3, p, b.Count * sizeof(Raylib_cs.Color), 0);
    }

    Geometry Shape(MeshKind kind, Vector3 size)
    {
        int key = kind == MeshKind.Capsule ? (int)MathF.Round(GpuMeshes.CapsuleRatio(size) * 10f) : 0;
        if (!shapes.TryGetValue((kind, key), out var g)) shapes[(kind, key)] = g = PrimitiveGeometry.Build(kind, key / 10f);
        return g;
    }

    public void Dispose()
    {
        foreach (var b in batches) if (b.Capacity > 0) Raylib.UnloadMesh(b.Mesh);
        batches.Clear();
        byKey.Clear();
    }
}
