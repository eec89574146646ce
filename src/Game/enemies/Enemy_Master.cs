using Velmora.Engine;

namespace Velmora.Game;

public delegate void GeneralEventHandler();
public delegate void FireEventHandler(bool isFire);
public delegate void HealthEventHandler(float health);
public delegate void CrouchingEventHandler(bool crouching);
public delegate void HitEventHandler(string hit);
public delegate void NavTargetEventHandler(Transform targetTransform);

/// <summary>
/// The event hub of one soldier (scripted enemy or combat NPC). Its components talk through these events
/// instead of holding references to each other; listeners subscribe when enabled and unsubscribe when
/// disabled. Every raiser calls the handlers in subscription order and does nothing without any.
/// </summary>
public sealed class Enemy_Master : Behaviour
{
    /// <summary>The target the soldier currently sees.</summary>
    [RuntimeOnly] public Transform? myTarget;
    /// <summary>Walking to a wander destination.</summary>
    [RuntimeOnly] public bool isOnRoute;
    /// <summary>The navigation pause holds the agent.</summary>
    [RuntimeOnly] public bool isNavPaused;

    public event GeneralEventHandler? EventEnemyDie;
    public event GeneralEventHandler? EventEnemyIdle;
    public event FireEventHandler? EventEnemyFire;
    public event GeneralEventHandler? EventEnemyFireTrigger;
    public event GeneralEventHandler? EventEnemyReload;
    public event GeneralEventHandler? EventEnemyRocketLauncher;
    public event GeneralEventHandler? EventEnemyEngage;
    public event GeneralEventHandler? EventSetDisengage;
    public event GeneralEventHandler? EventEnemyWalking;
    public event GeneralEventHandler? EventEnemyRunning;
    public event GeneralEventHandler? EventEnemyReachedNavTarget;
    public event GeneralEventHandler? EventEnemyAttack;
    public event GeneralEventHandler? EventEnemyLostTarget;
    public event HealthEventHandler? EventEnemyDeductHealth;
    public event CrouchingEventHandler? EventEnemyCrouching;
    public event HitEventHandler? EventEnemyHit;
    public event NavTargetEventHandler? EventEnemySetNavTarget;

    public void CallEventEnemyDie() => EventEnemyDie?.Invoke();
    public void CallEventEnemyIdle() => EventEnemyIdle?.Invoke();
    public void CallEventEnemyFire(bool isFire) => EventEnemyFire?.Invoke(isFire);
    /// <summary>The overload without argument is the NPCs' single shot: it raises the fire trigger, not the fire event.</summary>
    public void CallEventEnemyFire() => EventEnemyFireTrigger?.Invoke();
    public void CallEventEnemyReload() => EventEnemyReload?.Invoke();
    public void CallEventEnemyRocketLauncher() => EventEnemyRocketLauncher?.Invoke();
    public void CallEventEnemyEngage() => EventEnemyEngage?.Invoke();
    public void CallEventSetDisengage() => EventSetDisengage?.Invoke();
    public void CallEventEnemyWalking() => EventEnemyWalking?.Invoke();
    public void CallEventEnemyRunning() => EventEnemyRunning?.Invoke();
    public void CallEventEnemyReachedNavTarget() => EventEnemyReachedNavTarget?.Invoke();
    public void CallEventEnemyAttack() => EventEnemyAttack?.Invoke();
    public void CallEventEnemyDeductHealth(float health) => EventEnemyDeductHealth?.Invoke(health);
    public void CallEventEnemyCrouching(bool crouching) => EventEnemyCrouching?.Invoke(crouching);
    public void CallEventEnemyHit(string Hit) => EventEnemyHit?.Invoke(Hit);

    public void CallEventEnemySetNavTarget(Transform targTransform)
    {
        EventEnemySetNavTarget?.Invoke(targTransform);
        myTarget = targTransform;
    }

    public void CallEventEnemyLostTarget()
    {
        EventEnemyLostTarget?.Invoke();
        myTarget = null;
    }
}
