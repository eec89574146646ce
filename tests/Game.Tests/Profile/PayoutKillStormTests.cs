using System.Diagnostics;
using System.Reflection;
using System.Text;
using Velmora.Engine;
using Xunit.Abstractions;

namespace Velmora.Game.Tests.Profile;

/// <summary>
/// Kills a real process paying won levels through the game's payout, hundreds of times at random moments, and
/// checks after each kill that the profile reads, and that coins and XP are always paid together: never the
/// coins of a level without its XP, never less than the payouts the process reported done.
/// </summary>
public sealed class PayoutKillStormTests
{
    const int Coins = 400, Xp = 60;
    /// <summary>Kills per run; VELMORA_KILL_ROUNDS raises it for a longer storm.</summary>
    static readonly int Rounds = int.TryParse(Environment.GetEnvironmentVariable("VELMORA_KILL_ROUNDS"), out int n) && n > 0 ? n : 200;
    const int Profiles = 4; // storms on separate profiles run side by side
    static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(20);

    readonly ITestOutputHelper output;
    public PayoutKillStormTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public async Task Coins_and_xp_survive_any_kill_together()
    {
        int seed = Environment.TickCount;
        var storms = Enumerable.Range(0, Profiles).Select(p => Storm(seed + p, Rounds / Profiles + (p < Rounds % Profiles ? 1 : 0)));
        var paid = await Task.WhenAll(storms);
        output.WriteLine($"seed {seed}: {Rounds} kills over {Profiles} profiles; levels paid per profile: {string.Join(", ", paid)}");
    }

    static async Task<int> Storm(int seed, int rounds)
    {
        var dir = Directory.CreateTempSubdirectory("velmora-killstorm-").FullName;
        try
        {
            var random = new Random(seed);
            int levelsFound = 0;
            for (int round = 0; round < rounds; round++)
            {
                // 0 kills the writer as soon as it has opened the profile; otherwise after that many payouts.
                int payoutsBeforeKill = random.Next(0, 12);
                string context = $"seed {seed}, round {round}, kill after {payoutsBeforeKill} payouts";
                int acknowledged = await RunAndKill(dir, payoutsBeforeKill, context);
                int found = PaidLevels(dir, context);
                Assert.True(found >= Math.Max(acknowledged, levelsFound), $"{context}: {found} levels paid, but {acknowledged} were reported and {levelsFound} found before");
                levelsFound = found;
            }
            return levelsFound;
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Opens the profile as the next start of the game would: coins and XP must be whole levels' pay, the same number of each.</summary>
    static int PaidLevels(string dir, string context)
    {
        var log = new Log();
        using var storage = new FilePreferenceStorage(dir, log);
        Assert.True(storage.IsWritable, $"{context}: the killed writer still holds the lock");
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        var prefs = new Preferences(storage);
        int coins = prefs.GetInt(StoreManager.TotalCoinsKey), xp = prefs.GetInt(StoreManager.TotalXPKey);
        Assert.True(coins % Coins == 0 && xp % Xp == 0 && coins / Coins == xp / Xp, $"{context}: {coins} coins and {xp} XP are not the pay of the same levels");
        return coins / Coins;
    }

    static async Task<int> RunAndKill(string dir, int payoutsBeforeKill, string context)
    {
        var errors = new StringBuilder();
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(WriterPath());
        start.ArgumentList.Add("pay");
        start.ArgumentList.Add(dir);
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        process.BeginErrorReadLine();
        try
        {
            using var timeout = new CancellationTokenSource(LineTimeout);
            var first = await ReadLine(process, timeout.Token, errors, context);
            Assert.StartsWith("start ", first);
            int acknowledged = int.Parse(first.Split(' ')[1]) / Coins;
            for (int seen = 0; seen < payoutsBeforeKill; seen++)
            {
                var line = await ReadLine(process, timeout.Token, errors, context);
                Assert.StartsWith("paid ", line);
                acknowledged = int.Parse(line.Split(' ')[1]) / Coins;
            }
            return acknowledged;
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(10)), $"{context}: the writer did not die");
        }
    }

    static async Task<string> ReadLine(Process process, CancellationToken timeout, StringBuilder errors, string context) =>
        await process.StandardOutput.ReadLineAsync(timeout)
        ?? throw new Xunit.Sdk.XunitException($"{context}: the writer stopped early. Its errors:\n{errors}");

    static string WriterPath()
    {
        string path = typeof(PayoutKillStormTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefsWriterPath").Value!;
        Assert.True(File.Exists(path), $"PrefsWriter is not built at {path}");
        return path;
    }
}
