using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Marks a horde whose materials change. A marker for scenes; it has no behaviour of its own.</summary>
public sealed class HordeMaterialChanger : Behaviour { }
