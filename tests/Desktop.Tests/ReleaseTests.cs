/*
 * Checks what a release gives and leaves behind, partly from outside and partly in process. The
 * version, crash and package tests start the game as its own process and judge it by its output,
 * exit code or files. The log, icon and crash report tests call the classes directly. Tests that
 * need files make a temporary folder and delete it in a finally block, so a failed assertion
 * leaves nothing behind. The package test takes a ready archive when there is one and otherwise
 * gets it from BuildPackage.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.RegularExpressions;
using Velmora.Engine;

namespace Velmora.Desktop.Tests;

/// <summary>What a player gets from a release: the version, the crash report, the log that keeps earlier runs, the package.</summary>
public sealed class ReleaseTests
{
    [Fact]
    public void The_version_option_prints_the_games_one_version()
    {
        using var run = new GameProcess(null, "--version");
        Assert.Equal(0, run.WaitForExit(30));
        Assert.Equal(Velmora.Game.GameVersion.Current, run.Output.Trim());
        // The pattern has no end anchor, so a suffix after the three numbers is allowed.
        Assert.Matches(@"^\d+\.\d+\.\d+", Velmora.Game.GameVersion.Current);
    }

    [Fact]
    public void An_error_escaping_the_loop_leaves_a_crash_report_and_the_profile_as_it_was()
    {
        var profileDir = Directory.CreateTempSubdirectory("velmora-crash-profile-").FullName;
        try
        {
            // This block closes the storage before the snapshot below is taken, so the bytes
            // compared later are the ones it finally left on disk.
            using (var storage = new FilePreferenceStorage(profileDir, new Log()))
            {
                var prefs = new Preferences(storage);
                prefs.SetInt("Coins", 1234);
                prefs.SetString("Mission_2", "3");
            }
            // Keyed by bare file name and read as bytes, so any rewrite that changes a file shows.
            // The loop at the end visits just these names, and a file added by the run would not
            // fail it.
            var before = Directory.GetFiles(profileDir).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

            using var run = new GameProcess(null, "--headless", "--frames", "60", "--crash-test", "--profile", profileDir);
            // The run has to end with the crash code, not by getting through its 60 frames.
            Assert.Equal(CrashReport.ExitCode, run.WaitForExit(30));

            // Single also fails on a second report: one crash, one file.
            var report = Assert.Single(Directory.GetFiles(run.DataDir, "crash-*.txt"));
            Assert.Contains(report, run.Output); // the player is told where it is
            string text = File.ReadAllText(report);
            Assert.Contains($"Velmora {Velmora.Game.GameVersion.Current} crashed", text);
            Assert.Contains("CrashTestException", text);
            Assert.Contains("Where: scene DesktopTest", text);
            Assert.Contains("[Info] Velmora starting: scene DesktopTest", text); // the log's tail
            foreach (var (name, bytes) in before)
                Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(profileDir, name)));
        }
        finally
        {
            Directory.Delete(profileDir, recursive: true);
        }
    }

    [Fact]
    public void The_log_keeps_earlier_runs_rolls_when_full_and_a_second_copy_writes_its_own_file()
    {
        var dir = Directory.CreateTempSubdirectory("velmora-log-").FullName;
        try
        {
            string path = Path.Combine(dir, "velmora.log");
            using (var first = new LogFile(path, "1.0.0")) first.Write(new LogEntry(LogLevel.Info, "first run", 0));
            // The first log is closed by now, so this one gets the same path and appends to it.
            // While it stays open the path is taken, which is what sends the next copy to
            // velmora-2.log.
            using (var second = new LogFile(path, "1.0.0"))
            {
                second.Write(new LogEntry(LogLevel.Info, "second run", 0));
                // a second copy while this one runs: its own file, this one untouched
                using var other = new LogFile(path, "1.0.0");
                Assert.Equal(Path.Combine(dir, "velmora-2.log"), other.Path);
                other.Write(new LogEntry(LogLevel.Info, "other copy", 0));
            }
            string log = File.ReadAllText(path);
            Assert.Contains("first run", log);
            Assert.Contains("second run", log);
            Assert.DoesNotContain("other copy", log);
            // One header each from the first and second run. A third would mean the other copy had
            // started in this file.
            Assert.Equal(2, Regex.Matches(log, @"=== Velmora 1\.0\.0 started .* \(process \d+\) ===").Count);
            Assert.Contains("other copy", File.ReadAllText(Path.Combine(dir, "velmora-2.log")));

            using (var full = new LogFile(path, "1.0.0"))
            {
                var line = new string('x', 1000);
                // 1100 lines of 1000 characters add at least 1,100,000 bytes, which has to be
                // enough to pass RollBytes. If that limit is raised beyond what is written here,
                // no roll happens and the loop must grow with it.
                for (int i = 0; i < 1100; i++) full.Write(new LogEntry(LogLevel.Info, line, 0));
                full.Write(new LogEntry(LogLevel.Info, "after the roll", 0));
            }
            Assert.True(new FileInfo(path).Length < LogFile.RollBytes);
            Assert.Contains("after the roll", File.ReadAllText(path));
            // The roll carries the earlier runs over to the old file, so their lines are looked
            // for there and not at the current path.
            Assert.Contains("second run", File.ReadAllText(LogFile.OldPath(path)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_icon_is_a_badge_with_clear_corners_and_a_red_sight_dot()
    {
        // Four bytes per pixel with alpha last, so index 3 is the alpha of the first pixel.
        var px = GameIcon.Pixels(64);
        Assert.Equal(64 * 64 * 4, px.Length);
        Assert.Equal(0, px[3]); // top-left corner outside the rounded badge
        // Row 32, column 32 of a 64-pixel-wide image: (32 * 64 + 32) * 4 = 8320, so red is at 8320
        // and alpha at 8323.
        int centre = (32 * 64 + 32) * 4;
        Assert.Equal(255, px[centre + 3]);
        Assert.True(px[centre] > 180 && px[centre + 1] < 100, "the centre is the red dot");
    }

    /// <summary>
    /// The published package, as a player downloads it: unpacked, its own executable (no dotnet) plays the main
    /// campaign's first level headless and prints the result line. CI builds the package first
    /// (VELMORA_PACKAGE); without it the test builds one itself.
    /// </summary>
    [Fact]
    public async Task The_linux_package_runs_without_dotnet_and_plays_the_first_level()
    {
        // On other systems the test returns early and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux()) return;
        var work = Directory.CreateTempSubdirectory("velmora-package-").FullName;
        try
        {
            // A variable that is unset, empty or names no existing file leads to a build.
            string archive = Environment.GetEnvironmentVariable("VELMORA_PACKAGE") is { Length: > 0 } given && File.Exists(given)
                ? given
                : await BuildPackage(Path.Combine(work, "dist"));
            var unpacked = Path.Combine(work, "unpacked");
            Directory.CreateDirectory(unpacked);
            // Disposing the gzip stream also closes the archive file beneath it. With overwriting
            // off, an entry that appears twice throws.
            using (var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress))
                TarFile.ExtractToDirectory(gz, unpacked, overwriteFiles: false);
            // The archive must unpack into one top folder, whose name carries the version and
            // platform.
            var folder = Assert.Single(Directory.GetDirectories(unpacked));
            Assert.Equal($"velmora-{Velmora.Game.GameVersion.Current}-linux-x64", Path.GetFileName(folder));
            foreach (var part in new[] { "Velmora", "libraylib.so", "velmora.png", "velmora.desktop", "install-desktop-entry.sh", "fonts/DejaVuSans.ttf", "assets" })
                Assert.True(File.Exists(Path.Combine(folder, part)) || Directory.Exists(Path.Combine(folder, part)), $"the package holds {part}");

            var info = new ProcessStartInfo(Path.Combine(folder, "Velmora")) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--headless", "--autoplay", "--mission", "Mission_2", "--level", "0", "--profile", Path.Combine(work, "profile") }) info.ArgumentList.Add(a);
            // Settings, data and the profile above all live in the work folder, so the run neither
            // reads nor changes those of the person running the tests, and they are deleted with
            // it.
            info.Environment["VELMORA_CONFIG_DIR"] = Path.Combine(work, "config");
            info.Environment["VELMORA_DATA_DIR"] = Path.Combine(work, "data");
            // The child starts with a copy of the test's environment. Left in, this variable could
            // lead it to an installed runtime and hide that the package lacks its own.
            info.Environment.Remove("DOTNET_ROOT");
            info.Environment["PATH"] = "/usr/bin:/bin"; // self-contained: it needs no SDK on the path
            using var game = Process.Start(info)!;
            // Both pipes are drained while the game runs. If one filled up, the game would block
            // on writing and the wait below would run into its limit.
            var stdout = game.StandardOutput.ReadToEndAsync();
            var stderr = game.StandardError.ReadToEndAsync();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(5));
            await game.WaitForExitAsync(limit.Token);
            // Won and lost both pass, since the point is that the level reached its end. With (?m)
            // the result line may follow other output.
            Assert.Matches(@"(?m)^result: (won|lost) kills=\d+ coins=\d+ xp=\d+", await stdout + await stderr);
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// Runs the packaging script and returns the last line of its standard output as the archive's
    /// path, so the script must print that path last.
    /// </summary>
    static async Task<string> BuildPackage(string dist)
    {
        // Climbs from the test's output folder to the one holding the solution file. Above the
        // root GetDirectoryName gives null, which becomes the exception.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Velmora.slnx"))) root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("the repository root");
        var info = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
        info.ArgumentList.Add(Path.Combine(root, "tools", "package.sh"));
        info.ArgumentList.Add("linux-x64");
        // The caller's folder lies in its work folder, so the built package is deleted with it.
        info.Environment["VELMORA_DIST"] = dist;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(10));
        await p.WaitForExitAsync(limit.Token);
        Assert.True(p.ExitCode == 0, "tools/package.sh failed:\n" + await errors);
        return (await output).Trim().Split('\n').Last();
    }
}

/// <summary>The crash report's text, composed from a world's log.</summary>
[Collection("World")]
public sealed class CrashReportTests
{
    [Fact]
    public void The_crash_report_keeps_only_the_last_lines_of_a_long_log()
    {
        var world = new World(1);
        for (int i = 0; i < CrashReport.LogLines + 50; i++) world.Log.Info($"line {i}");
        string text = CrashReport.Compose(new InvalidOperationException("boom"), world, "1.2.3");
        Assert.Contains($"The last {CrashReport.LogLines} log lines:", text);
        Assert.DoesNotContain("line 49\n", text.Replace("\r", ""));
        Assert.Contains("line 50", text);
        Assert.Contains($"line {CrashReport.LogLines + 49}", text);
        Assert.Contains("System.InvalidOperationException: boom", text);
    }
}
