using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The player's two sound switches, kept in the profile: "music" and "sound" hold 0 for on (also when never
/// written, so a new profile hears everything) and 1 for off. They are read at every play request, so a change
/// takes effect at once. The forms without a profile read the running game's.
/// </summary>
public static class SoundManager
{
    public const string MusicKey = "music";
    public const string SoundKey = "sound";

    public static bool isMusicOn() => isMusicOn(World.Current?.Preferences);
    public static bool isSoundOn() => isSoundOn(World.Current?.Preferences);

    public static bool isMusicOn(Preferences? preferences) => (preferences?.GetInt(MusicKey) ?? 0) == 0;
    public static bool isSoundOn(Preferences? preferences) => (preferences?.GetInt(SoundKey) ?? 0) == 0;

    /// <summary>1 switches the music off, 0 on.</summary>
    public static void setMusic(int val) => World.Current?.Preferences.SetInt(MusicKey, val);

    /// <summary>1 switches the sound effects off, 0 on.</summary>
    public static void setSound(int val) => World.Current?.Preferences.SetInt(SoundKey, val);
}
