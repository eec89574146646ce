using System.Diagnostics;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.PrefsWriter;

/// <summary>
/// "pay DIR": opens the profile in DIR as the game does and pays a won level's reward again and again through the
/// game's own payout, printing "paid COINS XP" (the totals) after each payout has returned. The kill-storm test
/// kills it at random moments: coins and XP must always be found paid together.
/// </summary>
public static class PayWriter
{
    public const int Coins = 400, Xp = 60;

    public static int Run(string dir)
    {
        var log = new Log();
        log.Written += entry => Console.Error.WriteLine($"{entry.Level}: {entry.Text}");
        using var storage = new FilePreferenceStorage(dir, log);
        if (!storage.IsWritable)
        {
            Console.WriteLine("readonly");
            return 2;
        }
        var host = new HeadlessHost();
        host.World.Preferences = new Preferences(storage);
        var store = new SceneObject("GameManagers").AddComponent<StoreManager>();
        Console.WriteLine($"start {store.GetTotalCoins()} {store.GetTotalXP()}");
        var running = Stopwatch.StartNew();
        while (running.Elapsed < TimeSpan.FromMinutes(1))
        {
            store.PayReward(Coins, Xp);
            if (storage.LastSaveFailed) return 3;
            Console.WriteLine($"paid {store.GetTotalCoins()} {store.GetTotalXP()}");
        }
        return 0;
    }
}
