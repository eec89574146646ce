using System.Numerics;
using Velmora.Engine;

namespace Velmora.Desktop.Rendering;

/// <summary>Triangles of a shape: three positions and normals per triangle, front faces counter-clockwise.</summary>
public sealed class Geometry
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public int TriangleCount => Positions.Count / 3;

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
    {
        Positions.Add(a); Positions.Add(b); Positions.Add(c);
        Normals.Add(n); Normals.Add(n); Normals.Add(n);
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
    {
        Positions.Add(a); Positions.Add(b); Positions.Add(c);
        Normals.Add(na); Normals.Add(nb); Normals.Add(nc);
    }

    /// <summary>A quad a-b-c-d, counter-clockwise seen from the side its normal points to.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
    {
        Triangle(a, b, c, n);
        Triangle(a, c, d, n);
    }
}

/// <summary>
/// The primitive shapes, one unit across and centred on the origin, in Raylib's right-handed frame with
/// counter-clockwise front faces (each shape is symmetric in X, so it is the same shape in the engine's frame).
/// A capsule is built for its proportions, so its caps stay round.
/// </summary>
public static class PrimitiveGeometry
{
    const int Segments = 20;

    public static Geometry Build(MeshKind kind, float capsuleHeightOverWidth = 2f) => kind switch
    {
        MeshKind.Box => Box(),
        MeshKind.Cylinder => Cylinder(),
        MeshKind.Sphere => Sphere(),
        MeshKind.Plane => Plane(),
        MeshKind.Ramp => Ramp(),
        MeshKind.Capsule => Capsule(capsuleHeightOverWidth),
        _ => Box(),
    };

    public static Geometry Box()
    {
        var g = new Geometry();
        const float h = 0.5f;
        // For each face: normal, and two axes u, v with u × v = normal, so (-u-v, u-v, u+v, -u+v) is counter-clockwise.
        foreach (var (n, u, v) in new[]
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        })
        {
            var c = n * h;
            g.Quad(c + (-u - v) * h, c + (u - v) * h, c + (u + v) * h, c + (-u + v) * h, n);
        }
        return g;
    }

    public static Geometry Plane()
    {
        var g = new Geometry();
        g.Quad(new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, -0.5f), Vector3.UnitY);
        return g;
    }

    /// <summary>A wedge: flat bottom, vertical face at +Z, slope down to the bottom edge at -Z.</summary>
    public static Geometry Ramp()
    {
        var g = new Geometry();
        var bl = new Vector3(-0.5f, -0.5f, -0.5f); var br = new Vector3(0.5f, -0.5f, -0.5f);
        var fl = new Vector3(-0.5f, -0.5f, 0.5f); var fr = new Vector3(0.5f, -0.5f, 0.5f);
        var tl = new Vector3(-0.5f, 0.5f, 0.5f); var tr = new Vector3(0.5f, 0.5f, 0.5f);
        g.Quad(bl, br, fr, fl, -Vector3.UnitY);                                   // bottom
        g.Quad(fl, fr, tr, tl, Vector3.UnitZ);                                    // front face
        g.Quad(bl, tl, tr, br, Vector3.Normalize(new Vector3(0, 1, -1)));         // slope
        g.Triangle(br, tr, fr, Vector3.UnitX);                                    // sides
        g.Triangle(bl, fl, tl, -Vector3.UnitX);
        return g;
    }

    public static Geometry Cylinder()
    {
        var g = new Geometry();
        for (int i = 0; i < Segments; i++)
        {
            var (a, na) = Ring(i, 0.5f);
            var (b, nb) = Ring(i + 1, 0.5f);
            var up = new Vector3(0, 0.5f, 0);
            // Side, counter-clockwise from outside: the ring runs clockwise seen from above, so wind accordingly.
            g.Triangle(a - up, b - up, b + up, na, nb, nb);
            g.Triangle(a - up, b + up, a + up, na, nb, na);
            g.Triangle(up, a + up, b + up, Vector3.UnitY);
            g.Triangle(-up, b - up, a - up, -Vector3.UnitY);
        }
        return g;
    }

    public static Geometry Sphere()
    {
        var g = new Geometry();
        AddSphereBand(g, 0.5f, 0f, 0f, MathF.PI);
        return g;
    }

    /// <summary>Width 1, total height <paramref name="heightOverWidth"/> (at least 1), then scaled to height 1.</summary>
    public static Geometry Capsule(float heightOverWidth)
    {
        float h = MathF.Max(1f, heightOverWidth);
        var g = new Geometry();
        float half = (h - 1f) * 0.5f; // half the straight part
        AddSphereBand(g, 0.5f, half, 0f, MathF.PI / 2);                // top cap
        AddSphereBand(g, 0.5f, -half, MathF.PI / 2, MathF.PI);         // bottom cap
        if (half > 0)
            for (int i = 0; i < Segments; i++)
            {
                var (a, na) = Ring(i, 0.5f);
                var (b, nb) = Ring(i + 1, 0.5f);
                var up = new Vector3(0, half, 0);
                g.Triangle(a - up, b - up, b + up, na, nb, nb);
                g.Triangle(a - up, b + up, a + up, na, nb, na);
            }
        // Back to a unit height so the renderer's size scales it like every other shape.
        for (int i = 0; i < g.Positions.Count; i++)
        {
            var p = g.Positions[i];
            g.Positions[i] = new Vector3(p.X, p.Y / h, p.Z);
            var n = g.Normals[i];
            g.Normals[i] = Vector3.Normalize(new Vector3(n.X, n.Y * h, n.Z));
        }
        return g;
    }

    /// <summary>Point i of a horizontal ring and its outward normal; increasing i turns clockwise seen from above.</summary>
    static (Vector3 p, Vector3 n) Ring(int i, float r)
    {
        float a = i * MathF.Tau / Segments;
        var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
        return (n * r, n);
    }

    /// <summary>Part of a sphere between polar angles from and to (0 top), centred at height cy.</summary>
    static void AddSphereBand(Geometry g, float r, float cy, float from, float to)
    {
        int rings = Segments / 2;
        var centre = new Vector3(0, cy, 0);
        for (int j = 0; j < rings; j++)
        {
            float t0 = from + (to - from) * j / rings, t1 = from + (to - from) * (j + 1) / rings;
            for (int i = 0; i < Segments; i++)
            {
                var n00 = Polar(t0, i); var n01 = Polar(t0, i + 1);
                var n10 = Polar(t1, i); var n11 = Polar(t1, i + 1);
                if (MathF.Sin(t0) > 1e-4f) g.Triangle(centre + n00 * r, centre + n11 * r, centre + n01 * r, n00, n11, n01);
                if (MathF.Sin(t1) > 1e-4f) g.Triangle(centre + n00 * r, centre + n10 * r, centre + n11 * r, n00, n10, n11);
            }
        }
    }

    static Vector3 Polar(float theta, int i)
    {
        float a = i * MathF.Tau / Segments;
        float s = MathF.Sin(theta);
        return new Vector3(MathF.Sin(a) * s, MathF.Cos(theta), MathF.Cos(a) * s);
    }
}
