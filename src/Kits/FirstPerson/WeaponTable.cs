namespace Velmora.Kits;

/// <summary>The handling of one of the player's weapons, as the table below gives it.</summary>
public sealed record WeaponValues(
    string Name,
    float Damage,
    float FireInterval,
    FireMode Mode,
    int Magazine,
    int Spare,
    float Spread,
    int Pellets,
    float ReloadTime,
    float Range,
    float ZoomFieldOfView = 50f,
    float ZoomSpread = -1f,
    float Recoil = 1f,
    float SplashDamage = 0f,
    float SplashRadius = 0f,
    int BurstShots = 3,
    bool FireModeSelectable = false,
    bool Melee = false,
    bool Silenced = false,
    bool ReloadOneByOne = false);

/// <summary>How a weapon answers the trigger.</summary>
public enum FireMode
{
    /// <summary>Fires as long as the trigger is held.</summary>
    Automatic,
    /// <summary>One shot per pull.</summary>
    SemiAutomatic,
    /// <summary>A short burst per pull.</summary>
    Burst,
}

/// <summary>
/// The values of the player's weapons, by weapon object name. Damage is per bullet or pellet; spread is the
/// half-angle of the cone in degrees; times are seconds; range is metres.
/// </summary>
public static class WeaponTable
{
    public static readonly IReadOnlyList<WeaponValues> All = new WeaponValues[]
    {
        new("!Unarmed", 25f, 0.6f, FireMode.SemiAutomatic, 0, 0, 0f, 1, 0f, 1.6f, Recoil: 0f, Melee: true),
        // Semi-automatic; a burst of one per pull when burst is on.
        new("PISTOL", 22f, 0.22f, FireMode.SemiAutomatic, 12, 96, 1.5f, 1, 1.3f, 60f, ZoomFieldOfView: 55f, Recoil: 1.4f, BurstShots: 1),
        new("Rifle QK", 24f, 0.11f, FireMode.Automatic, 30, 180, 2.0f, 1, 2.0f, 120f, ZoomFieldOfView: 45f, Recoil: 0.9f, FireModeSelectable: true),
        new("Rifle SMG-3", 19f, 0.07f, FireMode.Automatic, 35, 210, 3.0f, 1, 1.7f, 60f, ZoomFieldOfView: 55f, Recoil: 0.6f, FireModeSelectable: true),
        // Bolt action with a 4x scope: near-perfect when zoomed, loose from the hip.
        new("RIfle PDR", 110f, 1.0f, FireMode.SemiAutomatic, 5, 40, 2.5f, 1, 2.8f, 300f, ZoomFieldOfView: 15f, ZoomSpread: 0.2f, Recoil: 4f),
        new("CARBINE-AD", 30f, 0.10f, FireMode.Automatic, 30, 180, 1.3f, 1, 2.1f, 150f, ZoomFieldOfView: 45f, Recoil: 1f, BurstShots: 3, FireModeSelectable: true),
        new("HMG", 34f, 0.085f, FireMode.Automatic, 100, 300, 3.5f, 1, 4.5f, 150f, ZoomFieldOfView: 50f, Recoil: 1.2f),
        // Pump action: loaded shell by shell (the reload time is for all six); a pull stops the loading.
        new("SHOTGUN-A1", 14f, 0.85f, FireMode.SemiAutomatic, 6, 36, 6.0f, 8, 3.0f, 15f, ZoomFieldOfView: 60f, Recoil: 5f, ReloadOneByOne: true),
        // Grenade launcher: a heavy hit where the round lands and a blast around it.
        new("THUMPER", 160f, 1.1f, FireMode.SemiAutomatic, 6, 24, 0.5f, 1, 3.6f, 80f, ZoomFieldOfView: 50f, Recoil: 5f, SplashDamage: 110f, SplashRadius: 4f),
        new("SHOTGUN-HG", 16f, 0.30f, FireMode.SemiAutomatic, 8, 48, 4.5f, 9, 2.6f, 25f, ZoomFieldOfView: 60f, Recoil: 4f),
        new("BLASTER-HG2", 60f, 0.11f, FireMode.Automatic, 40, 240, 1.0f, 1, 2.0f, 150f, ZoomFieldOfView: 45f, Recoil: 0.8f),
        // Rockets come from the level: one in the tube, the rest are spare.
        new("RPG", 450f, 1.0f, FireMode.SemiAutomatic, 1, 0, 0.5f, 1, 2.5f, 200f, ZoomFieldOfView: 45f, Recoil: 6f, SplashDamage: 250f, SplashRadius: 5f),
    };

    /// <summary>The values for a weapon name, or null for a name not in the table.</summary>
    public static WeaponValues? Find(string name)
    {
        foreach (var v in All)
            if (v.Name == name) return v;
        return null;
    }
}
