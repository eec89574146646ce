using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Draws the eye to a button by pulsing its scale between 1 and <see cref="pulseScale"/>. Switching the
/// component off puts the scale back to 1.
/// </summary>
public sealed class ScalePulse : Behaviour
{
    public float pulseScale = 1.2f;
    /// <summary>Game seconds of one grow-and-shrink.</summary>
    public float period = 0.8f;

    float phase;
    Vector3 restScale = Vector3.One;

    protected override void OnEnabled()
    {
        restScale = Transform.LocalScale;
        phase = 0f;
    }

    protected override void OnFrame()
    {
        if (period <= 0f) return;
        phase = (phase + Time.DeltaTime / period) % 1f;
        float wave = 0.5f - 0.5f * MathF.Cos(phase * 2f * MathF.PI); // 0 → 1 → 0 over a period
        Transform.LocalScale = restScale * (1f + (pulseScale - 1f) * wave);
    }

    protected override void OnDisabled() => Transform.LocalScale = restScale;
}
