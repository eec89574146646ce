using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Marks the soldier a parachute carries; it has no behaviour of its own.</summary>
public sealed class EnemyChar : Behaviour
{
}
