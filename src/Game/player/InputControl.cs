using System.Collections;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The player's input record. Here the scripted walk that levels use to move the player to his next
/// position: it takes the target and, 1 s later, starts the move. The navigation agent's steering and the
/// on-screen controls mapping are added with the touch input.
/// </summary>
public sealed class InputControl : Behaviour
{
    /// <summary>The last walk target; a repeated request for it does nothing.</summary>
    [RuntimeOnly] public Transform? playerLastPos;

    /// <summary>A walk is under way (set 1 s after it was accepted).</summary>
    [RuntimeOnly] public bool isAgentMove;

    [RuntimeOnly] public bool sprintHold;

    public IEnumerator SetNavMeshAgnetPos(Transform targetPos)
    {
        if (targetPos == playerLastPos) yield break;
        playerLastPos = targetPos;
        yield return Wait.Seconds(1f);
        sprintHold = true;
        isAgentMove = true;
    }
}
