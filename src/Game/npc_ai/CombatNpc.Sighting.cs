using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

// Whether the NPC sees or hears its target: the target stays valid, the player's unsilenced shots are heard
// within listening range through any wall, a leaning player is aimed at by his lean point, and one ray from the
// eyes decides whether anything stands in the way.
public abstract partial class CombatNpc<TSelf>
{
    /// <summary>Seconds after spawning during which the NPC neither sees nor hears.</summary>
    const float SettlingSeconds = 1f;
    /// <summary>Contact (a sighting, a shot heard) keeps an attack going this long.</summary>
    protected const float ContactSeconds = 6f;
    /// <summary>A target behind the NPC is one whose direction has a dot product below this with its facing.</summary>
    const float BehindDot = -0.45f;

    /// <summary>The sight and hearing test of one cycle; every result is left in the NPC's fields.</summary>
    public void CanSeeTarget()
    {
        if (spawnTime + SettlingSeconds > Now) return;
        if (TargetLost())
        {
            TargetAIComponent = null;
            target = null;
            targetVisible = false;
            heardTarget = false;
            return;
        }
        if (NoticePlayer()) return;

        if (target == null || !(TargetIsPlayer || TargetNpcRunning))
        {
            targetVisible = false;
            return;
        }
        CastSightRay();
    }

    /// <summary>The target's controller was switched off, or the target's object is gone or inactive.</summary>
    bool TargetLost() =>
        (TargetAIComponent != null && !IsRunning(TargetAIComponent)) ||
        (target != null && (target.SceneObject.IsDestroyed || !target.SceneObject.ActiveInHierarchy));

    /// <summary>
    /// Hearing the player and switching between his body and his lean point. True when he was heard this
    /// cycle (no sight ray is cast then). An ally pays the player no attention until he has hurt it.
    /// </summary>
    bool NoticePlayer()
    {
        var capsule = PlayerCapsule;
        if ((factionNum == NpcFactions.PlayerAllies && !playerAttacked) || capsule == null || playerTransform == null) return false;
        var bodyAim = playerTransform.Position + upVec * capsule.height * 0.25f;
        float dist = Vector3.Distance(EyePoint, bodyAim);

        if (heardPlayer || huntPlayer)
        {
            if (huntPlayer) TargetPlayerBody();
        }
        else if (HearsPlayerShot(dist))
        {
            if (target != null && target == LeanPoint)
            {
                targetEyeHeight = 0f;
                pursueTarget = true;
            }
            else TargetPlayerBody();
            heardPlayer = true;
            timeout = Now + ContactSeconds;
            return true;
        }

        var lean = LeanPoint;
        if (dist < attackRangeAmt && lean != null && FPSWalker != null)
        {
            float amount = MathF.Abs(FPSWalker.LeanAmount);
            if (dist > 2f && amount > 0.1f && target == playerTransform && (attackedTime + ContactSeconds > Now || heardPlayer))
            {
                targetEyeHeight = 0f;
                target = lean;
            }
            if ((dist < 2f || amount < 0.1f) && target == lean) TargetPlayerBody();
        }
        return false;
    }

    /// <summary>
    /// The player fired an unsilenced weapon within the last 2 s, within listening range, and the NPC is free to
    /// turn to him. (Whether he just dropped something is not asked: on the desktop he never holds anything.)
    /// </summary>
    bool HearsPlayerShot(float dist)
    {
        var weapon = PlayerWeaponsComponent?.CurrentWeapon;
        if (weapon == null || dist >= listenRange) return false;
        if (target != null && target != playerTransform && target != LeanPoint) return false;
        return weapon.shootStartTime >= 0 && Now < weapon.shootStartTime + 2f && !weapon.silenced;
    }

    /// <summary>The ray from the eyes to the target's aim point, and what stands in the way.</summary>
    void CastSightRay()
    {
        var eye = EyePoint;
        targetPos = target!.Position + target.Up * targetEyeHeight;
        var toTarget = targetPos - eye;
        targetDistance = toTarget.Length();
        targetDirection = targetDistance > 1e-6f ? toTarget / targetDistance : myTransform!.Forward;
        if (targetDistance > attackRangeAmt)
        {
            targetVisible = false;
            sightBlocked = true;
            return;
        }
        this.Physics().RaycastAll(eye, targetDirection, targetDistance, searchMask, hits);
        sightBlocked = false;

        if (!MaySee())
        {
            sightBlocked = true;
            playerIsBehind = true;
            targetVisible = false;
            return;
        }
        playerIsBehind = false;
        if (LineOfSight())
        {
            targetVisible = true;
            pursueTarget = target == LeanPoint;
            return;
        }

        sightBlocked = true;
        var other = TargetAIComponent;
        if (other != null && !huntPlayer && other.attackTime > Now &&
            Vector3.Distance(Position, other.Transform.Position) < listenRange)
        {
            // An NPC that fired in the last 2 s is heard behind the wall.
            heardTarget = true;
            timeout = Now + ContactSeconds;
        }
        targetVisible = false;
    }

    /// <summary>
    /// Whether the NPC's facing lets it see the target: a player in the cone behind it is unseen unless it hunts
    /// him, is in an attack or was just hit, heard him, or he sprints.
    /// </summary>
    bool MaySee() =>
        huntPlayer || timeout >= Now || Now <= attackedTime + ContactSeconds || target != playerTransform || heardPlayer ||
        (FPSWalker?.IsSprinting ?? false) || Vector3.Dot(targetDirection, myTransform!.Forward) >= BehindDot;

    /// <summary>Walks the ray's hits nearest first: the first one that is the target shows it, anything else hides it.</summary>
    bool LineOfSight()
    {
        var self = myTransform!;
        bool allyAtPeace = factionNum == NpcFactions.PlayerAllies && !playerAttacked;
        var capsule = PlayerCapsule;
        var leanCollider = FPSWalker?.leanCollider;
        foreach (var h in hits)
        {
            bool onTarget = HitDelivery.IsUnder(h.Transform, target);
            if (!onTarget && !HitDelivery.IsUnder(h.Transform, self)) return false;
            // An ally at peace with the player treats him as an obstacle in its line of fire.
            if (allyAtPeace && (h.Collider == capsule || h.Collider == leanCollider)) return false;
            if (onTarget)
            {
                attackHit = h;
                return true;
            }
        }
        return true;
    }
}
