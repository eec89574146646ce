using System.Globalization;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// Writes the game's log to a file as it is written, one line per entry, after a header line naming the
/// version and the process. Earlier runs are kept: the file is appended to, and once it passes
/// <see cref="RollBytes"/> it is moved to "NAME.old.log" (one old file is kept) and a new one begun. A second
/// copy of the game running at the same time writes "velmora-2.log" instead, so neither wipes the other's.
/// A log that cannot be opened is skipped.
/// </summary>
sealed class LogFile : IDisposable
{
    public const long RollBytes = 1024 * 1024;
    const int MaxCopies = 9;

    readonly object gate = new();
    readonly string header;
    FileStream? ownership; // held open and locked for the run: it tells a second copy to use another file
    StreamWriter? writer;

    public LogFile(string path, string version)
    {
        header = $"=== Velmora {version} started {DateTime.Now:yyyy-MM-dd HH:mm:ss} (process {Environment.ProcessId}) ===";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            Path = ClaimFile(path);
            Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The log file {path} could not be opened ({e.Message}).");
        }
    }

    /// <summary>The file this run writes (velmora.log, or velmora-2.log for a second copy), or null.</summary>
    public string? Path { get; private set; }

    /// <summary>The old file a full log is moved to.</summary>
    public static string OldPath(string path) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!, System.IO.Path.GetFileNameWithoutExtension(path) + ".old.log");

    public void Attach(Log log)
    {
        foreach (var e in log.Entries) Write(e);
        log.Written += Write;
    }

    public void Write(LogEntry e)
    {
        lock (gate)
        {
            if (writer == null) return;
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{e.Level}] {e.Text}"));
            if (writer.BaseStream.Length > RollBytes) Roll();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
            ownership?.Dispose();
            ownership = null;
        }
    }

    /// <summary>
    /// The first of velmora.log, velmora-2.log … whose lock file no running copy holds. The lock is a separate
    /// file so that anyone may still read the log while the game writes it.
    /// </summary>
    string ClaimFile(string path)
    {
        string dir = System.IO.Path.GetDirectoryName(path)!, name = System.IO.Path.GetFileNameWithoutExtension(path);
        for (int copy = 1; copy <= MaxCopies; copy++)
        {
            string candidate = copy == 1 ? path : System.IO.Path.Combine(dir, $"{name}-{copy}.log");
            try
            {
                ownership = new FileStream(candidate + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return candidate;
            }
            catch (IOException)
            {
                // another copy of the game writes this one
            }
        }
        throw new IOException($"{MaxCopies} copies of the game are writing logs already.");
    }

    void Open()
    {
        if (new FileInfo(Path!) is { Exists: true, Length: > RollBytes }) MoveToOld();
        writer = new StreamWriter(new FileStream(Path!, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        writer.WriteLine(header);
    }

    void Roll()
    {
        writer!.Dispose();
        MoveToOld();
        writer = new StreamWriter(new FileStream(Path!, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        writer.WriteLine(header + " (continued)");
    }

    void MoveToOld() => File.Move(Path!, OldPath(Path!), overwrite: true);
}
