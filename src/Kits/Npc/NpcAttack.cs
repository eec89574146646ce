using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// The weapon of an NPC built from the kit's parts. Each <see cref="Fire"/> is one shot at the aim point:
/// a hit-scan ray from the muzzle with a random spread that hurts the first thing it meets (a random amount
/// between <see cref="damage"/> and twice that), with the shared tracer and impact effects and the shot
/// sound. The clip empties shot by shot and refills from the reserve after the reload time. With a launcher
/// set, each shot is a rocket instead.
/// </summary>
public sealed class NpcAttack : Behaviour
{
    /// <summary>Sight and shot layers: 0, 10, 11, 13, 15, 20 and 26.</summary>
    public const int DefaultShotMask = 68201473;

    public float damage = 10f;
    public float range = 100f;
    /// <summary>Largest deviation of a shot, in degrees on each of two axes.</summary>
    public float inaccuracy = 2f;
    public int bulletsPerClip = 30;
    public int ammo = 90;
    public float reloadTime = 2f;
    public int shotMask = DefaultShotMask;
    public Transform? muzzle;
    public AudioClip? fireSound;
    public float fireVolume = 0.9f;
    public WeaponLauncher? launcher;
    [RuntimeOnly] public WeaponEffects? weaponEffects;

    readonly List<RaycastHit> hits = new();
    float reloadEndsAt = -1f;

    public int BulletsLeft { get; private set; }
    public bool IsReloading => reloadEndsAt >= 0 && Time.Time < reloadEndsAt;
    /// <summary>Where the NPC aims; its controller sets it before each shot.</summary>
    public Vector3 AimPoint { get; set; }

    /// <summary>Raised after each shot with what it hit (null for a miss or a rocket).</summary>
    public event Action<Collider?>? Fired;

    bool loaded;

    // The clip is filled at the first run (or the first shot), once the scene has set the clip size.
    protected override void OnFirstRun() => Load();

    void Load()
    {
        if (loaded) return;
        loaded = true;
        BulletsLeft = bulletsPerClip;
    }

    /// <summary>One shot. Returns false when the weapon could not fire (reloading, nothing left).</summary>
    public bool Fire()
    {
        if (launcher != null)
        {
            launcher.Launch();
            Fired?.Invoke(null);
            return true;
        }
        Load();
        FinishReload();
        if (IsReloading) return false;
        if (BulletsLeft <= 0)
        {
            StartReload();
            return false;
        }
        BulletsLeft--;
        var hit = Shoot();
        if (BulletsLeft == 0) StartReload();
        Fired?.Invoke(hit);
        return true;
    }

    Collider? Shoot()
    {
        var from = muzzle?.Position ?? Transform.Position;
        var aim = AimPoint - from;
        var forward = aim.LengthSquared() > 1e-8f ? Vector3.Normalize(aim) : Transform.Forward;
        var spread = MathUtil.FromEuler(Random.Range(-inaccuracy, inaccuracy), Random.Range(-inaccuracy, inaccuracy), 0);
        var dir = Vector3.Transform(Vector3.UnitZ, MathUtil.LookRotation(forward) * spread);
        OneShotAudio.PlayClipAtPoint(World, fireSound, from, fireVolume);

        var effects = FindEffects();
        effects?.BulletTracer(dir, from, 0f, 0f, false);
        this.Physics().RaycastAll(from, dir, range, shotMask, hits);
        var root = SceneObject.Root.Transform;
        foreach (var h in hits)
        {
            if (HitDelivery.IsUnder(h.Transform, root)) continue;
            effects?.ImpactEffects(h.Collider, h.Point, true, false, h.Normal);
            float amount = Random.Range(damage, damage * 2f);
            HitDelivery.Deliver(h.Collider, amount, Vector3.Zero, Transform.Position, Transform, isPlayer: false, isExplosion: false);
            return h.Collider;
        }
        return null;
    }

    WeaponEffects? FindEffects()
    {
        if (weaponEffects is { IsDestroyed: true }) weaponEffects = null;
        return weaponEffects ??= World.FindObjectOfType<WeaponEffects>();
    }

    void StartReload()
    {
        if (ammo <= 0 || IsReloading) return;
        reloadEndsAt = Time.Time + reloadTime;
    }

    /// <summary>Fills the clip from the reserve once the reload time has passed.</summary>
    void FinishReload()
    {
        if (reloadEndsAt < 0 || Time.Time < reloadEndsAt) return;
        reloadEndsAt = -1f;
        int wanted = bulletsPerClip - BulletsLeft;
        int taken = Math.Min(wanted, ammo);
        ammo -= taken;
        BulletsLeft += taken;
    }
}
