/*
 * Checks the kind of a JSON element before converting it to a plain .NET or engine value, and
 * reports a mismatch as a ValueError that names what was expected and what was found. The vector,
 * colour and Euler readers build on Floats, which reads its entries through Float and so through
 * Number. Errors from inside a list or object carry a sub-path such as [1] or .name, which callers
 * extend with ValueError.Under as the error travels outward. The class keeps no state, so the
 * order of calls does not matter.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Velmora.Engine.Content;

/// <summary>Small readers of JSON values that report a mismatch as a <see cref="ValueError"/>.</summary>
static class JsonValues
{
    /// <summary>
    /// Numbers are quoted by their raw text, so a message shows 1e3 as it was written and not a
    /// converted value.
    /// </summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => $"the text \"{Shorten(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"'{e.GetRawText()}'",
        JsonValueKind.Null => "null",
        _ => e.ValueKind.ToString(),
    };

    /// <summary>
    /// A text of 40 characters stays whole; one of 41 becomes its first 40 plus three dots, which
    /// keeps error messages short.
    /// </summary>
    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";

    /// <summary>
    /// Returns the error instead of throwing it, so callers can write the throw inside a
    /// conditional or switch expression.
    /// </summary>
    public static ValueError Expected(string what, JsonElement got) => new($"expected {what}, found {Describe(got)}");

    public static string String(JsonElement e) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Expected("a text", e);

    public static bool Bool(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Expected("true or false", e),
    };

    public static double Number(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number ? e.GetDouble() : throw Expected("a number", e);

    public static float Float(JsonElement e)
    {
        var d = Number(e);
        // Tested before the cast, because casting a double such as 1e39 to float gives infinity
        // without an exception.
        if (Math.Abs(d) > float.MaxValue) throw new ValueError($"{e.GetRawText()} is too large for a float");
        return (float)d;
    }

    public static long Integer(JsonElement e, long min, long max)
    {
        // The kind comes first because TryGetInt64 throws InvalidOperationException on an element
        // that is not a number.
        if (e.ValueKind != JsonValueKind.Number) throw Expected("a whole number", e);
        // Fails for a fraction such as 1.5 and for a number beyond the range of long.
        if (!e.TryGetInt64(out var v)) throw Expected("a whole number", e);
        if (v < min || v > max) throw new ValueError($"{v} is out of range ({min} to {max})");
        return v;
    }

    public static float[] Floats(JsonElement e, int minCount, int maxCount, string what)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected(what, e);
        int n = e.GetArrayLength();
        // Both bounds are inclusive, so 2 and 2 demand exactly two entries, and callers may then
        // index the result without checking its length.
        if (n < minCount || n > maxCount) throw Expected(what, e);
        var values = new float[n];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // A bad second entry leaves here with [1] put before its sub-path.
            try { values[i] = Float(item); }
            catch (ValueError err) { throw err.Under($"[{i}]"); }
            i++;
        }
        return values;
    }

    public static Vector2 Vector2(JsonElement e)
    {
        var f = Floats(e, 2, 2, "[x, y]");
        return new Vector2(f[0], f[1]);
    }

    public static Vector3 Vector3(JsonElement e)
    {
        var f = Floats(e, 3, 3, "[x, y, z]");
        return new Vector3(f[0], f[1], f[2]);
    }

    public static Vector4 Vector4(JsonElement e)
    {
        var f = Floats(e, 4, 4, "[x, y, z, w]");
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    /// <summary>A scale: [x, y, z], or one number for the same scale on every axis.</summary>
    public static Vector3 Scale(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number ? new Vector3(Float(e)) : Vector3(e);

    /// <summary>A rotation written as Euler angles in degrees, [x, y, z].</summary>
    public static Quaternion Euler(JsonElement e)
    {
        var f = Floats(e, 3, 3, "Euler angles in degrees [x, y, z]");
        return MathUtil.FromEuler(f[0], f[1], f[2]);
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA", or [r, g, b] / [r, g, b, a] from 0 to 1.</summary>
    public static Color Color(JsonElement e)
    {
        const string what = "a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a])";
        if (e.ValueKind == JsonValueKind.String)
            return Velmora.Engine.Color.TryParseHex(e.GetString()!, out var c) && e.GetString()!.StartsWith('#') ? c : throw Expected(what, e);
        var f = Floats(e, 3, 4, what);
        // Three entries mean an opaque colour: alpha becomes 1.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    /// <summary>A JSON scalar as the text an operation argument carries.</summary>
    public static string? ArgumentText(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => throw Expected("a text, number or true/false", e),
    };

    /// <summary>The properties of an object, refusing names the writer did not mean (unknown or written twice).</summary>
    public static List<JsonProperty> Properties(JsonElement obj, IReadOnlySet<string>? allowed, string what)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw Expected(what, obj);
        var list = new List<JsonProperty>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            // JsonElement enumerates a repeated name twice, so it has to be caught here. Names
            // compare by exact case, and the sub-path points at the property.
            if (!seen.Add(p.Name)) throw new ValueError($"'{p.Name}' is written twice", "." + p.Name);
            // A null set accepts any name; Record passes null and checks names against the type's
            // fields itself.
            if (allowed != null && !allowed.Contains(p.Name))
                throw new ValueError($"unknown property '{p.Name}' (expected one of {string.Join(", ", allowed)})", "." + p.Name);
            list.Add(p);
        }
        return list;
    }

    /// <summary>
    /// Keeps the decimal point a dot whatever the machine's culture.
    /// </summary>
    public static string Invariant(double d) => d.ToString(CultureInfo.InvariantCulture);
}
