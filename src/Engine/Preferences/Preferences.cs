namespace Velmora.Engine;

/// <summary>
/// The persistent key-value store of the game's profile: string, integer and float values by key. An absent
/// key, or a value of another type, reads as 0, 0.0 or empty text. Every write reaches the backing store at
/// once. Headless worlds keep it in memory; the desktop host opens the durable file store.
/// </summary>
public sealed class Preferences
{
    readonly IPreferenceStorage storage;
    readonly Dictionary<string, PrefValue> values;

    public Preferences() : this(new MemoryPreferenceStorage()) { }

    public Preferences(IPreferenceStorage storage)
    {
        this.storage = storage;
        values = new Dictionary<string, PrefValue>(storage.Load(), StringComparer.Ordinal);
    }

    /// <summary>False when another copy of the game holds the store: writes are then kept in memory only.</summary>
    public bool IsWritable => storage.IsWritable;
    /// <summary>Empty when all is well; otherwise a sentence about saving that the host can show the player.</summary>
    public string StatusMessage => storage.StatusMessage;
    public IPreferenceStorage Storage => storage;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : fallback;

    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.String ?? fallback : fallback;

    public void SetInt(string key, int value) => Write(key, PrefValue.Of(value));
    public void SetFloat(string key, float value) => Write(key, PrefValue.Of(value));
    public void SetString(string key, string value) => Write(key, PrefValue.Of(value ?? ""));

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) storage.Save(values);
    }

    public void DeleteAll()
    {
        values.Clear();
        storage.Save(values);
    }

    public IReadOnlyDictionary<string, PrefValue> Snapshot() => new Dictionary<string, PrefValue>(values);

    void Write(string key, PrefValue value)
    {
        values[key] = value;
        storage.Save(values);
    }
}

public enum PrefKind { Int, Float, String }

public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? String)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0, v);
}

/// <summary>Where the preferences live. <see cref="Save"/> must be durable when it returns.</summary>
public interface IPreferenceStorage
{
    bool IsWritable { get; }
    /// <summary>Empty when all is well; otherwise a sentence about saving that the host can show the player.</summary>
    string StatusMessage => "";
    IReadOnlyDictionary<string, PrefValue> Load();
    void Save(IReadOnlyDictionary<string, PrefValue> values);
}

public sealed class MemoryPreferenceStorage : IPreferenceStorage
{
    Dictionary<string, PrefValue> saved = new();
    public bool IsWritable => true;
    public int SaveCount { get; private set; }
    public IReadOnlyDictionary<string, PrefValue> Load() => saved;
    public void Save(IReadOnlyDictionary<string, PrefValue> values)
    {
        saved = new Dictionary<string, PrefValue>(values);
        SaveCount++;
    }
}
