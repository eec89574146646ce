using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>A plain grenade count for scenes without the game's weapon catalogue (the kit's test range).</summary>
public sealed class GrenadeStock : Behaviour, IGrenadeHooks
{
    public int grenades = 5;

    public bool MayThrowGrenade() => grenades > 0;

    public void GrenadeThrown()
    {
        if (grenades > 0) grenades--;
    }
}
