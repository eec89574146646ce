namespace Velmora.Engine;

/// <summary>
/// Finds the folder that holds the player's profile. In order: the folder given on the command line, the
/// environment variable VELMORA_PROFILE_DIR, $XDG_DATA_HOME/velmora, ~/.local/share/velmora; on Windows and macOS
/// the platform's local application data folder takes the place of the last two.
/// </summary>
public static class ProfileLocation
{
    public const string EnvironmentVariable = "VELMORA_PROFILE_DIR";
    const string UnixFolderName = "velmora";
    const string PlatformFolderName = "Velmora";

    /// <summary>
    /// Resolves the folder, creates it if needed and returns its full path. A folder named on the command line is
    /// created only if its parent exists: a mistyped path must not grow a tree of folders somewhere.
    /// </summary>
    /// <exception cref="ProfileFolderException">The folder cannot be found or created.</exception>
    public static string Resolve(string? explicitFolder = null) =>
        Resolve(explicitFolder, Environment.GetEnvironmentVariable);

    public static string Resolve(string? explicitFolder, Func<string, string?> environment)
    {
        string folder = Choose(explicitFolder, environment);
        Create(folder, withParents: explicitFolder == null);
        return folder;
    }

    /// <summary>Picks the folder without touching the disk.</summary>
    public static string Choose(string? explicitFolder, Func<string, string?> environment)
    {
        if (explicitFolder != null)
        {
            if (string.IsNullOrWhiteSpace(explicitFolder))
                throw new ProfileFolderException("The profile folder given on the command line is empty.");
            return FullPath(explicitFolder, "the command line");
        }

        string? fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
            return FullPath(fromEnvironment, EnvironmentVariable);

        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (local.Length == 0)
                throw new ProfileFolderException("This system has no local application data folder for the profile.");
            return Path.Combine(local, PlatformFolderName);
        }

        // Relative XDG paths are invalid by the XDG rules and are ignored, as the rules ask.
        string? dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(dataHome) && Path.IsPathFullyQualified(dataHome))
            return Path.Combine(Path.GetFullPath(dataHome), UnixFolderName);

        string? home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home) || !Path.IsPathFullyQualified(home))
            throw new ProfileFolderException(
                $"Cannot find a folder for the profile: HOME is not set. Set {EnvironmentVariable} or use --profile DIR.");
        return Path.Combine(Path.GetFullPath(home), ".local", "share", UnixFolderName);
    }

    static string FullPath(string folder, string source)
    {
        try
        {
            return Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ProfileFolderException($"The profile folder \"{folder}\" from {source} is not a usable path: {e.Message}", e);
        }
    }

    static void Create(string folder, bool withParents)
    {
        if (File.Exists(folder))
            throw new ProfileFolderException($"Cannot use the profile folder \"{folder}\": a file of that name is in the way.");
        if (!withParents && Path.GetDirectoryName(folder) is { } parent && !Directory.Exists(parent))
            throw new ProfileFolderException($"Cannot use the profile folder \"{folder}\": the folder \"{parent}\" does not exist.");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ProfileFolderException($"Cannot create the profile folder \"{folder}\": {e.Message}", e);
        }
    }
}
