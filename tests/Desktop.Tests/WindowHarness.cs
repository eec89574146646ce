using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Velmora.Desktop.Tests;

/// <summary>
/// A private X display (Xvfb) for the window tests, started once for them on a display number it picks
/// itself, and the means to run the real executable on it and drive it with xdotool.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    public static readonly string? XvfbPath = FindOnPath("Xvfb");
    public static readonly string? XdotoolPath = FindOnPath("xdotool");
    public static bool CanRun => XvfbPath != null && XdotoolPath != null && OperatingSystem.IsLinux();
    public const string SkipReason = "Window tests need Xvfb and xdotool (Debian packages xvfb, xdotool, libgl1-mesa-dri, fonts-dejavu-core; CI installs them).";

    readonly Process? server;
    public string Display { get; } = "";

    public XvfbDisplay()
    {
        if (!CanRun) return;
        // -displayfd makes the server choose a free display and write its number to our pipe.
        var info = new ProcessStartInfo(XvfbPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        server = Process.Start(info)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        if (!int.TryParse(line, out var n)) throw new InvalidOperationException($"Xvfb did not report its display ({line}).");
        Display = ":" + n;
    }

    public void Dispose()
    {
        if (server == null || server.HasExited) return;
        server.Kill();
        server.WaitForExit(5000);
        server.Dispose();
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}

/// <summary>A [Fact] that is skipped, saying why, where there is no Xvfb.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!XvfbDisplay.CanRun) Skip = XvfbDisplay.SkipReason;
    }
}

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<XvfbDisplay> { }

/// <summary>One run of the game executable with its own settings and data folders.</summary>
public sealed class GameProcess : IDisposable
{
    public static string Executable
    {
        get
        {
            var here = Path.Combine(AppContext.BaseDirectory, "Velmora.dll");
            if (File.Exists(here)) return here;
            throw new FileNotFoundException("Velmora.dll is not beside the tests; build the solution first.", here);
        }
    }

    readonly Process process;
    public string Root { get; }
    public string DataDir => Path.Combine(Root, "data");
    public string ScreenshotDir => Path.Combine(DataDir, "screenshots");
    public string LogFile => Path.Combine(DataDir, "velmora.log");

    /// <summary>The screenshots this run has saved with F12, oldest first.</summary>
    public string[] Screenshots() =>
        Directory.Exists(ScreenshotDir) ? Directory.GetFiles(ScreenshotDir, "*.png").Order(StringComparer.Ordinal).ToArray() : [];
    readonly System.Text.StringBuilder output = new();

    /// <summary>The sound the run gets: a sink that accepts sound and plays nothing, or no device at all.</summary>
    public enum Sound { NullDevice, NoDevice }

    public GameProcess(string? display, params string[] args) : this(display, Sound.NullDevice, args) { }

    public GameProcess(string? display, Sound sound, params string[] args) : this(display, sound, _ => { }, args) { }

    /// <summary>Starts a run after <paramref name="prepare"/> has put what the test needs into its folder (the working directory).</summary>
    public GameProcess(string? display, Sound sound, Action<string> prepare, params string[] args)
    {
        Root = Directory.CreateTempSubdirectory("velmora-run-").FullName;
        prepare(Root);
        // ALSA reads only this file: its default output is either a null sink or a card that does not exist.
        var alsa = Path.Combine(Root, "asound.conf");
        File.WriteAllText(alsa, sound == Sound.NullDevice ? "pcm.!default { type null }\n" : "pcm.!default { type hw card 99 }\n");
        // The same dotnet that runs the tests (it need not be on PATH).
        var host = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        var info = new ProcessStartInfo(host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Root,
        };
        info.ArgumentList.Add(Executable);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["VELMORA_CONFIG_DIR"] = Path.Combine(Root, "config");
        info.Environment["VELMORA_DATA_DIR"] = DataDir;
        info.Environment["VELMORA_PROFILE_DIR"] = Path.Combine(Root, "profile");
        info.Environment["ALSA_CONFIG_PATH"] = alsa;
        info.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(Root, "no-pulse"); // never a desktop's sound server
        info.Environment["LP_NUM_THREADS"] = Math.Clamp(Environment.ProcessorCount / 2, 1, 4).ToString();
        if (display != null) info.Environment["DISPLAY"] = display;
        else info.Environment.Remove("DISPLAY");
        process = Process.Start(info)!;
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Output { get { lock (output) return output.ToString(); } }
    public string Log => File.Exists(LogFile) ? ReadShared(LogFile) : "";
    public int Id => process.Id;

    public int WaitForExit(int seconds = 20)
    {
        if (!process.WaitForExit(seconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish in {seconds} s. Output:\n{Output}");
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    /// <summary>Asks the game to quit as a desktop session would (SIGTERM).</summary>
    public void Terminate() => kill(process.Id, 15);

    /// <summary>Waits until a condition about the outside world holds (a file written by the game).</summary>
    public static bool WaitFor(Func<bool> condition, int seconds = 15)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }

    public static string ReadShared(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(s).ReadToEnd();
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

static class Xdotool
{
    /// <summary>Runs one xdotool command line (commands may be chained, with "sleep" between them) and returns its output.</summary>
    public static string Run(string display, params string[] args)
    {
        var info = new ProcessStartInfo(XvfbDisplay.XdotoolPath!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(20_000)) { p.Kill(); throw new TimeoutException("xdotool " + string.Join(' ', args)); }
        return stdout.Result.Trim();
    }
}
