using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// A soldier dropping in by parachute. After <see cref="delay"/> the canopy and the soldier appear and the
/// parachute's path mover carries them down; the hanging soldier faces the player and, once told to, fires
/// at <see cref="FireRate"/>. At the landing point the soldier is let go with his navigation agent on, and
/// <see cref="DelaySwitchToEC"/> later his own controller takes over, alerted, while the empty parachute
/// drifts off and is removed. A soldier killed in the air ends the descent.
/// </summary>
public sealed class ParachuteEnemy : Behaviour, IAutoPlayerTarget, IContentCheck
{
    public float delay = 3f;
    /// <summary>The canopy.</summary>
    public SceneObject? parachuteMesh;
    [RuntimeOnly] public Transform? Parachute;
    /// <summary>The soldier's body under the canopy, turned toward the target.</summary>
    public Transform? EnemyTransform;
    public NavAgent? navMeshAgent;
    public Enemy_Controller? enemyController;
    public Enemy_Master? enemyMaster;
    /// <summary>What the soldier fires at: the session's player when not set.</summary>
    public Transform? Target;
    public float FireRate = 0.3f;
    public float DelaySwitchToEC = 3f;
    [RuntimeOnly] public bool isParachuteActive;
    [RuntimeOnly] public float TimeToFire;
    [RuntimeOnly] public bool isShooting;
    [RuntimeOnly] public bool parachuteMove;
    [RuntimeOnly] public bool isDead;

    /// <summary>Drift speed of the empty parachute, metres per second up and back.</summary>
    const float DriftSpeed = 2f;
    /// <summary>An empty parachute left by a soldier shot while firing is removed this long after.</summary>
    const float EmptyParachuteSeconds = 3f;

    PathMover? mover;
    Enemy_Health? soldierHealth;
    MeshRenderer? muzzleRenderer;
    bool released, warnedNoBulletScript;

    protected override void OnFirstRun()
    {
        Target ??= InGameController.Instance?.Player;
        Parachute = Transform;
        mover = GetComponent<PathMover>();
        soldierHealth = enemyController?.GetComponent<Enemy_Health>();
        muzzleRenderer = enemyController?.BulletMuzzle?.GetComponent<MeshRenderer>();
        parachuteMesh?.SetActive(false);
        enemyController?.SceneObject.SetActive(false);
        StartRoutine(ActiveParachute());
    }

    IEnumerator ActiveParachute()
    {
        yield return Wait.Seconds(delay);
        parachuteMesh?.SetActive(true);
        enemyController?.SceneObject.SetActive(true);
        if (mover != null) mover.Enabled = true;
        isParachuteActive = true;
    }

    protected override void OnFrame()
    {
        // Nothing is raised when a scripted soldier dies, so the parachute watches for it itself.
        if (!isDead && SoldierIsDead) IfDieInAir();
        if (!isParachuteActive) return;

        RotateTowardTarget();
        bool fired = false;
        if (isShooting && !isDead)
        {
            TimeToFire += Time.DeltaTime;
            if (TimeToFire > FireRate)
            {
                TimeToFire = 0;
                StartFiring();
                fired = true;
            }
        }
        if (enemyController != null && muzzleRenderer != null && !enemyController.IsDestroyed) muzzleRenderer.Enabled = fired;

        if (Parachute != null && parachuteMove)
        {
            float step = Time.DeltaTime * DriftSpeed;
            Parachute.Translate(Parachute.Up * step, inWorldSpace: true);
            Parachute.Translate(Parachute.Forward * -step, inWorldSpace: true);
        }
    }

    /// <summary>The soldier is gone (his body replaced him) or has no health left.</summary>
    bool SoldierIsDead =>
        enemyController == null || enemyController.IsDestroyed || (soldierHealth != null && soldierHealth.enemyHealth <= 0);

    // ---- per-frame steps ---------------------------------------------------------------------------------

    public void RotateTowardTarget()
    {
        if (Target == null || isDead || EnemyTransform == null || EnemyTransform.SceneObject.IsDestroyed) return;
        EnemyTransform.LookAt(Target.Position);
    }

    /// <summary>One shot straight at the target with the soldier's bullet and damage.</summary>
    public void StartFiring()
    {
        if (enemyMaster == null || enemyController == null || enemyController.IsDestroyed) return;
        var template = enemyController.bulletObject;
        var spawn = enemyController.bulletSpawn;
        if (template == null || spawn == null || template.GetComponent<CoverBullet>() == null)
        {
            if (!warnedNoBulletScript)
                Log.Warning($"'{Name}': the soldier's bullet '{template?.Name}' or its muzzle point is missing or has no bullet script, so he cannot fire.");
            warnedNoBulletScript = true;
            return;
        }
        enemyMaster.CallEventEnemyFire(true);
        var bullet = Instantiate(template, spawn.Position, spawn.Rotation);
        if (Target != null) bullet.Transform.LookAt(Enemy_Controller.AimPoint(Target));
        var script = bullet.GetComponent<CoverBullet>()!;
        script.damage = enemyController.Damage;
        script.owner = enemyController.Transform;
    }

    // ---- points of the descent ---------------------------------------------------------------------------

    /// <summary>Bound to a waypoint of the descent: the hanging soldier starts firing.</summary>
    public void IsShoot()
    {
        enemyMaster?.CallEventEnemyEngage();
        isShooting = true;
    }

    /// <summary>Bound to the landing waypoint: lets the soldier go and hands him over to his controller later.</summary>
    public void UnPEnemyParachute()
    {
        if (Parachute == null || isDead || SoldierIsDead) return;
        released = true;
        enemyController!.SceneObject.SetParent(null);
        if (navMeshAgent != null && !navMeshAgent.IsDestroyed) navMeshAgent.Enabled = true;
        StartRoutine(ActiveEnemyController());
        parachuteMove = true;
    }

    IEnumerator ActiveEnemyController()
    {
        yield return Wait.Seconds(DelaySwitchToEC);
        if (!isDead)
        {
            isShooting = false;
            if (enemyController != null && !enemyController.IsDestroyed)
            {
                enemyController.Enabled = true;
                enemyController.GetAlert();
            }
            Enabled = false;
        }
        Destroy(SceneObject);
    }

    /// <summary>The soldier died on the way down: the descent stops where it is.</summary>
    public void IfDieInAir()
    {
        isDead = true;
        StopAllRoutines();
        if (Parachute != null && mover != null)
        {
            mover.Stop();
            mover.Enabled = false;
        }
        if (isShooting)
        {
            parachuteMove = true;
            Destroy(SceneObject, EmptyParachuteSeconds);
        }
        isShooting = false;
    }

    // ---- content ------------------------------------------------------------------------------------------

    /// <summary>The soldier and his parts are set, and where the level lets him go he can walk on from.</summary>
    public void CheckContent(ContentCheck check)
    {
        if (enemyController == null) check.Problem(nameof(enemyController), "is not set; the parachute carries no soldier to hand over");
        if (navMeshAgent == null) check.Problem(nameof(navMeshAgent), "is not set; the landed soldier cannot walk");
        if (enemyMaster == null) check.Problem(nameof(enemyMaster), "is not set; the hanging soldier cannot fire");
        var mover = GetComponent<PathMover>();
        if (!check.InPlace || mover == null) return;
        var landing = NavMeshPoints.CallingWaypoint(mover, SceneObject, nameof(UnPEnemyParachute));
        if (landing == null) check.Problem("", $"no waypoint of its descent calls {nameof(UnPEnemyParachute)}; the soldier is never let go");
        else NavMeshPoints.OnMesh(check, landing, "the landing point");
    }

    // ---- the automatic player's view: the soldier while he hangs -----------------------------------------

    public Vector3 AimPoint => (EnemyTransform ?? Transform).Position + new Vector3(0, 1.2f, 0);
    public bool IsAlive => isParachuteActive && !released && !isDead && !SoldierIsDead && !IsDestroyed;
    public bool CountsTowardLevel => true;
}
