/*
 * Keeps one soldier's health from the first hit to the corpse. OnFirstRun records the starting
 * health and builds a hidden floating bar; ApplyDamage alerts, shows the bar, subtracts damage
 * and, once health reaches zero, runs Die and then ReportKill. Die halts the controller, then
 * either swaps the soldier for a posed and pushed corpse or, without a replacement, lets Retire
 * switch his behaviour off in place. The attacker's position and direction are stored before Die
 * because PushCorpse reads them from fields, and OnFrame only steps the bar while a hit keeps it
 * displayed.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// A scripted soldier's health. A hit alerts the soldier (and the scene or the soldiers nearby), shows the
/// floating bar, plays the hit reaction; the last hit turns the soldier into a corpse that takes its pose and is
/// thrown by the hit, and reports the kill to the level.
/// </summary>
public sealed partial class Enemy_Health : Behaviour
{
    public bool CanAlertAll = true;
    public bool CanAlertFriend;
    public float DistanceToAlertFriend = 15f;
    public SceneObject? EnemyHealthObj;
    [RuntimeOnly] public SceneObject? HealthBarPanel;
    [RuntimeOnly] public Image? HealthBar;
    public float enemyHealth = 100f;
    [RuntimeOnly] public float TotalHealth;
    public SceneObject? deadReplacement;
    [RuntimeOnly] public Transform? dead;
    public AudioClip? dieSound;
    public bool removeBody;
    public float bodyStayTime = 15f;
    /// <summary>
    /// Limits the cast in PushCorpse to the corpse layer, so objects on other layers cannot stop it
    /// before it reaches a ragdoll.
    /// </summary>
    public int raymask = 1 << PhysicsLayers.Corpse;
    public _LevelManager? ref_LevelManager;
    public Vector3 localOffset;
    public Vector3 screenOffset;

    Enemy_Master? enemyMaster;
    Enemy_Controller? EnemyController;
    BodyRemover? RemoveBodyComponent;
    AudioSource? audioSource;
    Vector3 attackerPos2, attackDir2;
    bool displayHealth;
    /// <summary>
    /// Seconds the bar stays up; each hit refills it, and the bar's step refills it again when it
    /// runs out.
    /// </summary>
    float disalbeHealth = FloatingHealthBar.ShowSeconds;

    public bool IsShowingHealth => displayHealth;

    protected override void OnFirstRun()
    {
        // Taken before any bar update, since the fill is a fraction of this value: 100 health less
        // a hit of 25 fills 0.75.
        TotalHealth = enemyHealth;
        EnemyController = GetComponent<Enemy_Controller>();
        RemoveBodyComponent = GetComponent<BodyRemover>();
        audioSource = GetComponent<AudioSource>();
        enemyMaster = GetComponent<Enemy_Master>();
        ref_LevelManager ??= World.FindObjectOfType<_LevelManager>();
        HealthBarPanel = FloatingHealthBar.Create(this, EnemyHealthObj, out HealthBar);
        HealthBarPanel?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (displayHealth)
            displayHealth = FloatingHealthBar.Step(this, HealthBarPanel, ref disalbeHealth, localOffset, screenOffset);
    }

    public void ApplyDamage(float damage, string Hit, Vector3 attackDir, Vector3 attackerPos, Transform? attacker = null,
        bool isPlayer = false, bool isExplosion = false, RigidBody? hitBody = null, float bodyForce = 0f)
    {
        // Hits on a soldier already at zero are ignored, so a retired body cannot die or be
        // counted again through here.
        if (enemyHealth <= 0) return;
        AlertOnFirstHit();

        displayHealth = true;
        disalbeHealth = FloatingHealthBar.ShowSeconds;
        enemyHealth -= damage;
        if (HealthBar != null) HealthBar.fillAmount = TotalHealth > 0 ? enemyHealth / TotalHealth : 0f;
        if (audioSource != null && dieSound != null) audioSource.PlayOneShot(dieSound);
        // Raised before the death check, so hub listeners also hear of the killing hit.
        enemyMaster?.CallEventEnemyHit(Hit);
        attackerPos2 = attackerPos;
        attackDir2 = attackDir;

        if (enemyHealth <= 0)
        {
            displayHealth = false;
            if (HealthBarPanel != null) Destroy(HealthBarPanel);
            Die();
            ReportKill();
        }
    }

    /// <summary>
    /// Does nothing for a soldier already alert, so only a hit on an unaware one spreads the alarm.
    /// CanAlertAll ignores distance; otherwise CanAlertFriend reaches controllers up to
    /// DistanceToAlertFriend away, the limit included: with 15, one at 14 is alerted and one at 16
    /// is not.
    /// </summary>
    void AlertOnFirstHit()
    {
        if (EnemyController == null || EnemyController.isEnemyAert) return;
        EnemyController.AlertTime = 0.5f;
        EnemyController.GetAlert();
        if (!CanAlertAll && !CanAlertFriend) return;
        foreach (var other in World.FindObjectsOfType<Enemy_Controller>())
        {
            if (CanAlertAll || Vector3.Distance(other.Transform.Position, Transform.Position) <= DistanceToAlertFriend)
                other.GetAlert();
        }
    }

    void ReportKill()
    {
        // The cached manager may have been destroyed since it was found, hence the second test.
        // One kill goes to one manager at most.
        if (ref_LevelManager != null && !ref_LevelManager.IsDestroyed)
        {
            ref_LevelManager.EnemyDead(false);
            return;
        }
        // A scene that holds all its levels in one scene-wide manager counts its kills there.
        if (World.FindObjectOfType<Level_Manager>() is { } sceneWide)
        {
            sceneWide.EnemyDead();
            return;
        }
        Log.Warning($"'{Name}' died but there is no level manager to count the kill.");
    }

    public void Die()
    {
        if (EnemyController != null)
        {
            var agent = EnemyController.Agent;
            if (agent != null && agent.Enabled) agent.isStopped = true;
            EnemyController.StopAllRoutines();
            // Stopped routines run no further steps, so the muzzle renderer is switched off
            // directly.
            SetMuzzle(EnemyController.BulletMuzzle, false);
        }
        if (deadReplacement == null)
        {
            Retire();
            return;
        }
        var corpse = Instantiate(deadReplacement, Transform.Position, Transform.Rotation);
        dead = corpse.Transform;
        // From here the field refers to the corpse's remover, replacing the one found on the
        // soldier.
        RemoveBodyComponent = corpse.GetComponent<BodyRemover>();
        // The pose is copied before the push, so the impulse acts on bones already standing where
        // the soldier's were.
        CopyTransformsRecurse(Transform, dead);
        PushCorpse(corpse);
        RemoveBodyComponent?.SetRemoval(removeBody, bodyStayTime);
        Destroy(SceneObject);
    }

    /// <summary>
    /// A soldier without a corpse stays where it fell, but stops fighting, looking, wandering and walking, and
    /// stops catching shots.
    /// </summary>
    void Retire()
    {
        if (EnemyController != null)
        {
            EnemyController.isFiring = false;
            EnemyController.Enabled = false;
        }
        GetComponent<Enemy_Detection>()?.DisableThis();
        GetComponent<Enemy_Attack>()?.DisableThis();
        GetComponent<Enemy_NavWander>()?.DisableThis();
        var pause = GetComponent<Enemy_NavPause>();
        if (pause != null)
        {
            // DisableThis only stops the running pause; disabling the component as well drops its
            // hub subscriptions, so a later damage event cannot start another.
            pause.DisableThis();
            pause.Enabled = false;
        }
        var agent = GetComponent<NavAgent>();
        if (agent != null && agent.Enabled)
        {
            agent.ResetPath();
            agent.isStopped = true;
        }
        foreach (var c in SceneObject.GetComponentsInChildren<Collider>()) c.Enabled = false;
    }

    /// <summary>
    /// Tries a sphere cast along the last hit's direction and pushes just the body it strikes.
    /// Failing that, each body of the corpse gets an impulse of length 10 away from the attacker:
    /// from (0,0,0) to a soldier at (3,0,4) that is (6,0,8).
    /// </summary>
    void PushCorpse(SceneObject corpse)
    {
        var physics = this.Physics();
        if (physics.SphereCast(attackerPos2, 0.2f, attackDir2, 750f, raymask, out var hit) && hit.RigidBody != null && attackDir2.X != 0)
        {
            hit.RigidBody.AddForce(attackDir2 * 10f, ForceMode.Impulse);
            Log.Info("apply damage force to NPC ragdoll");
            return;
        }
        Log.Info("else damage force to NPC ragdoll");
        var away = Transform.Position - attackerPos2;
        // Normalizing a near-zero vector would give unusable numbers, so an attacker at the
        // soldier's own position adds no push.
        var push = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) * 10f : Vector3.Zero;
        foreach (var body in corpse.GetComponentsInChildren<RigidBody>()) body.AddForce(push, ForceMode.Impulse);
    }

    /// <summary>
    /// Runs the death path without a hit: no damage, alert or hit event.
    /// </summary>
    public void DestoryEnemyForTesting()
    {
        displayHealth = false;
        HealthBarPanel?.SetActive(false);
        Die();
        ReportKill();
    }

    /// <summary>Gives dst the pose of src, bone by bone, matching children by name.</summary>
    public static void CopyTransformsRecurse(Transform src, Transform dst)
    {
        // The parent is placed before its children, because moving it carries them along. A child
        // without a namesake keeps its local pose, as does everything below it.
        dst.Position = src.Position;
        dst.Rotation = src.Rotation;
        for (int i = 0; i < dst.ChildCount; i++)
        {
            var child = dst.GetChild(i);
            var match = src.Find(child.Name);
            if (match != null) CopyTransformsRecurse(match, child);
        }
    }

    /// <summary>
    /// Toggles just the renderer, leaving the object active; a missing muzzle or renderer is
    /// ignored.
    /// </summary>
    internal static void SetMuzzle(SceneObject? muzzle, bool on)
    {
        var renderer = muzzle?.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Enabled = on;
    }
}
