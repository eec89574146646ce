/*
 * Scales a body part's damage and raises it on the root's hub, whose listeners decide the effect;
 * the hub's death event removes this component.
 */
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Relays an integer damage message of a body part to the soldier's hub.</summary>
public sealed class Enemy_TakeDamage : Behaviour
{
    public bool shouldRemoveCollider;
    public int damageMultipler = 1;
    Enemy_Master? enemyMaster;

    protected override void OnEnabled()
    {
        enemyMaster = SceneObject.Root.GetComponent<Enemy_Master>();
        if (enemyMaster != null) enemyMaster.EventEnemyDie += RemoveThis;
    }

    protected override void OnDisabled()
    {
        if (enemyMaster != null) enemyMaster.EventEnemyDie -= RemoveThis;
    }

    /// <summary>
    /// With a multiplier of 3, damage 20 is raised as 60; without a hub nothing happens.
    /// </summary>
    public void ProcessDamage(int damage) => enemyMaster?.CallEventEnemyDeductHealth(damage * damageMultipler);

    public void RemoveThis()
    {
        if (shouldRemoveCollider)
        {
            GetComponent<Collider>()?.DestroySelf();
            GetComponent<RigidBody>()?.DestroySelf();
        }
        DestroySelf();
    }
}
