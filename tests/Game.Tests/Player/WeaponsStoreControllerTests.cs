/*
 * Tests the weapon catalogue, which keeps the grenade stock, the ownership of weapons and the
 * equipped name in the preferences, and serves prices and stats. Start plays one run of the game:
 * it sets up the preferences, mounts the content and instantiates the managers that carry the
 * catalogue. Handing the same storage to Start twice imitates a second launch. Place makes a
 * catalogue with chosen entries in the current world, so a host must exist first. The first
 * catalogue of a run stays as Instance, and later ones destroy themselves.
 */
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.Player;

[Collection("World")]
public class WeaponsStoreControllerTests
{
    static readonly string[] TenWeapons =
        { "PISTOL", "Rifle QK", "Rifle SMG-3", "RIfle PDR", "CARBINE-AD", "HMG", "SHOTGUN-A1", "THUMPER", "SHOTGUN-HG", "BLASTER-HG2" };

    /// <summary>A run of the game on the given (lasting) profile storage, with the real run-long managers.</summary>
    static (HeadlessHost host, WeaponsStoreController catalogue) Start(MemoryPreferenceStorage? storage = null, Action<Preferences>? profile = null)
    {
        var host = new HeadlessHost();
        // Storage and profile have to be in place before the managers are instantiated, because
        // the catalogue writes its first-run defaults then, unless the profile is already marked
        // as set up.
        host.World.Preferences = new Preferences(storage ?? new MemoryPreferenceStorage());
        profile?.Invoke(host.World.Preferences);
        GameContent.Mount(host.World);
        var managers = host.World.Instantiate(host.World.Resources.Load("Session/GameManagers")!);
        return (host, managers.GetComponent<WeaponsStoreController>()!);
    }

    /// <summary>A catalogue of the given entries, placed as a content file would place it.</summary>
    static WeaponsStoreController Place(params Weapons[] entries)
    {
        var template = SceneObject.CreateTemplate("Catalogue");
        // The entries go onto the template, so the instance already has them when it starts.
        template.AddComponent<WeaponsStoreController>().AllWeapons = entries;
        return World.Current!.Instantiate(template).GetComponent<WeaponsStoreController>()!;
    }

    [Fact]
    public void The_first_run_has_two_grenades_every_weapon_not_owned_and_none_equipped_and_a_second_run_keeps_the_stock()
    {
        var storage = new MemoryPreferenceStorage();
        var (host, catalogue) = Start(storage);
        Assert.Equal(TenWeapons, catalogue.AllWeapons.Select(w => w.WeaponName));
        Assert.Equal(2, catalogue.GetGrenadeCount());
        Assert.All(TenWeapons, w => Assert.Equal("NON", catalogue.GetWeaponStatus(w)));
        Assert.Equal("", catalogue.GetEquipedWeapon());
        // Marks the profile as set up, so a later run leaves the stock and the purchases as they
        // are.
        Assert.Equal("Set", host.World.Preferences.GetString("SetWeaponsRef"));

        catalogue.consumeGrenade(1);
        catalogue.PurchaseWeapon("HMG");
        // Same storage, new host: 2 - 1 leaves 1, whereas writing the defaults again would give 2
        // and lose the purchase.
        var (_, again) = Start(storage);
        Assert.Equal(1, again.GetGrenadeCount());
        Assert.Equal("Purchase", again.GetWeaponStatus("HMG"));
    }

    [Fact]
    public void A_second_catalogue_in_a_later_scene_destroys_its_object_and_the_first_keeps_serving()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("Menu", _ => Place(new Weapons { WeaponName = "PISTOL", Price = 0 }));
        host.World.Scenes.LoadNow("Menu");
        var first = WeaponsStoreController.Instance;
        Assert.NotNull(first);

        // Loading the scene again places a second catalogue while the first has outlived the
        // change. The count is taken after a step, by which time the newcomer is gone.
        host.World.Scenes.LoadNow("Menu");
        host.Step();
        Assert.Same(first, WeaponsStoreController.Instance);
        Assert.False(first!.IsDestroyed);
        Assert.Single(host.World.FindObjectsOfType<WeaponsStoreController>());
        // A search by the grenade interface must reach the same survivor, or throws would be
        // charged to the wrong object.
        Assert.Same(first, host.World.FindObjectOfType<IGrenadeHooks>());
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(3, 1, 2)]
    [InlineData(-4, 1, 0)] // a stock below zero is mended to 0
    [InlineData(1, 1, 0)]
    public void consumeGrenade_takes_from_the_stock_and_never_from_an_empty_one(int stock, int quantity, int left)
    {
        // "SetWeaponsRef" is set as well, or the first-run setup would replace the stock under
        // test with 2.
        var (_, catalogue) = Start(profile: p => { p.SetString("SetWeaponsRef", "Set"); p.SetInt("totalGrenades", stock); });
        catalogue.consumeGrenade(quantity);
        Assert.Equal(left, catalogue.GetGrenadeCount());
    }

    /// <summary>
    /// In the second row a plain int sum would overflow to a negative stock; the result stays at
    /// int.MaxValue instead.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 5)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void GiveGrenade_stops_at_the_largest_whole_number(int stock, int given, int expected)
    {
        var (_, catalogue) = Start(profile: p => { p.SetString("SetWeaponsRef", "Set"); p.SetInt("totalGrenades", stock); });
        catalogue.GiveGrenade(given);
        Assert.Equal(expected, catalogue.GetGrenadeCount());
    }

    public static TheoryData<int, string?, bool, int> Throws => new()
    {
        // stock, "unlockedAll" -> may throw, stock after a throw
        { 0, null, false, 0 },
        { 3, null, true, 2 },
        { 1, null, true, 0 },
        { 0, "true", true, 0 },
        { 3, "true", true, 3 },  // unlimited: nothing is taken
        { 3, "True", true, 2 },  // only the exact text counts
    };

    [Theory]
    [MemberData(nameof(Throws))]
    public void A_thrown_grenade_is_taken_from_the_stock_unless_everything_is_unlocked(int stock, string? unlockedAll, bool mayThrow, int after)
    {
        var (_, catalogue) = Start(profile: p =>
        {
            p.SetString("SetWeaponsRef", "Set");
            p.SetInt("totalGrenades", stock);
            if (unlockedAll != null) p.SetString("unlockedAll", unlockedAll);
        });
        // Goes through the interface, which asks for permission first and reports the throw
        // afterwards, as two separate calls.
        IGrenadeHooks hooks = catalogue;
        Assert.Equal(mayThrow, hooks.MayThrowGrenade());
        // A refused throw is not reported, so the first row checks that asking alone takes
        // nothing. The row with stock 0 and "true" does report one, and the stock must not drop
        // below 0.
        if (mayThrow) hooks.GrenadeThrown();
        Assert.Equal(after, catalogue.GetGrenadeCount());
    }

    [Fact]
    public void Lookups_of_a_name_not_in_the_catalogue_give_0_and_the_last_of_two_entries_of_a_name_wins()
    {
        var (_, catalogue) = Start();
        // An unknown name gives 0, not an exception, so a caller cannot tell it from a weapon that
        // is free.
        Assert.Equal(0, catalogue.GetWeaponPrice("Laser"));
        Assert.Equal(0f, catalogue.GetWeaponDamagePrcnt("Laser"));
        Assert.Equal(0f, catalogue.GetWeaponFireRate("Laser"));
        Assert.Equal(7000, catalogue.GetWeaponPrice("HMG"));
        Assert.Equal(46f, catalogue.GetWeaponDamagePrcnt("HMG"));
        Assert.Equal(50f, catalogue.GetWeaponAccuracy("HMG"));
        Assert.Equal(12f, catalogue.GetWeaponReload("HMG"));
        Assert.Equal(98f, catalogue.GetWeaponFireRate("HMG"));

        _ = new HeadlessHost(); // a new run, so this catalogue is the one that stays
        var twice = Place(new Weapons { WeaponName = "PISTOL", Price = 100 }, new Weapons { WeaponName = "PISTOL", Price = 250 });
        Assert.Equal(250, twice.GetWeaponPrice("PISTOL"));
    }

    [Fact]
    public void Unlocking_all_owns_every_weapon_and_equipping_stores_the_name_but_never_NON()
    {
        var (host, catalogue) = Start();
        catalogue.UnlockAllWeapons();
        Assert.All(TenWeapons, w => Assert.Equal("Purchase", catalogue.GetWeaponStatus(w)));

        catalogue.EquipWeapon("CARBINE-AD");
        Assert.Equal("CARBINE-AD", catalogue.GetEquipedWeapon());
        // "NON" is the status word for a weapon not owned, so it is refused with a warning and the
        // earlier choice stays.
        catalogue.EquipWeapon("NON");
        Assert.Equal("CARBINE-AD", catalogue.GetEquipedWeapon());
        Assert.True(host.World.Log.Contains("'NON' is not a weapon", LogLevel.Warning));
    }

    /// <summary>The store's bars and numbers come from the weapons' handling as the kit's table gives it.</summary>
    [Fact]
    public void The_stat_bars_follow_the_weapon_table()
    {
        var (_, catalogue) = Start();
        foreach (var w in catalogue.AllWeapons)
        {
            var v = WeaponTable.Find(w.WeaponName)!;
            // A negative ZoomSpread stands for no value of its own, so the ordinary spread is
            // used.
            float spread = v.ZoomSpread >= 0 ? v.ZoomSpread : v.Spread;
            // Damage of the whole shot: with several pellets, their damages add up.
            float damage = v.Damage * v.Pellets;
            // Each formula maps a stat to 0..1 and is then clamped. A damage of 40 gives sqrt(40 /
            // 160) = 0.5, a reload of 3 s gives 1 - 2 / 4 = 0.5, and a fire interval of 0.1 s
            // gives 10 / 12, about 0.83. Spread and reload time are subtracted from 1, so a
            // smaller value fills the bar further.
            var expected = new[]
            {
                MathF.Sqrt(damage / 160f), 1f - spread / 7f, 1f - (v.ReloadTime - 1f) / 4f, 1f / v.FireInterval / 12f,
                v.Magazine / 100f, v.Pellets / 9f,
            }.Select(MathUtil.Clamp01).ToArray();
            // Must keep the order of the expected array, as the two are compared by index.
            var bars = new[] { w.DamageBar, w.AccuracyBar, w.ReloadBar, w.FireRateBar, w.ClipSize, w.Projectiles };
            // The margin of 0.011 lets a bar stored to two decimals pass.
            for (int i = 0; i < bars.Length; i++)
                Assert.True(MathF.Abs(bars[i] - expected[i]) <= 0.011f, $"{w.WeaponName} bar {i}: {bars[i]} where the table gives {expected[i]:0.000}");
            // The printed number is its bar times 100, rounded: the 46 given for the HMG's damage
            // goes with a bar of 0.46.
            Assert.Equal(new[] { w.DamageBar, w.AccuracyBar, w.ReloadBar, w.FireRateBar }.Select(b => MathF.Round(b * 100f)),
                new[] { w.DamagePrcnt, w.AccuracyPrcnt, w.ReloadPrcnt, w.FireRatePrcnt });
            Assert.Equal((v.Magazine, v.Pellets), ((int)w.ClipSizeCount, (int)w.ProjectlieCount));
        }
    }
}
