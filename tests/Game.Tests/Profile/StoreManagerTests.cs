/*
 * Checks the saved balances of coins, XP and medikits, and the text flags stored beside them, by
 * running the store component on preferences held in memory. Start builds a new headless world on
 * a given storage and adds the store to it, so passing the same storage twice plays a quit and a
 * restart. Most arithmetic tests plant a value under its raw key, call one operation and read the
 * result, which pins the key names too. The later tests cover the shared instance across scene
 * loads and the exact spelling of a flag.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Profile;

/// <summary>
/// xUnit does not run tests of one collection in parallel. These need that: a SceneObject is
/// created without naming its world, and StoreManager.Instance is static.
/// </summary>
[Collection("World")]
public class StoreManagerTests
{
    /// <summary>A new run of the game on the given (lasting) profile storage.</summary>
    static (HeadlessHost host, StoreManager store) Start(MemoryPreferenceStorage storage)
    {
        var host = new HeadlessHost();
        // The storage has to be in place before the component is added: the first-start values can
        // be read as soon as Start returns, with no frame stepped.
        host.World.Preferences = new Preferences(storage);
        var store = new SceneObject("Profile").AddComponent<StoreManager>();
        return (host, store);
    }

    [Fact]
    public void A_fresh_install_starts_with_no_coins_no_xp_and_two_medikits_and_a_second_start_rewrites_nothing()
    {
        var storage = new MemoryPreferenceStorage();
        var (host, store) = Start(storage);
        Assert.Equal(0, store.GetTotalCoins());
        Assert.False(host.World.Preferences.HasKey("TotalCoins")); // coins are not written, absent reads 0
        Assert.Equal(0, store.GetTotalXP());
        Assert.Equal(2, store.GetMediKit());
        Assert.Equal("Set", host.World.Preferences.GetString("SetInitialCurrency"));

        // Both values now differ from a fresh profile's, so a second start that granted the
        // first-start stock again would show 2 medikits instead of 0.
        store.consumeMediKit(2);
        store.addCoins(70);

        var (_, again) = Start(storage);
        Assert.Equal(0, again.GetMediKit());
        Assert.Equal(70, again.GetTotalCoins());
    }

    /// <summary>
    /// The floor applies to the stored balance before the subtraction, not to the result: -20
    /// becomes 0, then 0 - 100 = -100. In the last row 5 + 2147483648 exceeds an int and is held at
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(50, 100, -50)]      // no balance check inside
    [InlineData(-20, 100, -100)]    // a negative balance counts as 0 first
    [InlineData(0, 0, 0)]
    [InlineData(500, 500, 0)]
    [InlineData(5, int.MinValue, int.MaxValue)] // taking a negative amount stops at the top instead of wrapping
    public void consumeCoins_takes_from_the_balance_floored_at_zero(int stored, int quantity, int expected)
    {
        var (host, store) = Start(new MemoryPreferenceStorage());
        host.World.Preferences.SetInt("TotalCoins", stored);
        store.consumeCoins(quantity);
        Assert.Equal(expected, store.GetTotalCoins());
    }

    [Fact]
    public void consumeCoins_on_a_profile_without_coins_goes_below_zero()
    {
        var (_, store) = Start(new MemoryPreferenceStorage());
        store.consumeCoins(30);
        Assert.Equal(-30, store.GetTotalCoins());
    }

    [Theory]
    [InlineData(0, 1, -1)]
    [InlineData(-3, 1, -1)]
    [InlineData(5, 3, 2)]
    public void consumeMediKit_has_no_balance_check_either(int stored, int quantity, int expected)
    {
        var (host, store) = Start(new MemoryPreferenceStorage());
        host.World.Preferences.SetInt("mediKitPack", stored);
        store.consumeMediKit(quantity);
        Assert.Equal(expected, store.GetMediKit());
    }

    /// <summary>
    /// Each row is key, operation name, stored value, amount added and expected value. For example,
    /// 2147483642 + 10 would wrap to a negative number, so the sum stays at 2147483647.
    /// </summary>
    public static TheoryData<string, string, int, int, int> Additions => new()
    {
        { "TotalCoins", "addCoins", 100, 250, 350 },
        { "TotalCoins", "addCoins", int.MaxValue - 5, 10, int.MaxValue },
        { "TotalCoins", "addCoins", int.MaxValue, int.MaxValue, int.MaxValue },
        { "TotalXP", "AddXP", 40, 60, 100 },
        { "TotalXP", "AddXP", int.MaxValue - 1, 1000, int.MaxValue },
        { "mediKitPack", "GiveMediKit", 2, 3, 5 },
        { "mediKitPack", "GiveMediKit", int.MaxValue, 1, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Additions))]
    public void Additions_stop_at_the_largest_32_bit_integer(string key, string operation, int stored, int added, int expected)
    {
        var (host, store) = Start(new MemoryPreferenceStorage());
        host.World.Preferences.SetInt(key, stored);
        // The operation is found by its name as text, so renaming a store method breaks this at
        // run time, not at compile time.
        Assert.True(store.SceneObject.SendMessage(operation, added));
        Assert.Equal(expected, host.World.Preferences.GetInt(key));
    }

    [Fact]
    public void A_second_store_in_a_later_scene_destroys_its_own_object_and_the_first_keeps_serving()
    {
        var host = new HeadlessHost();
        // The factory runs on each load, so the second load brings a rival store while the first
        // is still alive.
        host.World.Scenes.Register("Menu", _ => new SceneObject("Profile").AddComponent<StoreManager>());
        host.World.Scenes.LoadNow("Menu");
        var first = StoreManager.Instance;
        Assert.NotNull(first);

        host.World.Scenes.LoadNow("Menu"); // the menu scene again, with its own profile object
        host.Step();
        Assert.Same(first, StoreManager.Instance);
        Assert.False(first!.IsDestroyed);
        Assert.Single(host.World.FindObjectsOfType<StoreManager>());
    }

    [Fact]
    public void Instance_is_none_in_a_run_without_a_profile_object()
    {
        _ = new HeadlessHost();
        Assert.Null(StoreManager.Instance);
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("True", false)]
    [InlineData("TRUE", false)]
    [InlineData("true ", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_flag_is_on_only_for_the_exact_text_true(string? stored, bool on)
    {
        var host = new HeadlessHost();
        // The null row leaves the key unset, which covers a missing flag as distinct from an empty
        // one.
        if (stored != null) host.World.Preferences.SetString("remove_ads", stored);
        Assert.Equal(on, ProfileFlags.IsOn(host.World.Preferences, "remove_ads"));
    }
}
