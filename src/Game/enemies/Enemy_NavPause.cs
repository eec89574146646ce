using System.Collections;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Halts a soldier's navigation for <see cref="pauseTime"/> whenever he is struck (a damage event on his hub):
/// the agent's path is dropped and the hub's pause flag is up until the time has passed.
/// </summary>
public sealed class Enemy_NavPause : Behaviour
{
    [RuntimeOnly] public Enemy_Master? enemyMaster;
    [RuntimeOnly] public NavAgent? myNevMeshAgent;
    public float pauseTime = 1f;

    protected override void OnEnabled() => Enable();

    /// <summary>Takes the references and listens to the hub.</summary>
    public void Enable()
    {
        enemyMaster = GetComponent<Enemy_Master>();
        myNevMeshAgent = GetComponent<NavAgent>();
        if (enemyMaster == null) return;
        enemyMaster.EventEnemyDie += DisableThis;
        enemyMaster.EventEnemyDeductHealth += PauseMavMeshAgent;
    }

    protected override void OnDisabled()
    {
        if (enemyMaster == null) return;
        enemyMaster.EventEnemyDie -= DisableThis;
        enemyMaster.EventEnemyDeductHealth -= PauseMavMeshAgent;
    }

    /// <summary>The amount of the damage event does not matter.</summary>
    public void PauseMavMeshAgent(float dummy)
    {
        if (myNevMeshAgent == null || !myNevMeshAgent.Enabled) return;
        myNevMeshAgent.ResetPath();
        if (enemyMaster != null) enemyMaster.isNavPaused = true;
        StartRoutine(RestartNavMeshAgent());
    }

    IEnumerator RestartNavMeshAgent()
    {
        yield return Wait.Seconds(pauseTime);
        if (enemyMaster != null) enemyMaster.isNavPaused = false;
    }

    public void DisableThis() => StopAllRoutines();
}
