using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// On/off switches of the profile are stored as text: only the exact, case-sensitive "true" means on;
/// any other text, or no key at all, means off.
/// </summary>
public static class ProfileFlags
{
    public const string On = "true";

    public static bool IsOn(Preferences preferences, string key) =>
        string.Equals(preferences.GetString(key), On, StringComparison.Ordinal);
}
