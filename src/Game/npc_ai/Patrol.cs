using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Walks an object with a navigation agent around a fixed list of positions, holding at each for
/// <see cref="PatrolHoldTime"/>, then on to the next and from the last back to the first. No sight, no combat:
/// ambient civilians and the like. An object without an agent or positions removes itself.
/// </summary>
public sealed class Patrol : Behaviour
{
    public float BaseAcceleration = 10f;
    public float BaseSpeed = 5f;
    public float StoppingDistance;
    /// <summary>A position counts as reached this near to it (m).</summary>
    public float StopThresholdDistance = 0.1f;
    /// <summary>Seconds held at each position.</summary>
    public float PatrolHoldTime;
    public List<Vector3> PatrolPositions = new();
    [RuntimeOnly] public NavAgent? _agent;
    [RuntimeOnly] public Transform? _thisTransform;
    [RuntimeOnly] public int _patrolPositionIndex;
    [RuntimeOnly] public bool _moving;

    readonly HashSet<int> warnedUnreachable = new();

    protected override void OnCreated()
    {
        _agent = GetComponent<NavAgent>();
        _thisTransform = Transform;
        if (_agent == null || PatrolPositions.Count == 0) Destroy(SceneObject);
    }

    /// <summary>Sets the agent up and starts the first leg, to position 0.</summary>
    protected override void OnFirstRun()
    {
        if (_agent == null || PatrolPositions.Count == 0) return;
        _agent.acceleration = BaseAcceleration;
        _agent.speed = BaseSpeed;
        _agent.stoppingDistance = StoppingDistance;
        _patrolPositionIndex = 0;
        Head(PatrolPositions[0]);
    }

    protected override void OnFrame()
    {
        if (!_moving || _agent == null) return;
        // The agent's destination is the point on the mesh nearest the position asked for.
        if (Vector3.Distance(_agent.destination, _thisTransform!.Position) < StopThresholdDistance)
            StartRoutine(WaitAndGo());
    }

    /// <summary>Holds at the position reached, then heads for the next one.</summary>
    public IEnumerator WaitAndGo()
    {
        _moving = false;
        // Even a hold of 0 waits a frame.
        yield return PatrolHoldTime > 0 ? Wait.Seconds(PatrolHoldTime) : null;
        _patrolPositionIndex = (_patrolPositionIndex + 1) % PatrolPositions.Count;
        Head(PatrolPositions[_patrolPositionIndex]);
    }

    void Head(Vector3 position)
    {
        bool planned = _agent!.SetDestination(position);
        _moving = true;
        if (planned && _agent.pathStatus == NavPathStatus.Complete) return;
        // A position it cannot reach: said once, and passed over after the hold as if reached.
        if (warnedUnreachable.Add(_patrolPositionIndex))
        {
            Log.Warning($"Patrol on '{SceneObject.Path}' cannot reach patrol position {_patrolPositionIndex} {position}; it is skipped.");
        }
        _agent.ResetPath();
        StartRoutine(WaitAndGo());
    }
}
