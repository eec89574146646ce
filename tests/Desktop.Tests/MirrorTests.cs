/*
 * Tests the step from the engine's coordinates to Raylib's, which negates x, and the triangle
 * meshes drawn with it. The Mirror tests compare points, directions and matrices worked out on
 * both sides of the flip. The PrimitiveGeometry tests check winding, normals and size, because a
 * triangle wound the wrong way would count as a back face.
 */
using System.Numerics;
using Velmora.Desktop.Rendering;
using Velmora.Engine;

namespace Velmora.Desktop.Tests;

public class MirrorTests
{
    [Fact]
    public void Points_and_directions_flip_only_x()
    {
        Assert.Equal(new Vector3(-3, 2, 5), Mirror.Point(new Vector3(3, 2, 5)));
        Assert.Equal(new Vector3(1, -1, 0), Mirror.Direction(new Vector3(-1, -1, 0)));
    }

    /// <summary>Applies a matrix in Raylib's column-vector layout to a point.</summary>
    static Vector3 ApplyRaylib(Matrix4x4 m, Vector3 p) => Vector3.Transform(p, Matrix4x4.Transpose(m));

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, -45f, 10f)]
    public void A_model_matrix_puts_a_mirrored_local_point_where_the_engine_puts_it_mirrored(float pitch, float yaw, float roll)
    {
        var rotation = MathUtil.FromEuler(pitch, yaw, roll);
        // System.Numerics multiplies row vectors, so the product reads left to right: scale, then
        // rotate, then translate.
        var engine = Matrix4x4.CreateScale(2, 1, 3) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(4, 1, 7);
        var local = new Vector3(0.3f, -0.2f, 0.5f);
        // The two routes must meet: transform in the engine and then mirror, or mirror the local
        // point first and use the mirrored matrix.
        var expected = Mirror.Point(Vector3.Transform(local, engine));
        var actual = ApplyRaylib(Mirror.ModelMatrix(engine), Mirror.Point(local));
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{actual} != {expected}");
    }

    [Fact]
    public void Mirroring_keeps_a_rotation_a_rotation_so_faces_keep_their_winding()
    {
        var engine = Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(10, 70, 5)) * Matrix4x4.CreateTranslation(1, 2, 3);
        // Mirroring both before and after the transform flips the sign of the determinant twice,
        // so it stays positive. A single flip would give a negative one and reverse the winding.
        Assert.True(Mirror.ModelMatrix(engine).GetDeterminant() > 0);
    }

    [Fact]
    public void The_translation_lands_in_the_last_column_as_Raylib_expects()
    {
        var m = Mirror.ModelMatrix(Matrix4x4.CreateTranslation(5, 6, 7));
        // System.Numerics keeps the translation in M41 to M43, so finding it in M14 to M34 shows
        // that the matrix was transposed, with x negated from 5 to -5.
        Assert.Equal((-5f, 6f, 7f), (m.M14, m.M24, m.M34));
    }

    [Fact]
    public void What_is_on_the_engine_right_of_a_camera_stays_on_its_right_after_mirroring()
    {
        // Camera at the origin looking +Z; a box at +X is on its right. In the mirrored frame the camera looks
        // along +Z still, and right-handed "right" is forward x up = (0,0,1) x (0,1,0) = (-1,0,0).
        var boxInRaylib = Mirror.Point(new Vector3(3, 0, 5));
        var forward = Mirror.Direction(Vector3.UnitZ);
        var right = Vector3.Cross(forward, Vector3.UnitY);
        // The box lands at (-3, 0, 5) and right is (-1, 0, 0), so the product is 3.
        Assert.True(Vector3.Dot(boxInRaylib, right) > 0);
    }
}

public class PrimitiveGeometryTests
{
    [Theory]
    [InlineData(Velmora.Engine.MeshKind.Box)]
    [InlineData(Velmora.Engine.MeshKind.Cylinder)]
    [InlineData(Velmora.Engine.MeshKind.Sphere)]
    [InlineData(Velmora.Engine.MeshKind.Ramp)]
    [InlineData(Velmora.Engine.MeshKind.Capsule)]
    public void Closed_shapes_face_outwards_counter_clockwise_and_fit_the_unit_cube(Velmora.Engine.MeshKind kind)
    {
        var g = PrimitiveGeometry.Build(kind, 3f);
        // A box has 6 faces of 2 triangles, 12 in all; a wedge has 2 triangular ends and 3
        // rectangles, 8 in all.
        Assert.True(g.TriangleCount >= (kind == Velmora.Engine.MeshKind.Ramp ? 8 : 12));
        // The origin lies on the ramp's slope, where the outward test below would give zero, so a
        // point under the slope is used instead.
        var centre = kind == Velmora.Engine.MeshKind.Ramp ? new Vector3(0, -0.2f, 0.2f) : Vector3.Zero; // inside the wedge
        for (int t = 0; t < g.TriangleCount; t++)
        {
            var (a, b, c) = (g.Positions[t * 3], g.Positions[t * 3 + 1], g.Positions[t * 3 + 2]);
            // The cross product points towards the side from which a, b, c run counter-clockwise.
            // Only its sign matters below, so nothing is normalised.
            var face = Vector3.Cross(b - a, c - a);
            var n = g.Normals[t * 3] + g.Normals[t * 3 + 1] + g.Normals[t * 3 + 2];
            Assert.True(Vector3.Dot(face, n) > 0, $"{kind} triangle {t} winds against its normal");
            Assert.True(Vector3.Dot((a + b + c) / 3 - centre, face) > 0, $"{kind} triangle {t} faces inwards");
            foreach (var p in new[] { a, b, c })
                Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f, $"{kind} point {p} outside");
        }
    }

    [Fact]
    public void The_plane_faces_up_and_the_ramp_climbs_towards_its_front()
    {
        var plane = PrimitiveGeometry.Build(Velmora.Engine.MeshKind.Plane);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        var ramp = PrimitiveGeometry.Build(Velmora.Engine.MeshKind.Ramp);
        // The flat and upright faces have a normal Y of -1, 0 or 1, so this range picks out the
        // slope alone.
        var slope = ramp.Normals.First(n => n.Y > 0.1f && n.Y < 0.9f);
        Assert.True(slope.Z < 0); // the slope faces back (-Z): it rises towards +Z
        Assert.Contains(ramp.Positions, p => p.Y == 0.5f && p.Z == 0.5f);
        Assert.DoesNotContain(ramp.Positions, p => p.Y == 0.5f && p.Z == -0.5f);
    }
}
