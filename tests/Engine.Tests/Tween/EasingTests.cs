/*
 * Compares easing curves with values worked out by hand, then checks properties that hold over a
 * whole family of curves. Curves are reached through the enum dispatcher and, for some, also
 * through their own methods, so a wrong entry in the dispatch shows up as well as a wrong formula.
 */
using Velmora.Engine.Tweening;

namespace Velmora.Engine.Tests.Tween;

public class EasingTests
{
    // In-out-back by hand, with c = 1.70158 x 1.525 = 2.5949095:
    //   t = 0.25: u = 0.5, u^2 ((c + 1) u - c) / 2 = 0.25 x (1.7974548 - 2.5949095) / 2 = -0.0996818
    //   t = 0.75: v = -0.5, (v^2 ((c + 1) v + c) + 2) / 2 = (0.25 x 0.7974548 + 2) / 2 = 1.0996818
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, -0.0996818f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 1.0996818f)]
    [InlineData(1f, 1f)]
    public void In_out_back_matches_hand_computed_points(float t, float expected)
    {
        Assert.Equal(expected, Easing.InOutBack(t), 1e-5f);
        Assert.Equal(expected, Easing.Evaluate(Ease.InOutBack, t), 1e-5f);
    }

    /// <summary>
    /// In-out curves have a row on each side of 0.5 because their halves use different formulas.
    /// For InOutCubic, 4 x 0.25^3 = 0.0625 in the first half and 1 - 4 x 0.25^3 = 0.9375 in the
    /// second.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]   // 1 + 2.70158 x (-0.125) + 1.70158 x 0.25
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]   // 2.70158 x 0.125 - 1.70158 x 0.25
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]  // 7.5625 x (0.5 - 1.5 / 2.75)^2 + 0.75
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    public void Eases_match_hand_computed_points(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5f);
    }

    public static TheoryData<Ease> AllEases()
    {
        var d = new TheoryData<Ease>();
        // Cases come from the enum itself, so a newly added ease is tested at both ends without an
        // edit here.
        foreach (var e in Enum.GetValues<Ease>()) d.Add(e);
        return d;
    }

    [Theory, MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 1e-5f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 1e-5f);
    }

    [Fact]
    public void Back_eases_overshoot_and_elastic_ones_ring()
    {
        // By the formula in the table above, OutBack at 0.8 is 1 - 2.70158 x 0.008 + 1.70158 x
        // 0.04 = 1.046, and InBack at 0.2 mirrors it at -0.046.
        Assert.True(Easing.OutBack(0.8f) > 1f);
        Assert.True(Easing.InBack(0.2f) < 0f);
        Assert.True(Easing.OutElastic(0.15f) > 1f);
    }
}
