using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Walks its object over the navigation mesh to a destination: plans a path at once, accelerates along it at
/// up to <see cref="speed"/>, turns towards its travel at <see cref="angularSpeed"/>, brakes before the end when
/// <see cref="autoBraking"/> is on, stops within <see cref="stoppingDistance"/>, keeps to the ground's height,
/// and makes room for other agents. It moves during the navigation step of the frame.
/// </summary>
public sealed class NavAgent : Behaviour
{
    /// <summary>Top speed, m/s.</summary>
    public float speed = 3.5f;
    /// <summary>Turning speed of the object when it follows its travel, degrees/s.</summary>
    public float angularSpeed = 120f;
    /// <summary>How fast the speed rises and falls, m/s².</summary>
    public float acceleration = 8f;
    /// <summary>The agent stops once the rest of its path is this short.</summary>
    public float stoppingDistance;
    /// <summary>Slow down before the end of the path so as to stop there, rather than stopping at full speed.</summary>
    public bool autoBraking = true;
    /// <summary>Body radius for keeping other agents away.</summary>
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Height of the object's origin above the ground.</summary>
    public float baseOffset;
    /// <summary>The agent turns its object towards where it goes.</summary>
    public bool updateRotation = true;
    /// <summary>
    /// The agent moves its object. When off, the agent only steers: it rides on the object's position (which
    /// something else moves, using <see cref="desiredVelocity"/>).
    /// </summary>
    public bool updatePosition = true;
    /// <summary>Other agents push it aside, and it them.</summary>
    public bool avoidOthers = true;

    const float CornerReach = 0.2f;
    const float ArrivalEpsilon = 1e-4f;
    const int BlockedFramesBeforeReplan = 15;

    NavigationSystem? system;
    NavMeshData? placedOn;
    int cell = -1;
    Vector3 position, lastWritten;
    readonly NavPath path = new();
    bool following, arrived, stopped;
    int corner, blockedFrames;
    Vector3 target, moveVelocity, desired;
    NavPathStatus status = NavPathStatus.Complete;
    float remaining = float.PositiveInfinity;

    // ---- what the game reads and writes ----------------------------------------------------------------------

    /// <summary>
    /// Where the agent is going: the end of its path on the ground (the point asked for, put on the mesh, or the
    /// nearest reachable point to it); the point asked for while it has no path. Setting it plans a path.
    /// </summary>
    public Vector3 destination
    {
        get => following ? path.corners[^1] : target;
        set => SetDestination(value);
    }

    /// <summary>A stopped agent keeps its path but does not move along it until resumed.</summary>
    public bool isStopped
    {
        get => stopped;
        set => stopped = value;
    }

    /// <summary>
    /// Distance left along the path. Infinite while no path is known (never set, or unreachable from off the
    /// mesh); 0 after <see cref="ResetPath"/>, so whoever waits for arrival moves on.
    /// </summary>
    public float remainingDistance => remaining;

    public NavPathStatus pathStatus => status;
    public bool hasPath => following;
    /// <summary>Paths are computed at once, so one is never pending.</summary>
    public bool pathPending => false;
    /// <summary>The velocity the agent wants: towards the next corner at the speed it aims for.</summary>
    public Vector3 desiredVelocity => desired;
    public Vector3 velocity
    {
        get => moveVelocity;
        set => moveVelocity = value;
    }
    /// <summary>The agent's place on the mesh (on the ground, without the base offset).</summary>
    public Vector3 nextPosition => position;
    /// <summary>The corner the agent heads for now; its own position when it has no path.</summary>
    public Vector3 steeringTarget => following ? path.corners[corner] : position;
    public bool isOnNavMesh => Place();

    /// <summary>Copies the current path's corners and status.</summary>
    public void CopyPath(NavPath into) => into.CopyFrom(path);

    /// <summary>Plans a path to the point. False when the agent is not on a mesh (the path is then invalid).</summary>
    public bool SetDestination(Vector3 point)
    {
        target = point;
        arrived = false;
        if (!Place() || placedOn == null)
        {
            Forget(NavPathStatus.Invalid, float.PositiveInfinity);
            return false;
        }
        if (!placedOn.CalculatePath(position, point, path))
        {
            Forget(NavPathStatus.Invalid, float.PositiveInfinity);
            return false;
        }
        status = path.status;
        following = true;
        corner = 1;
        remaining = Remaining();
        return true;
    }

    /// <summary>Drops the path: the agent stands, reporting a complete path with nothing left to walk.</summary>
    public void ResetPath()
    {
        Forget(NavPathStatus.Complete, 0f);
        moveVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Moves the agent to a point on the mesh at once (the nearest within the placement distance). A destination
    /// it was walking to is planned again from there. False, and not moved, when the point is off the mesh.
    /// </summary>
    public bool Warp(Vector3 point)
    {
        if (!IsActiveAndEnabled) return false;
        var mesh = (system ??= NavigationSystem.For(World)).Mesh;
        if (mesh == null) return false;
        int found = mesh.Locate(point - new Vector3(0, baseOffset, 0), out var onMesh);
        if (found < 0) return false;
        placedOn = mesh;
        cell = found;
        moveVelocity = Vector3.Zero;
        SetPosition(onMesh);
        if (following) SetDestination(target);
        return true;
    }

    // ---- life cycle ----------------------------------------------------------------------------------------

    protected internal override void OnEnabled()
    {
        system = NavigationSystem.For(World);
        system.Register(this);
        placedOn = null;
        cell = -1;
    }

    protected internal override void OnDisabled()
    {
        system?.Unregister(this);
        // A switched-off agent forgets its path; switched on again it is placed anew.
        Forget(status, float.PositiveInfinity);
        moveVelocity = Vector3.Zero;
        placedOn = null;
        cell = -1;
    }

    void Forget(NavPathStatus newStatus, float newRemaining)
    {
        following = false;
        path.Clear();
        status = newStatus;
        remaining = newRemaining;
        desired = Vector3.Zero;
    }

    /// <summary>Puts the agent on the current mesh if it is not on it yet; true when it stands on it.</summary>
    bool Place()
    {
        if (!IsActiveAndEnabled) return false;
        var mesh = (system ??= NavigationSystem.For(World)).Mesh;
        if (mesh == null)
        {
            placedOn = null;
            cell = -1;
            return false;
        }
        if (placedOn == mesh && cell >= 0) return true;
        placedOn = mesh;
        cell = mesh.Locate(Transform.Position - new Vector3(0, baseOffset, 0), out var onMesh);
        if (cell < 0) return false;
        SetPosition(onMesh);
        return true;
    }

    void SetPosition(Vector3 onMesh)
    {
        position = onMesh;
        if (!updatePosition) return;
        lastWritten = onMesh + new Vector3(0, baseOffset, 0);
        Transform.Position = lastWritten;
    }

    /// <summary>Follows the object when something else moved it (or always, when the agent only steers).</summary>
    void FollowObject(NavMeshData mesh)
    {
        var p = Transform.Position;
        if (updatePosition && Vector3.DistanceSquared(p, lastWritten) < 1e-8f) return;
        int found = mesh.Locate(p - new Vector3(0, baseOffset, 0), out var onMesh);
        if (found < 0) { cell = -1; return; }
        cell = found;
        position = onMesh;
        if (updatePosition) SetPosition(onMesh);
    }

    // ---- movement (the navigation step) ----------------------------------------------------------------------

    internal bool CanBePushed => avoidOthers && updatePosition && cell >= 0 && placedOn != null && IsActiveAndEnabled;

    internal void Step(NavMeshData? mesh, float dt)
    {
        if (mesh == null || !Place()) { desired = Vector3.Zero; moveVelocity = Vector3.Zero; return; }
        FollowObject(mesh);
        if (cell < 0) { desired = Vector3.Zero; return; }

        desired = Vector3.Zero;
        bool moving = following && !stopped && !arrived;
        Vector3 toCorner = default;
        float cornerDistance = 0;
        if (moving)
        {
            int last = path.corners.Count - 1;
            // A fast agent passes more than the reach in one frame: count a corner as passed within one frame's travel.
            float reach = MathF.Max(CornerReach, speed * dt);
            while (corner < last && HorizontalDistance(position, path.corners[corner]) < reach) corner++;
            toCorner = Flat(path.corners[corner] - position);
            cornerDistance = toCorner.Length();
            remaining = Remaining();
            // Arrived means no more than the stopping distance left, exactly, so a wait for it always ends.
            if (remaining <= stoppingDistance || (corner == last && cornerDistance < ArrivalEpsilon))
            {
                Arrive(corner == last && cornerDistance < ArrivalEpsilon);
                moving = false;
            }
            else
            {
                float aim = speed;
                if (autoBraking) aim = MathF.Min(aim, MathF.Sqrt(2f * MathF.Max(acceleration, 0.01f) * MathF.Max(0, remaining - stoppingDistance)));
                desired = cornerDistance > 1e-6f ? toCorner / cornerDistance * aim : Vector3.Zero;
            }
        }

        // Speed follows the aim at the acceleration; while moving the heading is the corner's direction.
        float currentSpeed = Flat(moveVelocity).Length();
        float newSpeed = MathUtil.MoveTowards(currentSpeed, desired.Length(), acceleration * dt);
        Vector3 heading = desired.LengthSquared() > 1e-12f ? Vector3.Normalize(desired)
            : currentSpeed > 1e-6f ? Flat(moveVelocity) / currentSpeed : Vector3.Zero;
        moveVelocity = heading * newSpeed;

        if (updatePosition && newSpeed > 0)
        {
            float step = newSpeed * dt;
            var before = position;
            if (moving && corner == path.corners.Count - 1 && step >= cornerDistance)
            {
                // The last stretch: land on the end exactly.
                position = mesh.MoveAlong(cell, position, path.corners[corner], out cell);
                SetPosition(position);
                remaining = Remaining();
                // Something may block the last stretch (another agent pushed this one aside): then keep going.
                if (HorizontalDistance(position, path.corners[corner]) < 1e-3f) Arrive(true);
            }
            else
            {
                position = mesh.MoveAlong(cell, position, position + heading * step, out cell);
                SetPosition(position);
            }
            // Held up (pushed off the line into a wall's corner, say): after a moment plan again from here.
            blockedFrames = moving && !arrived && HorizontalDistance(before, position) < step * 0.25f ? blockedFrames + 1 : 0;
            if (blockedFrames >= BlockedFramesBeforeReplan)
            {
                blockedFrames = 0;
                SetDestination(target);
            }
        }
        if (following && !arrived) remaining = Remaining();
        Turn(dt);
    }

    void Arrive(bool onTheEnd)
    {
        arrived = true;
        desired = Vector3.Zero;
        moveVelocity = Vector3.Zero;
        if (onTheEnd) corner = path.corners.Count - 1;
        remaining = onTheEnd ? 0f : Remaining();
    }

    void Turn(float dt)
    {
        if (!updateRotation) return;
        var flat = Flat(moveVelocity);
        if (flat.LengthSquared() < 0.0025f) return;
        var want = MathUtil.LookRotation(flat);
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, want, angularSpeed * dt);
    }

    /// <summary>Moved aside by the separation of agents.</summary>
    internal void Push(NavMeshData mesh, Vector3 offset)
    {
        if (cell < 0) return;
        position = mesh.MoveAlong(cell, position, position + offset, out cell);
        SetPosition(position);
        if (following) remaining = Remaining();
    }

    float Remaining()
    {
        if (!following || path.corners.Count == 0) return remaining;
        int c = Math.Min(corner, path.corners.Count - 1);
        float sum = Vector3.Distance(position, path.corners[c]);
        for (int i = c + 1; i < path.corners.Count; i++) sum += Vector3.Distance(path.corners[i - 1], path.corners[i]);
        return sum;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
