using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velmora.Engine;

/// <summary>
/// Fixed level geometry from triangles: <see cref="vertices"/> in the object's own space and
/// <see cref="triangles"/>, three vertex indices per triangle. A triangle blocks rays from its front, the side
/// that cross(b − a, c − a) points to. It never moves with a rigid body.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Vector3[] vertices = [];
    public int[] triangles = [];

    Vector3[]? builtVertices;
    int[]? builtTriangles;

    /// <summary>Sets the mesh from a list of points, every three a triangle.</summary>
    public void SetTriangles(IReadOnlyList<Vector3> points)
    {
        int count = points.Count / 3 * 3;
        vertices = new Vector3[count];
        triangles = new int[count];
        for (int i = 0; i < count; i++)
        {
            vertices[i] = points[i];
            triangles[i] = i;
        }
        Refresh();
    }

    public override bool IsStaticGeometry => true;
    internal override bool JoinsRigidBodies => false;

    internal override bool ShapeChanged() => !ReferenceEquals(builtVertices, vertices) || !ReferenceEquals(builtTriangles, triangles);

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        builtVertices = vertices;
        builtTriangles = triangles;
        var list = new List<JTriangle>(triangles.Length / 3);
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            if (!TryVertex(triangles[i], out var a) || !TryVertex(triangles[i + 1], out var b) || !TryVertex(triangles[i + 2], out var c))
                continue;
            JVector ja = Vector3.Transform(a, toBody), jb = Vector3.Transform(b, toBody), jc = Vector3.Transform(c, toBody);
            list.Add(new JTriangle(ja, jb, jc));
        }
        if (list.Count == 0) return;
        var mesh = new TriangleMesh(list, ignoreDegenerated: true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new MeshTriangleShape(this, mesh, i));
    }

    bool TryVertex(int index, out Vector3 v)
    {
        bool ok = index >= 0 && index < vertices.Length;
        v = ok ? vertices[index] : default;
        return ok;
    }

    public override bool AppendWorldTriangles(List<Vector3> into)
    {
        var m = Transform.LocalToWorld;
        bool any = false;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            if (!TryVertex(triangles[i], out var a) || !TryVertex(triangles[i + 1], out var b) || !TryVertex(triangles[i + 2], out var c))
                continue;
            into.Add(Vector3.Transform(a, m));
            into.Add(Vector3.Transform(b, m));
            into.Add(Vector3.Transform(c, m));
            any = true;
        }
        return any;
    }
}
