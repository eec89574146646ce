using System.Text.Json;

namespace Velmora.Desktop.Settings;

/// <summary>
/// Reads and writes settings.json. A missing file gives the defaults; a file that cannot be read gives the
/// defaults with a logged message and is kept beside as settings.json.bad so nothing the player wrote is lost;
/// values out of range are corrected with a message. Saving writes a new file and moves it over the old one,
/// so a crash mid-save never leaves half a file.
/// </summary>
public sealed class SettingsStore
{
    readonly Action<string> report;

    public SettingsStore(string path, Action<string>? report = null)
    {
        Path = path;
        this.report = report ?? (_ => { });
    }

    public string Path { get; }

    public GameSettings Load()
    {
        if (!File.Exists(Path)) return Fresh();
        GameSettings? loaded;
        try
        {
            loaded = JsonSerializer.Deserialize(File.ReadAllText(Path), SettingsJson.Default.GameSettings);
            if (loaded == null) throw new JsonException("the file holds no settings");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            report($"Settings file {Path} could not be read ({e.Message}); using the defaults.");
            KeepBadCopy();
            return Fresh();
        }
        foreach (var fix in loaded.Sanitize()) report($"Settings file {Path}: {fix}; corrected.");
        return loaded;
    }

    public bool Save(GameSettings settings)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            var temp = Path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(settings, SettingsJson.Default.GameSettings));
            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report($"Settings could not be saved to {Path} ({e.Message}).");
            return false;
        }
    }

    static GameSettings Fresh()
    {
        var s = new GameSettings();
        s.Sanitize();
        return s;
    }

    void KeepBadCopy()
    {
        try { File.Copy(Path, Path + ".bad", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
