using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// One weapon of the player's weapon order: its object's name is the weapon's name, as the store names it.
/// It holds a magazine and spare rounds, fires hit-scan shots (one or more pellets in a spread cone) along
/// the player's aim on his ray mask, and reloads in a timed sequence. The trigger is handed in every frame by
/// <see cref="PlayerWeapons"/>; the three fire modes follow the flags <see cref="semiAuto"/>,
/// <see cref="burstFire"/> and <see cref="burstAndAuto"/>, which <c>fireModePress</c> cycles when
/// <see cref="fireModeSelectable"/>. The weapon model's shells and belts listen to <see cref="ShotFired"/>
/// and the reload events.
/// </summary>
public sealed class Weapon : Behaviour
{
    /// <summary>Take the values of <see cref="WeaponTable"/> for this object's name when created.</summary>
    public bool useTableValues = true;

    public float damage = 20f;
    /// <summary>Seconds between shots.</summary>
    public float fireInterval = 0.1f;
    public float range = 100f;
    /// <summary>Half-angle of the spread cone, degrees.</summary>
    public float spread = 1f;
    /// <summary>Spread while zoomed; negative keeps <see cref="spread"/> halved.</summary>
    public float zoomSpread = -1f;
    /// <summary>Extra spread each shot adds, degrees, and how fast it goes away after the last shot, degrees per second.</summary>
    public float spreadPerShot = 0.35f;
    public float maxExtraSpread = 3f;
    public float spreadRecovery = 6f;
    /// <summary>Bullets or pellets per shot.</summary>
    public int pellets = 1;
    /// <summary>Degrees the view kicks up per shot.</summary>
    public float recoil = 1f;
    /// <summary>Blast around the impact point (grenade launcher, rockets).</summary>
    public float splashDamage;
    public float splashRadius;
    /// <summary>Push given to a dynamic body hit, m/s.</summary>
    public float impactForce = 2f;

    public int bulletsPerMag = 30;
    /// <summary>Rounds in the magazine; negative fills it when the weapon first runs.</summary>
    public int bulletsLeft = -1;
    /// <summary>Spare rounds carried besides the magazine.</summary>
    public int ammo = 90;
    /// <summary>Most spare rounds the weapon can carry.</summary>
    public int maxAmmo = 90;
    public float reloadTime = 2f;
    /// <summary>Load round by round (a pump shotgun): <see cref="reloadTime"/> is for a full load, and pulling the trigger stops it.</summary>
    public bool reloadOneByOne;
    /// <summary>Reload by itself when the magazine runs dry.</summary>
    public bool autoReload = true;

    // Fire modes: semi-automatic fires once per pull; burst fires burstShots per pull; burst-and-auto keeps
    // bursting while held; none of them is fully automatic.
    public bool fireModeSelectable;
    public bool semiAuto;
    public bool burstFire;
    public bool burstAndAuto;
    public int burstShots = 3;
    /// <summary>Pause between bursts when burst-and-auto keeps firing.</summary>
    public float burstInterval = 0.3f;

    /// <summary>Field of view while zoomed, degrees.</summary>
    public float zoomFieldOfView = 50f;
    public bool silenced;

    /// <summary>A melee weapon swings instead of shooting; any weapon can swing on <c>meleePress</c>.</summary>
    public bool isMelee;
    public float meleeDamage = 50f;
    public float meleeRange = 1.6f;
    /// <summary>Seconds of a swing; the blow lands at a third of it.</summary>
    public float meleeTime = 0.6f;

    /// <summary>A launcher fires a rocket per shot instead of a hit-scan ray (the rocket launcher).</summary>
    public WeaponLauncher? launcher;
    /// <summary>Tracers and impact bursts; the scene's shot effects are used when not set.</summary>
    public WeaponEffects? effects;
    /// <summary>Draw a tracer for every n-th shot (0 for none).</summary>
    public int tracerEvery = 3;

    /// <summary>Sounds of the player's own gun (heard flat, not placed in the world); a silenced gun is quieter.</summary>
    public AudioClip? fireSound;
    public AudioClip? reloadSound;
    public AudioClip? emptySound;
    public float fireVolume = 1f;

    /// <summary>Game time the current run of fire began (the pull that started it), −1 before any.</summary>
    [RuntimeOnly] public float shootStartTime = -1f;

    /// <summary>After a shot, with the weapon (its <see cref="bulletsLeft"/> already counted down).</summary>
    public event Action<Weapon>? ShotFired;
    /// <summary>For every pellet that hit something, with where.</summary>
    public event Action<Weapon, RaycastHit>? ShotHit;
    public event Action<Weapon>? ReloadStarted;
    public event Action<Weapon>? ReloadEnded;
    /// <summary>The trigger was pulled with nothing to fire.</summary>
    public event Action<Weapon>? EmptyClicked;
    public event Action<Weapon>? MeleeSwung;

    public bool IsReloading { get; private set; }
    public bool IsSwinging { get; private set; }
    /// <summary>Set by the weapons component while the zoom is held.</summary>
    public bool IsZoomed { get; internal set; }
    public float LastShotTime { get; private set; } = -1f;
    /// <summary>Extra spread from firing, degrees.</summary>
    public float ExtraSpread { get; private set; }
    public bool CanReload => !isMelee && !IsReloading && ammo > 0 && bulletsLeft < bulletsPerMag;

    public FireMode Mode => burstFire ? FireMode.Burst : semiAuto ? FireMode.SemiAutomatic : FireMode.Automatic;

    /// <summary>The spread of the next shot, degrees.</summary>
    public float CurrentSpread
    {
        get
        {
            float baseSpread = IsZoomed ? (zoomSpread >= 0 ? zoomSpread : spread * 0.5f) : spread;
            var walker = Owner?.SceneObject.GetComponent<PlayerWalker>();
            if (walker != null)
            {
                if (walker.IsCrouching || walker.IsProne) baseSpread *= 0.7f;
                else if (walker.GroundSpeed > 0.5f) baseSpread *= 1.4f;
                if (!walker.IsGrounded) baseSpread *= 2f;
            }
            return baseSpread + ExtraSpread;
        }
    }

    /// <summary>The table's values were taken (carried by copies, so a copy is not reset to the table).</summary>
    [SceneField] bool valuesReady;
    FirstPersonPlayer? owner;
    WeaponEffects? effectsFound;
    bool effectsLooked;
    int shotCount;

    WeaponEffects? Effects
    {
        get
        {
            if (effects != null && !effects.IsDestroyed) return effects;
            if (!effectsLooked || effectsFound is { IsDestroyed: true })
            {
                effectsLooked = true;
                effectsFound = World.FindObjectOfType<WeaponEffects>();
            }
            return effectsFound;
        }
    }
    float nextShotTime;
    int burstLeft;
    bool wasHeld;
    bool triggerSpent; // a semi or burst pull that has fired waits for the trigger to be let go
    bool stopLoading;  // a pull during a round-by-round reload ends it after the round being loaded

    FirstPersonPlayer? Owner
    {
        get
        {
            if (owner == null || owner.IsDestroyed) owner = SceneObject.GetComponentInParent<FirstPersonPlayer>();
            return owner;
        }
    }

    protected override void OnCreated() => EnsureValues();

    protected override void OnFirstRun() => EnsureValues();

    /// <summary>
    /// Takes the table's values (once: copies keep theirs) and fills an unset magazine. Weapon objects often
    /// wait inactive until raised, so everything that reads or sets rounds calls this first.
    /// </summary>
    public void EnsureValues()
    {
        if (!valuesReady)
        {
            valuesReady = true;
            if (useTableValues && WeaponTable.Find(SceneObject.Name) is { } v) ApplyValues(v);
        }
        if (bulletsLeft < 0) bulletsLeft = Math.Max(bulletsPerMag, 0);
    }

    protected override void OnDisabled()
    {
        // Putting the weapon away breaks off a reload or a swing; the rounds stay where they were.
        IsReloading = false;
        IsSwinging = false;
        IsZoomed = false;
        burstLeft = 0;
        wasHeld = false;
        triggerSpent = false;
    }

    protected override void OnFrame()
    {
        // The spread from firing goes away once the shooting stops.
        if (ExtraSpread > 0f && Time.Time - LastShotTime > fireInterval + 0.05f) ExtraSpread = MathF.Max(0f, ExtraSpread - spreadRecovery * Time.DeltaTime);
    }

    /// <summary>Copies a row of the weapon table into the fields.</summary>
    public void ApplyValues(WeaponValues v)
    {
        damage = v.Damage;
        fireInterval = v.FireInterval;
        range = v.Range;
        spread = v.Spread;
        zoomSpread = v.ZoomSpread;
        pellets = v.Pellets;
        bulletsPerMag = v.Magazine;
        ammo = maxAmmo = v.Spare;
        reloadTime = v.ReloadTime;
        zoomFieldOfView = v.ZoomFieldOfView;
        recoil = v.Recoil;
        splashDamage = v.SplashDamage;
        splashRadius = v.SplashRadius;
        burstShots = v.BurstShots;
        fireModeSelectable = v.FireModeSelectable;
        isMelee = v.Melee;
        silenced = v.Silenced;
        reloadOneByOne = v.ReloadOneByOne;
        if (v.Melee)
        {
            meleeDamage = v.Damage;
            meleeRange = v.Range;
            meleeTime = v.FireInterval;
        }
        semiAuto = v.Mode != FireMode.Automatic;
        burstFire = v.Mode == FireMode.Burst;
        burstAndAuto = false;
    }

    /// <summary>Sets the spare rounds (kept within 0…<paramref name="maximum"/>) and the most it can carry.</summary>
    public void SetAmmo(int current, int maximum)
    {
        EnsureValues();
        maxAmmo = Math.Max(maximum, 0);
        ammo = Math.Clamp(current, 0, maxAmmo);
    }

    /// <summary>Adds spare rounds up to <see cref="maxAmmo"/>; returns how many were taken.</summary>
    public int AddAmmo(int rounds)
    {
        EnsureValues();
        if (rounds <= 0) return 0;
        int take = Math.Min(rounds, Math.Max(maxAmmo - ammo, 0));
        ammo += take;
        return take;
    }

    /// <summary>Switches to the next fire mode: automatic, semi-automatic, burst. Refused when not selectable.</summary>
    public bool CycleFireMode()
    {
        if (!fireModeSelectable || isMelee) return false;
        switch (Mode)
        {
            case FireMode.Automatic:
                semiAuto = true;
                burstFire = false;
                break;
            case FireMode.SemiAutomatic when burstShots > 1:
                burstFire = true;
                break;
            default:
                semiAuto = false;
                burstFire = false;
                break;
        }
        burstAndAuto = false;
        burstLeft = 0;
        return true;
    }

    /// <summary>
    /// The trigger for this frame: <paramref name="hold"/> while it is held, <paramref name="press"/> on the
    /// frame it was pulled. Fires as the mode allows.
    /// </summary>
    public void Trigger(bool hold, bool press)
    {
        bool pulled = press || (hold && !wasHeld);
        wasHeld = hold;
        if (!hold && !press) triggerSpent = false;
        if (IsReloading && reloadOneByOne && pulled && bulletsLeft > 0) stopLoading = true;
        if (IsReloading || IsSwinging) return;
        float now = Time.Time;

        if (isMelee)
        {
            if (pulled) Melee();
            return;
        }

        if (burstLeft > 0)
        {
            if (now >= nextShotTime) Shoot(now, BurstPause());
            return;
        }

        switch (Mode)
        {
            case FireMode.Automatic:
                if (hold && now >= nextShotTime) Shoot(now, 0f, pulled);
                break;
            case FireMode.SemiAutomatic:
                if (pulled && !triggerSpent && now >= nextShotTime) Shoot(now, 0f, true);
                break;
            case FireMode.Burst:
                bool again = burstAndAuto && hold;
                if ((pulled && !triggerSpent || again) && now >= nextShotTime)
                {
                    burstLeft = Math.Max(burstShots, 1);
                    Shoot(now, BurstPause(), pulled);
                }
                break;
        }
    }

    /// <summary>The pause after the last shot of a burst; a burst of one is a plain semi-automatic pull.</summary>
    float BurstPause() => burstLeft == 1 && burstShots > 1 ? MathF.Max(burstInterval, 0f) : 0f;

    /// <summary>Starts a reload; false when there is nothing to reload or no spare rounds.</summary>
    public bool StartReload()
    {
        if (!CanReload || IsSwinging || !SceneObject.ActiveInHierarchy) return false;
        IsReloading = true;
        burstLeft = 0;
        IsZoomed = false;
        StartRoutine(Reload());
        Play(reloadSound, 1f);
        ReloadStarted?.Invoke(this);
        return true;
    }

    IEnumerator Reload()
    {
        stopLoading = false;
        if (reloadOneByOne)
        {
            float perRound = reloadTime / Math.Max(bulletsPerMag, 1);
            while (bulletsLeft < bulletsPerMag && ammo > 0 && !stopLoading)
            {
                if (perRound > 0f) yield return Wait.Seconds(perRound);
                bulletsLeft++;
                ammo--;
            }
        }
        else
        {
            if (reloadTime > 0f) yield return Wait.Seconds(reloadTime);
            int take = Math.Min(bulletsPerMag - bulletsLeft, ammo);
            ammo -= take;
            bulletsLeft += take;
        }
        IsReloading = false;
        // The pull that stopped the loading is not a shot: the next pull is.
        if (stopLoading) triggerSpent = true;
        stopLoading = false;
        ReloadEnded?.Invoke(this);
    }

    /// <summary>Swings at what is in front of the player; false while reloading or swinging.</summary>
    public bool Melee()
    {
        if (IsReloading || IsSwinging || !SceneObject.ActiveInHierarchy) return false;
        IsSwinging = true;
        burstLeft = 0;
        StartRoutine(Swing());
        return true;
    }

    IEnumerator Swing()
    {
        float t = MathF.Max(meleeTime, 0f);
        if (t > 0f) yield return Wait.Seconds(t / 3f);
        var player = Owner;
        if (player != null)
        {
            var aim = player.AimTransform;
            var origin = aim.Position;
            var dir = aim.Forward;
            if (this.Physics().SphereCast(origin, 0.25f, dir, meleeRange, player.rayMask, out var hit))
                Deliver(hit, meleeDamage, dir, origin, player, isMelee: true);
        }
        MeleeSwung?.Invoke(this);
        if (t > 0f) yield return Wait.Seconds(t * 2f / 3f);
        IsSwinging = false;
    }

    void Shoot(float now, float pauseAfter, bool startsRun = false)
    {
        if (bulletsLeft <= 0)
        {
            burstLeft = 0;
            triggerSpent = true;
            nextShotTime = now + MathF.Max(fireInterval, 0.25f); // a held trigger clicks, it does not buzz
            if (!(autoReload && StartReload()))
            {
                Play(emptySound, 1f);
                EmptyClicked?.Invoke(this);
            }
            return;
        }

        if (startsRun || shootStartTime < 0 || now - LastShotTime > fireInterval * 1.5f + Time.DeltaTime) shootStartTime = now;
        // Keep the rate even when a frame comes late, without firing twice to catch up.
        if (now - nextShotTime > Time.DeltaTime) nextShotTime = now;
        nextShotTime += MathF.Max(fireInterval, 0.01f) + pauseAfter;
        LastShotTime = now;
        bulletsLeft--;
        if (burstLeft > 0) burstLeft--;
        if (Mode != FireMode.Automatic && burstLeft == 0) triggerSpent = true;

        var player = Owner;
        if (launcher != null && !launcher.IsDestroyed) launcher.Launch();
        else if (player != null) CastPellets(player);
        ExtraSpread = MathF.Min(maxExtraSpread, ExtraSpread + spreadPerShot);
        var look = player?.SceneObject.GetComponent<PlayerLook>();
        if (look != null && recoil > 0f)
            look.AddRecoil(recoil * (IsZoomed ? 0.5f : 1f), Random.Range(-0.25f, 0.25f) * recoil);

        Play(fireSound, silenced ? 0.35f : 1f);
        ShotFired?.Invoke(this);
        if (bulletsLeft == 0)
        {
            burstLeft = 0;
            if (autoReload) StartReload();
        }
    }

    void Play(AudioClip? clip, float share)
    {
        if (clip == null) return;
        OneShotAudio.PlayClipAtPoint(World, clip, Transform.Position, fireVolume * share, spatialBlend: 0f);
    }

    void CastPellets(FirstPersonPlayer player)
    {
        var aim = player.AimTransform;
        var origin = aim.Position;
        var forward = aim.Forward;
        var right = aim.Right;
        var up = aim.Up;
        float cone = CurrentSpread;
        var physics = this.Physics();
        for (int i = 0; i < Math.Max(pellets, 1); i++)
        {
            var dir = SpreadDirection(forward, right, up, cone);
            if (tracerEvery > 0 && i == 0 && ++shotCount % tracerEvery == 0)
                Effects?.BulletTracer(dir, origin, 0.6f, 0f, true);
            if (!physics.Raycast(origin, dir, range, player.rayMask, out var hit)) continue;
            Deliver(hit, damage, dir, origin, player, isMelee: false);
            if (splashRadius > 0f && splashDamage > 0f)
                RadiusDamage.Apply(World, hit.Point + hit.Normal * 0.05f, splashRadius, splashDamage,
                    player.rayMask | (1 << PhysicsLayers.PlayerBody), player.Transform, isPlayer: true, force: 6f);
        }
    }

    Vector3 SpreadDirection(Vector3 forward, Vector3 right, Vector3 up, float cone)
    {
        if (!(cone > 0f)) return forward;
        // Uniform over the cone's disc: the square root keeps the centre from being favoured.
        float angle = cone * MathF.Sqrt(Random.Value) * MathUtil.Deg2Rad;
        float around = Random.Value * MathF.PI * 2f;
        float t = MathF.Tan(angle);
        return Vector3.Normalize(forward + (right * MathF.Cos(around) + up * MathF.Sin(around)) * t);
    }

    void Deliver(RaycastHit hit, float amount, Vector3 dir, Vector3 origin, FirstPersonPlayer player, bool isMelee)
    {
        var rb = hit.RigidBody;
        if (rb != null && !rb.isKinematic && impactForce > 0f)
            rb.AddForceAtPosition(dir * impactForce, hit.Point, ForceMode.VelocityChange);
        HitDelivery.FindReceiver(hit.Collider)?.ApplyDamage(amount, dir, origin, player.Transform, true, false);
        Effects?.ImpactEffects(hit.Collider, hit.Point, false, isMelee, hit.Normal);
        ShotHit?.Invoke(this, hit);
    }
}
