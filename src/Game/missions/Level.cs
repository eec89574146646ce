using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// One level of a scene-wide wave manager: its scenery root, the player's start, its waves and the optional
/// scripted walks, player vehicle and enemy vehicle. The per-wave arrays have one entry per wave.
/// </summary>
[Serializable]
public sealed class Level
{
    /// <summary>A label; data only.</summary>
    public string LevelName = "";
    /// <summary>The level's scenery; only the current level's root is active.</summary>
    public SceneObject? CurrentLevel;
    /// <summary>The player's start; also his seat on a vehicle level.</summary>
    public Transform? PlayerStartPos;
    /// <summary>The waves; each wave's direct children are its enemies.</summary>
    public SceneObject[] Enemies = Array.Empty<SceneObject>();
    public bool isPlayerMove;
    public bool isPlayerOnVahicle;
    public PathMover? VahicleMover;
    /// <summary>By wave: the path the player's vehicle follows.</summary>
    public WaypointPath[] VahilcePath = Array.Empty<WaypointPath>();
    /// <summary>By wave: non-zero walks the player to the next scripted position when the wave is released.</summary>
    public int[] PlayerMove = Array.Empty<int>();
    public Transform[] PlayerPos = Array.Empty<Transform>();
    public bool isEnemyVahicleDroper;
    public PathMover? EnemyVahilce;
    /// <summary>By wave: non-zero starts the enemy vehicle; 1 also leaves the wave unalerted (it arrives with the vehicle).</summary>
    public int[] VahicleStartWaveNo = Array.Empty<int>();
}
