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
    int batchDepth;
    bool batchChanged;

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
        if (!values.Remove(key)) return;
        if (batchDepth > 0) batchChanged = true;
        else storage.Save(values);
    }

    public void DeleteAll()
    {
        values.Clear();
        if (batchDepth > 0) batchChanged = true;
        else storage.Save(values);
    }

    public IReadOnlyDictionary<string, PrefValue> Snapshot() => new Dictionary<string, PrefValue>(values);

    /// <summary>
    /// Groups several changes into one save: until the returned scope is disposed, writes change the values read
    /// back but reach the backing store only once, together, at the end. A crash inside the scope keeps none of
    /// them, so a level's coins and XP are paid together or not at all. Scopes may nest; the outermost saves.
    /// </summary>
    public Batch BeginBatch()
    {
        batchDepth++;
        return new Batch(this);
    }

    public readonly struct Batch : IDisposable
    {
        readonly Preferences owner;
        internal Batch(Preferences owner) => this.owner = owner;
        public void Dispose() => owner?.EndBatch();
    }

    void EndBatch()
    {
        if (batchDepth == 0 || --batchDepth > 0 || !batchChanged) return;
        batchChanged = false;
        storage.Save(values);
    }

    void Write(string key, PrefValue value)
    {
        values[key] = value;
        if (batchDepth > 0) batchChanged = true;
        else storage.Save(values);
    }
}

public enum PrefKind { Int, Float, String }

public readonly record struct PrefValue(PrefKind Kind, int Int, float Float, string? String)
{
    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0, v);
}

/// <summary>
/// Where the preferences live. <see cref="Save"/> must be durable when it returns. The dictionary passed to it is
/// the caller's own and changes in place with later writes: a storage that needs a snapshot copies it.
/// </summary>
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
