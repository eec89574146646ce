namespace Velmora.Engine.Tweening;

/// <summary>
/// Plays the world's tweens at frame step 6, after routines: game-time tweens by the frame's scaled time,
/// real-time ones by its unscaled time. A tween started during a frame first moves in the next one, so its
/// value always matches the time that has passed since it was started.
/// </summary>
public sealed class TweenSystem : WorldSystem
{
    readonly List<Tween> tweens = new();

    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens) if (t.IsActive) n++;
            return n;
        }
    }

    internal void Add(Tween t)
    {
        t.CreatedFrame = World.Clock.FrameCount;
        t.System = this;
        tweens.Add(t);
    }

    protected internal override void Advance(float deltaTime, float unscaledDeltaTime)
    {
        int frame = World.Clock.FrameCount;
        int count = tweens.Count; // tweens started by callbacks wait for the next frame
        bool anyOver = false;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive) { anyOver = true; continue; }
            if (t.CreatedFrame == frame) continue;
            try
            {
                anyOver |= t.Step(t.UsesRealTime ? unscaledDeltaTime : deltaTime);
            }
            catch (Exception e)
            {
                // A failing callback ends its own tween, never the others.
                World.Log.Error($"A tween on {t.Target ?? "a value"} failed: {e.Message}", e);
                t.Cancel();
                anyOver = true;
            }
        }
        if (anyOver) tweens.RemoveAll(static t => !t.IsActive);
    }

    /// <summary>
    /// Cancels every tween of a target: tweens made on it, and, for an object, the tweens of its components.
    /// With <paramref name="complete"/> they jump to their end and run their callbacks. Returns how many.
    /// </summary>
    public int Cancel(object target, bool complete = false)
    {
        int n = 0;
        // Completing may start new tweens; only those present now are touched.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || !Matches(t, target)) continue;
            if (complete) t.Complete(); else t.Cancel();
            n++;
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in tweens)
            if (t.IsActive && Matches(t, target)) return true;
        return false;
    }

    static bool Matches(Tween t, object target) =>
        ReferenceEquals(t.Target, target) || (target is SceneObject o && t.Owner == o);

    /// <summary>Cancels every tween (they are dropped at the next advance, so this is safe from a callback).</summary>
    public void CancelAll()
    {
        foreach (var t in tweens) t.Cancel();
    }
}
