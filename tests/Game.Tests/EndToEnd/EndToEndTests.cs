using System.Numerics;
using Xunit.Abstractions;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.EndToEnd;

/// <summary>
/// The first playable level end to end, headless: the automatic player fights the real level with the same
/// named inputs a person's keys fill, and the profile and the catalogue show the result.
/// </summary>
[Collection("World")]
public class EndToEndTests
{
    readonly ITestOutputHelper output;
    public EndToEndTests(ITestOutputHelper output) => this.output = output;

    void Report(MissionRun run) =>
        output.WriteLine($"{run.Scene}: won={run.Session.isMissionComplete} lost={run.Session.isGameOver} kills={run.Kills} " +
                         $"hp={run.World.FindObjectOfType<FirstPersonPlayer>()?.hitPoints:F0} t={run.World.Clock.Time:F1}s " +
                         $"coins={run.Profile.GetTotalCoins()} xp={run.Profile.GetTotalXP()}");

    // The executable's automatic run (seed 2, 60 frames a second): the rooftop holdout is short of rounds, and
    // the bot wins it on about nine seeds in ten at that frame rate, fewer at 30.
    [Theory]
    [InlineData("Mission_1", 400, 60, 14)]
    [InlineData("Mission_2", 300, 50, 6)]
    public void The_bot_wins_the_first_level_and_is_paid_once_and_the_next_level_unlocks(string mission, int coins, int xp, int enemies)
    {
        var run = MissionRun.Start(mission, 0, seed: 2, frameSeconds: MissionRun.ExecutableFrame);
        Assert.Equal("ArabicScene", run.Scene);
        Assert.Equal(0, run.Profile.GetTotalCoins());

        bool ended = run.PlayToResult();
        Report(run);
        Assert.True(ended, "the level never reached its result panel");
        Assert.True(run.Session.isMissionComplete);
        Assert.False(run.Session.isGameOver);
        Assert.Equal(enemies, run.Kills);
        Assert.Equal(coins, run.Profile.GetTotalCoins());
        Assert.Equal(xp, run.Profile.GetTotalXP());
        Assert.Equal(1, run.World.Preferences.GetInt(mission));
        Assert.Equal(1, run.Missions.SelectedLevel);

        // The panel waits for a button; nothing more is paid however long it stays.
        run.Host.Advance(5f);
        Assert.Equal(coins, run.Profile.GetTotalCoins());
        Assert.Equal(xp, run.Profile.GetTotalXP());
    }

    /// <summary>
    /// The second village level: the bot lobs a grenade at a group by the market, it kills, and each throw
    /// takes one grenade from the profile's stock, which the HUD's counter shows.
    /// </summary>
    [Fact]
    public void A_grenade_the_bot_throws_kills_and_takes_one_from_the_stock()
    {
        var run = MissionRun.Start("Mission_2", 1);
        var weapons = run.World.FindObjectOfType<PlayerWeapons>()!;
        var hud = run.Session.ref_InGameUIController!;
        run.Host.Step(); // the HUD shows the stock when it first runs
        Assert.Equal(WeaponsStoreController.FirstRunGrenades, run.Catalogue.GetGrenadeCount());
        Assert.Equal("2", hud.GrandeCount!.text);

        var alive = new List<Enemy_Health>();
        int throws = 0, grenadeKills = 0;
        int? stockAfterFirst = null;
        string? counterAfterFirst = null;
        weapons.GrenadeThrown += _ =>
        {
            throws++;
            stockAfterFirst ??= run.Catalogue.GetGrenadeCount();
            counterAfterFirst ??= hud.GrandeCount!.text;
        };
        weapons.GrenadeReleased += g => g.Exploded += blast =>
        {
            // The blast's damage is dealt when it goes off: who was alive a frame ago and is dead now, near it, died of it.
            foreach (var s in alive)
                if (s.enemyHealth <= 0 && Vector3.Distance(s.Transform.Position, blast.Transform.Position) <= blast.radius + 1f) grenadeKills++;
        };
        bool ended = run.Host.StepUntil(() =>
        {
            alive.Clear();
            alive.AddRange(run.World.FindObjectsOfType<Enemy_Health>().Where(e => e.enemyHealth > 0));
            return run.Launch.ResultShown;
        }, (int)(900f / run.Host.FrameSeconds));
        Report(run);

        Assert.True(ended, "the level never reached its result panel");
        Assert.True(throws >= 1, "the bot threw no grenade");
        Assert.Equal(WeaponsStoreController.FirstRunGrenades - 1, stockAfterFirst);
        Assert.Equal((WeaponsStoreController.FirstRunGrenades - 1).ToString(), counterAfterFirst);
        Assert.True(grenadeKills >= 1, $"{throws} grenades killed no one");
        Assert.Equal(WeaponsStoreController.FirstRunGrenades - throws, run.Catalogue.GetGrenadeCount());
    }

    public static TheoryData<string, int> Seeds()
    {
        var runs = new TheoryData<string, int>();
        foreach (var mission in new[] { "Mission_1", "Mission_2" })
            for (int seed = 2; seed <= 5; seed++) runs.Add(mission, seed);
        return runs;
    }

    /// <summary>Won or lost, a level pays once what its outcome earns, and only a win unlocks the next level.</summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void On_any_seed_the_bot_is_paid_once_as_its_outcome_earns_and_only_a_win_unlocks_the_next_level(string mission, int seed)
    {
        var run = MissionRun.Start(mission, 0, seed: seed);
        // A bot out of rounds holds on until the soldiers get him, which can take a quarter of an hour.
        bool ended = run.PlayToResult(maxSeconds: 1800f);
        Report(run);
        Assert.True(ended, "the level never reached its result panel");
        bool won = run.Session.isMissionComplete;
        Assert.NotEqual(won, run.Session.isGameOver);

        int enemies = run.Session._levelManager!.GetTotalEnemies();
        if (won) Assert.Equal(enemies, run.Kills);
        else Assert.InRange(run.Kills, 0, enemies - 1);
        int reward = run.Missions.GetReward(mission, 0), xp = run.Missions.GetXP(mission, 0);
        int coins = won ? reward : (int)(reward * BaseUI.FailedShare);
        int xpPaid = won ? xp : (int)(xp * BaseUI.FailedShare);
        Assert.Equal(coins, run.Profile.GetTotalCoins());
        Assert.Equal(xpPaid, run.Profile.GetTotalXP());
        Assert.Equal(won ? 1 : 0, run.World.Preferences.GetInt(mission));
        Assert.Equal(won ? 1 : 0, run.Missions.SelectedLevel);

        run.Host.Advance(5f);
        Assert.Equal(coins, run.Profile.GetTotalCoins());
        Assert.Equal(xpPaid, run.Profile.GetTotalXP());
    }

    [Fact]
    public void A_bot_that_stands_still_loses_and_is_paid_a_fifth()
    {
        var run = MissionRun.Start("Mission_1", 0, fight: false);
        // Behind the parapet only the first wave's riflemen reach him, and slowly.
        bool ended = run.PlayToResult(maxSeconds: 3000f);
        Report(run);
        Assert.True(ended, "the level never reached its result panel");
        Assert.True(run.Session.isGameOver);
        Assert.False(run.Session.isMissionComplete);
        Assert.Equal(80, run.Profile.GetTotalCoins());
        Assert.Equal(12, run.Profile.GetTotalXP());
        Assert.Equal(0, run.World.Preferences.GetInt("Mission_1"));
        Assert.Equal(0, run.Missions.SelectedLevel);
    }
}
