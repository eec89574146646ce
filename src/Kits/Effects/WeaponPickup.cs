using System.Collections;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>A weapon lying in the world (a dropped gun) that the player can take; it may vanish after a while.</summary>
public sealed class WeaponPickup : Behaviour
{
    /// <summary>The weapon it gives (the name of the player's weapon object).</summary>
    public string weaponName = "";
    public int ammo = 30;

    Routine? removal;

    public bool IsTaken { get; private set; }

    /// <summary>Raised with the pickup when the player takes it.</summary>
    public event Action<WeaponPickup>? Taken;

    /// <summary>Removes the pickup after <paramref name="seconds"/> of game time unless it is taken first.</summary>
    public void DestroyAfter(float seconds)
    {
        StopRoutine(removal);
        removal = StartRoutine(RemoveLater(seconds));
    }

    IEnumerator RemoveLater(float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (!IsTaken) World.Destroy(SceneObject);
    }

    /// <summary>The player takes it: raises <see cref="Taken"/> and removes it. False when already taken.</summary>
    public bool Take()
    {
        if (IsTaken) return false;
        IsTaken = true;
        Taken?.Invoke(this);
        World.Destroy(SceneObject);
        return true;
    }
}
