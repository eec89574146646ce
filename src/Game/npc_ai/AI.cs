using System.Collections;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// A combat NPC built from the kit's own parts: the same watch, patrol and attack loops as
/// <see cref="EnemyAIController"/>, but it fires the kit's <see cref="NpcAttack"/>, takes hits through the kit's
/// <see cref="CharacterDamage"/> (which reports its death to the registry and spawner) and drives its animation
/// controller directly ("AnimState" 0 standing, 1 walking, 2 running, 3 shooting; the trigger "Attack" per shot).
/// It may not appear at all (<see cref="randomSpawnChance"/>), turns its model by a yaw offset while moving, and in
/// hostage-hunting mode waits after spawning until something starts its attack, then runs its target down.
/// </summary>
public sealed class AI : CombatNpc<AI>, ISpawnedNpc
{
    /// <summary>Sight and shot layers: 0, 10, 11, 13, 20 and 26 (not the body-part layer).</summary>
    public const int SearchLayers = 68168705;
    /// <summary>The model turns at most this fast towards its yaw (degrees a second).</summary>
    const float ModelYawSpeed = 180f;

    [RuntimeOnly] public NpcAttack? NPCAttackComponent;
    [RuntimeOnly] public CharacterDamage? CharacterDamageComponent;
    [RuntimeOnly] public Animator? AnimatorComponent;
    /// <summary>The animated model; the NPC's own object when not set.</summary>
    public Transform? objectWithAnims;
    /// <summary>Chance that the NPC is in the scene at all.</summary>
    public float randomSpawnChance = 1f;
    /// <summary>After spawning the NPC waits until its "AttackTarget" is started; then it runs its target down.</summary>
    public bool HuntHostage;
    public float idleYaw, movingYaw;
    [RuntimeOnly] public float yawAmt;

    static readonly int AnimStateId = Animator.StringToHash("AnimState");
    static readonly int AttackId = Animator.StringToHash("Attack");

    protected override int DefaultSearchMask => SearchLayers;
    protected override bool HostageHunting => HuntHostage;

    // It joins the scene at its first run rather than at its creation, and may leave it at once.
    protected override void OnCreated() { }

    protected override void OnFirstRun()
    {
        JoinScene();
        if (Random.Value > randomSpawnChance) Destroy(SceneObject);
    }

    protected override void OnEnabled()
    {
        objectWithAnims ??= Transform;
        AnimatorComponent = objectWithAnims.SceneObject.GetComponent<Animator>() ?? objectWithAnims.SceneObject.GetComponentInChildren<Animator>();
        base.OnEnabled();
    }

    protected override void OnDisabled()
    {
        if (CharacterDamageComponent != null)
        {
            CharacterDamageComponent.Damaged -= OnDamaged;
            CharacterDamageComponent.Died -= OnDied;
        }
    }

    protected override void TakeOwnParts()
    {
        NPCAttackComponent = GetComponent<NpcAttack>();
        var health = GetComponent<CharacterDamage>();
        if (CharacterDamageComponent != null)
        {
            CharacterDamageComponent.Damaged -= OnDamaged;
            CharacterDamageComponent.Died -= OnDied;
        }
        CharacterDamageComponent = health;
        if (health == null) return;
        health.Damaged += OnDamaged;
        health.Died += OnDied;
    }

    /// <summary>A hit widens the NPC's detection range for a while, as with the soldier NPCs.</summary>
    void OnDamaged(float damage, Transform? attacker, bool isPlayer) => attackedTime = Time.Time;

    /// <summary>The kit's damage made the body a ragdoll and told the registry and spawner; the brain stops.</summary>
    void OnDied(bool byPlayer)
    {
        StopAllRoutines();
        if (agent != null) agent.Enabled = false;
        SetAnimState(0);
        Enabled = false;
    }

    protected override void JoinRegistry(NpcRegistry registry) => registry.RegisterAiNpc(this);

    protected override void SearchRegistry(NpcRegistry registry) =>
        registry.FindClosestAiTarget(this, myTransform!.Position, attackRangeAmt, factionNum);

    protected override void AnnounceStandingOnEnable() => SetAnimState(0);
    protected override void AnnounceIdle() => SetAnimState(0);
    protected override void AnnounceMoving(bool running) => SetAnimState(running ? 2 : 1);

    protected override void AnnounceShotStart()
    {
        SetAnimState(3);
        AnimatorComponent?.SetTrigger(AttackId);
    }

    protected override void AnnounceShotEnd() => SetAnimState(0);

    protected override void FireWeapon()
    {
        if (NPCAttackComponent == null) return;
        NPCAttackComponent.AimPoint = lastVisibleTargetPosition;
        NPCAttackComponent.Fire();
    }

    void SetAnimState(int state)
    {
        if (AnimatorComponent != null && !AnimatorComponent.IsDestroyed) AnimatorComponent.SetInteger(AnimStateId, state);
    }

    protected override bool ContinueAfterSpawn()
    {
        if (objectWithAnims != null && objectWithAnims != Transform)
        {
            StopRoutine(nameof(UpdateModelYaw));
            StartRoutine(UpdateModelYaw());
        }
        return !HuntHostage;
    }

    /// <summary>Each loop runs at most once: a start stops any running loop of the same name first.</summary>
    public override Routine StartLoop(string name)
    {
        StopRoutine(name);
        return base.StartLoop(name);
    }

    /// <summary>Turns the model towards its moving yaw while the NPC moves and back to its idle yaw when it stands.</summary>
    public IEnumerator UpdateModelYaw()
    {
        while (true)
        {
            float want = stepInterval > 0 ? movingYaw : idleYaw;
            yawAmt = MathUtil.MoveTowards(yawAmt, want, ModelYawSpeed * Time.DeltaTime);
            if (objectWithAnims != null) objectWithAnims.LocalRotation = MathUtil.FromEuler(0f, yawAmt, 0f);
            yield return null;
        }
    }

    /// <summary>A kit-built NPC never reports its death to the level, so it may not stand in a wave.</summary>
    protected override void CheckPlaceInLevel(ContentCheck check, bool inWave)
    {
        if (inWave) check.Problem("", "a kit-built AI NPC is placed in a wave: it never reports its death, so the level could never be won");
    }

    /// <summary>The spawner made this NPC: it belongs to it and walks off along the spawner's route.</summary>
    public void OnSpawned(NpcSpawner spawner, WaypointGroup? group, int first, bool hunt)
    {
        spawned = true;
        NPCSpawnerComponent = spawner;
        waypointGroup = group;
        firstWaypoint = first;
        standWatch = false;
        huntPlayer = hunt;
        if (SceneObject.ActiveInHierarchy) Restart();
    }
}
