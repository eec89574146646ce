using System.Globalization;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>Writes the game's log to a file as it is written, one line per entry; a log that cannot be opened is skipped.</summary>
sealed class LogFile : IDisposable
{
    readonly StreamWriter? writer;

    public LogFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The log file {path} could not be opened ({e.Message}).");
        }
    }

    public void Attach(Log log)
    {
        foreach (var e in log.Entries) Write(e);
        log.Written += Write;
    }

    public void Write(LogEntry e)
    {
        if (writer == null) return;
        lock (writer)
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{e.Level}] {e.Text}"));
    }

    public void Dispose() => writer?.Dispose();
}
