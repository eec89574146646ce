using System.Globalization;
using System.Text.Json;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// The player profile on disk: one JSON file of typed values in the profile folder. Every save writes a new
/// file and moves it over the old one. A second copy of the game that finds the folder locked keeps its
/// writes in memory (<see cref="IsWritable"/> false) rather than fighting over the file. An unreadable file
/// is kept aside as profile.json.bad and the profile starts empty.
/// </summary>
sealed class ProfileStorage : IPreferenceStorage, IDisposable
{
    readonly string file;
    readonly FileStream? lockStream;
    readonly Action<string> report;

    public ProfileStorage(string dir, Action<string> report)
    {
        this.report = report;
        Directory.CreateDirectory(dir);
        file = Path.Combine(dir, "profile.json");
        try
        {
            lockStream = new FileStream(Path.Combine(dir, "profile.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            report($"The profile in {dir} is in use by another copy of the game; progress made here will not be saved.");
        }
    }

    public bool IsWritable => lockStream != null;

    public IReadOnlyDictionary<string, PrefValue> Load()
    {
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        if (!File.Exists(file)) return values;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var kind = p.Value.GetProperty("kind").GetString();
                var v = p.Value.GetProperty("value");
                values[p.Name] = kind switch
                {
                    "int" => PrefValue.Of(v.GetInt32()),
                    "float" => PrefValue.Of(v.GetSingle()),
                    _ => PrefValue.Of(v.GetString() ?? ""),
                };
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IOException)
        {
            report($"The profile file {file} could not be read ({e.Message}); starting a new profile.");
            try { File.Copy(file, file + ".bad", overwrite: true); } catch (IOException) { }
            values.Clear();
        }
        return values;
    }

    public void Save(IReadOnlyDictionary<string, PrefValue> values)
    {
        if (!IsWritable) return;
        var temp = file + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, v) in values.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case PrefKind.Int: w.WriteString("kind", "int"); w.WriteNumber("value", v.Int); break;
                    // JSON has no NaN or infinity; such a value is stored as 0 rather than failing the whole save.
                    case PrefKind.Float: w.WriteString("kind", "float"); w.WriteNumber("value", float.IsFinite(v.Float) ? v.Float : 0f); break;
                    default: w.WriteString("kind", "string"); w.WriteString("value", v.String ?? ""); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, file, overwrite: true);
    }

    public void Dispose() => lockStream?.Dispose();
}
