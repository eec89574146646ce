using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Rocks its object gently about its pivot, side to side and a little back and forth: a parachute's canopy.</summary>
public sealed class CanopySway : Behaviour
{
    /// <summary>Largest lean to the side, in degrees.</summary>
    public float rollDegrees = 7f;
    /// <summary>Largest lean forward and back, in degrees.</summary>
    public float pitchDegrees = 3f;
    /// <summary>Seconds of one full swing.</summary>
    public float period = 3.2f;

    float phase;

    protected override void OnFrame()
    {
        if (!(period > 0)) return;
        phase += Time.DeltaTime / period * MathF.Tau;
        float roll = MathF.Sin(phase) * rollDegrees;
        float pitch = MathF.Sin(phase * 0.5f + 1f) * pitchDegrees;
        Transform.LocalRotation = MathUtil.FromEuler(pitch, 0, roll);
    }
}
