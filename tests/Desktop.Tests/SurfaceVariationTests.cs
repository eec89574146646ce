using System.Numerics;
using Velmora.Desktop.Rendering;

namespace Velmora.Desktop.Tests;

public class SurfaceVariationTests
{
    [Theory]
    [InlineData(1f, 1)]     // a crate's face stays one triangle
    [InlineData(8f, 1)]     // the square of its area is 8 m a side: one patch
    [InlineData(12f, 2)]    // 12 m: halved
    [InlineData(220f, 8)]   // a quay's top: the splits stop at 8 a side
    public void A_triangle_is_split_by_a_power_of_two_until_its_patches_are_small(float size, int splits)
    {
        Assert.Equal(splits, SurfaceVariation.Splits(Vector3.Zero, new Vector3(size, 0, 0), new Vector3(0, 0, size), Vector3.UnitY));
        Assert.Equal(1, SurfaceVariation.Splits(Vector3.Zero, new Vector3(size, 0, 0), new Vector3(0, 0, size), -Vector3.UnitY)); // an underside
    }

    [Fact]
    public void A_long_thin_face_is_split_by_its_area_not_its_length()
    {
        // The side of a 1 m thick slab 220 m long: a sliver worth two splits, not eight.
        Assert.Equal(2, SurfaceVariation.Splits(Vector3.Zero, new Vector3(220, 0, 0), new Vector3(0, 1, 0), Vector3.UnitZ));
    }

    [Fact]
    public void The_split_triangles_cover_the_triangle_once_with_its_winding()
    {
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(8, 0, 0);
        var c = new Vector3(0, 0, 8);
        var corners = new List<Vector3>();
        SurfaceVariation.Split(4, (wb, wc) => corners.Add(a + (b - a) * wb + (c - a) * wc));
        Assert.Equal(16 * 3, corners.Count);
        var normal = Vector3.Cross(b - a, c - a);
        float area = 0;
        for (int i = 0; i < corners.Count; i += 3)
        {
            var n = Vector3.Cross(corners[i + 1] - corners[i], corners[i + 2] - corners[i]);
            Assert.True(Vector3.Dot(n, normal) > 0, "a piece is turned over");
            area += n.Length() / 2;
        }
        Assert.Equal(normal.Length() / 2, area, 3);
    }

    [Fact]
    public void The_tint_stays_within_its_strength_and_is_even_without_variation()
    {
        var rng = new Random(3);
        float lo = 2, hi = 0;
        for (int i = 0; i < 2000; i++)
        {
            var p = new Vector3(rng.NextSingle() * 400 - 200, rng.NextSingle() * 40, rng.NextSingle() * 400 - 200);
            Assert.Equal(1f, SurfaceVariation.Tint(p, 0f));
            float t = SurfaceVariation.Tint(p, 1f);
            lo = MathF.Min(lo, t);
            hi = MathF.Max(hi, t);
        }
        Assert.InRange(lo, 1f - SurfaceVariation.Strength, 0.97f); // both lighter and darker patches appear
        Assert.InRange(hi, 1.03f, 1f + SurfaceVariation.Strength);
    }
}
