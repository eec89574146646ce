namespace Velmora.Game;

/// <summary>The player's sound switch: "sound" holding 0 (or absent) means effects are on.</summary>
public static class SoundSwitch
{
    public const string SoundKey = "sound";

    public static bool IsSoundOn(Velmora.Engine.Preferences preferences) => preferences.GetInt(SoundKey) == 0;
}
