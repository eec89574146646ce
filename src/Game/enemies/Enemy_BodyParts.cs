/*
 * Connects a soldier's body parts to the Enemy_Master on the root of their hierarchy: two
 * components turn damage messages and physical impacts into health-deduction events, and a third
 * releases a bone to physics. All three subscribe to the death event while enabled and unsubscribe
 * when disabled. On death the damage relay removes itself, the impact field switches off its
 * object and the bone starts to fall.
 */
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Relays an integer damage message of a body part to the soldier's hub.</summary>
public sealed class Enemy_TakeDamage : Behaviour
{
    public bool shouldRemoveCollider;
    /// <summary>
    /// Whole-number weight of this part: a message of 10 on a part with 3 deducts 30.
    /// </summary>
    public int damageMultipler = 1;
    Enemy_Master? enemyMaster;

    protected override void OnEnabled()
    {
        // The hub is sought on the topmost object only, so a soldier placed under another parent
        // would not be found and its parts would relay nothing.
        enemyMaster = SceneObject.Root.GetComponent<Enemy_Master>();
        if (enemyMaster != null) enemyMaster.EventEnemyDie += RemoveThis;
    }

    protected override void OnDisabled()
    {
        if (enemyMaster != null) enemyMaster.EventEnemyDie -= RemoveThis;
    }

    public void ProcessDamage(int damage) => enemyMaster?.CallEventEnemyDeductHealth(damage * damageMultipler);

    public void RemoveThis()
    {
        // The collider and rigid body go only when asked for; otherwise they outlive this
        // component, which is removed in either case.
        if (shouldRemoveCollider)
        {
            GetComponent<Collider>()?.DestroySelf();
            GetComponent<RigidBody>()?.DestroySelf();
        }
        DestroySelf();
    }
}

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
        // Recorded before the mass test, so it may hold a body too light to do damage.
        rigidBodyStrikingMe = body;
        if (body.mass < massRequirement) return;
        // Damage grows with mass times speed and the fraction is dropped: with the default factor,
        // mass 80 at speed 7.3 gives 58.4, applied as 58.
        damageToApply = (int)(damageFactor * body.mass * body.Velocity.Length());
        enemyMaster?.CallEventEnemyDeductHealth(damageToApply);
    }

    /// <summary>
    /// Deactivates the whole object, so the trigger collider on it stops reporting along with this
    /// component.
    /// </summary>
    public void DisableThis() => SceneObject.SetActive(false);
}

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
            // A kinematic body ignores forces and gravity, so this has to be cleared for the bone
            // to fall.
            myRigidbody.isKinematic = false;
            myRigidbody.useGravity = true;
        }
        if (myCollider != null)
        {
            // A trigger would pass through the ground; made solid and enabled, the bone can come
            // to rest on it.
            myCollider.isTrigger = false;
            myCollider.Enabled = true;
        }
    }
}
