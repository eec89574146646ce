using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// A self-contained volley-and-burst gun: each <see cref="BulletFiringCycle"/> fires one volley of bursts at
/// the target while the line of fire is clear, then pauses, or reloads once the clip is spent. It only sets
/// itself up: an owner that wants it starts the cycle.
/// </summary>
public sealed class Enemy_GunScript : Behaviour
{
    public AudioSource? audioSource;
    public SceneObject? bulletObject;
    public AudioClip? bulletSound;
    public float bulletSoundVolume = 1f;
    public Transform? bulletSpawn;
    public SceneObject? muzzleFlash;
    public Transform? muzzleFlashSpawn;
    public float flashDestroyTime = 0.3f;
    public bool canCurrentlyFire = true;
    public int pelletsPerShot = 1;
    /// <summary>Bullets home on the target.</summary>
    public bool isRocketLauncher;
    public float minPauseTime = 1f;
    public float randomPauseTimeAdd = 2f;
    public int minRoundsPerVolley = 1;
    public int maxRoundsPerVolley = 10;
    [RuntimeOnly] public int minBurstsPerVolley;
    [RuntimeOnly] public int maxBurstsPerVolley;
    /// <summary>Bursts left in the current volley.</summary>
    [RuntimeOnly] public int currentRoundsPerVolley;
    /// <summary>Bursts per second.</summary>
    public float rateOfFire = DefaultRateOfFire;
    [RuntimeOnly] public float timeBetweenBursts;
    /// <summary>Shots per second inside a burst.</summary>
    public float burstFireRate = DefaultBurstFireRate;
    public int shotsPerBurst = DefaultShotsPerBurst;
    [RuntimeOnly] public float timeBetweenBurstBullets;
    /// <summary>Clip size.</summary>
    public int bulletsUntilReload = 60;
    [RuntimeOnly] public int currentBulletsUntilReload;
    public AudioClip? reloadSound;
    public float reloadSoundVolume = 1f;
    public float reloadTime = 2f;
    /// <summary>Degrees each shot may stray, both ways.</summary>
    public float inaccuracy = 1f;
    /// <summary>Widest angle (degrees) between the muzzle's facing and the target at which shots still aim at it; halved at set-up.</summary>
    public float maxFiringAngle = 10f;
    [RuntimeOnly] public Quaternion fireRotation = Quaternion.Identity;
    public Transform? targetTransform;
    /// <summary>Where range and line of fire are measured to.</summary>
    public Transform? LOSTargetTransform;
    /// <summary>Obstacles that block the line of fire.</summary>
    public int LOSLayermask;
    [RuntimeOnly] public bool isFiring;
    [RuntimeOnly] public bool isWaiting;
    /// <summary>Metres short of the target the line of fire stops, so cover right in front of it does not count.</summary>
    public float distInFrontOfTargetAllowedForCover = 3f;
    [RuntimeOnly] public float rayDist;
    public float minimumDistToFireGun;
    public float maximumDistToFireGun = 9999f;
    public Enemy_Controller? ref_Enemy_Controller;

    const float DefaultRateOfFire = 2f, DefaultBurstFireRate = 12f;
    const int DefaultShotsPerBurst = 1;

    protected override void OnCreated()
    {
        if (audioSource == null && bulletSpawn != null) audioSource = bulletSpawn.SceneObject.GetComponent<AudioSource>();
        isFiring = isWaiting = false;
        currentBulletsUntilReload = bulletsUntilReload;
        FixSettings();
        minBurstsPerVolley = minRoundsPerVolley / shotsPerBurst;
        maxBurstsPerVolley = maxRoundsPerVolley / shotsPerBurst;
        minimumDistToFireGun *= minimumDistToFireGun;
        maximumDistToFireGun *= maximumDistToFireGun;
        maxFiringAngle /= 2f;
        timeBetweenBurstBullets = 1f / burstFireRate;
        timeBetweenBursts = 1f / rateOfFire;
        ref_Enemy_Controller ??= GetComponent<Enemy_Controller>();
        if (ref_Enemy_Controller != null) targetTransform = ref_Enemy_Controller.Target;
    }

    /// <summary>Settings the timings are divided by must be positive: a bad one falls back to its initial value.</summary>
    void FixSettings()
    {
        if (shotsPerBurst <= 0)
        {
            Log.Warning($"Enemy_GunScript on '{Name}': shotsPerBurst is {shotsPerBurst}; using {DefaultShotsPerBurst}.");
            shotsPerBurst = DefaultShotsPerBurst;
        }
        if (!(rateOfFire > 0))
        {
            Log.Warning($"Enemy_GunScript on '{Name}': rateOfFire is {rateOfFire}; using {DefaultRateOfFire}.");
            rateOfFire = DefaultRateOfFire;
        }
        if (!(burstFireRate > 0))
        {
            Log.Warning($"Enemy_GunScript on '{Name}': burstFireRate is {burstFireRate}; using {DefaultBurstFireRate}.");
            burstFireRate = DefaultBurstFireRate;
        }
    }

    public void AssignTarget(Transform newTarget, Transform newLOSTarget)
    {
        targetTransform = newTarget;
        LOSTargetTransform = newLOSTarget;
    }

    public void SetCanCurrentlyFire(bool b) => canCurrentlyFire = b;

    public bool IsFiring() => isFiring;

    // ---- the cycle -------------------------------------------------------------------------------------

    /// <summary>One volley, then the pause after it (with a reload first when the clip is spent).</summary>
    public IEnumerator BulletFiringCycle()
    {
        isFiring = true;
        yield return Fire();
        isFiring = false;
        isWaiting = true;
        if (currentBulletsUntilReload <= 0 || !(reloadTime > 0))
        {
            if (reloadSound != null) audioSource?.PlayOneShot(reloadSound, reloadSoundVolume);
            yield return Wait.Seconds(reloadTime);
            currentBulletsUntilReload = bulletsUntilReload;
            yield return Wait.Seconds(minPauseTime * Random.Value);
        }
        else yield return Wait.Seconds(minPauseTime + Random.Value * randomPauseTimeAdd);
        isWaiting = false;
    }

    IEnumerator Fire()
    {
        if (bulletSpawn == null) yield break;
        if (LOSTargetTransform != null)
        {
            float d2 = Vector3.DistanceSquared(bulletSpawn.Position, LOSTargetTransform.Position);
            if (d2 >= minimumDistToFireGun && d2 <= maximumDistToFireGun)
                currentRoundsPerVolley = Math.Min(Random.Range(minBurstsPerVolley, maxBurstsPerVolley), currentBulletsUntilReload);
        }
        while (currentRoundsPerVolley > 0 && Enabled && LOSTargetTransform != null && canCurrentlyFire)
        {
            var to = LOSTargetTransform.Position - bulletSpawn.Position;
            rayDist = MathF.Max(0.00001f, to.Length() - distInFrontOfTargetAllowedForCover);
            if (!this.Physics().Raycast(bulletSpawn.Position, to, rayDist, LOSLayermask, out _))
            {
                // Every shot of the burst but the last waits its turn first.
                for (int shot = 0; shot < shotsPerBurst; shot++)
                {
                    if (shot < shotsPerBurst - 1) yield return Wait.Seconds(timeBetweenBurstBullets);
                    currentBulletsUntilReload--;
                    FireOneShot();
                }
            }
            currentRoundsPerVolley--;
            if (currentRoundsPerVolley > 0) yield return Wait.Seconds(timeBetweenBursts);
        }
    }

    /// <summary>One shot: at the target when it is within the firing angle, else straight ahead, with a random stray.</summary>
    public void FireOneShot()
    {
        if (targetTransform == null || bulletSpawn == null) return;
        var toTarget = targetTransform.Position - bulletSpawn.Position;
        float angle = MathUtil.Angle(bulletSpawn.Forward, toTarget);
        for (int i = 0; i < pelletsPerShot; i++)
        {
            fireRotation = angle < maxFiringAngle ? MathUtil.LookRotation(toTarget) : MathUtil.LookRotation(bulletSpawn.Forward);
            float a = Random.Range(-inaccuracy, inaccuracy);
            float b = Random.Range(-inaccuracy, inaccuracy);
            fireRotation *= MathUtil.FromEuler(a, b, 0);
            if (bulletObject == null) continue;
            var bullet = Instantiate(bulletObject, bulletSpawn.Position, fireRotation);
            if (isRocketLauncher) bullet.GetComponent<CoverBullet>()?.SetHomingTarget(targetTransform);
        }
        if (bulletSound != null && audioSource != null)
        {
            audioSource.volume = bulletSoundVolume;
            audioSource.PlayOneShot(bulletSound);
        }
        if (muzzleFlash != null && muzzleFlashSpawn != null)
        {
            var flash = Instantiate(muzzleFlash, muzzleFlashSpawn.Position, muzzleFlashSpawn.Rotation, muzzleFlashSpawn);
            Destroy(flash, flashDestroyTime);
        }
    }
}
