using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

public enum PathLoopType
{
    /// <summary>Stops at the last waypoint.</summary>
    None,
    /// <summary>Goes on from the last waypoint to the first and round again.</summary>
    Loop,
    /// <summary>Turns round at each end.</summary>
    PingPong,
}

/// <summary>
/// Moves its object along a waypoint path at a constant speed. Each waypoint can carry calls bound in the
/// content files (a vehicle's firing point, a parachute's landing point). Switching the component off stops
/// it where it is; switching it on again goes on from there.
/// </summary>
public sealed class PathMover : Behaviour, IContentCheck
{
    public WaypointPath? pathContainer;
    public float speed = 5f;
    public PathLoopType loopType = PathLoopType.None;
    /// <summary>Start moving when the component first runs.</summary>
    public bool onStart;
    /// <summary>First travel from where the object is to the first waypoint, instead of jumping there.</summary>
    public bool moveToPath;
    /// <summary>Turn the object to face where it goes.</summary>
    public bool orientToPath = true;
    /// <summary>Degrees per second the object turns when it faces its way.</summary>
    public float turnSpeed = 360f;
    /// <summary>Calls made on reaching waypoint i (entry i).</summary>
    public BindingList[] events = Array.Empty<BindingList>();

    int target = -1;
    int direction = 1;
    bool moving;
    bool warnedOfSkips;

    /// <summary>Raised with the waypoint index each time one is reached.</summary>
    public event Action<int>? WaypointReached;
    /// <summary>Raised when a path without loop reaches its end.</summary>
    public event Action? PathEnded;

    public bool IsMoving => moving && Enabled;
    /// <summary>The speed the object is moving at now: 0 when stopped or switched off.</summary>
    public float CurrentSpeed => IsMoving ? speed : 0f;
    /// <summary>The waypoint being travelled to, or -1.</summary>
    public int CurrentTarget => target;

    public void SetPath(WaypointPath? path)
    {
        pathContainer = path;
        target = -1;
        moving = false;
    }

    /// <summary>Starts at the beginning of the path (travelling there first when <see cref="moveToPath"/> is set).</summary>
    public void StartMove()
    {
        var points = pathContainer?.Waypoints;
        if (points == null || points.Length == 0)
        {
            Log.Warning($"The path mover on '{Name}' has no path to follow.");
            return;
        }
        if (!warnedOfSkips)
        {
            warnedOfSkips = true;
            foreach (var skip in pathContainer!.Skips()) Log.Warning($"{Name}: {skip}");
        }
        direction = 1;
        if (moveToPath) target = 0;
        else
        {
            Transform.Position = points[0].Position;
            Reached(0, points);
        }
        moving = target >= 0;
    }

    public void CheckContent(ContentCheck check)
    {
        if (pathContainer != null)
            foreach (var skip in pathContainer.Skips()) check.Problem(nameof(pathContainer), skip);
        int count = pathContainer?.Count ?? 0;
        if (onStart && check.InPlace && count == 0)
            check.Problem(nameof(pathContainer), (pathContainer == null ? "is not set" : $"'{pathContainer.Name}' has no waypoints") + "; there is no path to follow from the start");
        if (count > 0 && events.Length > count)
            check.Problem(nameof(events), $"has {events.Length} entries for {count} waypoints; the extra ones are never called");
    }

    public void Stop()
    {
        moving = false;
        target = -1;
    }

    public void Pause() => moving = false;
    public void Resume() { if (target >= 0) moving = true; }

    protected override void OnFirstRun()
    {
        if (onStart) StartMove();
    }

    protected override void OnFrame()
    {
        if (!moving || pathContainer == null) return;
        var points = pathContainer.Waypoints;
        if (target < 0 || target >= points.Length) { moving = false; return; }

        float step = speed * Time.DeltaTime;
        var pos = Transform.Position;
        while (moving && step > 0)
        {
            var goal = points[target].Position;
            var toGoal = goal - pos;
            float dist = toGoal.Length();
            if (dist > step)
            {
                pos += toGoal / dist * step;
                Face(toGoal);
                break;
            }
            pos = goal;
            step -= dist;
            Transform.Position = pos;
            Reached(target, points);
        }
        Transform.Position = pos;
    }

    void Face(Vector3 direction)
    {
        if (!orientToPath || direction.LengthSquared() < 1e-8f) return;
        var want = MathUtil.LookRotation(direction);
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, want, turnSpeed * Time.DeltaTime);
    }

    void Reached(int index, Transform[] points)
    {
        target = Next(index, points.Length);
        if (target < 0) moving = false;
        WaypointReached?.Invoke(index);
        if (index < events.Length) events[index]?.Invoke(Log);
        if (target < 0) PathEnded?.Invoke();
    }

    int Next(int index, int count)
    {
        if (count <= 1) return -1;
        switch (loopType)
        {
            case PathLoopType.Loop:
                return (index + 1) % count;
            case PathLoopType.PingPong:
                if (index + direction < 0 || index + direction >= count) direction = -direction;
                return index + direction;
            default:
                return index + 1 < count ? index + 1 : -1;
        }
    }
}
