namespace Velmora.Engine;

/// <summary>
/// The world's clock. Game time is scaled by <see cref="TimeScale"/> (0 pauses it); real time is not.
/// A host advances it once a frame; the headless host does so from a simulated clock.
/// </summary>
public sealed class FrameClock
{
    /// <summary>Game seconds since the world started.</summary>
    public float Time { get; private set; }
    /// <summary>Game seconds of the current frame (scaled, clamped).</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Real seconds of the current frame (clamped, not scaled).</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Real seconds since the world started.</summary>
    public double RealTime { get; private set; }
    public int FrameCount { get; private set; }
    /// <summary>The longest step a single frame may take; a hitch never becomes a huge jump.</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Physics step length.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 50f;

    float timeScale = 1f;
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        RealTime += realDelta;
        UnscaledDeltaTime = MathF.Min(realDelta, MaxDeltaTime);
        DeltaTime = UnscaledDeltaTime * timeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}
