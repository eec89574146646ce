namespace Velmora.Desktop;

/// <summary>
/// Where the game keeps its files, following the XDG base directories: settings under the config folder
/// (VELMORA_CONFIG_DIR overrides it, for tests), the log and fallback screenshots under the data folder
/// (VELMORA_DATA_DIR overrides it), screenshots in the pictures folder when there is one. The profile's folder
/// is found by <see cref="Velmora.Engine.ProfileLocation"/>.
/// </summary>
public sealed class AppPaths
{
    public AppPaths(string configDir, string dataDir, string picturesDir)
    {
        ConfigDir = configDir;
        DataDir = dataDir;
        PicturesDir = picturesDir;
    }

    public string ConfigDir { get; }
    public string DataDir { get; }
    public string PicturesDir { get; }
    public string SettingsFile => Path.Combine(ConfigDir, "settings.json");
    public string LogFile => Path.Combine(DataDir, "velmora.log");

    public static AppPaths FromEnvironment() => FromEnvironment(Environment.GetEnvironmentVariable);

    public static AppPaths FromEnvironment(Func<string, string?> env)
    {
        string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string config = Absolute(env("VELMORA_CONFIG_DIR"))
                        ?? Path.Combine(Absolute(env("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config"), "velmora");
        string data = Absolute(env("VELMORA_DATA_DIR"))
                      ?? Path.Combine(Absolute(env("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share"), "velmora");
        string picturesRoot = Absolute(env("XDG_PICTURES_DIR")) ?? Path.Combine(home, "Pictures");
        // Tests point the data folder elsewhere; their screenshots then stay there too.
        string pictures = env("VELMORA_DATA_DIR") is { Length: > 0 } || !Directory.Exists(picturesRoot)
            ? Path.Combine(data, "screenshots")
            : Path.Combine(picturesRoot, "Velmora");
        return new AppPaths(config, data, pictures);
    }

    /// <summary>The XDG rules ignore relative paths in these variables.</summary>
    static string? Absolute(string? path) => string.IsNullOrEmpty(path) || !Path.IsPathRooted(path) ? null : path;
}
