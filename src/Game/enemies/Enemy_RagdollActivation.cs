/*
 * Waits for the death event of the hub on the root object, then hands this bone to physics; the
 * subscription lasts only while the component is enabled.
 */
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>On a bone: on the soldier's death the bone falls under physics.</summary>
public sealed class Enemy_RagdollActivation : Behaviour
{
    Enemy_Master? enemyMaster;
    Collider? myCollider;
    RigidBody? myRigidbody;

    protected override void OnEnabled()
    {
        enemyMaster = SceneObject.Root.GetComponent<Enemy_Master>();
        myCollider = GetComponent<Collider>();
        myRigidbody = GetComponent<RigidBody>();
        if (enemyMaster != null) enemyMaster.EventEnemyDie += ActivateRagdoll;
    }

    protected override void OnDisabled()
    {
        if (enemyMaster != null) enemyMaster.EventEnemyDie -= ActivateRagdoll;
    }

    public void ActivateRagdoll()
    {
        if (myRigidbody != null)
        {
            // A kinematic body ignores forces and gravity, so this must be cleared for the bone to
            // fall.
            myRigidbody.isKinematic = false;
            myRigidbody.useGravity = true;
        }
        if (myCollider != null)
        {
            // A trigger would pass through the ground.
            myCollider.isTrigger = false;
            myCollider.Enabled = true;
        }
    }
}
