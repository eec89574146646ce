using Velmora.Engine;

namespace Velmora.Game;

/// <summary>A hostage. A marker for scenes; it has no behaviour of its own.</summary>
public sealed class HostageController : Behaviour { }
