using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

// The attack loop: once the NPC has seen or heard a target it shouts, turns to it, stops and fires when it is
// near and in front, runs after it when it is far or only heard, and gives up 6 s after the last contact.
public abstract partial class CombatNpc<TSelf>
{
    /// <summary>Seconds after the scene loads during which an attack only waits.</summary>
    const float SceneSettlingSeconds = 1f;
    /// <summary>After a shot the watch and patrol loops give no movement orders for this long.</summary>
    const float HoldAfterShotSeconds = 2f;

    /// <summary>The attack loop against <see cref="target"/>; it ends when the target is lost.</summary>
    public IEnumerator AttackTarget()
    {
        if (Now - World.ActiveScene.LoadTime < SceneSettlingSeconds) yield return Wait.Seconds(SceneSettlingSeconds);
        while (true)
        {
            Activity = NpcActivity.Attacking;
            if (GiveUpAtOnce())
            {
                damaged = heardPlayer = heardTarget = false;
                timeout = 0f;
                TargetAIComponent = null;
                yield break;
            }
            Shout();

            float d = Vector3.Distance(Position, target!.Position);
            if (huntPlayer)
            {
                InitializeAnim();
                target = playerTransform;
                speedAmt = runSpeed;
                if (playerTransform != null) TravelToPoint(playerTransform.Position);
            }
            else
            {
                if (heardPlayer && TargetIsPlayer) RunAfterTarget();
                if (heardTarget) RunAfterTarget();
                if (!HostageHunting && d > attackRangeAmt)
                {
                    target = null;
                    speedAmt = walkSpeed;
                    yield break;
                }
            }
            if (target == null) continue; // a hunter without a player: the next cycle gives up

            var lean = LeanPoint;
            lastVisibleTargetPosition = pursueTarget && lean != null ? lean.Position : target.Position + target.Up * targetEyeHeight;
            if (HostageHunting) targetVisible = true;
            else CanSeeTarget();

            if (targetVisible)
            {
                timeout = Now + ContactSeconds;
                if (d > shootRange)
                {
                    if (HostageHunting) ChargeTarget();
                    else if (!huntPlayer) SearchTarget(lastVisibleTargetPosition);
                }
                else
                {
                    if (!turning)
                    {
                        StopRoutine(nameof(RotateTowards));
                        StartRoutine(RotateTowards(lastVisibleTargetPosition, 20f, 2f, true));
                    }
                    HoldStill();
                }
                InitializeAnim();
                speedAmt = runSpeed;

                if (d < shootRange && AngleToAim() < shootAngle)
                {
                    if (attackFinished) yield return StartRoutine(Shoot());
                    else
                    {
                        speedAmt = 0f;
                        SetSpeed(0f);
                        if (agent != null) agent.isStopped = true;
                    }
                }
            }
            else if (!huntPlayer && attackFinished)
            {
                if (timeout <= Now)
                {
                    // Out of contact for 6 s: back to the post or route, the alert shout rearmed.
                    heardPlayer = heardTarget = alertTaunt = false;
                    speedAmt = 0f;
                    SetSpeed(0f);
                    if (agent != null) agent.isStopped = true;
                    target = null;
                    yield break;
                }
                InitializeAnim();
                speedAmt = runSpeed;
                SetSpeed(runSpeed);
                SearchTarget(lastVisibleTargetPosition);
            }
            yield return animInit ? null : CycleWait;
        }
    }

    /// <summary>No target, or an NPC target whose controller was switched off (a hunter keeps at it).</summary>
    bool GiveUpAtOnce() =>
        target == null || target.SceneObject.IsDestroyed || (TargetAIComponent != null && !IsRunning(TargetAIComponent) && !huntPlayer);

    void RunAfterTarget()
    {
        InitializeAnim();
        speedAmt = runSpeed;
        SearchTarget(lastVisibleTargetPosition);
    }

    /// <summary>A hostage hunter runs straight at a target beyond shooting range.</summary>
    void ChargeTarget()
    {
        if (huntPlayer || target == null) return;
        speedAmt = runSpeed;
        TravelToPoint(target.Position);
    }

    void HoldStill()
    {
        speedAmt = 0f;
        SetSpeed(0f);
        if (agent != null) agent.speed = 0f;
    }

    /// <summary>Degrees between the NPC's facing and the level direction from its eyes to the aim point.</summary>
    float AngleToAim()
    {
        var eye = Position + myTransform!.Up * eyeHeight;
        var flat = lastVisibleTargetPosition - eye;
        flat.Y = 0f;
        return flat.LengthSquared() < 1e-10f ? 0f : MathUtil.Angle(myTransform.Forward, flat);
    }

    /// <summary>Taunts now and then, and one alert shout per engagement.</summary>
    void Shout()
    {
        if (Now > lastTauntTime + tauntDelay && Random.Value < tauntChance && (alertTaunt || alertSnds.Length == 0) && tauntSnds.Length > 0)
        {
            Say(tauntSnds[Random.Range(0, tauntSnds.Length)], tauntVol);
            lastTauntTime = Now;
        }
        if (!alertTaunt && alertSnds.Length > 0)
        {
            Say(alertSnds[Random.Range(0, alertSnds.Length)], alertVol);
            lastTauntTime = Now;
            alertTaunt = true;
        }
    }

    /// <summary>One shot: the NPC stops, winds up, fires, and holds a moment before the attack goes on.</summary>
    public IEnumerator Shoot()
    {
        speedAmt = 0f;
        attackFinished = false;
        SetSpeed(0f);
        if (agent != null) agent.isStopped = true;
        AnnounceShotStart();
        yield return Wait.Seconds(delayShootTime);

        FireWeapon();
        if (cancelAttackTaunt) vocalFx?.Stop();
        attackTime = Now + HoldAfterShotSeconds;
        yield return Wait.Seconds(delayShootTime + Random.Range(shotDuration, shotDuration + 0.75f));

        attackFinished = true;
        AnnounceShotEnd();
    }

    /// <summary>
    /// Turns the NPC towards a point, a share <paramref name="rotationSpeed"/> × frame time of the remaining angle
    /// each frame, for at most <paramref name="turnTimer"/> seconds. When <paramref name="attacking"/>, it follows
    /// the target as it moves.
    /// </summary>
    public IEnumerator RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        float turnTime = Now;
        SetSpeed(0f);
        if (agent != null) agent.isStopped = true;
        while (Now < turnTime + turnTimer && !cancelRotate)
        {
            turning = true;
            Vector3 aim;
            var lean = LeanPoint;
            if (pursueTarget && lean != null)
            {
                position = lean.Position;
                aim = lastVisibleTargetPosition;
            }
            else if (target != null && attacking && (TargetIsPlayer || TargetNpcRunning)) aim = target.Position + target.Up * targetEyeHeight;
            else aim = position;
            lastVisibleTargetPosition = aim;

            var dir = aim - Position;
            if (dir.X == 0f || dir.Z == 0f) break;
            var look = MathUtil.LookRotation(new Vector3(dir.X, 0f, dir.Z));
            var turned = MathUtil.Slerp(myTransform!.Rotation, look, rotationSpeed * Time.DeltaTime);
            myTransform.Rotation = MathUtil.FromEuler(0f, MathUtil.ToEuler(turned).Y, 0f);
            yield return null;
        }
        cancelRotate = false;
        turning = false;
    }

    /// <summary>Runs towards the target (the position is not used); nothing while a shot is under way.</summary>
    public void SearchTarget(Vector3 position)
    {
        if (!attackFinished) return;
        if (!(TargetIsPlayer || TargetNpcRunning))
        {
            damaged = false;
            timeout = 0f;
            return;
        }
        if (huntPlayer) return;
        speedAmt = runSpeed;
        TravelToPoint(target!.Position);
    }
}
