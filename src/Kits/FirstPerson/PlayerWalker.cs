using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// Moves the player's body. A stand-and-shoot level freezes the body in place: while
/// <see cref="IsBodyFrozen"/> is set, the body takes no movement or turn from physics (the rigid body reads
/// the switch).
/// </summary>
public sealed class PlayerWalker : Behaviour
{
    [RuntimeOnly] public bool bodyFrozen;

    public bool IsBodyFrozen => bodyFrozen;

    /// <summary>Raised when the freeze switch changes, with its new state.</summary>
    public event Action<bool>? BodyFreezeChanged;

    /// <summary>Freezes (true) or frees all position and rotation movement of the player's body.</summary>
    public void FreezeBody(bool frozen)
    {
        if (bodyFrozen == frozen) return;
        bodyFrozen = frozen;
        BodyFreezeChanged?.Invoke(frozen);
    }
}
