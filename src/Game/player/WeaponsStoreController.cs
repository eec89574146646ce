using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// The weapon catalogue: the weapons the player can own with their prices and stats, and, in the profile,
/// which he owns, which is equipped and how many grenades he has. Nothing is cached: every operation reads
/// or writes the profile at once. One instance lives for the whole run; a later copy (its scene loaded again)
/// removes itself. It is the HUD's grenade count and the player kit's say over grenade throws.
/// </summary>
public sealed class WeaponsStoreController : Behaviour, IGrenadeStock, IGrenadeHooks
{
    public const string NotOwnedStatus = "NON";
    public const string OwnedStatus = "Purchase";
    public const string EquipedKey = "_Equiped";
    public const string TotalGrenadesKey = "totalGrenades";
    public const string DefaultsWrittenKey = "SetWeaponsRef";
    public const string UnlockedAllKey = "unlockedAll";
    /// <summary>Grenades a new profile starts with.</summary>
    public const int FirstRunGrenades = 2;

    /// <summary>The catalogue, in the order the content file gives it.</summary>
    public Weapons[] AllWeapons = Array.Empty<Weapons>();
    /// <summary>Coins for one grenade pack.</summary>
    public int GrenadePrice = 500;
    /// <summary>Grenades in one pack.</summary>
    public int GrenadeCount = 5;

    static WeaponsStoreController? _Instance;

    /// <summary>Set by the first instance that survives; never cleared during a run.</summary>
    public static bool ObjCreated;

    static WeaponsStoreController() => World.RegisterReset(() =>
    {
        _Instance = null;
        ObjCreated = false;
    });

    /// <summary>The live catalogue; searched for in the loaded scenes when none is stored (may be none).</summary>
    public static WeaponsStoreController? Instance
    {
        get
        {
            if (_Instance == null || _Instance.IsDestroyed) _Instance = World.Current?.FindObjectOfType<WeaponsStoreController>();
            return _Instance;
        }
    }

    Preferences Prefs => World.Preferences;

    protected override void OnCreated()
    {
        AllWeapons ??= Array.Empty<Weapons>();
        if (ObjCreated)
        {
            Destroy(SceneObject); // an earlier instance owns the catalogue
        }
        else
        {
            World.KeepAcrossLoads(SceneObject);
            if (_Instance == null || _Instance.IsDestroyed) _Instance = this;
            ObjCreated = true;
        }
        SetInitialReference();
    }

    /// <summary>
    /// First-run defaults: every catalogue weapon without a key is not owned; the first time of all, the
    /// grenade stock starts at two. Later runs keep the stock.
    /// </summary>
    public void SetInitialReference()
    {
        foreach (var w in AllWeapons)
            if (w != null && !Prefs.HasKey(w.WeaponName)) Prefs.SetString(w.WeaponName, NotOwnedStatus);
        if (Prefs.HasKey(DefaultsWrittenKey)) return;
        Prefs.SetInt(TotalGrenadesKey, FirstRunGrenades);
        Prefs.SetString(DefaultsWrittenKey, "Set");
    }

    // ---- ownership ---------------------------------------------------------------------------------------------

    public void PurchaseWeapon(string WeaponName) => Prefs.SetString(WeaponName, OwnedStatus);

    /// <summary>Equips a weapon. "NON" is an ownership state, not a weapon: it is never stored as the equipped one.</summary>
    public void EquipWeapon(string WeaponName)
    {
        if (WeaponName == NotOwnedStatus)
        {
            Log.Warning($"WeaponsStoreController: '{NotOwnedStatus}' is not a weapon; the equipped weapon stays '{GetEquipedWeapon()}'.");
            return;
        }
        Prefs.SetString(EquipedKey, WeaponName);
    }

    /// <summary>"NON", "Purchase", or empty for a name never written.</summary>
    public string GetWeaponStatus(string WeaponName) => Prefs.GetString(WeaponName);

    /// <summary>The equipped weapon's name; empty when none was ever equipped.</summary>
    public string GetEquipedWeapon() => Prefs.GetString(EquipedKey);

    public void UnlockAllWeapons()
    {
        foreach (var w in AllWeapons)
            if (w != null) PurchaseWeapon(w.WeaponName);
    }

    // ---- the catalogue's numbers (0 for a name not in it) ----------------------------------------------------

    public int GetWeaponPrice(string WeaponName) => Find(WeaponName)?.Price ?? 0;
    public float GetWeaponDamagePrcnt(string WeaponName) => Find(WeaponName)?.DamagePrcnt ?? 0f;
    public float GetWeaponAccuracy(string WeaponName) => Find(WeaponName)?.AccuracyPrcnt ?? 0f;
    public float GetWeaponReload(string WeaponName) => Find(WeaponName)?.ReloadPrcnt ?? 0f;
    public float GetWeaponFireRate(string WeaponName) => Find(WeaponName)?.FireRatePrcnt ?? 0f;

    /// <summary>True when the catalogue has a weapon of that name.</summary>
    public bool IsInCatalogue(string WeaponName) => Find(WeaponName) != null;

    /// <summary>The entry of that name; the whole catalogue is scanned and, should two share a name, the last wins.</summary>
    Weapons? Find(string name)
    {
        Weapons? found = null;
        foreach (var w in AllWeapons)
            if (w != null && w.WeaponName == name) found = w;
        return found;
    }

    // ---- grenades ----------------------------------------------------------------------------------------------

    /// <summary>Adds to the stock; it stops at the largest whole number instead of wrapping round to below zero.</summary>
    public void GiveGrenade(int quantity) =>
        Prefs.SetInt(TotalGrenadesKey, (int)Math.Clamp((long)GetGrenadeCount() + quantity, int.MinValue, int.MaxValue));

    public int GetGrenadeCount() => Prefs.GetInt(TotalGrenadesKey);

    /// <summary>Takes grenades from the stock; a stock of 0 or less is set to 0 instead.</summary>
    public void consumeGrenade(int quantity)
    {
        int stock = GetGrenadeCount();
        Prefs.SetInt(TotalGrenadesKey, stock <= 0 ? 0 : (int)Math.Clamp((long)stock - quantity, int.MinValue, int.MaxValue));
    }

    bool UnlockedAll => ProfileFlags.IsOn(Prefs, UnlockedAllKey);

    /// <summary>The player may throw while he has a grenade, or without limit once everything is unlocked.</summary>
    public bool MayThrowGrenade() => GetGrenadeCount() > 0 || UnlockedAll;

    /// <summary>A throw has completed (the weapon is coming back up): one grenade less, and the HUD shows it.</summary>
    public void GrenadeThrown()
    {
        if (!UnlockedAll) consumeGrenade(1);
        World.FindObjectOfType<InGameUIController>()?.UpdateGrenadeText();
    }
}
