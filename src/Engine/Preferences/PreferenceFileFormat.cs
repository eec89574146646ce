using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Velmora.Engine;

/// <summary>
/// The on-disk form of the preferences: indented JSON with a format version and one typed entry per key.
/// <code>
/// {
///   "version": 1,
///   "values": {
///     "Sensitivity": { "float": 1.5 },
///     "HighScore": { "int": 200 },
///     "PlayerName": { "string": "Ada" }
///   }
/// }
/// </code>
/// Floats that JSON cannot hold as numbers (NaN, infinities) are written as the texts "NaN", "Infinity" and
/// "-Infinity". Reading is strict: anything this writer would not produce is reported as unreadable, so a damaged
/// or foreign file is never mistaken for a profile.
/// </summary>
public static class PreferenceFileFormat
{
    public const int Version = 1;

    const string VersionProperty = "version";
    const string ValuesProperty = "values";
    const string IntKind = "int";
    const string FloatKind = "float";
    const string StringKind = "string";

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is read by people, not embedded in a web page: keep accents and quotes readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static byte[] Serialize(IReadOnlyDictionary<string, PrefValue> values)
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber(VersionProperty, Version);
            writer.WriteStartObject(ValuesProperty);
            // Sorted keys keep the file stable from one save to the next.
            foreach (var key in values.Keys.OrderBy(k => k, StringComparer.Ordinal))
                WriteValue(writer, key, values[key]);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    static void WriteValue(Utf8JsonWriter writer, string key, PrefValue value)
    {
        writer.WriteStartObject(key);
        switch (value.Kind)
        {
            case PrefKind.Int:
                writer.WriteNumber(IntKind, value.Int);
                break;
            case PrefKind.Float when float.IsFinite(value.Float):
                writer.WriteNumber(FloatKind, value.Float);
                break;
            case PrefKind.Float:
                writer.WriteString(FloatKind, float.IsNaN(value.Float) ? "NaN" : value.Float > 0 ? "Infinity" : "-Infinity");
                break;
            default:
                writer.WriteString(StringKind, value.String ?? "");
                break;
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Reads a whole file. On failure <paramref name="problem"/> says in plain words what is wrong with it.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> content, out Dictionary<string, PrefValue> values, out string problem)
    {
        values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        if (content.IsEmpty) return Fail("the file is empty", out problem);
        // A power cut on some file systems leaves a file of the right length filled with zeros.
        if (!content.ContainsAnyExcept((byte)0)) return Fail("the file holds only zero bytes", out problem);
        // Tolerate the byte-order mark an editor may add when someone opens the file by hand.
        if (content.StartsWith(Encoding.UTF8.Preamble)) content = content[Encoding.UTF8.Preamble.Length..];

        JsonDocument document;
        try
        {
            var reader = new Utf8JsonReader(content);
            document = JsonDocument.ParseValue(ref reader);
            if (reader.Read()) return Fail("the file holds text after the end of the JSON", out problem);
        }
        catch (JsonException e)
        {
            return Fail($"the file is not valid JSON ({e.Message})", out problem);
        }

        using (document)
            return TryReadRoot(document.RootElement, values, out problem);
    }

    /// <summary>
    /// Reads what can be kept of a file whose structure is sound but some of whose entries are not: every entry
    /// that reads well (the first of a duplicated key) comes back, and <paramref name="dropped"/> names the rest.
    /// False when the file is not a profile at all.
    /// </summary>
    public static bool TrySalvage(ReadOnlySpan<byte> content, out Dictionary<string, PrefValue> values, out List<string> dropped)
    {
        values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        dropped = new List<string>();
        if (content.StartsWith(Encoding.UTF8.Preamble)) content = content[Encoding.UTF8.Preamble.Length..];
        try
        {
            var reader = new Utf8JsonReader(content);
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty(VersionProperty, out var version) || !version.TryGetInt32(out int number) || number != Version
                || !root.TryGetProperty(ValuesProperty, out var entries) || entries.ValueKind != JsonValueKind.Object)
                return false;
            var twice = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in entries.EnumerateObject())
            {
                if (values.ContainsKey(entry.Name) || twice.Contains(entry.Name))
                {
                    if (values.Remove(entry.Name)) twice.Add(entry.Name);
                    if (!dropped.Contains(entry.Name)) dropped.Add(entry.Name);
                    continue;
                }
                if (TryReadValue(entry.Value, out var value)) values.Add(entry.Name, value);
                else dropped.Add(entry.Name);
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }

    static bool TryReadRoot(JsonElement root, Dictionary<string, PrefValue> values, out string problem)
    {
        if (root.ValueKind != JsonValueKind.Object) return Fail("the file does not hold a JSON object", out problem);
        if (!root.TryGetProperty(VersionProperty, out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out int number))
            return Fail("the file has no format version", out problem);
        if (number != Version) return Fail($"the file has the unknown format version {version.GetRawText()}", out problem);
        if (!root.TryGetProperty(ValuesProperty, out var entries) || entries.ValueKind != JsonValueKind.Object)
            return Fail("the file has no \"values\" object", out problem);

        foreach (var entry in entries.EnumerateObject())
        {
            if (!TryReadValue(entry.Value, out var value))
                return Fail($"the value of \"{entry.Name}\" is not an int, float or string entry", out problem);
            if (!values.TryAdd(entry.Name, value))
                return Fail($"the key \"{entry.Name}\" appears twice", out problem);
        }
        problem = "";
        return true;
    }

    static bool TryReadValue(JsonElement element, out PrefValue value)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object) return false;
        using var properties = element.EnumerateObject();
        if (!properties.MoveNext()) return false;
        var only = properties.Current;
        if (properties.MoveNext()) return false;

        var data = only.Value;
        switch (only.Name)
        {
            case IntKind when data.ValueKind == JsonValueKind.Number && data.TryGetInt32(out int i):
                value = PrefValue.Of(i);
                return true;
            case FloatKind when data.ValueKind == JsonValueKind.Number && data.TryGetSingle(out float f) && float.IsFinite(f):
                value = PrefValue.Of(f);
                return true;
            case FloatKind when data.ValueKind == JsonValueKind.String && TryReadSpecialFloat(data.GetString(), out float special):
                value = PrefValue.Of(special);
                return true;
            case StringKind when data.ValueKind == JsonValueKind.String:
                value = PrefValue.Of(data.GetString()!);
                return true;
            default:
                return false;
        }
    }

    static bool TryReadSpecialFloat(string? text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return text is "NaN" or "Infinity" or "-Infinity";
    }

    static bool Fail(string text, out string problem)
    {
        problem = text;
        return false;
    }
}
