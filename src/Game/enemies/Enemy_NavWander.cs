using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Sends a soldier that sees no target to a random reachable point within <see cref="wanderRange"/>. Once on
/// his way he picks no other point until his attack clears the hub's route flag.
/// </summary>
public sealed class Enemy_NavWander : Behaviour, IContentCheck
{
    [RuntimeOnly] public Enemy_Master? enemyMaster;
    [RuntimeOnly] public NavAgent? myNevMeshAgent;
    [RuntimeOnly] public float checkRate;
    [RuntimeOnly] public float nextCheck;
    public float wanderRange = 15f;
    [RuntimeOnly] public Transform? myTranform;
    [RuntimeOnly] public NavMeshHit navHit;
    [RuntimeOnly] public Vector3 wanderTarget;

    const float MinCheckRate = 0.3f, MaxCheckRate = 0.4f;
    /// <summary>How far from the drawn point the navigation mesh may be.</summary>
    const float SampleDistance = 1f;

    protected override void OnEnabled()
    {
        enemyMaster = GetComponent<Enemy_Master>();
        myNevMeshAgent = GetComponent<NavAgent>();
        myTranform = Transform;
        checkRate = Random.Range(MinCheckRate, MaxCheckRate);
        if (enemyMaster != null) enemyMaster.EventEnemyDie += DisableThis;
    }

    protected override void OnDisabled()
    {
        if (enemyMaster != null) enemyMaster.EventEnemyDie -= DisableThis;
    }

    public void DisableThis() => Enabled = false;

    public void CheckContent(ContentCheck check) => NavMeshPoints.OnMesh(check, Transform, "the point the soldier wanders from");

    protected override void OnFrame()
    {
        if (Time.Time <= nextCheck) return;
        nextCheck = Time.Time + checkRate;
        CheckIfIShouldWander();
    }

    public void CheckIfIShouldWander()
    {
        var hub = enemyMaster;
        if (hub == null || hub.myTarget != null || hub.isOnRoute || hub.isNavPaused) return;
        if (!RandomWanderTarget(Transform.Position, wanderRange, out wanderTarget)) return;
        myNevMeshAgent?.SetDestination(wanderTarget);
        hub.isOnRoute = true;
        hub.CallEventEnemyWalking();
    }

    /// <summary>A point of the navigation mesh near a random point of the sphere around <paramref name="center"/>.</summary>
    public bool RandomWanderTarget(Vector3 center, float range, out Vector3 result)
    {
        var point = center + Random.InsideUnitSphere() * range;
        if (NavMesh.SamplePosition(point, SampleDistance, out navHit))
        {
            result = navHit.position;
            return true;
        }
        result = center;
        return false;
    }
}
