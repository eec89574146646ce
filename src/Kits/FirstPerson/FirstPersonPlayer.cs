using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// The player's body: hit points and the damage entry that every enemy weapon, explosive and mine calls.
/// A hit that leaves him below 1 hit point tells the game (<see cref="IPlayerLifeHooks.PlayerDied"/>) and
/// then sends his object the "Die" message. Once he is dead, or the level is won, hits are ignored.
/// It also carries what the rest of the kit shares about the player: the layers his shots and aim test, the
/// crosshair tint the HUD draws, slow motion, the "Use" action (<see cref="PlayerUseAction"/>) and a hook run
/// in his per-frame update for the game's own per-frame work (auto-fire targeting).
/// </summary>
public sealed class FirstPersonPlayer : Behaviour, IPlayerDamage
{
    public const string DieMessage = "Die";

    /// <summary>
    /// What the player's shots and aim rays can hit: props, level, enemies, NPCs, vehicles and cover; never
    /// himself, and not corpses (the auto-fire aim would keep shooting the dead).
    /// </summary>
    public const int DefaultRayMask =
        (1 << Layers.Default) | (1 << PhysicsLayers.LevelGeometry) | (1 << PhysicsLayers.ScriptedEnemy) | (1 << PhysicsLayers.NpcBody) |
        (1 << PhysicsLayers.NpcBodyPart) | (1 << PhysicsLayers.VehicleAndCover);

    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;

    /// <summary>Layers the player's weapon rays and aim rays test.</summary>
    public int rayMask = DefaultRayMask;

    /// <summary>The main camera's transform: where the player's eyes and shots start. Found below the player when not set.</summary>
    public Transform? mainCamera;

    /// <summary>The input record; found on the player's object when not set.</summary>
    public PlayerInputRecord? input;

    /// <summary>How far the "Use" action reaches from the eyes, in metres.</summary>
    public float useRange = 2.5f;

    /// <summary>Time scale while slow motion runs.</summary>
    public float slowMotionScale = 0.35f;

    /// <summary>The crosshair tint the HUD draws (red over an enemy when the game's targeting says so).</summary>
    [RuntimeOnly] public Color crosshairColor = Color.White;

    /// <summary>The player is being reset (a restart under way): input and firing are off.</summary>
    [RuntimeOnly] public bool restarting;

    /// <summary>The game's side of the player's life; found in the loaded scenes when not set.</summary>
    [RuntimeOnly] public IPlayerLifeHooks? lifeHooks;

    /// <summary>Run at the end of the player's update every frame, while he is alive and not restarting.</summary>
    public event Action<FirstPersonPlayer>? PlayerUpdate;

    public bool IsDead { get; private set; }

    /// <summary>Where the last counted hit came from (a damage indicator points there).</summary>
    public Transform? LastAttacker { get; private set; }
    public bool LastHitWasMelee { get; private set; }

    public bool IsSlowMotion => slowMotion is { IsDestroyed: false, IsActive: true };

    /// <summary>The weapons component on the player, if any.</summary>
    public PlayerWeapons? Weapons { get; private set; }

    /// <summary>Where shots and aim rays start and point: the main camera, else the player's own transform.</summary>
    public Transform AimTransform => mainCamera is { } cam && !cam.SceneObject.IsDestroyed ? cam : Transform;

    SlowMotion? slowMotion;

    protected override void OnCreated()
    {
        input ??= SceneObject.GetComponent<PlayerInputRecord>();
        Weapons = SceneObject.GetComponentInChildren<PlayerWeapons>(includeInactive: true);
    }

    protected override void OnFirstRun()
    {
        input ??= SceneObject.GetComponentInChildren<PlayerInputRecord>(includeInactive: true);
        Weapons ??= SceneObject.GetComponentInChildren<PlayerWeapons>(includeInactive: true);
        mainCamera ??= FindCamera();
    }

    protected override void OnFrame()
    {
        if (IsDead || restarting) return;
        // Nothing is used while the game stands still (paused, a panel open).
        if (input is { usePress: true } && Time.TimeScale > 0f) PlayerUseAction.Use(this);
        PlayerUpdate?.Invoke(this);
    }

    public void ApplyDamage(float damage, Transform? attacker, bool isMeleeAttack)
    {
        // NaN or a negative amount would heal or poison the hit points; neither is a hit.
        if (IsDead || !(damage > 0f)) return;
        var hooks = FindHooks();
        if (hooks != null && hooks.IsLevelWon) return;

        hitPoints -= damage;
        LastAttacker = attacker;
        LastHitWasMelee = isMeleeAttack;
        if (hitPoints >= 1f) return;

        IsDead = true;
        hooks?.PlayerDied();
        SceneObject.SendMessage(DieMessage);
    }

    /// <summary>Restores hit points up to the maximum; a dead player stays dead.</summary>
    public void HealPlayer(float amount)
    {
        if (IsDead || !(amount > 0f)) return;
        hitPoints = MathF.Min(maximumHitPoints, hitPoints + amount);
    }

    /// <summary>
    /// Slows the game down for <paramref name="seconds"/> of real time (a kill moment), through the scene's
    /// <see cref="Kits.SlowMotion"/> (one is added to the player when the scene has none). A second call while
    /// it runs extends it.
    /// </summary>
    public void SlowMotion(float seconds)
    {
        if (slowMotion == null || slowMotion.IsDestroyed)
        {
            slowMotion = World.FindObjectOfType<SlowMotion>();
            if (slowMotion == null)
            {
                slowMotion = SceneObject.AddComponent<SlowMotion>();
                slowMotion.slowTimeScale = Math.Clamp(slowMotionScale, 0.01f, 1f);
            }
        }
        slowMotion.Begin(seconds);
    }

    /// <summary>Brings the player back to life with full hit points (a restart of the level in place).</summary>
    public void Revive()
    {
        IsDead = false;
        restarting = false;
        hitPoints = maximumHitPoints;
        LastAttacker = null;
    }

    Transform? FindCamera()
    {
        var look = SceneObject.GetComponentInChildren<PlayerLook>(includeInactive: true);
        return look?.cameraHolder;
    }

    IPlayerLifeHooks? FindHooks()
    {
        if (lifeHooks is Behaviour { IsDestroyed: true }) lifeHooks = null;
        return lifeHooks ??= World.FindObjectOfType<IPlayerLifeHooks>();
    }
}
