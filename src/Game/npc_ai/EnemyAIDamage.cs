using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// The hit points of a combat NPC. Its body parts pass their hits here (the kit's location damage), as do the
/// player's weapons and explosions. A badly hurt NPC turns on whoever hurt it, once. At death it reports the
/// kill (only a hostile NPC of a wave counts), and becomes a corpse: its own ragdoll, switched from animated to
/// physical and pushed by the killing hit, or for an NPC without one a dead-body template that takes its pose and
/// is thrown by the blow. It drops its gun as a pickup; the body remover takes the corpse away later.
/// </summary>
public sealed class EnemyAIDamage : Behaviour, IBodyHitReceiver, ISpecialTarget
{
    /// <summary>Below this share of its first hit points the NPC turns on its attacker.</summary>
    const float TurnOnAttackerShare = 0.65f;
    /// <summary>A melee hit from behind does this many times the damage.</summary>
    const float BackstabMultiplier = 32f;
    /// <summary>The dropped gun lies this far in front of the NPC.</summary>
    const float GunDropAhead = 0.45f;
    /// <summary>Blasts throw corpses away from a point this far below them.</summary>
    const float BlastDepth = 2.5f;

    /// <summary>A special target of a special-task level.</summary>
    public bool isSpecialEnemy;
    /// <summary>Calls made at death.</summary>
    public BindingList onDie = new();
    [RuntimeOnly] public EnemyAIController? AIComponent;
    [RuntimeOnly] public BodyRemover? RemoveBodyComponent;
    public float hitPoints = 100f;
    [RuntimeOnly] public float initialHitPoints;
    /// <summary>Impulse factor on the hit body part at a ragdoll death.</summary>
    public float attackForce = 2.75f;
    /// <summary>The pickup version of the NPC's gun, left where it falls.</summary>
    public SceneObject? gunItem;
    /// <summary>The gun the NPC holds.</summary>
    public Transform? gunObj;
    [RuntimeOnly] public SceneObject? gunInst;
    public Vector3 gunItemRotation = new(0, 180, 180);
    [RuntimeOnly] public RigidBody[] bodies = Array.Empty<RigidBody>();
    [RuntimeOnly] public bool ragdollActive;
    [RuntimeOnly] public bool ragdollState;
    /// <summary>The dead body of an NPC without a ragdoll.</summary>
    public SceneObject? deadReplacement;
    [RuntimeOnly] public Transform? dead;
    public AudioClip? dieSound;
    /// <summary>At death the NPC's parent goes instead of the NPC (never set in a wave: the parent is the wave).</summary>
    public bool notParent;
    /// <summary>The body remover takes the corpse away.</summary>
    public bool removeBody;
    public float bodyStayTime = 15f;
    /// <summary>Seconds the dropped gun stays; 0 or less keeps it.</summary>
    public float gunStayTime = -1f;
    public float sloMoDeathChance;
    public bool sloMoBackstab = true;
    public float sloMoDeathTime = 0.9f;
    public float sloMoBackstabTime = 0.9f;
    [RuntimeOnly] public Vector3 attackerPos2, attackDir2;
    [RuntimeOnly] public Transform? myTransform;
    [RuntimeOnly] public bool explosionCheck;
    /// <summary>Layers of the sphere cast that finds the dead body's part to push.</summary>
    public int raymask = 1 << PhysicsLayers.NpcBody;
    [RuntimeOnly] public EnemyHealthBar? enemyHealthBar;
    [RuntimeOnly] public AudioSource? dieAudioSource;

    public bool IsSpecialTarget => isSpecialEnemy;
    public bool IsDead => hitPoints <= 0;

    protected override void OnEnabled()
    {
        myTransform = Transform;
        RemoveBodyComponent = GetComponent<BodyRemover>();
        enemyHealthBar = GetComponent<EnemyHealthBar>();
        enemyHealthBar?.SetTotalHealth(hitPoints);
        if (removeBody && RemoveBodyComponent != null) RemoveBodyComponent.Enabled = false;
        AIComponent ??= GetComponent<EnemyAIController>();
        initialHitPoints = hitPoints;
        bodies = SceneObject.GetComponentsInChildren<RigidBody>(includeInactive: true).ToArray();
    }

    // The body remover may have enabled itself after this component; it waits for the death.
    protected override void OnFirstRun()
    {
        if (removeBody && RemoveBodyComponent != null && !IsDead) RemoveBodyComponent.Enabled = false;
    }

    /// <summary>The ragdoll switch: animated bodies while alive, physical ones (and the gun dropped) once dead.</summary>
    protected override void OnFrame()
    {
        if (bodies.Length <= 1) return;
        if (!ragdollActive && !ragdollState)
        {
            foreach (var b in bodies) b.isKinematic = true;
            gunObj?.SceneObject.SetActive(true);
            if (gunInst != null) Destroy(gunInst);
            gunInst = null;
            ragdollState = true;
        }
        else if (ragdollActive && ragdollState)
        {
            IgnorePlayer(SceneObject);
            foreach (var b in bodies) b.isKinematic = false;
            DropGun();
            ragdollState = false;
        }
    }

    void DropGun()
    {
        if (gunObj == null) return;
        gunObj.SceneObject.SetActive(false);
        if (gunItem == null) return;
        gunInst = Instantiate(gunItem, gunObj.Position, gunObj.Rotation);
        var physics = this.Physics();
        foreach (var gunCollider in gunInst.GetComponentsInChildren<Collider>())
            foreach (var c in SceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
                physics.IgnoreCollision(c, gunCollider);
        gunInst.Transform.Rotate(gunItemRotation);
        gunInst.Transform.Position += myTransform!.Forward * GunDropAhead;
        if (gunStayTime > 0) gunInst.GetComponent<WeaponPickup>()?.DestroyAfter(gunStayTime);
    }

    /// <summary>The NPC's colliders (or a corpse's) no longer push the player's body.</summary>
    void IgnorePlayer(SceneObject of)
    {
        var capsule = AIComponent?.FPSWalker?.body;
        if (capsule == null || AIComponent?.playerObj is not { ActiveInHierarchy: true }) return;
        var physics = this.Physics();
        foreach (var c in of.GetComponentsInChildren<Collider>(includeInactive: true)) physics.IgnoreCollision(c, capsule);
    }

    // ---- hits ---------------------------------------------------------------------------------------------------

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion) =>
        ApplyDamage(damage, attackDir, attackerPos, attacker, isPlayer, isExplosion, null, 0f);

    /// <summary>One hit; <paramref name="hitBody"/> is the body part that was hit, <paramref name="bodyForce"/> is not used.</summary>
    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion,
        RigidBody? hitBody, float bodyForce)
    {
        // A dead NPC ignores hits; a NaN or negative amount would heal it or make it unkillable.
        if (hitPoints <= 0 || !(damage >= 0)) return;
        var ai = AIComponent;
        if (ai != null) TurnOnAttacker(ai, attacker, isPlayer, isExplosion);

        if (hitPoints - damage <= 0) hitPoints = 0;
        else if (ai != null && ai.playerIsBehind && PlayerHoldsMelee(ai))
        {
            hitPoints -= BackstabMultiplier * damage;
            if (sloMoBackstab) Player(ai)?.SlowMotion(sloMoBackstabTime);
        }
        else hitPoints -= damage;

        enemyHealthBar?.ShowHealthbar(hitPoints);
        explosionCheck = isExplosion;
        attackerPos2 = attackerPos;
        attackDir2 = attackDir;
        if (ai != null) ai.attackedTime = Time.Time;
        if (hitPoints > 0) return;
        Died(ai, isPlayer, hitBody, bodyForce);
    }

    /// <summary>Once per NPC, below 65 % of its hit points, not for blasts and never for a hunter.</summary>
    void TurnOnAttacker(EnemyAIController ai, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        if (ai.damaged || ai.huntPlayer || attacker == null || isExplosion) return;
        if (!(initialHitPoints > 0) || hitPoints / initialHitPoints >= TurnOnAttackerShare) return;
        if (isPlayer)
        {
            if (ai.ignoreFriendlyFire) return;
            ai.TargetPlayerBody();
            ai.playerAttacked = true;
            ai.damaged = true;
            return;
        }
        var other = attacker.SceneObject.GetComponent<EnemyAIController>();
        if (other == null || other.factionNum == ai.factionNum) return;
        ai.target = attacker;
        ai.TargetAIComponent = other;
        ai.targetEyeHeight = other.eyeHeight;
        ai.damaged = true;
    }

    static bool PlayerHoldsMelee(EnemyAIController ai)
    {
        var weapon = ai.PlayerWeaponsComponent?.CurrentWeapon;
        return weapon != null && ((weapon.isMelee && weapon.meleeTime > 0) || weapon.IsSwinging);
    }

    static FirstPersonPlayer? Player(EnemyAIController ai) => ai.playerObj?.GetComponent<FirstPersonPlayer>();

    // ---- death --------------------------------------------------------------------------------------------------

    void Died(EnemyAIController? ai, bool byPlayer, RigidBody? hitBody, float bodyForce)
    {
        enemyHealthBar?.DestroyHealthBar();
        ReportKill(ai);
        SceneObject.GetComponentInChildren<MinimapItem>(includeInactive: true)?.RemoveNow();
        onDie.Invoke(Log);
        ai?.vocalFx?.Stop();
        if (byPlayer && ai != null && sloMoDeathChance > 0 && Random.Value <= sloMoDeathChance) Player(ai)?.SlowMotion(sloMoDeathTime);
        if (bodies.Length <= 1) Die();
        else if (!ragdollActive) RagDollDie(hitBody, bodyForce);
    }

    /// <summary>
    /// Tells the level of the kill: only a hostile NPC placed in one of its waves counts (an ally's death would
    /// count as an enemy's and could win a level while enemies live).
    /// </summary>
    void ReportKill(EnemyAIController? ai)
    {
        if (ai != null && ai.factionNum == NpcFactions.PlayerAllies) return;
        var level = LevelManager(World);
        if (level == null)
        {
            Log.Warning($"'{SceneObject.Path}' died but there is no level manager to count the kill.");
            return;
        }
        if (IsWaveEnemy(SceneObject, level)) level.EnemyDead(isSpecialEnemy);
    }

    static _LevelManager? LevelManager(World world)
    {
        var fromSession = InGameController.Instance?._levelManager;
        return fromSession is { IsDestroyed: false } ? fromSession : world.FindObjectOfType<_LevelManager>();
    }

    /// <summary>The object is a direct child of one of the level's waves (where the level counts its enemies).</summary>
    public static bool IsWaveEnemy(SceneObject npc) => npc.World != null && LevelManager(npc.World) is { } level && IsWaveEnemy(npc, level);

    internal static bool IsWaveEnemy(SceneObject npc, _LevelManager level)
    {
        var parent = npc.Parent;
        if (parent == null) return false;
        foreach (var wave in level.currentLevel.Enemies)
            if (wave == parent) return true;
        return false;
    }

    /// <summary>Death as a ragdoll: the NPC's own object becomes the corpse.</summary>
    public void RagDollDie(RigidBody? hitBody, float bodyForce)
    {
        if (dieSound != null)
        {
            dieAudioSource = (AudioSource)SceneObject.AddComponent(new AudioSource { spatialBlend = 1f, minDistance = 20f, playOnAwake = false });
            dieAudioSource.PlayOneShot(dieSound);
            OneShotAudio.PlayClipAtPoint(World, dieSound, myTransform!.Position, 1f, 1f, 1f, 1f, 500f);
        }
        LeaveRegistryAndSpawner();
        ragdollActive = true;
        var weapon = AIComponent?.NPCAttackComponent;
        if (weapon != null)
        {
            if (weapon.muzzleFlash != null) weapon.muzzleFlash.Enabled = false;
            weapon.Enabled = false;
        }
        StopController(disable: true);
        StopAnimation();
        StartRoutine(ApplyForce(hitBody, bodyForce));
        if (RemoveBodyComponent != null)
        {
            if (removeBody) RemoveBodyComponent.SetRemoval(true, bodyStayTime);
            else RemoveBodyComponent.Enabled = false;
        }
    }

    void LeaveRegistryAndSpawner()
    {
        var ai = AIComponent;
        if (ai == null) return;
        ai.NPCRegistryComponent?.Unregister(ai);
        if (ai.spawned && ai.NPCSpawnerComponent is { IsDestroyed: false } spawner) spawner.ReportDeath(SceneObject);
    }

    void StopController(bool disable)
    {
        var ai = AIComponent;
        if (ai == null) return;
        ai.StopAllRoutines();
        var agent = ai.agent ?? GetComponent<NavAgent>();
        if (agent != null)
        {
            if (disable) agent.Enabled = false;
            else if (agent.IsActiveAndEnabled) agent.isStopped = true;
        }
        if (disable) ai.Enabled = false;
    }

    /// <summary>
    /// The animation lets go of the bones so physics moves them, and the parts move to the corpse layer, where
    /// neither shots nor the auto-fire aim stop on them.
    /// </summary>
    void StopAnimation()
    {
        foreach (var c in SceneObject.Components)
            if (c is IPoseDriver or Animator) c.Enabled = false;
        foreach (var b in bodies) b.SceneObject.Layer = PhysicsLayers.Corpse;
    }

    /// <summary>Pushes the ragdoll a moment after death (the ragdoll switch has made it physical by then).</summary>
    public IEnumerator ApplyForce(RigidBody? body, float force)
    {
        yield return Wait.Seconds(0.02f);
        if (explosionCheck)
        {
            var from = attackerPos2 - Vector3.UnitY * BlastDepth;
            foreach (var b in bodies)
                b.AddForce(Away(from, myTransform!.Position) * Random.Range(2.5f, 4.5f), ForceMode.Impulse);
        }
        else body?.AddForce(attackDir2 * attackForce, ForceMode.Impulse);
    }

    static Vector3 Away(Vector3 from, Vector3 to)
    {
        var d = to - from;
        return d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : Vector3.UnitY;
    }

    /// <summary>Death with a dead-body template, for an NPC without a ragdoll.</summary>
    public void Die()
    {
        OneShotAudio.PlayClipAtPoint(World, dieSound, myTransform!.Position, 1f, 1f, 1f, 1f, 500f);
        LeaveRegistryAndSpawner();
        StopController(disable: false);
        if (deadReplacement == null) return; // it stays where it fell, inert

        var corpse = Instantiate(deadReplacement, myTransform.Position, myTransform.Rotation);
        dead = corpse.Transform;
        RemoveBodyComponent = corpse.GetComponent<BodyRemover>();
        if (RemoveBodyComponent == null)
        {
            RemoveBodyComponent = corpse.AddComponent<BodyRemover>();
            if (dieSound != null) RemoveBodyComponent.deathSounds.Add(dieSound);
        }
        CopyTransformsRecurse(myTransform, dead);
        UpdateRagdollMat(dead);
        IgnorePlayer(corpse);
        PushCorpse(corpse);
        if (removeBody) RemoveBodyComponent.SetRemoval(true, 5f);
        else RemoveBodyComponent.Enabled = false;
        Destroy(ObjectToRemove());
    }

    /// <summary>The blow throws the dead body: the part the blow reaches, or all of it away from the attacker or blast.</summary>
    void PushCorpse(SceneObject corpse)
    {
        if (this.Physics().SphereCast(attackerPos2, 0.2f, attackDir2, 750f, raymask, out var hit) && hit.RigidBody != null && attackDir2.X != 0)
        {
            hit.RigidBody.AddForce(attackDir2 * 10f, ForceMode.Impulse);
            return;
        }
        var pos = myTransform!.Position;
        foreach (var b in corpse.GetComponentsInChildren<RigidBody>())
        {
            if (explosionCheck) b.AddForce(Away(attackerPos2 - Vector3.UnitY * BlastDepth, pos) * Random.Range(4.5f, 7.5f), ForceMode.Impulse);
            else b.AddForce(Away(attackerPos2, pos) * 10f, ForceMode.Impulse);
        }
    }

    /// <summary>The NPC's object, or its parent with <see cref="notParent"/> unless that parent holds other enemies.</summary>
    SceneObject ObjectToRemove()
    {
        var parent = SceneObject.Parent;
        if (!notParent || parent == null) return SceneObject;
        foreach (var other in parent.Children)
        {
            if (other == SceneObject || other.IsDestroyed) continue;
            if (other.GetComponentInChildren<IAutoPlayerTarget>(includeInactive: true) != null ||
                other.GetComponentInChildren<IEnemyAlert>(includeInactive: true) != null)
            {
                Log.Warning($"'{SceneObject.Path}' has notParent set, but its parent '{parent.Path}' holds other enemies; only the NPC is removed.");
                return SceneObject;
            }
        }
        return parent;
    }

    /// <summary>Gives <paramref name="dst"/> the pose of <paramref name="src"/>, matching children by name.</summary>
    public void CopyTransformsRecurse(Transform src, Transform dst)
    {
        dst.SetPositionAndRotation(src.Position, src.Rotation);
        if (dst.Name == src.Name) dst.SceneObject.SetActive(src.SceneObject.ActiveSelf);
        for (int i = 0; i < dst.ChildCount; i++)
        {
            var child = dst.GetChild(i);
            var match = FindChild(src, child.Name);
            if (match != null) CopyTransformsRecurse(match, child);
        }
    }

    static Transform? FindChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).Name == name) return parent.GetChild(i);
        return null;
    }

    /// <summary>The dead body's renderers take the NPC's materials, paired in the order they are found.</summary>
    public void UpdateRagdollMat(Transform ragdoll)
    {
        var mine = SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var theirs = ragdoll.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        for (int i = 0; i < theirs.Count && i < mine.Count; i++) theirs[i].material = mine[i].material;
    }
}
