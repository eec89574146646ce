using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The content of one level template. The per-wave arrays have one entry per wave of <see cref="Enemies"/>.</summary>
[Serializable]
public sealed class _Level
{
    /// <summary>Where the player starts (position and rotation).</summary>
    public Transform? playerPos;
    /// <summary>The player is walked to scripted positions during the level.</summary>
    public bool isPlayerMove;
    /// <summary>By wave: non-zero walks the player to the next scripted position when the wave is released.</summary>
    public int[] PlayerMove = Array.Empty<int>();
    /// <summary>The scripted positions, used in order.</summary>
    public Transform[] PlayerPos = Array.Empty<Transform>();
    /// <summary>Stand-and-shoot level: the player is frozen in place after the start.</summary>
    public bool ifPlayerStanding;
    /// <summary>The level's civilians; data only.</summary>
    public SceneObject? NPCtrl;
    public _LevelType levelType = _LevelType.Shooting;
    /// <summary>Alert the first wave's enemies at once.</summary>
    public bool isEnemyAlertOnStart;
    /// <summary>The waves; each wave's direct children are its enemies.</summary>
    public SceneObject[] Enemies = Array.Empty<SceneObject>();
    /// <summary>By wave: kills that release the next wave.</summary>
    public int[] nextWave = Array.Empty<int>();
    /// <summary>The level provides a rocket launcher.</summary>
    public bool hasRGP;
    /// <summary>By wave: the rocket launcher may be used during the wave.</summary>
    public bool[] hasRGPIn = Array.Empty<bool>();
    /// <summary>Rocket ammunition for the level.</summary>
    public int totalRGP;
    /// <summary>Special-task level: won by killing its special targets.</summary>
    public bool isSpecialTask;
    /// <summary>Special targets still to kill; counted down as they die.</summary>
    public int totalSpecialTask;
    /// <summary>Optional target preview shown before the level starts.</summary>
    public SceneObject? ShowTargetOnStart;
    /// <summary>Optional extraction point: with one, killing every enemy does not by itself win the level.</summary>
    public SceneObject? GoToExractionPoint;
}
