/*
 * Steps iterators and fires delayed calls by operation name on behalf of components. Start runs a
 * routine to its first yield, Step stores the yielded value as its wait, and ResumeFrameWaits or
 * ResumeEndOfFrame steps it again once that wait is over. Stopping and cancelling only mark
 * entries, so the shared lists keep their order while routines and operations run. Finished
 * routines leave in Compact, spent calls at the end of FireDelayedCalls, so both resume methods
 * have to be called regularly.
 */
using System.Collections;

namespace Velmora.Engine;

/// <summary>
/// Runs the world's timed routines and delayed calls. Routines belong to a component: deactivating or
/// destroying its object stops them, disabling the component alone does not.
/// </summary>
public sealed class RoutineScheduler
{
    readonly World world;
    readonly List<Routine> running = new();
    /// <summary>
    /// Scratch list refilled by ResumeEndOfFrame, so a stepped routine may start others, which
    /// grows running, without breaking the loop.
    /// </summary>
    readonly List<Routine> endOfFrame = new();
    readonly List<DelayedCall> calls = new();

    sealed class DelayedCall
    {
        public Behaviour Owner = null!;
        public string Operation = "";
        public double At;
        /// <summary>
        /// Game seconds between repeats; zero or less means the call fires once.
        /// </summary>
        public float Repeat;
        public bool Cancelled;
    }

    internal RoutineScheduler(World world) => this.world = world;

    public int RunningCount
    {
        get
        {
            // Finished routines stay listed until Compact, so running.Count alone could be too
            // high.
            int n = 0;
            foreach (var r in running) if (!r.IsDone) n++;
            return n;
        }
    }

    internal Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            world.Log.Warning($"A routine of {owner.GetType().Name} on '{owner.Name}' was not started: the object is not active.");
            return Routine.Finished;
        }
        var r = new Routine();
        r.Body = body;
        r.Owner = owner;
        r.Name = name ?? RoutineName(body);
        r.Wait = null;
        r.Stopped = false;
        r.StartedFrame = world.Clock.FrameCount;
        // Listed before the first step, so code run by that step can already find the routine by
        // owner or name and stop it.
        running.Add(r);
        Step(r); // a routine runs at once up to its first wait
        return r;
    }

    /// <summary>The operation an iterator came from, read from its compiler-made class ("&lt;Fire&gt;d__3").</summary>
    static string? RoutineName(IEnumerator body)
    {
        var n = body.GetType().Name;
        if (n.Length > 2 && n[0] == '<')
        {
            // In the example above '>' is at index 5, so four characters from index 1 give "Fire".
            // With nothing between the brackets, end is 1 and the result is null.
            int end = n.IndexOf('>');
            if (end > 1) return n.Substring(1, end - 1);
        }
        return null;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone) return;
        // IsDone reads the null body, so a routine waiting on this one continues at its next
        // check. The entry stays in running, which lets the other stop methods call this inside a
        // foreach.
        r.Body = null;
        r.Stopped = true;
        r.Wait = null;
    }

    internal void Stop(Behaviour owner, string name)
    {
        foreach (var r in running)
            if (r.Owner == owner && r.Name == name) Stop(r);
    }

    internal void StopAllOf(Behaviour owner)
    {
        foreach (var r in running)
            if (r.Owner == owner) Stop(r);
        CancelInvoke(owner, null);
    }

    /// <summary>Resumes routines whose one-frame, game-time or real-time wait is over.</summary>
    internal void ResumeFrameWaits()
    {
        int count = running.Count; // routines started while resuming wait for a later frame
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsDone || r.Wait is WaitEndOfFrame) continue;
            // Already ran this frame up to a one-frame wait; stepping it now would run it twice in
            // one frame. Other waits are still checked, so a zero-second wait can end in the frame
            // it began.
            if (r.StartedFrame == world.Clock.FrameCount && r.Wait == null) continue;
            if (IsReady(r)) Step(r);
        }
        // Runs after the routines, so a call they add with no delay can fire in this same pass.
        FireDelayedCalls();
    }

    internal void ResumeEndOfFrame()
    {
        endOfFrame.Clear();
        foreach (var r in running)
            if (!r.IsDone && r.Wait is WaitEndOfFrame) endOfFrame.Add(r);
        // Checked again because a routine stepped earlier in this loop may have stopped this one.
        // One that yields end of frame again waits for the next call.
        foreach (var r in endOfFrame)
            if (!r.IsDone && r.Wait is WaitEndOfFrame) Step(r);
        Compact();
    }

    bool IsReady(Routine r)
    {
        switch (r.Wait)
        {
            case null: return true;
            case WaitSeconds w: return (w.Real ? world.Clock.RealTime : world.Clock.Time) >= r.WakeAt - 1e-9;
            case Routine other: return other.IsDone;
            case WaitUntil u: return u.Condition();
            // A yielded value of any other type acts like null: a one-frame wait.
            default: return true;
        }
    }

    void Step(Routine r)
    {
        var body = r.Body!;
        bool more;
        try
        {
            more = body.MoveNext();
        }
        catch (Exception e)
        {
            world.Log.Error($"Routine {r.Name} of {r.Owner} failed: {e.Message}", e);
            more = false;
        }
        if (r.Body != body) return; // stopped from inside itself
        if (!more) { r.Body = null; r.Wait = null; return; }
        r.Wait = body.Current;
        switch (r.Wait)
        {
            case WaitSeconds w:
                // Uses the same clock that IsReady compares: 0.5 seconds yielded at time 2.0 gives
                // 2.5, and the first pass at or after that resumes it.
                r.WakeAt = (w.Real ? world.Clock.RealTime : world.Clock.Time) + w.Seconds;
                break;
            case IEnumerator nested:
                // A plain iterator yielded: run it as its own routine and wait for it.
                r.Wait = Start(r.Owner!, nested, null);
                break;
        }
    }

    void Compact()
    {
        // Moves live routines forward in place, keeping their order: live, done, live becomes two
        // entries with w at 2, and the tail is cut off.
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsDone)
            {
                // Routines handed out to callers are not reused: a stale handle must keep reading "done".
                continue;
            }
            running[w++] = r;
        }
        if (w < running.Count) running.RemoveRange(w, running.Count - w);
    }

    // ---- delayed calls -----------------------------------------------------------------------------------

    internal void Invoke(Behaviour owner, string operation, float delay, float repeat)
    {
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            world.Log.Warning($"A delayed call to {operation} on '{owner.Name}' was not set: the object is not active.");
            return;
        }
        // A negative delay counts as zero, but the operation still waits for FireDelayedCalls and
        // never runs inside this method.
        calls.Add(new DelayedCall { Owner = owner, Operation = operation, At = world.Clock.Time + Math.Max(0, delay), Repeat = repeat });
    }

    internal void CancelInvoke(Behaviour owner, string? operation)
    {
        foreach (var c in calls)
            if (c.Owner == owner && (operation == null || c.Operation == operation)) c.Cancelled = true;
    }

    internal bool IsInvoking(Behaviour owner, string operation)
    {
        foreach (var c in calls)
            if (!c.Cancelled && c.Owner == owner && c.Operation == operation) return true;
        return false;
    }

    void FireDelayedCalls()
    {
        // Calls added by the operations below wait for the next pass. Nothing is removed until the
        // loop ends, so the indexes stay valid.
        int count = calls.Count;
        for (int i = 0; i < count; i++)
        {
            var c = calls[i];
            if (c.Cancelled || world.Clock.Time < c.At - 1e-9) continue;
            if (c.Owner.IsDestroyed) { c.Cancelled = true; continue; }
            // Rescheduled before the call, so the operation can cancel its own repeats. Adding to
            // At rather than to the current time avoids drift: due at 1.0, repeating every 0.5 and
            // fired at 1.02, it is next due at 1.5. A late call catches up by one repeat per pass.
            if (c.Repeat > 0) c.At += c.Repeat; else c.Cancelled = true;
            if (!MessageDispatch.TryCall(c.Owner, c.Operation, null))
                world.Log.Warning($"{c.Owner.GetType().Name} has no operation '{c.Operation}' to call later.");
        }
        calls.RemoveAll(c => c.Cancelled);
    }
}
