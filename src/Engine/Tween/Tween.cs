using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tweening;

public enum LoopType
{
    /// <summary>Every loop plays from the start again.</summary>
    Restart,
    /// <summary>Loops alternate forwards and backwards.</summary>
    PingPong,
}

/// <summary>
/// A change of one value over time: a position, scale, rotation, colour, opacity or any float. A tween waits
/// its delay, takes its start value from the target at that moment, then moves towards the end value over its
/// duration along its ease, and lands exactly on the end value. It runs on game time unless set to real time
/// (a tween that must play while the game is paused). It stops by itself when its object is destroyed, and
/// its completion callback runs exactly once, unless it is cancelled first.
/// Made with the factories (<see cref="Scale"/>, <see cref="Move"/>...), which start it at once; settings
/// chain: <c>Tween.Scale(obj, Vector3.One, 0.5f).SetEase(Ease.InOutBack).OnComplete(...)</c>.
/// </summary>
public sealed class Tween
{
    readonly Action? begin;
    readonly Action<float> apply;
    Action? completed;
    float elapsed;
    bool started;

    Tween(object? target, SceneObject? owner, float duration, Action? begin, Action<float> apply)
    {
        Target = target;
        Owner = owner;
        Duration = float.IsFinite(duration) && duration > 0 ? duration : 0f;
        this.begin = begin;
        this.apply = apply;
    }

    /// <summary>What the tween changes: the object, the component, or what was given to a value tween.</summary>
    public object? Target { get; }
    /// <summary>The object whose destruction ends the tween.</summary>
    public SceneObject? Owner { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.Linear;
    public bool UsesRealTime { get; private set; }
    /// <summary>Number of plays; -1 plays for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    /// <summary>Seconds since the tween was started, its delay included.</summary>
    public float Elapsed => elapsed;
    public bool IsComplete { get; private set; }
    public bool IsCancelled { get; private set; }
    public bool IsActive => !IsComplete && !IsCancelled;

    internal int CreatedFrame;
    internal TweenSystem? System;

    // ---- settings -------------------------------------------------------------------------------------------

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween SetDelay(float seconds) { Delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0f; return this; }

    /// <summary>Runs on real time, so it plays while the time scale is 0.</summary>
    public Tween SetRealTime(bool realTime = true) { UsesRealTime = realTime; return this; }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    /// <summary>Adds a callback for the moment the tween lands on its end value.</summary>
    public Tween OnComplete(Action callback) { completed += callback; return this; }

    // ---- control --------------------------------------------------------------------------------------------

    /// <summary>Stops where it is; the completion callback does not run.</summary>
    public void Cancel() => IsCancelled = !IsComplete;

    /// <summary>Jumps to the end value now and runs the completion callback (once).</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (!started) { started = true; begin?.Invoke(); }
        Finish();
    }

    /// <summary>Moves the tween on by that many seconds; returns true once it is over.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive) return true;
        if (Owner != null && Owner.IsDestroyed || Target is Behaviour { IsDestroyed: true })
        {
            IsCancelled = true;
            return true;
        }
        elapsed += dt;
        if (elapsed < Delay) return false;
        if (!started) { started = true; begin?.Invoke(); }
        float t = elapsed - Delay;
        if (Loops > 0 && t >= Duration * Loops) { Finish(); return true; }
        if (Duration <= 0f) { apply(Easing.Evaluate(Ease, 1f)); return false; } // endless zero-length loop
        int loop = (int)MathF.Floor(t / Duration);
        float local = (t - loop * Duration) / Duration;
        if (LoopType == LoopType.PingPong && (loop & 1) == 1) local = 1f - local;
        apply(Easing.Evaluate(Ease, local));
        return false;
    }

    void Finish()
    {
        // A ping-pong tween with an even number of plays ends back at its start.
        bool backAtStart = LoopType == LoopType.PingPong && Loops > 0 && (Loops & 1) == 0;
        IsComplete = true;
        apply(backAtStart ? 0f : 1f);
        var cb = completed;
        completed = null;
        cb?.Invoke();
    }

    // ---- factories ------------------------------------------------------------------------------------------

    static Tween Start(Tween t, SceneObject? owner)
    {
        var world = owner?.World ?? World.Current ?? throw new InvalidOperationException("No world is running to play the tween in.");
        world.GetSystem<TweenSystem>().Add(t);
        return t;
    }

    /// <summary>Moves an object's local position.</summary>
    public static Tween Move(SceneObject obj, Vector3 to, float duration)
    {
        Vector3 from = default;
        var tf = obj.Transform;
        return Start(new Tween(obj, obj, duration, () => from = tf.LocalPosition, k => tf.LocalPosition = Vector3.Lerp(from, to, k)), obj);
    }

    /// <summary>Moves a UI object's anchored position (canvas units).</summary>
    public static Tween MoveAnchored(UIRect rect, Vector2 to, float duration)
    {
        Vector2 from = default;
        return Start(new Tween(rect, rect.SceneObject, duration, () => from = rect.anchoredPosition,
            k => rect.anchoredPosition = Vector2.Lerp(from, to, k)), rect.SceneObject);
    }

    /// <summary>Scales an object (a UI object scales about its pivot).</summary>
    public static Tween Scale(SceneObject obj, Vector3 to, float duration)
    {
        Vector3 from = default;
        var tf = obj.Transform;
        return Start(new Tween(obj, obj, duration, () => from = tf.LocalScale, k => tf.LocalScale = Vector3.Lerp(from, to, k)), obj);
    }

    /// <summary>Turns an object to local Euler angles in degrees, through the angles between (so 360 is a full turn).</summary>
    public static Tween Rotate(SceneObject obj, Vector3 eulerTo, float duration)
    {
        Vector3 from = default;
        var tf = obj.Transform;
        return Start(new Tween(obj, obj, duration, () => from = tf.LocalEulerAngles,
            k => tf.LocalRotation = MathUtil.FromEuler(Vector3.Lerp(from, eulerTo, k))), obj);
    }

    /// <summary>Turns an object by Euler degrees from where it is when the tween starts.</summary>
    public static Tween RotateBy(SceneObject obj, Vector3 eulerBy, float duration)
    {
        Vector3 from = default;
        var tf = obj.Transform;
        return Start(new Tween(obj, obj, duration, () => from = tf.LocalEulerAngles,
            k => tf.LocalRotation = MathUtil.FromEuler(from + eulerBy * k)), obj);
    }

    /// <summary>Runs a float from one value to another, handing each value to <paramref name="onValue"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue, SceneObject? owner = null) =>
        Start(new Tween(owner, owner, duration, null, k => onValue(from + (to - from) * k)), owner);

    /// <summary>Changes a graphic's colour.</summary>
    public static Tween ColorTo(Graphic graphic, Color to, float duration)
    {
        Color from = default;
        return Start(new Tween(graphic, graphic.SceneObject, duration, () => from = graphic.color,
            k => graphic.color = LerpUnclamped(from, to, k)), graphic.SceneObject);
    }

    /// <summary>Changes a graphic's opacity.</summary>
    public static Tween Alpha(Graphic graphic, float to, float duration)
    {
        float from = 0;
        return Start(new Tween(graphic, graphic.SceneObject, duration, () => from = graphic.color.A,
            k => graphic.color = graphic.color.WithAlpha(from + (to - from) * k)), graphic.SceneObject);
    }

    /// <summary>Changes a panel group's opacity.</summary>
    public static Tween Alpha(PanelGroup group, float to, float duration)
    {
        float from = 0;
        return Start(new Tween(group, group.SceneObject, duration, () => from = group.alpha,
            k => group.alpha = from + (to - from) * k), group.SceneObject);
    }

    static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
