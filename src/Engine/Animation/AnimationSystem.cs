namespace Velmora.Engine;

/// <summary>Something that turns animator output into bone transforms after all animators have moved.</summary>
public interface IPoseDriver
{
    void ApplyPose(float deltaTime);
}

/// <summary>
/// Advances every enabled <see cref="Animator"/> at frame step 6, then lets the pose drivers place bones
/// from what the animators play.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    readonly List<Animator?> animators = new();
    readonly List<IPoseDriver?> drivers = new();
    bool compactAnimators, compactDrivers;

    public int AnimatorCount => animators.Count - CountNulls(animators);

    internal void Add(Animator a)
    {
        if (!animators.Contains(a)) animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        int i = animators.IndexOf(a);
        if (i < 0) return;
        animators[i] = null; // the list may be walked right now; compacted after the walk
        compactAnimators = true;
    }

    public void AddDriver(IPoseDriver d)
    {
        if (!drivers.Contains(d)) drivers.Add(d);
    }

    public void RemoveDriver(IPoseDriver d)
    {
        int i = drivers.IndexOf(d);
        if (i < 0) return;
        drivers[i] = null;
        compactDrivers = true;
    }

    protected internal override void Advance(float deltaTime, float unscaledDeltaTime)
    {
        int count = animators.Count; // animators enabled during the walk start next frame
        for (int i = 0; i < count; i++)
        {
            var a = animators[i];
            if (a == null || a.IsDestroyed) continue;
            a.Evaluate(a.useUnscaledTime ? unscaledDeltaTime : deltaTime);
        }
        count = drivers.Count;
        for (int i = 0; i < count; i++) drivers[i]?.ApplyPose(deltaTime);
        if (compactAnimators) { animators.RemoveAll(static a => a == null); compactAnimators = false; }
        if (compactDrivers) { drivers.RemoveAll(static d => d == null); compactDrivers = false; }
    }

    static int CountNulls<T>(List<T?> list) where T : class
    {
        int n = 0;
        foreach (var x in list) if (x == null) n++;
        return n;
    }
}
