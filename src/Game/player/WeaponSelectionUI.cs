using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The weapon list screen of the main menu, found by the menu on its screens. The list, buying and equipping
/// come with the weapon store screens.
/// </summary>
public sealed class WeaponSelectionUI : Behaviour
{
}
