/*
 * Turns a tween's linear progress into the blend factor that its setter receives. Tween.Step
 * passes the fraction of the current loop to Evaluate, which works out the simple curves inline
 * and calls a helper for the back, elastic and bounce families. Tween.Finish skips the curves and
 * applies exactly 0 or 1, so rounding here cannot shift a finished tween's final value.
 */
namespace Velmora.Engine.Tweening;

/// <summary>How a tween's progress is shaped over its duration.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>
/// The ease curves as pure functions of progress t from 0 to 1. Every curve starts at 0 and ends at 1; back and
/// elastic curves go past the ends on the way.
/// </summary>
public static class Easing
{
    /// <summary>How far the back curves overshoot.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>
    /// Does not clamp t, so callers must keep it within 0 to 1; an undefined enum value behaves as
    /// Linear. InBounce and InOutBounce are OutBounce mirrored and halved, so a change there alters
    /// all three.
    /// </summary>
    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutQuad => 1f - (1f - t) * (1f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
        Ease.InCubic => t * t * t,
        Ease.OutCubic => 1f - MathF.Pow(1f - t, 3f),
        Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f,
        Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
        Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
        Ease.InBack => InBack(t),
        Ease.OutBack => OutBack(t),
        Ease.InOutBack => InOutBack(t),
        Ease.InElastic => InElastic(t),
        Ease.OutElastic => OutElastic(t),
        Ease.InOutElastic => InOutElastic(t),
        Ease.InBounce => 1f - OutBounce(1f - t),
        Ease.OutBounce => OutBounce(t),
        Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
        _ => t,
    };

    public static float InBack(float t)
    {
        const float c1 = BackOvershoot, c3 = c1 + 1f;
        // Because c3 - c1 is 1, the curve ends on 1; it first dips to about -0.1 near t = 0.42.
        return c3 * t * t * t - c1 * t * t;
    }

    public static float OutBack(float t)
    {
        const float c1 = BackOvershoot, c3 = c1 + 1f;
        // Shifting t to run from -1 to 0 makes this InBack reversed, peaking near 1.1 at about t =
        // 0.58.
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }

    /// <summary>Backs off before the start and overshoots the end; each half uses the overshoot times 1.525.</summary>
    public static float InOutBack(float t)
    {
        const float c2 = BackOvershoot * 1.525f;
        if (t < 0.5f)
        {
            float u = 2f * t;
            return u * u * ((c2 + 1f) * u - c2) / 2f;
        }
        // v runs from -1 to 0; both halves give 0.5 at the midpoint, so there is no jump.
        float v = 2f * t - 2f;
        return (v * v * ((c2 + 1f) * v + c2) + 2f) / 2f;
    }

    public static float InElastic(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float c4 = 2f * MathF.PI / 3f;
        return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * c4);
    }

    public static float OutElastic(float t)
    {
        // The decaying sine never quite settles: without these guards t = 1 would give about
        // 1.0005.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float c4 = 2f * MathF.PI / 3f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * c4) + 1f;
    }

    public static float InOutElastic(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float c5 = 2f * MathF.PI / 4.5f;
        // At t = 0.5 the sine's angle is -90 degrees, so both branches give 0.5.
        return t < 0.5f
            ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c5)) / 2f
            : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c5) / 2f + 1f;
    }

    public static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        // Each later arc recentres t on its own low point, then adds that point's height. For t =
        // 0.5, the shifted term adds 0.015625 to 0.75, giving 0.765625.
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
