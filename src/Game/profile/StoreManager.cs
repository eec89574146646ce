using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// Owns the economy of the player's profile: coins, XP and medikits. Nothing is cached: every operation reads
/// the stored value and writes the new one back at once, so the store is always the truth. One instance lives
/// for the whole run; a later copy (its scene loaded again) removes itself.
/// </summary>
public sealed class StoreManager : Behaviour
{
    public const string TotalCoinsKey = "TotalCoins";
    public const string TotalXPKey = "TotalXP";
    public const string MediKitKey = "mediKitPack";
    public const string InitialCurrencyKey = "SetInitialCurrency";

    static StoreManager? instance;

    /// <summary>Set by the first instance that survives; never cleared during a run.</summary>
    public static bool isCreated;

    /// <summary>Coin price of each medikit pack, by pack index.</summary>
    public int[] mediKitItemPrice = { 500, 1000, 1500 };

    /// <summary>Medikits in each pack, by pack index.</summary>
    public int[] mediKitItemCount = { 1, 3, 5 };

    static StoreManager() => World.RegisterReset(() =>
    {
        instance = null;
        isCreated = false;
    });

    /// <summary>The live profile owner; searched for in the loaded scenes when none is stored (may be none).</summary>
    public static StoreManager? Instance
    {
        get
        {
            if (instance == null || instance.IsDestroyed) instance = World.Current?.FindObjectOfType<StoreManager>();
            return instance;
        }
    }

    Preferences Prefs => World.Preferences;

    protected override void OnCreated()
    {
        defualtCoins();
        if (isCreated)
        {
            // An earlier instance owns the profile.
            Destroy(SceneObject);
            return;
        }
        isCreated = true;
        if (instance == null || instance.IsDestroyed) instance = this;
        World.KeepAcrossLoads(SceneObject);
    }

    public int GetTotalCoins() => Prefs.GetInt(TotalCoinsKey);

    public void addCoins(int quantity) => Prefs.SetInt(TotalCoinsKey, Saturate((long)Prefs.GetInt(TotalCoinsKey) + quantity));

    /// <summary>
    /// Takes coins without checking the balance: callers compare the balance with the price first. A stored
    /// balance below zero counts as 0 before the subtraction.
    /// </summary>
    public void consumeCoins(int quantity) =>
        Prefs.SetInt(TotalCoinsKey, Saturate((long)Math.Max(Prefs.GetInt(TotalCoinsKey), 0) - quantity));

    public int GetTotalXP() => Prefs.GetInt(TotalXPKey);

    public void AddXP(int Xp) => Prefs.SetInt(TotalXPKey, Saturate((long)Prefs.GetInt(TotalXPKey) + Xp));

    /// <summary>
    /// A level's reward: coins and XP written in one save, so a crash or a kill at any moment leaves both paid
    /// or neither (two saves once lost the XP of a level when the game was killed between them).
    /// </summary>
    public void PayReward(int coins, int xp)
    {
        using (Prefs.BeginBatch())
        {
            addCoins(coins);
            AddXP(xp);
        }
    }

    public int GetMediKit() => Prefs.GetInt(MediKitKey);

    public void GiveMediKit(int quantity) => Prefs.SetInt(MediKitKey, Saturate((long)Prefs.GetInt(MediKitKey) + quantity));

    /// <summary>Like coins: no balance check, so taking 1 from 0 leaves −1.</summary>
    public void consumeMediKit(int quantity) =>
        Prefs.SetInt(MediKitKey, Saturate((long)Math.Max(Prefs.GetInt(MediKitKey), 0) - quantity));

    /// <summary>First-run defaults of the economy, written once per profile. Coins are not written: absent reads 0.</summary>
    public void defualtCoins()
    {
        if (Prefs.HasKey(InitialCurrencyKey)) return;
        Prefs.SetInt(MediKitKey, 2);
        Prefs.SetInt(TotalXPKey, 0);
        Prefs.SetString(InitialCurrencyKey, "Set");
    }

    /// <summary>Balances stop at the ends of the 32-bit range instead of wrapping round to the other sign.</summary>
    static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
