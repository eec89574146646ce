using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// The trigger on a level's extraction point: the player reaching it once no enemy of the level is left
/// wins the level. Reaching it earlier does nothing.
/// </summary>
public sealed class ExtractionPoint : Behaviour
{
    protected override void OnTriggerEntered(Collider other)
    {
        if (other.SceneObject.GetComponentInParent<FirstPersonPlayer>() == null) return;
        var session = InGameController.Instance;
        var level = GetComponentInParent<_LevelManager>() ?? session?._levelManager;
        if (session == null || level == null || level.GetTotalEnemyLeft() > 0) return;
        session.MissionComplete();
    }
}
