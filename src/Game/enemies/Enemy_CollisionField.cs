/*
 * Turns the impact of a rigid body into damage: OnTriggerEntered computes it from mass and speed
 * and passes it to the Enemy_Master on the root object, whose death event switches this trigger's
 * object off.
 */
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>A trigger around the soldier: a heavy, fast body striking it raises a health-deduction event.</summary>
public sealed class Enemy_CollisionField : Behaviour
{
    public int damageToApply;
    public float massRequirement = 50f;
    public float damageFactor = 0.1f;
    [RuntimeOnly] public RigidBody? rigidBodyStrikingMe;
    Enemy_Master? enemyMaster;

    protected override void OnEnabled()
    {
        enemyMaster = SceneObject.Root.GetComponent<Enemy_Master>();
        if (enemyMaster != null) enemyMaster.EventEnemyDie += DisableThis;
    }

    protected override void OnDisabled()
    {
        if (enemyMaster != null) enemyMaster.EventEnemyDie -= DisableThis;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        var body = other.AttachedRigidBody;
        if (body == null) return;
        rigidBodyStrikingMe = body;
        if (body.mass < massRequirement) return;
        // Mass 60 at speed 10 gives 0.1 * 60 * 10 = 60; the cast drops the fraction, so 17.9
        // counts as 17.
        damageToApply = (int)(damageFactor * body.mass * body.Velocity.Length());
        enemyMaster?.CallEventEnemyDeductHealth(damageToApply);
    }

    public void DisableThis() => SceneObject.SetActive(false);
}
