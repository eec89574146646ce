namespace Velmora.Engine;

public enum PreferenceSource { Defaults, MainFile, Backup }

/// <summary>
/// The desktop's durable preferences: "prefs.json" in the profile folder, with "prefs.json.bak" holding the
/// content before the last save. Every save is on disk when it returns and a crash at any moment leaves the old
/// or the new content. A damaged file is moved aside (never overwritten) and the backup, or else an empty
/// profile, is used instead. Only one running copy of the game writes the folder; a second copy reads it and
/// keeps its own changes in memory.
/// </summary>
public sealed class FilePreferenceStorage : IPreferenceStorage, IDisposable
{
    public const string FileName = "prefs.json";
    public const string ReadOnlyMessage = "Another copy of Velmora is running: progress will not be saved in this one.";
    public const string BlockedMessage =
        "The preferences file is damaged and could not be moved aside: progress will not be saved in this run.";
    public const string DamagedMessage = "Your profile file was damaged; it was kept aside and your progress was restored as far as it could be.";
    /// <summary>A profile holds a few hundred small entries; a file far larger is not one, and reading it would cost the game its memory.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    readonly Log log;
    readonly DurableFile file;
    readonly ProfileLock? profileLock;
    readonly Func<DateTime> utcNow;
    IReadOnlyDictionary<string, PrefValue> values;
    bool writesBlocked;
    bool sawDamage;
    bool folderFlushWarned;
    bool disposed;

    public FilePreferenceStorage(string folder, Log log) : this(folder, log, () => DateTime.UtcNow) { }

    /// <param name="utcNow">The clock that stamps the names of files moved aside.</param>
    public FilePreferenceStorage(string folder, Log log, Func<DateTime> utcNow)
    {
        this.log = log;
        this.utcNow = utcNow;
        Folder = Path.GetFullPath(folder);
        if (!Directory.Exists(Folder))
            throw new ProfileFolderException($"The profile folder \"{Folder}\" does not exist.");
        file = new DurableFile(Path.Combine(Folder, FileName));

        profileLock = ProfileLock.TryAcquire(Folder);
        if (profileLock == null)
        {
            StatusMessage = ReadOnlyMessage;
            log.Warning(ReadOnlyMessage);
        }
        else
        {
            file.RemoveLeftoverTemporary();
        }
        try
        {
            values = LoadFiles();
        }
        catch
        {
            profileLock?.Dispose();
            throw;
        }
    }

    public string Folder { get; }
    public string FilePath => file.Path;
    public string BackupPath => file.BackupPath;

    /// <summary>Where the values came from when the store was opened.</summary>
    public PreferenceSource LoadedFrom { get; private set; }

    /// <summary>False when saves stay in memory: another copy holds the folder, or a damaged file is in the way.</summary>
    public bool IsWritable => profileLock != null && !writesBlocked && !disposed;

    /// <summary>True while the last save failed (disk full, folder gone...); the next save tries again.</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>Empty when all is well; otherwise a sentence the host can show the player.</summary>
    public string StatusMessage { get; private set; } = "";

    public IReadOnlyDictionary<string, PrefValue> Load() => values;

    public void Save(IReadOnlyDictionary<string, PrefValue> newValues)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // The caller's own dictionary: no copy per change (a profile is saved at every change).
        values = newValues;
        if (!IsWritable) return;
        try
        {
            file.Write(PreferenceFileFormat.Serialize(values));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportSaveFailure(e);
            return;
        }
        ReportSaveSuccess();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        profileLock?.Dispose();
    }

    Dictionary<string, PrefValue> LoadFiles()
    {
        // A folder where a file belongs would make every save fail: it is damage like any other.
        foreach (var path in new[] { file.Path, file.BackupPath })
            if (Directory.Exists(path)) SetAside(path, "a folder stands where the file belongs");
        bool mainPresent = File.Exists(file.Path);
        if (TryLoad(file.Path, out var loaded, out var salvaged))
        {
            LoadedFrom = PreferenceSource.MainFile;
            return loaded;
        }
        if (TryLoad(file.BackupPath, out loaded, out _))
        {
            LoadedFrom = PreferenceSource.Backup;
            log.Warning(mainPresent
                ? $"Preferences restored from the backup \"{file.BackupPath}\"."
                : $"The preferences file \"{file.Path}\" is missing; preferences restored from the backup.");
            return loaded;
        }
        if (salvaged is { Count: > 0 })
        {
            // Without a backup, the entries of the damaged file that still read well are better than nothing.
            LoadedFrom = PreferenceSource.MainFile;
            log.Warning($"No backup of the preferences: {salvaged.Count} readable entries of the damaged file were kept.");
            return salvaged;
        }
        LoadedFrom = PreferenceSource.Defaults;
        if (sawDamage)
            log.Warning("No readable preferences file is left: starting with default preferences.");
        return new Dictionary<string, PrefValue>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Reads one file whole. A file with bad entries is set aside like any damaged file; the entries that read
    /// well come back in <paramref name="salvaged"/> for when nothing better is left.
    /// </summary>
    bool TryLoad(string path, out Dictionary<string, PrefValue> loaded, out Dictionary<string, PrefValue>? salvaged)
    {
        loaded = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        salvaged = null;
        if (!File.Exists(path)) return false;

        string problem;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                SetAside(path, $"it is {length / (1024 * 1024)} MB, far larger than a profile can be");
                return false;
            }
            var content = ReadAll(path);
            if (PreferenceFileFormat.TryParse(content, out loaded, out problem)) return true;
            if (PreferenceFileFormat.TrySalvage(content, out var kept, out var dropped))
            {
                salvaged = kept;
                problem += $"; entries dropped: {string.Join(", ", dropped.Select(d => $"\"{d}\""))}";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"it cannot be read ({e.Message})";
        }
        SetAside(path, problem);
        return false;
    }

    // Full sharing, so that a second copy reading the file never makes the running copy's replace fail on Windows.
    static byte[] ReadAll(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var content = new MemoryStream();
        stream.CopyTo(content);
        return content.ToArray();
    }

    /// <summary>A bad file is kept for a human to look at and is never written over.</summary>
    void SetAside(string path, string problem)
    {
        sawDamage = true;
        if (StatusMessage.Length == 0) StatusMessage = DamagedMessage;
        if (profileLock == null)
        {
            log.Warning($"The preferences file \"{path}\" cannot be used ({problem}); it is left to the running copy.");
            return;
        }
        try
        {
            string target = file.MoveAside(path, utcNow());
            log.Warning($"The preferences file \"{path}\" cannot be used ({problem}); it was moved aside to \"{target}\".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writesBlocked = true;
            StatusMessage = BlockedMessage;
            log.Error($"The preferences file \"{path}\" cannot be used ({problem}) and could not be moved aside " +
                      $"({e.Message}): progress will not be saved in this run, so that it is not written over.");
        }
    }

    void ReportSaveFailure(Exception e)
    {
        // One line per run of failures: the game saves often and the cause rarely changes between saves.
        if (!LastSaveFailed)
            log.Error($"Progress could not be saved to \"{file.Path}\": {e.Message}");
        LastSaveFailed = true;
        StatusMessage = $"Progress could not be saved: {e.Message}";
    }

    void ReportSaveSuccess()
    {
        if (LastSaveFailed)
        {
            log.Info("Progress is being saved again.");
            LastSaveFailed = false;
            StatusMessage = "";
        }
        if (file.FolderFlushProblem.Length > 0 && !folderFlushWarned)
        {
            folderFlushWarned = true;
            log.Warning($"The profile folder \"{Folder}\" could not be flushed to disk ({file.FolderFlushProblem}).");
        }
    }
}
