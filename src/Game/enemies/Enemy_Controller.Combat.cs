/*
 * Runs the soldier's fight once he is alerted. GetAlert cancels the current routine and starts
 * either the stationary AgentHideAndHide cycle or a walk along the attack route that leads into
 * AgentAlertBeh. These routines set isFiring and enemyState, and OnFrame reads both to shoot,
 * reload, turn and raise walking events. Each AgentAlertBeh pass takes a code through StateCheck,
 * which decides whether he hides, moves on or stays after firing, and then starts its successor.
 */
using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;
using Waits = Velmora.Engine.Wait;

namespace Velmora.Game;

// The fighting half of the soldier: the alert, the per-frame firing with clip and reload, rockets, aiming,
// and the cycles of firing, hiding and moving on along the attack route.
public sealed partial class Enemy_Controller
{
    /// <summary>Alerts the soldier; a second alert, or one that reaches a switched-off controller, does nothing.</summary>
    public void GetAlert()
    {
        if (!Enabled || isEnemyAert) return;
        // Set before any routine starts, because AgentMove and ReachedEnd read it to choose
        // fighting over patrolling.
        isEnemyAert = true;
        if (isHideAndFireOnly)
        {
            enemyState = EnemyState.IdleState;
            Stop();
            enemyMaster?.CallEventEnemyIdle();
            StartRoutine(AgentHideAndHide());
            return;
        }
        if (onStartFiring && !isRocketLauncher)
        {
            // The state goes first: ChangeSpeed picks stopping distance and braking from it.
            enemyState = EnemyState.Walking;
            ChangeSpeed(WalkSpeed);
        }
        else
        {
            enemyState = EnemyState.Running;
            ChangeSpeed(RunningSpeed);
        }
        Stop();
        // Makes AgentMove walk to the starting attack waypoint; with false an alerted soldier
        // would fight where he stands.
        moveToPath = true;
        walkingPints = AttackingPoints;
        StartMove();
    }

    public void SetEnemytoDefualtState()
    {
        isEnemyAert = false;
        isFiring = false;
        Stop();
        enemyState = EnemyState.Walking;
    }

    /// <summary>
    /// Takes the next behaviour code and wraps round the list: { 1, 0, 2 } yields 1, 0, 2, 1 and so
    /// on. An empty list means code 0, so he moves on after each firing period.
    /// </summary>
    public void StateCheck()
    {
        if (Hide_And_Fire.Length == 0)
        {
            hideAndFire = 0;
            return;
        }
        // The list may have been replaced by a shorter one since the last call.
        if (HideAndFireIndex >= Hide_And_Fire.Length) HideAndFireIndex = 0;
        hideAndFire = Hide_And_Fire[HideAndFireIndex];
        HideAndFireIndex++;
        if (HideAndFireIndex > Hide_And_Fire.Length - 1) HideAndFireIndex = 0;
    }

    public void CanCrouching(int i) => enemyMaster?.CallEventEnemyCrouching(i == 3);

    // ---- firing ------------------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (loopType != LoopType.AI) return;
        float dt = Time.DeltaTime;
        if (!isRocketLauncher)
        {
            // A reload runs to its end even when isFiring goes off, and holds back FireStep until
            // ReloadDelay has passed.
            if (ReloadAnim)
            {
                SetMuzzle(false);
                enemyMaster?.CallEventEnemyFire(false);
                reloadTime += dt;
                if (reloadTime > ReloadDelay)
                {
                    ReloadAnim = false;
                    reloadTime = 0;
                }
            }
            else if (isFiring) FireStep(dt);
            else enemyMaster?.CallEventEnemyFire(false);
        }
        if (!isFiring && RocketLauncher == null) SetMuzzle(false);

        switch (enemyState)
        {
            case EnemyState.Shooting:
                RotateTowardTarget();
                break;
            case EnemyState.Running:
                enemyMaster?.CallEventEnemyWalking();
                break;
            case EnemyState.Walking:
                if (onStartFiring) RotateTowardTarget();
                enemyMaster?.CallEventEnemyWalking();
                break;
        }
    }

    /// <summary>
    /// With FireRate 0.09 and frames of 0.02 s, four frames add up to 0.08 and keep the muzzle
    /// dark; the fifth reaches 0.10 and fires. The timer restarts at 0, so a frame gives at most
    /// one shot.
    /// </summary>
    void FireStep(float dt)
    {
        TimeToFire += dt;
        if (TimeToFire <= FireRate)
        {
            SetMuzzle(false);
            return;
        }
        TimeToFire = 0;
        StartFiring();
        SetMuzzle(true);
        if (!CanReload) return;
        fireClip -= 1;
        if (fireClip <= 0)
        {
            ReloadAnim = true;
            // The clip is refilled at once, so from here ReloadAnim alone holds his fire. A clip
            // of 5 gets here on the fifth round.
            fireClip = totalClip;
            enemyMaster?.CallEventEnemyReload();
        }
    }

    /// <summary>One shot at the target; without a target (or a muzzle point) there is nothing to aim at and no shot.</summary>
    public void StartFiring()
    {
        if (Target == null || bulletSpawn == null) return;
        enemyMaster?.CallEventEnemyFire(true);
        fireRotation = MathUtil.LookRotation(AimPoint(Target) - bulletSpawn.Position, Vector3.UnitY);
        // Two separate draws within plus or minus inaccuracy, multiplied on the right so that they
        // tilt the shot about its own axes.
        float a = Random.Range(-inaccuracy, inaccuracy);
        float b = Random.Range(-inaccuracy, inaccuracy);
        fireRotation *= MathUtil.FromEuler(a, b, 0);
        if (isRocketLauncher || bulletObject == null) return;
        var bullet = Instantiate(bulletObject, bulletSpawn.Position, fireRotation);
        var script = bullet.GetComponent<CoverBullet>();
        if (script == null) return;
        script.damage = Damage;
        script.owner = Transform;
    }

    /// <summary>
    /// Where a shot at the target goes: a man's transform stands at his feet, so a soldier aims at the
    /// shoulders of the player, which show over a parapet or a low wall while he stands; crouched, he is
    /// below the line of fire.
    /// </summary>
    public static Vector3 AimPoint(Transform target) =>
        target.SceneObject.CompareTag("Player") ? target.Position + new Vector3(0, PlayerAimHeight, 0) : target.Position;

    /// <summary>Height above the player's feet that soldiers shoot at.</summary>
    public const float PlayerAimHeight = 1.5f;

    public void RotateTowardTarget()
    {
        if (Target == null) return;
        // A rocket launcher faces the target at once, pitch included; other soldiers turn
        // gradually and stay upright.
        if (isRocketLauncher)
        {
            Transform.LookAt(Target.Position);
            return;
        }
        var d = Target.Position - Transform.Position;
        // Normalizing a vector of no length would give NaN. The later test on the flat vector
        // covers a target straight above or below, which gives no heading.
        if (d.LengthSquared() < 1e-10f) return;
        d = Vector3.Normalize(d);
        var flat = new Vector3(d.X, 0, d.Z);
        if (flat.LengthSquared() < 1e-10f) return;
        var goal = MathUtil.LookRotation(flat);
        // At 0.02 s a frame this closes a fifth of the remaining angle, so the turn slows as he
        // comes round.
        Transform.Rotation = MathUtil.Slerp(Transform.Rotation, goal, 10f * Time.DeltaTime);
    }

    void SetMuzzle(bool on)
    {
        if (BulletMuzzle == null) return;
        muzzleRenderer ??= BulletMuzzle.GetComponent<MeshRenderer>();
        if (muzzleRenderer != null) muzzleRenderer.Enabled = on;
    }

    // ---- alert cycles ------------------------------------------------------------------------------------

    void Engage()
    {
        enemyMaster?.CallEventEnemyEngage();
        CanCrouching(hideAndFire);
        enemyState = EnemyState.Shooting;
        isFiring = true;
    }

    IEnumerator RocketVolley()
    {
        yield return Waits.Seconds(1f);
        enemyMaster?.CallEventEnemyRocketLauncher();
        yield return Waits.Seconds(0.2f);
        RocketLauncher?.Launch();
        yield return Waits.Seconds(2f);
    }

    /// <summary>
    /// Leaves him crouched and idle, so a caller that fights on must restore the state and stance.
    /// Callers clear isFiring first, since this does not.
    /// </summary>
    IEnumerator Hide()
    {
        enemyState = EnemyState.IdleState;
        enemyMaster?.CallEventEnemyCrouching(true);
        yield return Waits.Seconds(0.2f);
        enemyMaster?.CallEventSetDisengage();
        yield return Waits.Seconds(Draw(AttackDelay));
    }

    /// <summary>The standing pause of a firing period; a period of 0 or less lasts one frame.</summary>
    void PauseForFiring(float seconds)
    {
        // Pause starts no timer for 0 or less, and the loop in AgentAlertBeh would then wait on
        // without the resume started below.
        Pause(seconds);
        if (seconds <= 0) StartRoutine(ResumeNextFrame());
    }

    IEnumerator ResumeNextFrame()
    {
        yield return null;
        Resume();
    }

    /// <summary>
    /// One pass at a waypoint, by code: 0 fires and moves to the next waypoint, 1 fires, hides and
    /// fires again, 2 fires and hides, 3 fires crouched and stays.
    /// </summary>
    IEnumerator AgentAlertBeh()
    {
        StateCheck();
        OnWaypointChange(currentPoint);
        yield return Waits.EndOfFrame;

        if (isRocketLauncher)
        {
            Engage();
            yield return RocketVolley();
        }
        else
        {
            // The pause sets waiting before the loop below tests it, and its timer ends the firing
            // period.
            PauseForFiring(Draw(FireDelay));
            Engage();
            while (waiting) yield return Waits.Seconds(0.1f);
        }
        isFiring = false;

        if (hideAndFire == 1)
        {
            yield return Hide();
            enemyState = EnemyState.Shooting;
            CanCrouching(hideAndFire);
            enemyMaster?.CallEventEnemyEngage();
            isFiring = true;
            if (isRocketLauncher) yield return RocketVolley();
            else yield return Waits.Seconds(Draw(FireDelay));
            // The second burst draws a new code, which the tests below act on. With { 1, 0 } he
            // fires, hides, fires and moves on, all in one pass.
            StateCheck();
            isFiring = false;
            if (hideAndFire == 1)
            {
                yield return Hide();
                StartRoutine(AgentAlertBeh());
                yield break;
            }
        }
        if (hideAndFire == 0)
        {
            enemyMaster?.CallEventSetDisengage();
            CanCrouching(0);
            enemyState = EnemyState.Running;
            yield return NextWaypointStep(PingPongWhileAttack && repeat);
            // Without a usable next waypoint no successor starts, and the fight ends here.
            if (routeBroken) yield break;
        }
        if (hideAndFire == 2) yield return Hide();
        StartRoutine(IsEndOfRoute() ? ReachedEnd() : AgentAlertBeh());
    }

    IEnumerator WaitInCover()
    {
        enemyMaster?.CallEventSetDisengage();
        enemyMaster?.CallEventEnemyCrouching(true);
        enemyState = EnemyState.IdleState;
        yield return Waits.Seconds(Draw(AttackDelay));
        StartRoutine(AgentAlertBeh());
    }

    /// <summary>
    /// Fights from one spot without waypoints or behaviour codes: stand and fire, crouch and wait,
    /// then start over until the routines are stopped.
    /// </summary>
    IEnumerator AgentHideAndHide()
    {
        if (isEnemyAert && WaitForAlert) yield return Waits.Seconds(AlertTime);
        enemyMaster?.CallEventEnemyEngage();
        enemyMaster?.CallEventEnemyCrouching(false);
        enemyState = EnemyState.Shooting;
        isFiring = true;
        if (isRocketLauncher) yield return RocketVolley();
        else yield return Waits.Seconds(Draw(FireDelay));
        isFiring = false;
        enemyMaster?.CallEventEnemyCrouching(true);
        yield return Waits.Seconds(0.2f);
        enemyMaster?.CallEventSetDisengage();
        enemyState = EnemyState.IdleState;
        yield return Waits.Seconds(Draw(AttackDelay));
        StartRoutine(AgentHideAndHide());
    }
}
