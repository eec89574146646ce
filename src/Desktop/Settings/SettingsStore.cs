using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Velmora.Desktop.Settings;

/// <summary>
/// Reads and writes settings.json. A missing file gives the defaults; a file that cannot be read at all gives the
/// defaults with a logged message and is kept beside as settings.json.bad-TIME (each bad file its own, so nothing
/// the player wrote is lost); a folder standing where the file belongs is moved aside the same way. A value of the
/// wrong type resets only that value, and values out of range are corrected, each with a message. Saving writes a
/// new file and moves it over the old one, so a crash mid-save never leaves half a file.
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
        if (Directory.Exists(Path))
        {
            report($"Settings file {Path} is a folder; it was moved aside to {MoveAside()} and the defaults are used.");
            return Fresh();
        }
        if (!File.Exists(Path)) return Fresh();
        GameSettings loaded;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(Path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                       ?? throw new JsonException("the file holds no settings");
            loaded = ReadEachValue(root);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            report($"Settings file {Path} could not be read ({e.Message}); it was kept as {MoveAside()} and the defaults are used.");
            return Fresh();
        }
        foreach (var fix in loaded.Sanitize()) report($"Settings file {Path}: {fix}.");
        return loaded;
    }

    /// <summary>
    /// Reads the settings, dropping each value that has the wrong type (it keeps its default) instead of the
    /// whole file: the serializer names the first bad value by its path; it is removed and the rest read again.
    /// </summary>
    GameSettings ReadEachValue(JsonObject root)
    {
        for (int attempt = 0; attempt <= root.Count; attempt++)
        {
            try
            {
                return root.Deserialize(SettingsJson.Default.GameSettings) ?? throw new JsonException("the file holds no settings");
            }
            catch (JsonException e) when (TopLevelName(e.Path) is { } name && root.ContainsKey(name))
            {
                report($"Settings file {Path}: {name} has a value of the wrong type; it is back to its default.");
                root.Remove(name);
            }
        }
        throw new JsonException("the file holds no settings");
    }

    /// <summary>"$.keyBindings.Fire[0]" → "keyBindings"; null for the root itself.</summary>
    static string? TopLevelName(string? path)
    {
        if (path is not { Length: > 2 } || !path.StartsWith("$.", StringComparison.Ordinal)) return null;
        int end = path.IndexOfAny(['.', '['], 2);
        return end < 0 ? path[2..] : path[2..end];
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

    /// <summary>Moves the unreadable file (or folder) to "settings.json.bad-TIME"; returns that name, or why it stayed.</summary>
    string MoveAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{Path}.bad-{stamp}";
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++) target = $"{Path}.bad-{stamp}-{n}";
        try
        {
            if (Directory.Exists(Path)) Directory.Move(Path, target);
            else File.Move(Path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"(nowhere: {e.Message})";
        }
    }
}
