using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>One weapon of the player's weapon order: its object's name is the weapon's name, as the store names it.</summary>
public sealed class Weapon : Behaviour
{
    /// <summary>Rounds left.</summary>
    public int ammo;

    /// <summary>Rounds the weapon can hold.</summary>
    public int maxAmmo;

    public void SetAmmo(int current, int maximum)
    {
        maxAmmo = Math.Max(maximum, 0);
        ammo = Math.Clamp(current, 0, maxAmmo);
    }
}
