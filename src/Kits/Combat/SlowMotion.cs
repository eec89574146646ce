using System.Collections;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// A short slow-motion moment (a kill, a backstab): for a given real time the game runs at
/// <see cref="slowTimeScale"/>, then the time scale that was in force before comes back. A new moment during
/// one extends it and still restores the scale from before the first. If something else changed the time
/// scale meanwhile (the pause menu set it to 0), that choice stands: a pause stays a pause.
/// </summary>
public sealed class SlowMotion : Behaviour
{
    public float slowTimeScale = 0.3f;

    float restoreScale = 1f;
    double endsAt;
    bool active;
    Routine? running;

    public bool IsActive => active;

    /// <summary>Slows the game for <paramref name="realSeconds"/> seconds of real time.</summary>
    public void Begin(float realSeconds)
    {
        if (!(realSeconds > 0)) return;
        var clock = World.Clock;
        if (!active)
        {
            // Slowing a paused game would unpause it.
            if (clock.TimeScale == 0) return;
            restoreScale = clock.TimeScale;
            active = true;
            clock.TimeScale = slowTimeScale;
            endsAt = clock.RealTime + realSeconds;
            running = StartRoutine(WaitForEnd());
            return;
        }
        endsAt = Math.Max(endsAt, clock.RealTime + realSeconds);
    }

    /// <summary>Ends the moment now, restoring the time scale as at its natural end.</summary>
    public void End()
    {
        if (!active) return;
        active = false;
        if (running != null) StopRoutine(running);
        running = null;
        // Only our own slow scale is undone; a pause or another setting made meanwhile is kept.
        if (World.Clock.TimeScale == slowTimeScale) World.Clock.TimeScale = restoreScale;
    }

    IEnumerator WaitForEnd()
    {
        while (World.Clock.RealTime < endsAt)
            yield return Wait.RealSeconds((float)(endsAt - World.Clock.RealTime));
        running = null;
        End();
    }

    protected override void OnDisabled() => End();
}
