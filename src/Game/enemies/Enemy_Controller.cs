/*
 * Walks the soldier along a route by stepping currentPoint through waypoints, his own copy of the
 * path. StartMove is the way in: it fills the copy, cancels what is running and starts AgentMove
 * for AI or Move for the other modes. These lead to NextWaypoint, AgentNextWaypoint or the
 * fighting cycle, which use NextWaypointStep to pick a point and wait for arrival. At the end of
 * the route ReachedEnd decides how to go on. The routines share repeat for direction, waiting for
 * pauses and routeBroken for a route that cannot be continued.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;
using Waits = Velmora.Engine.Wait;

namespace Velmora.Game;

/// <summary>
/// Decides what ReachedEnd does: none stops, loop goes back to the first waypoint, pingPong turns
/// round, random shuffles anew. AI also turns round if its ping-pong flags allow it, and alone uses
/// the routines with pauses and fighting.
/// </summary>
public enum LoopType { none = 0, loop = 1, pingPong = 2, random = 3, AI = 4 }

public enum EnemyState { Walking = 0, Running = 1, Shooting = 2, ChangePosition = 3, IdleState = 4 }

/// <summary>
/// Moves a scripted soldier along waypoint routes with its navigation agent. Before the alert it patrols its
/// walking route; once alerted it switches to its attack route and, in <see cref="LoopType.AI"/> mode, fights
/// there: bursts of fire with clip and reload, rockets, hiding and crouching by its behaviour codes. Exactly
/// one route routine runs at a time: each routine that finishes a waypoint starts its successor.
/// </summary>
public sealed partial class Enemy_Controller : Behaviour, IEnemyAlert, IContentCheck
{
    public WaypointPath? walkingPints;
    public WaypointPath? AttackingPoints;
    public bool onStart;
    /// <summary>
    /// Whether the first leg is walked; with false an unalerted soldier is warped to startPoint
    /// instead. The start routines clear it, so callers set it again before StartMove.
    /// </summary>
    public bool moveToPath;
    public bool reverse;
    /// <summary>
    /// Counted in the path's own order even when reverse is set; StartMove converts it.
    /// </summary>
    public int startPoint;
    /// <summary>
    /// Index into waypoints, and so counted from the far end when reverse is set. A random route
    /// takes it from the number in the waypoint's name.
    /// </summary>
    public int currentPoint;
    public bool closeLoop;
    public bool updateRotation = true;
    /// <summary>Calls made when the soldier is at waypoint i (entry i).</summary>
    public List<BindingList> events = new();
    public LoopType loopType = LoopType.none;
    public EnemyState enemyState = EnemyState.Walking;
    public bool isEnemyAert;
    public float AlertTime;
    /// <summary>
    /// Lets an unalerted AI soldier walk his route back and forth; PingPongWhileAttack does the
    /// same during the fight.
    /// </summary>
    public bool EnemyPingPong;
    public bool PingPongWhileAttack;
    public float WalkSpeed = 1f;
    public float RunningSpeed = 4f;

    public float FireRate = 0.09f;
    public float ReloadDelay = 1.5f;
    /// <summary>
    /// Rounds left in the clip. The value at the first run also becomes the clip size, kept in
    /// totalClip.
    /// </summary>
    public int fireClip = 5;
    public bool isRocketLauncher;
    public WeaponLauncher? RocketLauncher;
    public SceneObject? bulletObject;
    public float Damage = 4f;
    public float inaccuracy = 1f;
    public int totalClip;

    public bool onStartFiring;
    public bool onStartGoToCover;
    public bool CanReload;
    public bool ReloadAnim;
    public bool isHideAndFireOnly;
    /// <summary>
    /// This and the two ranges below hold a shortest and a longest time in seconds, from which Draw
    /// picks.
    /// </summary>
    public float[] PausedTime = new float[2];
    public float[] AttackDelay = new float[2];
    public float[] FireDelay = new float[2];
    /// <summary>
    /// Behaviour codes 0 to 3, taken in turn by StateCheck; AgentAlertBeh acts on them.
    /// </summary>
    public int[] Hide_And_Fire = { 0 };

    [RuntimeOnly] public Transform[] waypoints = Array.Empty<Transform>();
    /// <summary>
    /// True while a ping-pong route is walked backwards; ReachedEnd flips it.
    /// </summary>
    [RuntimeOnly] public bool repeat;
    /// <summary>
    /// Set by Pause and cleared by Resume; the route routines poll it before they go on.
    /// </summary>
    [RuntimeOnly] public bool waiting;
    public Transform? Target;
    public Transform? bulletSpawn;
    public SceneObject? BulletMuzzle;
    [RuntimeOnly] public bool isFiring;

    NavAgent? agent;
    Enemy_Master? enemyMaster;
    int rndIndex;
    /// <summary>
    /// Set by NextWaypointStep when it has no waypoint to go to; its callers then end without
    /// starting a successor.
    /// </summary>
    bool routeBroken;
    Quaternion fireRotation = Quaternion.Identity;
    float TimeToFire;
    float reloadTime;
    /// <summary>
    /// Cleared once AgentMove has waited AlertTime, so a later start while alerted sets off without
    /// that delay.
    /// </summary>
    bool WaitForAlert = true;
    int HideAndFireIndex;
    int hideAndFire;
    MeshRenderer? muzzleRenderer;

    public NavAgent? Agent => agent;
    public int HideAndFireCode => hideAndFire;
    public Quaternion FireRotation => fireRotation;

    // ---- set-up ----------------------------------------------------------------------------------------

    protected override void OnEnabled()
    {
        agent = GetComponent<NavAgent>();
        enemyMaster = GetComponent<Enemy_Master>();
        if (Target == null) Target = World.FindWithTag("Player")?.Transform;
    }

    protected override void OnFirstRun()
    {
        totalClip = fireClip;
        if (onStart) StartMove();
        if (enemyState == EnemyState.Walking) ChangeSpeed(WalkSpeed);
        else if (enemyState == EnemyState.Running) ChangeSpeed(RunningSpeed);
    }

    // ---- operations ------------------------------------------------------------------------------------

    public void StartMove()
    {
        // Both refusals return before Stop, so a routine that is already running carries on.
        if (walkingPints == null)
        {
            Log.Warning(Name + " has no path! Please set Path Container.");
            return;
        }
        WarnOfSkippedWaypoints(walkingPints);
        // Reversing and shuffling reorder the array, so they work on a copy and leave the path's
        // order alone.
        waypoints = (Transform[])walkingPints.Waypoints.Clone();
        int length = waypoints.Length;
        if (length == 0)
        {
            Log.Warning(Name + " has no path! Please set Path Container.");
            return;
        }
        startPoint = Math.Clamp(startPoint, 0, length - 1);
        if (reverse)
        {
            Array.Reverse(waypoints);
            // Mirrors the index so that it names the same waypoint: with 5 waypoints, startPoint 1
            // becomes 3.
            currentPoint = length - 1 - startPoint;
        }
        else currentPoint = startPoint;
        while (events.Count < length) events.Add(new BindingList());
        routeBroken = false;
        // Must come before StartRoutine: it clears the way for the new routine, and afterwards it
        // would cancel that one too.
        Stop();
        StartRoutine(loopType == LoopType.AI ? AgentMove() : Move());
    }

    /// <summary>
    /// Cancels this behaviour's routines and halts the agent, but leaves isFiring and enemyState to
    /// the caller.
    /// </summary>
    public void Stop()
    {
        StopAllRoutines();
        if (agent != null && agent.Enabled) agent.isStopped = true;
    }

    /// <summary>
    /// Reads enemyState, so set that first. Walking counts as arrived within 0.5 and does not
    /// brake; running brakes and goes right up to the point. In other states only the speed
    /// changes.
    /// </summary>
    public void ChangeSpeed(float value)
    {
        if (agent == null) return;
        if (enemyState == EnemyState.Walking)
        {
            agent.stoppingDistance = 0.5f;
            agent.autoBraking = false;
        }
        else if (enemyState == EnemyState.Running)
        {
            agent.stoppingDistance = 0f;
            agent.autoBraking = true;
        }
        agent.speed = value;
    }

    public void SetPath(WaypointPath newPath)
    {
        Stop();
        moveToPath = true;
        walkingPints = newPath;
        StartMove();
    }

    public void GoToWaypoint(int index) => Teleport(index, NextWaypoint);
    public void AgentGoToWaypoint(int index) => Teleport(index, AgentNextWaypoint);

    /// <summary>
    /// Takes an index in the path's own order and mirrors it for a reversed route: with 5
    /// waypoints, 0 becomes 4. The clamp follows, so an index out of range ends at one end of the
    /// route.
    /// </summary>
    void Teleport(int index, Func<IEnumerator> next)
    {
        if (waypoints.Length == 0) return;
        if (reverse) index = waypoints.Length - 1 - index;
        Stop();
        currentPoint = Math.Clamp(index, 0, waypoints.Length - 1);
        agent?.Warp(waypoints[currentPoint].Position);
        StartRoutine(next());
    }

    /// <summary>
    /// Holds the agent for the given seconds; with 0 or less no timer starts and the pause lasts
    /// until Resume is called.
    /// </summary>
    public void Pause(float seconds)
    {
        // An earlier timer still running would end the new pause too soon.
        StopRoutine(nameof(Wait));
        waiting = true;
        if (agent != null) agent.isStopped = true;
        if (seconds > 0) StartRoutine(Wait(seconds));
    }

    public void Resume()
    {
        StopRoutine(nameof(Wait));
        waiting = false;
        if (agent != null) agent.isStopped = false;
    }

    public void Reverse()
    {
        bool wasReversed = reverse;
        reverse = !reverse;
        // Picks the waypoint after currentPoint in the new direction, in the path's own order.
        // With 5 waypoints, turning back at 2 gives 1; turning forward again at reversed index 3
        // gives 2. StartMove clamps a result beyond either end.
        startPoint = wasReversed ? waypoints.Length - currentPoint : currentPoint - 1;
        moveToPath = true;
        StartMove();
    }

    /// <summary>
    /// Puts him on the path's first waypoint and leaves him there; no routine is started.
    /// </summary>
    public void ResetToStart()
    {
        Stop();
        currentPoint = 0;
        var route = walkingPints?.Waypoints;
        if (route != null && route.Length > 0) agent?.Warp(route[0].Position);
    }

    public void OnWaypointChange(int index)
    {
        // The events follow the path's own order, so a reversed index is mirrored back. An index
        // without an entry is ignored.
        if (reverse) index = waypoints.Length - 1 - index;
        if (index >= 0 && index < events.Count) events[index]?.Invoke(Log);
    }

    public void RandomizeWaypoints()
    {
        var route = walkingPints?.Waypoints ?? Array.Empty<Transform>();
        waypoints = (Transform[])route.Clone();
        int n = waypoints.Length;
        // Each round swaps a random entry among the first n with the last of them, then shrinks
        // that range, so an entry once placed stays put.
        while (n > 1)
        {
            int k = Random.Range(0, n);
            n--;
            (waypoints[n], waypoints[k]) = (waypoints[k], waypoints[n]);
        }
        // Moves the waypoint he is at to the front. NextWaypointStep raises rndIndex before
        // reading it, so the walk begins at entry 1 and does not send him where he already stands.
        if (currentPoint >= 0 && currentPoint < route.Length)
        {
            int at = Array.IndexOf(waypoints, route[currentPoint]);
            if (at > 0) (waypoints[0], waypoints[at]) = (waypoints[at], waypoints[0]);
        }
        rndIndex = 0;
    }

    // ---- content ----------------------------------------------------------------------------------------

    WaypointPath? warnedRoute;

    /// <summary>A route child named almost like a waypoint is skipped; say so once per route, naming the soldier.</summary>
    void WarnOfSkippedWaypoints(WaypointPath route)
    {
        if (route == warnedRoute) return;
        warnedRoute = route;
        foreach (var skip in route.Skips()) Log.Warning($"{Name}: {skip}");
    }

    public void CheckContent(ContentCheck check)
    {
        // A soldier who only hides and fires never walks a route, so neither path is demanded of
        // him.
        CheckRoute(check, nameof(walkingPints), walkingPints, needed: onStart && !isHideAndFireOnly, "the soldier has no route to walk from the start");
        CheckRoute(check, nameof(AttackingPoints), AttackingPoints, needed: !isHideAndFireOnly, "the soldier has no route to attack along once alerted");
        if (loopType == LoopType.random && walkingPints != null)
            foreach (var point in walkingPints.Waypoints)
                if (!TryWaypointIndex(point.Name, out _))
                    check.Problem(nameof(walkingPints), $"waypoint '{point.Name}' is not named \"Waypoint\" and a number, which a random route needs");
        if (isRocketLauncher && RocketLauncher == null) check.Problem(nameof(RocketLauncher), "is not set but isRocketLauncher is");
        if (!isRocketLauncher && bulletObject == null) check.Problem(nameof(bulletObject), "is not set; the soldier has nothing to fire");
        check.Standing(Transform);
    }

    /// <summary>A route the soldier walks must have waypoints where it plays; a typo in a waypoint's name is a problem anywhere.</summary>
    static void CheckRoute(ContentCheck check, string field, WaypointPath? route, bool needed, string missing)
    {
        if (route != null)
            foreach (var skip in route.Skips()) check.Problem(field, skip);
        if (needed && check.InPlace && (route == null || route.Count == 0))
            check.Problem(field, (route == null ? "is not set" : $"'{route.Name}' has no waypoints") + "; " + missing);
    }

    // ---- route routines --------------------------------------------------------------------------------

    IEnumerator Wait(float seconds)
    {
        yield return Waits.Seconds(seconds);
        Resume();
    }

    /// <summary>Waits until the agent has a complete path and is within its stopping distance.</summary>
    IEnumerator WaitForDestination()
    {
        // Gives the agent time to take up the new destination before its distance is read.
        yield return Waits.Seconds(0.2f);
        if (agent == null) yield break;
        float remaining = agent.remainingDistance;
        // An infinite distance or an incomplete path counts as not yet arrived, however near he
        // is.
        while (float.IsInfinity(remaining) || remaining > agent.stoppingDistance + float.Epsilon || agent.pathStatus != NavPathStatus.Complete)
        {
            remaining = agent.remainingDistance;
            yield return Waits.Seconds(0.1f);
        }
    }

    /// <summary>Sends the agent to a waypoint; a new destination always sets a stopped agent going again.</summary>
    void SetDestination(Transform waypoint)
    {
        if (agent == null || !agent.Enabled) return;
        agent.isStopped = false;
        agent.SetDestination(waypoint.Position);
    }

    /// <summary>Picks the next waypoint, sends the agent there and waits for arrival.</summary>
    IEnumerator NextWaypointStep(bool backwards)
    {
        int length = waypoints.Length;
        if (length == 0) { routeBroken = true; yield break; }
        Transform? destination = null;
        if (loopType == LoopType.random)
        {
            rndIndex = Math.Min(rndIndex + 1, length - 1);
            destination = waypoints[rndIndex];
            // The number in the name becomes currentPoint, so that OnWaypointChange finds the
            // right events in a shuffled array: "Waypoint7" gives 7.
            if (!TryWaypointIndex(destination.Name, out currentPoint))
            {
                Log.Warning($"{Name} cannot follow its random route: waypoint '{destination.Name}' is not named \"Waypoint\" and a number.");
                routeBroken = true;
                yield break;
            }
        }
        else currentPoint = backwards ? currentPoint - 1 : currentPoint + 1;
        // A step past either end stays on the end waypoint: with 5 waypoints, going on from 4
        // gives 5 and is cut back to 4.
        currentPoint = Math.Clamp(currentPoint, 0, length - 1);
        destination ??= waypoints[currentPoint];
        SetDestination(destination);
        yield return WaitForDestination();
    }

    static bool TryWaypointIndex(string name, out int index) =>
        int.TryParse(name.Replace(WaypointPath.WaypointPrefix, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out index);

    /// <summary>
    /// An ordered route ends at its last index, a random one when rndIndex has used up the shuffle,
    /// and a backward walk at index 0.
    /// </summary>
    bool IsEndOfRoute()
    {
        int last = waypoints.Length - 1;
        return (loopType != LoopType.random && currentPoint == last) || rndIndex == last || (repeat && currentPoint == 0);
    }

    IEnumerator Move()
    {
        ResumeAgent();
        if (moveToPath && waypoints.Length > 0)
        {
            SetDestination(waypoints[currentPoint]);
            yield return WaitForDestination();
        }
        // A random route goes through ReachedEnd first, because the shuffle happens there.
        if (loopType == LoopType.random) StartRoutine(ReachedEnd());
        else if (moveToPath) StartRoutine(NextWaypoint());
        else GoToWaypoint(startPoint);
        moveToPath = false;
    }

    IEnumerator NextWaypoint()
    {
        OnWaypointChange(currentPoint);
        // The waypoint's calls may have paused him, so waiting is tested only after they have run.
        yield return Waits.EndOfFrame;
        while (waiting) yield return Waits.Seconds(0.2f);
        yield return NextWaypointStep(loopType == LoopType.pingPong && repeat);
        if (routeBroken) yield break;
        StartRoutine(IsEndOfRoute() ? ReachedEnd() : NextWaypoint());
    }

    IEnumerator AgentMove()
    {
        if (isEnemyAert && WaitForAlert)
        {
            yield return Waits.Seconds(AlertTime);
            WaitForAlert = false;
        }
        // A soldier alerted in the middle of shooting also moves at running speed.
        if (enemyState == EnemyState.Walking) ChangeSpeed(WalkSpeed);
        else if (enemyState == EnemyState.Running || enemyState == EnemyState.Shooting) ChangeSpeed(RunningSpeed);
        ResumeAgent();
        if (moveToPath && waypoints.Length > 0)
        {
            SetDestination(waypoints[currentPoint]);
            // He opens fire during the walk to his first waypoint instead of on arrival.
            if (onStartFiring)
            {
                enemyMaster?.CallEventEnemyEngage();
                isFiring = true;
            }
            yield return WaitForDestination();
        }
        // An alerted soldier goes over to the fighting cycle, by way of a pause in cover if
        // onStartGoToCover is set; the others patrol.
        if (isEnemyAert) StartRoutine(onStartGoToCover ? WaitInCover() : AgentAlertBeh());
        else if (moveToPath) StartRoutine(AgentNextWaypoint());
        else AgentGoToWaypoint(startPoint);
        moveToPath = false;
    }

    IEnumerator AgentNextWaypoint()
    {
        OnWaypointChange(currentPoint);
        yield return Waits.EndOfFrame;
        Pause(Draw(PausedTime));
        while (waiting) yield return Waits.Seconds(0.2f);
        // Without EnemyPingPong he walks forward only, and the clamp then holds him at the last
        // waypoint.
        yield return NextWaypointStep(EnemyPingPong && repeat);
        if (routeBroken) yield break;
        StartRoutine(IsEndOfRoute() ? ReachedEnd() : AgentNextWaypoint());
    }

    IEnumerator ReachedEnd()
    {
        Log.Info("DesReached");
        int last = waypoints.Length - 1;
        switch (loopType)
        {
            case LoopType.none:
                OnWaypointChange(last);
                yield break;
            case LoopType.loop:
                // The last waypoint's calls are made here because NextWaypoint, which makes them
                // elsewhere, next runs for waypoint 0.
                OnWaypointChange(last);
                if (waypoints.Length > 0)
                {
                    if (closeLoop)
                    {
                        SetDestination(waypoints[0]);
                        yield return WaitForDestination();
                    }
                    else agent?.Warp(waypoints[0].Position);
                }
                currentPoint = 0;
                break;
            case LoopType.random:
                RandomizeWaypoints();
                break;
            default: // pingPong and AI
                // With three waypoints a ping-pong walk goes 0, 1, 2, turns, then 1, 0 and turns
                // again. currentPoint stays as it is, so the successor makes the end waypoint's
                // calls.
                repeat = !repeat;
                break;
        }
        if (loopType != LoopType.AI) StartRoutine(NextWaypoint());
        else StartRoutine(isEnemyAert ? AgentAlertBeh() : AgentNextWaypoint());
    }

    /// <summary>
    /// Undoes the halt that Stop left on the agent and applies the rotation setting again.
    /// </summary>
    void ResumeAgent()
    {
        if (agent == null) return;
        agent.isStopped = false;
        agent.updateRotation = updateRotation;
    }

    /// <summary>A draw between entry 0 and entry 1 of a two-entry range (both included); 0 for a short array.</summary>
    float Draw(float[] range) => range.Length >= 2 ? Random.Range(range[0], range[1]) : range.Length == 1 ? range[0] : 0f;
}
