using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// What an enemy ground vehicle and a helicopter share: after a delay it sets off along the path of its path
/// mover and shows the player's rocket button; once its firing point's waypoint call allows it, it turns its
/// turret to the player and fires rockets every <see cref="fireDelay"/> seconds; a hit shows its floating bar;
/// at no health left it stops, counts as one kill and leaves a wreck and an explosion behind.
/// The two kinds differ in where their bar sits, how they fire and whom they report the kill to.
/// </summary>
public abstract class EnemyVehicle : Behaviour, IHitReceiver, IAutoPlayerTarget, IContentCheck
{
    /// <summary>Spawned where the vehicle dies.</summary>
    public SceneObject? Explosion;
    /// <summary>The wreck, spawned where the vehicle dies.</summary>
    public SceneObject? DeadVahicle;
    /// <summary>The bar panel's template.</summary>
    public SceneObject? EnemyHealthObj;
    [RuntimeOnly] public SceneObject? HealthBarPanel;
    [RuntimeOnly] public Image? HealthBar;
    public float enemyHealth = 100f;
    [RuntimeOnly] public float TotalHealth;
    /// <summary>Firing is allowed (set by the firing point's waypoint call).</summary>
    public bool StartShooting;
    /// <summary>Seconds before the vehicle sets off.</summary>
    public float AlertDelay = 2f;
    /// <summary>Seconds between launches.</summary>
    public float fireDelay;
    [RuntimeOnly] public PathMover? VahicleMoveScript;
    /// <summary>What it fires at: the player when not set.</summary>
    public Transform? Target;
    /// <summary>The turret, turned toward the target while firing.</summary>
    public Transform? GunTransform;
    public _LevelManager? ref_LevelManager;
    [RuntimeOnly] public float TimeToFire;
    [RuntimeOnly] public bool displayHealth;
    [RuntimeOnly] public bool isDead;
    [RuntimeOnly] public float disalbeHealth = FloatingHealthBar.ShowSeconds;
    /// <summary>The point of the hull the automatic player aims at, in the vehicle's own space.</summary>
    public Vector3 aimOffset = new(0, 1f, 0);

    bool totalTaken;

    /// <summary>How fast the turret and the launchers turn toward the target (share of the way per second).</summary>
    protected const float TurnRate = 5f;

    // ---- set-up ----------------------------------------------------------------------------------------

    // The total is taken on enabling, before any hit can land (a blast in the frame a wave is released).
    protected override void OnEnabled()
    {
        if (totalTaken) return;
        totalTaken = true;
        TotalHealth = enemyHealth;
    }

    protected override void OnFirstRun()
    {
        VahicleMoveScript = GetComponent<PathMover>();
        Target ??= World.FindWithTag("Player")?.Transform;
        ref_LevelManager ??= World.FindObjectOfType<_LevelManager>();
        StartRoutine(StartVahicle());
        HealthBarPanel = CreateBar(out HealthBar);
        if (HealthBar != null) HealthBar.fillAmount = Fill;
        HealthBarPanel?.SetActive(false);
    }

    IEnumerator StartVahicle()
    {
        yield return Wait.Seconds(AlertDelay);
        VahicleMoveScript?.StartMove();
        InGameController.Instance?.ShowRPGButton(true);
    }

    // ---- every frame -----------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (!isDead && StartShooting && enemyHealth > 0)
        {
            if (GunTransform != null) TurnToward(GunTransform);
            TimeToFire += Time.DeltaTime;
            if (TimeToFire > fireDelay)
            {
                TimeToFire = 0;
                Fire();
            }
        }
        if (displayHealth) displayHealth = StepBar();
    }

    /// <summary>Turns one step (5 x the frame time of the way) toward looking straight at the target.</summary>
    protected void TurnToward(Transform part)
    {
        if (Target == null) return;
        var to = Target.Position - part.Position;
        if (to.LengthSquared() < 1e-10f) return;
        var goal = MathUtil.LookRotation(Vector3.Normalize(to));
        part.Rotation = MathUtil.Slerp(part.Rotation, goal, TurnRate * Time.DeltaTime);
    }

    // ---- damage and death ------------------------------------------------------------------------------

    /// <summary>A hit from the player's weapons, explosives, mines or rockets.</summary>
    public void ApplyDamage(float damage)
    {
        if (enemyHealth <= 0) return;
        displayHealth = true;
        disalbeHealth = FloatingHealthBar.ShowSeconds;
        enemyHealth -= damage;
        if (HealthBar != null) HealthBar.fillAmount = Fill;
        if (enemyHealth > 0) return;

        if (VahicleMoveScript != null) VahicleMoveScript.Enabled = false;
        displayHealth = false;
        if (HealthBarPanel != null) Destroy(HealthBarPanel);
        isDead = true;
        StartShooting = false;
        ReportKill();
        VahicleDestroy();
    }

    void IHitReceiver.ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion) =>
        ApplyDamage(damage);

    float Fill => TotalHealth > 0 ? enemyHealth / TotalHealth : 0f;

    /// <summary>Bound to the waypoint of the path where the vehicle starts firing.</summary>
    public void VahicleReachedToPointOfFire() => StartShooting = true;

    /// <summary>Leaves the wreck and the explosion where the vehicle is, and removes it.</summary>
    public void VahicleDestroy()
    {
        var t = Transform;
        if (DeadVahicle != null) Instantiate(DeadVahicle, t.Position, t.Rotation);
        if (Explosion != null) Instantiate(Explosion, t.Position, t.Rotation);
        StopAllRoutines();
        Destroy(SceneObject);
    }

    protected void ReportKillTo(_LevelManager? level)
    {
        if (level == null || level.IsDestroyed)
        {
            Log.Warning($"'{Name}' was destroyed but there is no level manager to count the kill.");
            return;
        }
        level.EnemyDead(false);
    }

    // ---- content --------------------------------------------------------------------------------------

    /// <summary>It has a launcher, and where it plays its path reaches a firing point.</summary>
    public void CheckContent(ContentCheck check)
    {
        if (!HasLauncher) check.Problem("WeaponLauncher", "is not set; the vehicle has nothing to fire");
        var mover = GetComponent<PathMover>();
        if (!check.InPlace) return;
        if (mover == null) check.Problem("", "has no path mover on its object; the vehicle never sets off");
        else if (NavMeshPoints.CallingWaypoint(mover, SceneObject, nameof(VahicleReachedToPointOfFire)) == null)
            check.Problem("", $"no waypoint of its path calls {nameof(VahicleReachedToPointOfFire)}; the vehicle never fires");
    }

    protected abstract bool HasLauncher { get; }

    // ---- what each kind does its own way ---------------------------------------------------------------

    protected abstract SceneObject? CreateBar(out Image? fill);

    /// <summary>One frame of the shown bar; returns whether it is still shown.</summary>
    protected abstract bool StepBar();

    protected abstract void Fire();

    protected abstract void ReportKill();

    // ---- the automatic player's view -------------------------------------------------------------------

    public Vector3 AimPoint => Transform.TransformPoint(aimOffset);
    public bool IsAlive => !isDead && enemyHealth > 0 && !IsDestroyed && SceneObject.ActiveInHierarchy;
    public bool CountsTowardLevel => true;

    /// <summary>It is driving or flying along its path.</summary>
    public bool IsMoving => VahicleMoveScript is { IsMoving: true };
}
