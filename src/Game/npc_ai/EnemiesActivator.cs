using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Marks an object that wakes enemies. A marker for scenes; it has no behaviour of its own.</summary>
public sealed class EnemiesActivator : Behaviour { }
