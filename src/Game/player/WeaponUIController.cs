using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The weapon store's browser screen of the main menu. The menu holds it for the screens that need it; the
/// browsing, the stat bars and the buying come with the weapon store screens.
/// </summary>
public sealed class WeaponUIController : Behaviour
{
}
