/*
 * Runs a separate writer process against a temporary profile, kills it after a random number of
 * reported saves, and then opens the profile the way a later start would. RunWriterAndKill reads
 * the writer's output, a "start" line with its counter followed by "saved" lines, and returns the
 * first and last numbers seen. CheckStore then requires a file that needed no repair, at least as
 * new as the last report, with values that agree with each other. The rounds share one folder, so
 * each continues from what the previous kill left behind.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using Velmora.PrefsWriter;
using Xunit.Abstractions;

namespace Velmora.Engine.Tests.Preferences;

/// <summary>
/// Kills a real process in the middle of its saves, many times, and checks that the profile on disk is always
/// whole: readable, consistent, and at least as new as the last save the writer reported done.
/// </summary>
public sealed class DurabilityTests : IDisposable
{
    const int Rounds = 25;
    static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(20);

    readonly TempFolder folder = new();
    readonly ITestOutputHelper output;

    public DurabilityTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task A_writer_killed_at_any_moment_leaves_a_whole_file_with_an_acknowledged_value()
    {
        // Differs from run to run and is part of each message, so the kill counts of a failed run
        // can be repeated. The exact moment of the kill still depends on timing.
        int seed = Environment.TickCount;
        var random = new Random(seed);
        // The counter found in the previous round. It may never go down, since the next writer
        // continues from the same folder.
        int lastSeen = 0;

        for (int round = 0; round < Rounds; round++)
        {
            // 0 kills the writer as soon as it has opened the store; otherwise after that many reported saves.
            int savesBeforeKill = random.Next(0, 40);
            string context = $"seed {seed}, round {round}, kill after {savesBeforeKill} saves";
            var run = await RunWriterAndKill(savesBeforeKill, context);
            Assert.True(run.Start >= lastSeen, $"{context}: the writer started from {run.Start}, below {lastSeen}");

            lastSeen = CheckStore(run.LastAcknowledged, context);
            output.WriteLine($"{context}: started at {run.Start}, last reported {run.LastAcknowledged}, found {lastSeen}");
        }
    }

    /// <summary>Opens the store as the next start of the game would and returns the counter found.</summary>
    int CheckStore(int lastAcknowledged, string context)
    {
        var log = new Log();
        // Opened only after the writer has exited, because a live writer holds the lock and would
        // make the storage read-only.
        using var storage = new FilePreferenceStorage(folder.Path, log);

        Assert.True(storage.IsWritable, $"{context}: the killed writer still holds the lock");
        Assert.Empty(folder.BrokenFiles());
        // A warning fails the round too, so quietly falling back to the backup does not count as
        // surviving the kill.
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        var values = storage.Load();
        // Nothing reported and no counter stored is a valid outcome. If a counter is there, a save
        // got through unreported and is checked like any other.
        if (lastAcknowledged == 0 && !values.ContainsKey(WriterValues.CounterKey)) return 0; // killed before any save

        Assert.Equal(PreferenceSource.MainFile, storage.LoadedFrom);
        int counter = values[WriterValues.CounterKey].Int;
        // Not an equality: the writer runs on between its last line read here and the kill. If 12
        // was the last report, 13 or more may be on disk, but 11 would be a lost save.
        Assert.True(counter >= lastAcknowledged, $"{context}: found {counter}, but {lastAcknowledged} was reported saved");
        // The three values of one save travel together: a file mixing two saves would fail here.
        Assert.Equal(WriterValues.Check(counter), values[WriterValues.CheckKey].String);
        // Derived from the same counter, so 7 must come with 3.5.
        Assert.Equal(counter / 2f, values[WriterValues.HalfKey].Float);
        return counter;
    }

    async Task<(int Start, int LastAcknowledged)> RunWriterAndKill(int savesBeforeKill, string context)
    {
        var errors = new StringBuilder();
        using var process = StartWriter(errors);
        try
        {
            // One timer covers every read of the round, so the start line and up to 39 save lines
            // must all arrive within 20 seconds.
            using var timeout = new CancellationTokenSource(LineTimeout);
            string first = await ReadLine(process, timeout.Token, errors, context);
            Assert.StartsWith("start ", first);
            int start = int.Parse(first["start ".Length..]);
            // The starting value was already on disk, so with zero saves to wait for it is also
            // the value that must survive.
            int acknowledged = start;
            for (int seen = 0; seen < savesBeforeKill; seen++)
            {
                string line = await ReadLine(process, timeout.Token, errors, context);
                Assert.StartsWith("saved ", line);
                acknowledged = int.Parse(line["saved ".Length..]);
            }
            return (start, acknowledged);
        }
        finally
        {
            // In a finally block so that a failed check or a timeout does not leave a writer
            // running and holding the folder.
            process.Kill(entireProcessTree: true);
            // Kill only requests the end. Waiting for the exit ensures that the lock is released
            // before CheckStore opens the folder.
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(10)), $"{context}: the writer did not die");
        }
    }

    static async Task<string> ReadLine(Process process, CancellationToken timeout, StringBuilder errors, string context)
    {
        string? line = await process.StandardOutput.ReadLineAsync(timeout);
        // A null line means the output was closed, so the writer ended by itself. Its collected
        // error text is added to explain why.
        return line ?? throw new Xunit.Sdk.XunitException($"{context}: the writer stopped early. Its errors:\n{errors}");
    }

    Process StartWriter(StringBuilder errors)
    {
        // Prefers the dotnet host named in the environment and otherwise looks for "dotnet" on the
        // path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(WriterPath());
        start.ArgumentList.Add(folder.Path);
        var process = Process.Start(start)!;
        // Error output is drained in the background, since a full pipe would block the writer. The
        // handler runs on another thread, hence the lock around the builder.
        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        return process;
    }

    static string WriterPath()
    {
        // The path is stored in this assembly's metadata. Single throws if the entry is missing or
        // appears twice.
        string path = typeof(DurabilityTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefsWriterPath").Value!;
        Assert.True(File.Exists(path), $"PrefsWriter is not built at {path}");
        return path;
    }
}
