using Velmora.Engine;

namespace Velmora.Game;

/// <summary>A civilian. A marker for scenes; it has no behaviour of its own.</summary>
public sealed class NormalPeopleController : Behaviour { }
