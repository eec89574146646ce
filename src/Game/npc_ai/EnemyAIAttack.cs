using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// The weapon of a combat NPC. Each decision to shoot (<see cref="Fire"/>) starts a burst: one shot now and, while
/// the target stays valid, one every <see cref="fireRate"/> seconds until the burst's count is reached. A shot is a
/// hit-scan ray at the target's last known position with a random spread; it pushes and hurts the first thing it
/// meets, by that thing's layer. The clip empties shot by shot and refills from the reserve. A rocket man launches
/// a rocket instead; a bomber fires nothing here.
/// </summary>
public sealed class EnemyAIAttack : Behaviour
{
    /// <summary>Within this distance the NPC hits exactly where it aims.</summary>
    const float ExactAimDistance = 2.5f;
    /// <summary>A hit on the lean collider does this share of the damage.</summary>
    const float LeanHitShare = 0.8f;

    public EnemyType enemyType = EnemyType.Shooter;
    public WeaponLauncher? RocketLauncher;
    [RuntimeOnly] public EnemyAIController? AIComponent;
    [RuntimeOnly] public WeaponEffects? WeaponEffectsComponent;
    [RuntimeOnly] public PlayerWalker? FPSWalker;
    [RuntimeOnly] public SceneObject? playerObj;
    [RuntimeOnly] public Transform? myTransform;
    [RuntimeOnly] public Vector3 targetPos;
    /// <summary>Largest random offset added to each axis of the aim point (m).</summary>
    public float inaccuracy = 0.5f;
    /// <summary>Seconds between the shots of a burst.</summary>
    public float fireRate = 0.097f;
    /// <summary>Shots per burst (a burst always has at least one).</summary>
    public int burstShots;
    /// <summary>A burst adds a random 0 to randomShots − 1 shots.</summary>
    public int randomShots;
    /// <summary>Impulse factor on hit rigid bodies.</summary>
    public float force = 20f;
    /// <summary>Each hit does between this and twice this.</summary>
    public float damage = 10f;
    public bool isMeleeAttack;
    [RuntimeOnly] public float damageAmt;
    public int bulletsPerClip = 50;
    /// <summary>Reserve bullets outside the clip.</summary>
    public int ammo = 150;
    public float reloadTime = 1.75f;
    [RuntimeOnly] public bool doneShooting = true;
    [RuntimeOnly] public int shotsFired;
    [RuntimeOnly] public bool randBurstState;
    [RuntimeOnly] public int randShotsAmt;
    [RuntimeOnly] public bool shooting;
    [RuntimeOnly] public bool reloading;
    [RuntimeOnly] public bool mFlashState;
    [RuntimeOnly] public Vector3 rayOrigin, targetDir;
    [RuntimeOnly] public List<RaycastHit> hits = new();
    [RuntimeOnly] public bool hitObject;
    public MeshRenderer? muzzleFlash;
    [RuntimeOnly] public Transform? muzzleFlashTransform;
    public AudioClip? firesnd;
    [RuntimeOnly] public AudioSource? aSource;
    [RuntimeOnly] public int bulletsLeft;
    [RuntimeOnly] public Enemy_Master? enemyMaster;
    [RuntimeOnly] public float shootStartTime;

    float Now => Time.Time;

    protected override void OnFirstRun()
    {
        enemyMaster = GetComponent<Enemy_Master>();
        myTransform = Transform;
        if (muzzleFlash != null) muzzleFlashTransform = muzzleFlash.Transform;
        AIComponent = GetComponent<EnemyAIController>();
        WeaponEffectsComponent = World.FindObjectOfType<WeaponEffects>();
        playerObj = World.FindObjectOfType<FirstPersonPlayer>()?.SceneObject;
        FPSWalker = playerObj?.GetComponent<PlayerWalker>();
        aSource = GetComponent<AudioSource>();
        bulletsLeft = bulletsPerClip;
        shootStartTime = -2f * fireRate; // the first shot is never held back
    }

    /// <summary>The burst driver: the shots after the first, while the target stays valid.</summary>
    protected override void OnFrame()
    {
        if (shootStartTime + fireRate < Now) shooting = false;
        if (!doneShooting && shotsFired < burstShots + randShotsAmt && AIComponent != null && AIComponent.HasLiveTarget)
        {
            Fire();
            if (!randBurstState)
            {
                randShotsAmt = randomShots > 0 ? Random.Range(0, randomShots) : 0;
                randBurstState = true;
            }
        }
        else
        {
            shotsFired = 0;
            doneShooting = true;
            randBurstState = false;
        }
    }

    /// <summary>Fires one shot now if the clip, the reload and the fire rate allow it, starting a burst.</summary>
    public void Fire()
    {
        if (bulletsLeft <= 0) return;
        if (reloading)
        {
            shooting = false;
            return;
        }
        if (!shooting)
        {
            if (enemyType == EnemyType.Shooter) FireOneShot();
            else if (enemyType == EnemyType.RocketMan) RocketLauncher?.Launch();
            shootStartTime = Now;
            shooting = true;
            doneShooting = false;
        }
        if (shooting && shootStartTime + fireRate < Now) shooting = false;
    }

    /// <summary>One hit-scan shot at the target's last known position.</summary>
    public void FireOneShot()
    {
        var ai = AIComponent;
        if (ai == null) return;
        targetPos = AimPoint(ai);
        rayOrigin = myTransform!.Position + Vector3.UnitY * ai.eyeHeight;
        var toAim = targetPos - rayOrigin;
        float length = toAim.Length();
        targetDir = length > 1e-6f ? toAim / length : myTransform.Forward;

        var effects = FindEffects();
        if (muzzleFlashTransform != null) effects?.BulletTracer(targetDir, muzzleFlashTransform.Position, -3f, 0f, false);

        this.Physics().RaycastAll(rayOrigin, targetDir, length, ai.searchMask, hits);
        hitObject = false;
        foreach (var h in hits)
        {
            if (HitDelivery.IsUnder(h.Transform, myTransform)) continue;
            hitObject = true;
            Strike(h, effects);
            break;
        }

        if (aSource != null && firesnd != null && aSource.volume != 0f)
        {
            aSource.pitch = Random.Range(0.86f, 1f);
            aSource.PlayOneShot(firesnd, 0.2f);
        }
        mFlashState = true;
        bulletsLeft--;
        shotsFired++;
        Enabled = true;
        if (bulletsLeft == 0)
        {
            StopRoutine(nameof(Reload));
            StartRoutine(Reload());
        }
    }

    /// <summary>
    /// Where this shot goes: exactly at the last known position when it is close; else with a random offset, and
    /// for a standing player raised by the aim height (a crouching or prone player, or an NPC, is not).
    /// </summary>
    Vector3 AimPoint(EnemyAIController ai)
    {
        var last = ai.lastVisibleTargetPosition;
        if (Vector3.Distance(myTransform!.Position, last) <= ExactAimDistance) return last;
        var spread = new Vector3(Random.Range(-inaccuracy, inaccuracy), Random.Range(-inaccuracy, inaccuracy), Random.Range(-inaccuracy, inaccuracy));
        bool lowPlayer = FPSWalker != null && (FPSWalker.IsCrouching || FPSWalker.IsProne);
        if (ai.TargetAIComponent != null || lowPlayer) return last + spread;
        var up = ai.playerTransform?.Up ?? Vector3.UnitY;
        return last + spread + up * ai.targetEyeHeight;
    }

    /// <summary>Pushes what was hit, shows the impact, and hurts it by its layer.</summary>
    void Strike(RaycastHit h, WeaponEffects? effects)
    {
        var body = h.RigidBody;
        body?.AddForceAtPosition(force * targetDir / (Time.FixedDeltaTime * 100f), h.Point);

        int layer = h.SceneObject.Layer;
        if (layer != PhysicsLayers.PlayerBody && layer != PhysicsLayers.PlayerLean)
            effects?.ImpactEffects(h.Collider, h.Point, true, isMeleeAttack, h.Normal);
        damageAmt = Random.Range(damage, 2f * damage);

        var hitObj = h.SceneObject;
        switch (layer)
        {
            case Layers.Default:
                hitObj.GetComponent<FallingProp>()?.ApplyDamage(damageAmt, targetDir, myTransform!.Position, myTransform, false, false);
                IHitReceiver? prop = hitObj.GetComponent<BreakableProp>();
                prop ??= hitObj.GetComponent<ExplosiveObject>();
                prop ??= hitObj.GetComponent<Mine>();
                prop?.ApplyDamage(damageAmt, targetDir, myTransform!.Position, myTransform, false, false);
                break;
            case PhysicsLayers.PlayerLean:
                damageAmt *= LeanHitShare;
                HitDelivery.FindPlayer(h.Collider)?.ApplyDamage(damageAmt, myTransform, isMeleeAttack);
                break;
            case PhysicsLayers.PlayerBody:
                HitDelivery.FindPlayer(h.Collider)?.ApplyDamage(damageAmt, myTransform, isMeleeAttack);
                break;
            case PhysicsLayers.NpcBody:
            case PhysicsLayers.NpcBodyPart:
                var pos = myTransform!.Position;
                hitObj.GetComponent<CharacterDamage>()?.ApplyDamage(damageAmt, Vector3.Zero, pos, myTransform, false, false, null, 0f);
                hitObj.GetComponent<LocationDamage>()?.ApplyDamage(damageAmt, Vector3.Zero, pos, myTransform, false, false);
                break;
        }
    }

    WeaponEffects? FindEffects()
    {
        if (WeaponEffectsComponent is { IsDestroyed: true }) WeaponEffectsComponent = null;
        return WeaponEffectsComponent ??= World.FindObjectOfType<WeaponEffects>();
    }

    /// <summary>The muzzle flash shows for a third of the fire rate after each shot.</summary>
    protected override void OnAfterFrame()
    {
        if (muzzleFlash == null) return;
        if (Now - shootStartTime < fireRate * 0.33f)
        {
            if (mFlashState)
            {
                muzzleFlash.Enabled = true;
                mFlashState = false;
            }
        }
        else if (!mFlashState) muzzleFlash.Enabled = false;
    }

    /// <summary>Refills the clip from the reserve after <see cref="reloadTime"/>; with no reserve the weapon stays empty.</summary>
    public IEnumerator Reload()
    {
        if (ammo > 0)
        {
            reloading = true;
            enemyMaster?.CallEventEnemyReload();
            yield return Wait.Seconds(reloadTime);
        }
        reloading = false;
        if (ammo < bulletsPerClip)
        {
            bulletsLeft += ammo;
            ammo = 0;
        }
        else
        {
            ammo -= bulletsPerClip - bulletsLeft;
            bulletsLeft = bulletsPerClip;
        }
    }

    public int GetBulletsLeft() => bulletsLeft;
}
