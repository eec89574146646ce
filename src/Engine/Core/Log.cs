namespace Velmora.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the log; <see cref="Fault"/> is the exception behind an error, when there was one.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, double RealTime, Exception? Fault = null);

/// <summary>
/// The game's log. Lines are kept in memory (tests read them) and handed to any listener,
/// which is how the desktop host writes them to the log file.
/// </summary>
public sealed class Log
{
    const int MaxKept = 5000;
    readonly List<LogEntry> entries = new();
    readonly Func<double> clock;

    public Log(Func<double>? clock = null) => this.clock = clock ?? (() => 0);

    public IReadOnlyList<LogEntry> Entries => entries;

    /// <summary>Raised for every line written, on the thread that wrote it.</summary>
    public event Action<LogEntry>? Written;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);
    /// <summary>An error caused by an exception the game caught and survived; the exception goes with the line.</summary>
    public void Error(string text, Exception fault) => Write(LogLevel.Error, text, fault);

    public void Write(LogLevel level, string text, Exception? fault = null)
    {
        var entry = new LogEntry(level, text, clock(), fault);
        if (entries.Count >= MaxKept) entries.RemoveRange(0, MaxKept / 10);
        entries.Add(entry);
        Written?.Invoke(entry);
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        foreach (var e in entries)
            if ((level == null || e.Level == level) && e.Text.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public int Count(string fragment)
    {
        int n = 0;
        foreach (var e in entries)
            if (e.Text.Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Clear() => entries.Clear();
}
