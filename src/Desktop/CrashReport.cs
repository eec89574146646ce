using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// What the game leaves behind when an error escapes its loop: a text file in the data folder with the version,
/// the system, the error, where the player was and the last lines of the log, so a player can send it with a
/// bug report. It only writes its own file; the profile is never touched from here (every change to it was
/// already written when it was made).
/// </summary>
static class CrashReport
{
    public const int LogLines = 200;
    /// <summary>The exit code of a crashed run (EX_SOFTWARE).</summary>
    public const int ExitCode = 70;

    /// <summary>Writes the report and returns its path, or null when even that failed.</summary>
    public static string? Write(string dataDir, Exception error, World? world, string version)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            string path = Path.Combine(dataDir, string.Create(CultureInfo.InvariantCulture, $"crash-{DateTime.Now:yyyyMMdd-HHmmss-fff}.txt"));
            File.WriteAllText(path, Compose(error, world, version));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public static string Compose(Exception error, World? world, string version)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"Velmora {version} crashed at {DateTime.Now:yyyy-MM-dd HH:mm:ss}.");
        text.AppendLine(CultureInfo.InvariantCulture, $"System: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Where: {Where(world)}");
        text.AppendLine();
        text.AppendLine("Error:");
        text.AppendLine(error.ToString());
        text.AppendLine();
        var entries = world?.Log.Entries ?? Array.Empty<LogEntry>();
        int first = Math.Max(0, entries.Count - LogLines);
        text.AppendLine(CultureInfo.InvariantCulture, $"The last {entries.Count - first} log lines:");
        for (int i = first; i < entries.Count; i++)
            text.AppendLine(CultureInfo.InvariantCulture, $"{entries[i].RealTime,9:F2} [{entries[i].Level}] {entries[i].Text}");
        return text.ToString();
    }

    static string Where(World? world)
    {
        if (world == null) return "before the game started";
        try
        {
            return Velmora.Game.CrashContext.Describe(world);
        }
        catch (Exception e)
        {
            return $"unknown ({e.GetType().Name} while looking)";
        }
    }

    /// <summary>The player's message on the terminal.</summary>
    public static string Message(string? path) => path != null
        ? $"Velmora stopped because of an error. A crash report was written to {path}; please send it with your bug report."
        : "Velmora stopped because of an error, and the crash report could not be written.";
}

/// <summary>Thrown by the hidden --crash-test option, so the crash path can be tested on the real executable.</summary>
sealed class CrashTestException() : Exception("Crash test requested with --crash-test.");

/// <summary>The hidden --crash-test hook, checked once a frame by both game loops.</summary>
static class CrashTest
{
    public const int Frame = 10;

    public static void Check(DesktopOptions options, int frame)
    {
        if (options.CrashTest && frame == Frame) throw new CrashTestException();
    }
}
