namespace Velmora.Game;

/// <summary>The weapon a combat NPC carries.</summary>
public enum EnemyType
{
    /// <summary>A hit-scan rifle.</summary>
    Shooter = 0,
    /// <summary>A rocket launcher.</summary>
    RocketMan = 1,
    /// <summary>Fires nothing through its weapon component.</summary>
    Bomber = 2,
}
