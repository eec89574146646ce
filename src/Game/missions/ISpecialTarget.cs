namespace Velmora.Game;

/// <summary>
/// An enemy that may be one of a special-task level's targets. The level checks, when its template loads,
/// that it places at least as many special targets as it asks the player to kill. Combat NPCs implement it.
/// </summary>
public interface ISpecialTarget
{
    bool IsSpecialTarget { get; }
}
