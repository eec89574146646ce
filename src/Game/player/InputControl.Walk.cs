using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

// Scripted walks: a level walks the player to his next position along the navigation mesh.
public sealed partial class InputControl
{
    /// <summary>The walk has arrived when this little of the path is left.</summary>
    public const float ArrivalDistance = 1f;
    /// <summary>Look sensitivity while walking, so the player turns briskly towards where he goes.</summary>
    public const float WalkLookSensitivity = 6f;
    /// <summary>A walk that gets no closer for this long (game seconds) ends where it is.</summary>
    public const float NoProgressSeconds = 3f;
    /// <summary>Getting closer by less than this does not count as progress.</summary>
    const float ProgressStep = 0.05f;
    const float DefaultSensitivity = 1.5f;

    float closestRemaining;
    float noProgressTime;

    /// <summary>
    /// Walks the player to <paramref name="targetPos"/>: the agent is given the destination at once and the
    /// walk starts a second later. A request for the transform already asked for does nothing.
    /// </summary>
    public IEnumerator SetNavMeshAgnetPos(Transform targetPos)
    {
        if (targetPos == playerLastPos) yield break;
        playerLastPos = targetPos;
        if (agent != null && !agent.IsDestroyed)
        {
            agent.Enabled = true;
            agent.SetDestination(targetPos.Position);
        }
        yield return Wait.Seconds(1f);
        sprintHold = true;
        isAgentMove = true;
        closestRemaining = float.PositiveInfinity;
        noProgressTime = 0f;
        if (agent != null && !agent.IsDestroyed) agent.isStopped = false;
    }

    /// <summary>
    /// Steering during a walk: the agent's wish is turned into the player's own frame and fed to the movement
    /// and look axes (the sideways part turns him towards his travel). The walk ends on arrival, when the
    /// agent has no path to follow, or when it has come no closer for <see cref="NoProgressSeconds"/>.
    /// </summary>
    void PlayerMove()
    {
        var a = agent;
        if (a == null || a.IsDestroyed || !a.IsActiveAndEnabled || a.pathStatus == NavPathStatus.Invalid)
        {
            EndWalk();
            return;
        }
        float remaining = a.remainingDistance;
        if (remaining <= ArrivalDistance || NoProgress(remaining))
        {
            EndWalk();
            return;
        }

        var local = Vector3.Transform(a.desiredVelocity, Quaternion.Inverse(Transform.Rotation));
        moveXButton = local.X;
        moveYButton = local.Z;
        lookX = local.X;
        lookY = local.Y;
        sprintHold = true;
        MouseLookComponent?.SetSensitivity(WalkLookSensitivity);
    }

    bool NoProgress(float remaining)
    {
        if (remaining < closestRemaining - ProgressStep || float.IsInfinity(closestRemaining))
        {
            closestRemaining = remaining;
            noProgressTime = 0f;
            return false;
        }
        noProgressTime += Time.DeltaTime;
        return noProgressTime >= NoProgressSeconds;
    }

    /// <summary>The arrival steps: stop and switch off the agent, duck, and give back the stored look sensitivity.</summary>
    void EndWalk()
    {
        if (agent != null && !agent.IsDestroyed)
        {
            if (agent.IsActiveAndEnabled) agent.isStopped = true;
            agent.Enabled = false;
        }
        moveXButton = 0f;
        moveYButton = 0f;
        isAgentMove = false;
        // He ducks on arrival; from the next frame the "Crouch" button owns the flag again.
        crouchHold = true;
        MouseLookComponent?.SetSensitivity(InputControl.StoredSensitivity(World));
    }
}
