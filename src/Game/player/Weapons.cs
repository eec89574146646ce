using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// One weapon of the catalogue: its name (also its ownership key in the profile, its preview in the store and
/// its object in the player's weapon order), its price in coins, the fill (0 to 1) of its six stat bars and
/// the numbers shown beside them.
/// </summary>
[Serializable]
public sealed class Weapons
{
    /// <summary>Must be one of the player's weapons, or owning it would arm him with nothing.</summary>
    [ContentName(GameContent.WeaponNames)] public string WeaponName = "";
    public int Price;
    public float DamageBar, AccuracyBar, ReloadBar, FireRateBar, ClipSize, Projectiles;
    public float DamagePrcnt, AccuracyPrcnt, ReloadPrcnt, FireRatePrcnt;
    public float ClipSizeCount, ProjectlieCount;
}
