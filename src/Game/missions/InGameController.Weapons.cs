using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

// The player's weapons for this level: which he may use, the cycle between them and the rocket launcher.
public sealed partial class InGameController
{
    public const string EquippedWeaponKey = WeaponsStoreController.EquipedKey;
    public const string OwnedStatus = WeaponsStoreController.OwnedStatus;
    /// <summary>What the player starts with when his equipped weapon is unknown and he owns nothing.</summary>
    public const string DefaultWeaponName = "PISTOL";
    public const string RocketLauncherName = "RPG";
    public const string UnarmedName = "!Unarmed";

    /// <summary>Position in <see cref="UnlockedWeapons"/> of the weapon cycling starts from.</summary>
    int currentWeaponIndex;
    bool isCurrentWeaponSet;
    bool isRPGLoaded;

    /// <summary>
    /// The equipped weapon (which the player starts with), then every owned weapon, then the level's required
    /// gun (which he then starts with, owned or not; nothing is stored). A profile that owns and equips
    /// nothing gets the kit's starting weapon, so the player is never left with an empty cycle.
    /// </summary>
    void ArmPlayer()
    {
        var weapons = ref_PlayerWeapon;
        if (weapons == null) return;
        var prefs = World.Preferences;

        string equipped = EquippedWeapon(weapons);
        for (int j = 0; j < weapons.WeaponCount; j++)
        {
            var w = weapons.WeaponAt(j);
            if (w == null || equipped.Length == 0 || w.Name != equipped) continue;
            weapons.firstWeapon = j;
            Log.Info("Weapon Assigned");
            AddUnlocked(w, j);
        }

        for (int j = 0; j < weapons.WeaponCount; j++)
        {
            var w = weapons.WeaponAt(j);
            if (w != null && prefs.GetString(w.Name) == OwnedStatus && !CheckIfNotAdded(w.Name)) AddUnlocked(w, j);
        }

        var level = _levelManager;
        if (level != null && level.isRequiredSpeceficGun)
        {
            int j = weapons.IndexOf(level.requiredGunName);
            if (j >= 0)
            {
                weapons.firstWeapon = j;
                if (!CheckIfNotAdded(level.requiredGunName)) AddUnlocked(weapons.WeaponAt(j)!, j);
            }
            // A name that is none of the player's weapons issues nothing; the level's content check names it.
        }

        if (UnlockedWeapons.Count == 0)
        {
            var start = weapons.WeaponAt(weapons.firstWeapon);
            if (start != null) AddUnlocked(start, weapons.firstWeapon);
        }
        // The kit's own select buttons stay within this level's weapons.
        weapons.selectableWeapons = UnlockedWeaponsIndex;
    }

    /// <summary>
    /// The stored equipped weapon. A name the weapon catalogue does not have (a profile from another version,
    /// an edited file) would leave the player with no starting weapon: the first owned weapon of his weapon
    /// order takes its place, else the pistol, and the log says so. Nothing is stored.
    /// </summary>
    string EquippedWeapon(PlayerWeapons weapons)
    {
        string equipped = World.Preferences.GetString(EquippedWeaponKey);
        var catalogue = WeaponsStoreController.Instance;
        if (equipped.Length == 0 || catalogue == null || catalogue.IsInCatalogue(equipped)) return equipped;
        string instead = DefaultWeaponName;
        for (int j = 0; j < weapons.WeaponCount; j++)
        {
            var w = weapons.WeaponAt(j);
            if (w == null || World.Preferences.GetString(w.Name) != OwnedStatus) continue;
            instead = w.Name;
            break;
        }
        Log.Warning($"InGameController: the equipped weapon '{equipped}' is not in the weapon catalogue; the player starts with '{instead}'.");
        return instead;
    }

    void AddUnlocked(SceneObject weapon, int kitPosition)
    {
        UnlockedWeapons.Add(weapon);
        UnlockedWeaponsIndex.Add(kitPosition);
    }

    /// <summary>True when a weapon of that name is already in this level's list.</summary>
    public bool CheckIfNotAdded(string weaponName)
    {
        foreach (var w in UnlockedWeapons)
            if (w != null && w.Name == weaponName) return true;
        return false;
    }

    /// <summary>
    /// Adds every weapon of the kit's order except "!Unarmed" and the last three (rockets, grenade and a
    /// reserved slot). No game control calls it; a debug control may.
    /// </summary>
    public void AddAllWeapons()
    {
        var weapons = ref_PlayerWeapon;
        if (weapons == null) return;
        for (int j = 0; j < weapons.WeaponCount - 3; j++)
        {
            var w = weapons.WeaponAt(j);
            if (w != null && w.Name != UnarmedName && !CheckIfNotAdded(w.Name)) AddUnlocked(w, j);
        }
    }

    /// <summary>The next weapon of this level's list, wrapping to the first; from the launcher, back to the weapon held before it.</summary>
    public void NextWeapon()
    {
        var weapons = ref_PlayerWeapon;
        if (weapons == null) return;
        if (isRPGLoaded)
        {
            ReturnFromRocketLauncher(weapons);
            return;
        }
        if (UnlockedWeapons.Count == 0) return;

        if (!isCurrentWeaponSet)
        {
            isCurrentWeaponSet = true;
            currentWeaponIndex = LastActiveListPosition();
        }

        currentWeaponIndex++;
        if (currentWeaponIndex < UnlockedWeapons.Count && IsKitWeaponActive(weapons, UnlockedWeaponsIndex[currentWeaponIndex]))
            currentWeaponIndex++;
        if (currentWeaponIndex >= UnlockedWeapons.Count) currentWeaponIndex = 0;
        Select(weapons, UnlockedWeaponsIndex[currentWeaponIndex]);
    }

    /// <summary>The rocket button: takes up the launcher, or puts it away for the weapon held before.</summary>
    public void PlayerRPGPressed()
    {
        if (isMissionComplete || isGameOver) return;
        var weapons = ref_PlayerWeapon;
        if (weapons == null) return;
        if (isRPGLoaded)
        {
            ReturnFromRocketLauncher(weapons);
            return;
        }

        // Remember where in this level's list the held weapon is, so it is the one that comes back.
        currentWeaponIndex = Math.Max(UnlockedWeaponsIndex.IndexOf(FirstActiveKitPosition(weapons)), 0);
        isCurrentWeaponSet = true;
        int rpg = weapons.IndexOf(RocketLauncherName);
        if (rpg < 0) return;
        isRPGLoaded = true;
        SetRPGPulse(false);
        weapons.StopAllRoutines();
        Select(weapons, rpg);
    }

    /// <summary>Puts the launcher away when a wave without rockets begins.</summary>
    public void SwitcherRPGToWeapon()
    {
        var weapons = ref_PlayerWeapon;
        if (weapons == null) return;
        int rpg = weapons.IndexOf(RocketLauncherName);
        if (rpg >= 0 && weapons.WeaponAt(rpg)!.ActiveSelf) NextWeapon();
    }

    /// <summary>Gives the launcher this wave's rockets, as both its current and its maximum ammunition.</summary>
    public void SetTotalRPGForCurrentWave(int ammo)
    {
        var weapons = ref_PlayerWeapon;
        if (weapons == null) return;
        weapons.WeaponAt(weapons.IndexOf(RocketLauncherName))?.GetComponent<Weapon>()?.SetAmmo(ammo, ammo);
    }

    void ReturnFromRocketLauncher(PlayerWeapons weapons)
    {
        isRPGLoaded = false;
        isCurrentWeaponSet = true;
        SetRPGPulse(true);
        weapons.StopAllRoutines();
        if (UnlockedWeapons.Count == 0) return;
        if (currentWeaponIndex < 0 || currentWeaponIndex >= UnlockedWeapons.Count) currentWeaponIndex = 0;
        Select(weapons, UnlockedWeaponsIndex[currentWeaponIndex]);
    }

    void Select(PlayerWeapons weapons, int kitPosition) =>
        weapons.StartRoutine(weapons.SelectWeapon(kitPosition, false, false));

    static bool IsKitWeaponActive(PlayerWeapons weapons, int kitPosition) => weapons.WeaponAt(kitPosition)?.ActiveSelf == true;

    int LastActiveListPosition()
    {
        for (int i = UnlockedWeapons.Count - 1; i >= 0; i--)
            if (UnlockedWeapons[i] != null && UnlockedWeapons[i].ActiveSelf) return i;
        return -1; // nothing raised: the cycle starts at the first entry
    }

    static int FirstActiveKitPosition(PlayerWeapons weapons)
    {
        for (int j = 0; j < weapons.WeaponCount; j++)
            if (IsKitWeaponActive(weapons, j)) return j;
        return -1;
    }
}
