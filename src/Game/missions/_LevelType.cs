namespace Velmora.Game;

/// <summary>How a level is played; data only.</summary>
public enum _LevelType
{
    Shooting = 0,
    Sniper = 1,
}
