using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Turns a soldier toward the target its eyes reported, once every <see cref="attackRate"/> seconds while it
/// is within <see cref="attackRange"/>, and tells the hub it attacks. The target stays once reported.
/// </summary>
public sealed class Enemy_Attack : Behaviour
{
    [RuntimeOnly] public Enemy_Master? enemyMaster;
    [RuntimeOnly] public Transform? attackTarget;
    [RuntimeOnly] public Transform? myTranform;
    public float attackRate = 1f;
    public float attackRange = 60f;
    [RuntimeOnly] public float nextAttack;
    /// <summary>Switched by the two muzzle calls of the attack animation.</summary>
    public MeshRenderer? muzzleFlash;

    protected override void OnEnabled()
    {
        enemyMaster = GetComponent<Enemy_Master>();
        myTranform = Transform;
        if (enemyMaster == null) return;
        enemyMaster.EventEnemyDie += DisableThis;
        enemyMaster.EventEnemySetNavTarget += SetAttackTarget;
    }

    protected override void OnDisabled()
    {
        if (enemyMaster == null) return;
        enemyMaster.EventEnemyDie -= DisableThis;
        enemyMaster.EventEnemySetNavTarget -= SetAttackTarget;
    }

    public void DisableThis() => Enabled = false;

    public void SetAttackTarget(Transform targetTransform) => attackTarget = targetTransform;

    protected override void OnFrame()
    {
        if (attackTarget == null || Time.Time <= nextAttack) return;
        nextAttack = Time.Time + attackRate;
        var target = attackTarget.Position;
        var own = Transform.Position;
        if (Vector3.Distance(own, target) > attackRange) return;
        Transform.LookAt(new Vector3(target.X, own.Y, target.Z));
        enemyMaster?.CallEventEnemyAttack();
        if (enemyMaster != null) enemyMaster.isOnRoute = false;
    }

    public void MuzzuleFlash() { if (muzzleFlash != null) muzzleFlash.Enabled = true; }

    public void MuzzuleFlashDisable() { if (muzzleFlash != null) muzzleFlash.Enabled = false; }

    /// <summary>A hook for the attack animation; it has nothing to do.</summary>
    public void OnEnemyAttack() { }
}
