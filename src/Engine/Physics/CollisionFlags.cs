namespace Velmora.Engine;

/// <summary>Which sides of the character body touched something during a move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}
