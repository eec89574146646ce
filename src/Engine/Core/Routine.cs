using System.Collections;

namespace Velmora.Engine;

/// <summary>A running timed routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Routine
{
    internal IEnumerator? Body;
    internal Behaviour? Owner;
    internal object? Wait;
    internal double WakeAt;         // game or real seconds, by the wait's kind
    internal int StartedFrame;
    internal bool Stopped;

    internal Routine() { }

    /// <summary>The operation name, for stop-by-name.</summary>
    public string? Name { get; internal set; }
    public bool IsDone => Body == null;

    /// <summary>An already-finished routine, returned when a routine could not start.</summary>
    public static Routine Finished { get; } = new();
}

/// <summary>What a routine can wait for. <c>yield return null</c> waits one frame.</summary>
public static class Wait
{
    public static WaitSeconds Seconds(float seconds) => Cached(gameWaits, seconds, real: false);
    public static WaitSeconds RealSeconds(float seconds) => Cached(realWaits, seconds, real: true);
    public static readonly WaitEndOfFrame EndOfFrame = new();
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    // A wait is never changed once made, and routines mostly wait fixed times (a reload, a beat of the HUD):
    // share one object per length instead of making one per wait. Bounded, so random lengths cannot grow it.
    const int MaxCachedLengths = 512;
    static readonly Dictionary<float, WaitSeconds> gameWaits = new(), realWaits = new();

    static WaitSeconds Cached(Dictionary<float, WaitSeconds> cache, float seconds, bool real)
    {
        lock (cache)
        {
            if (cache.TryGetValue(seconds, out var wait)) return wait;
            wait = new WaitSeconds(seconds, real);
            if (cache.Count < MaxCachedLengths) cache[seconds] = wait;
            return wait;
        }
    }
}

/// <summary>Waits the given seconds of game time (paused by a time scale of 0) or of real time.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds, bool real = false) { Seconds = seconds; Real = real; }
    public float Seconds { get; }
    public bool Real { get; }
}

public sealed class WaitEndOfFrame { }

public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}
