using System.Collections;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// The player's weapons: an ordered list of weapon objects, of which only the current one is active, the
/// weapon he starts with, and the switch between them. A switch is a timed routine: the held weapon goes
/// down at once and the new one comes up after <see cref="switchTime"/>.
/// </summary>
public sealed class PlayerWeapons : Behaviour
{
    /// <summary>The weapon objects, in order; each is named as its weapon.</summary>
    public List<SceneObject> weaponOrder = new();

    /// <summary>Position in <see cref="weaponOrder"/> of the weapon raised when the player first runs.</summary>
    public int firstWeapon;

    /// <summary>Game seconds between lowering one weapon and raising the next.</summary>
    public float switchTime = 0.25f;

    /// <summary>Position of the raised weapon; −1 before the first one is raised or while switching.</summary>
    [RuntimeOnly] public int currentWeapon = -1;

    public int WeaponCount => weaponOrder.Count;

    public SceneObject? WeaponAt(int index) =>
        index >= 0 && index < weaponOrder.Count && weaponOrder[index] is { IsDestroyed: false } w ? w : null;

    /// <summary>Position of the first weapon of that name, or −1.</summary>
    public int IndexOf(string weaponName)
    {
        for (int i = 0; i < weaponOrder.Count; i++)
            if (WeaponAt(i)?.Name == weaponName) return i;
        return -1;
    }

    protected override void OnFirstRun()
    {
        // Everything but the starting weapon is put away.
        for (int i = 0; i < weaponOrder.Count; i++)
            if (i != firstWeapon) WeaponAt(i)?.SetActive(false);
        var first = WeaponAt(firstWeapon);
        if (first != null)
        {
            first.SetActive(true);
            currentWeapon = firstWeapon;
        }
    }

    /// <summary>
    /// Puts the held weapon away and raises the one at <paramref name="index"/>. The two off-hand flags
    /// belong to grenade throws, which raise the previous weapon again afterwards; an ordinary switch passes
    /// both false.
    /// </summary>
    public IEnumerator SelectWeapon(int index, bool isOffhandThrow, bool endOffhandThrow)
    {
        var next = WeaponAt(index);
        if (next == null)
        {
            Log.Warning($"PlayerWeapons on '{Name}': there is no weapon at position {index}.");
            yield break;
        }
        if (index == currentWeapon && next.ActiveSelf) yield break;

        currentWeapon = -1;
        for (int i = 0; i < weaponOrder.Count; i++)
            if (i != index) WeaponAt(i)?.SetActive(false);
        if (switchTime > 0f) yield return Wait.Seconds(switchTime);
        next.SetActive(true);
        currentWeapon = index;
    }
}
