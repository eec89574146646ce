/*
 * Tests how the player changes weapons, and the player object's own hooks, by stepping a simulated
 * world and reading the state afterwards. The first class builds a bare player by hand and starts
 * the SelectWeapon routine directly; the later classes use KitFixture, whose simulated input and
 * frames drive the full player. A switch takes 0.25 s, during which no weapon is held, so a test
 * has to advance the host past that time before it asks for the new weapon.
 */
using Velmora.Engine;

namespace Velmora.Kits.Tests.FirstPerson;

/// <summary>
/// World.Current is static, so tests that step a world must not overlap. xUnit runs classes of one
/// collection one after another, so a new class that builds a host needs this attribute too.
/// </summary>
[Collection("World")]
public class PlayerWeaponsTests
{
    /// <summary>
    /// The default names put "!Unarmed" at 0, "SHOTGUN-A1" at 1, "PISTOL" at 2 and "RPG" at 3; the
    /// tests below rely on those positions. The order list is filled before the component is added,
    /// and nothing runs until the caller steps the host.
    /// </summary>
    static (HeadlessHost host, PlayerWeapons weapons) Make(int first = 2, params string[] names)
    {
        var host = new HeadlessHost();
        var player = new SceneObject("Player");
        var weapons = new PlayerWeapons { firstWeapon = first };
        foreach (var n in names.Length > 0 ? names : new[] { "!Unarmed", "SHOTGUN-A1", "PISTOL", "RPG" })
        {
            var w = new SceneObject(n);
            w.SetParent(player);
            w.AddComponent<Weapon>();
            weapons.weaponOrder.Add(w);
        }
        player.AddComponent(weapons);
        return (host, weapons);
    }

    /// <summary>
    /// Reads the active flag of the weapon objects themselves, so a result with two names would
    /// show that a switch raised one weapon without lowering the other.
    /// </summary>
    static string[] Active(PlayerWeapons w) => w.weaponOrder.Where(o => o.ActiveSelf).Select(o => o.Name).ToArray();

    [Fact]
    public void The_first_run_raises_the_starting_weapon_only()
    {
        var (host, weapons) = Make();
        host.Step();
        Assert.Equal(new[] { "PISTOL" }, Active(weapons));
        Assert.Equal(2, weapons.currentWeapon);
        Assert.Equal(3, weapons.IndexOf("RPG"));
        Assert.Equal(-1, weapons.IndexOf("HMG"));
    }

    /// <summary>
    /// No frame passes between starting the routine and the first check, so the lowering must
    /// happen in the routine's first stretch, before it waits. At 0.2 s nothing is raised yet; at
    /// 0.3 s the 0.25 s switch is over. Meanwhile currentWeapon is -1.
    /// </summary>
    [Fact]
    public void Selecting_lowers_the_held_weapon_at_once_and_raises_the_new_one_after_the_switch_time()
    {
        var (host, weapons) = Make();
        host.Step();
        weapons.StartRoutine(weapons.SelectWeapon(3, false, false));
        Assert.Empty(Active(weapons));
        Assert.Equal(-1, weapons.currentWeapon);
        host.Advance(0.2f);
        Assert.Empty(Active(weapons));
        host.Advance(0.1f);
        Assert.Equal(new[] { "RPG" }, Active(weapons));
        Assert.Equal(3, weapons.currentWeapon);
    }

    [Fact]
    public void A_stopped_switch_leaves_no_weapon_raised_and_a_new_selection_still_works()
    {
        var (host, weapons) = Make();
        host.Step();
        weapons.StartRoutine(weapons.SelectWeapon(1, false, false));
        // Stops the routine between lowering the pistol and raising the shotgun. The full second
        // that follows shows that nothing else completes the switch, and the next selection shows
        // that no state from the broken one blocks it.
        weapons.StopAllRoutines();
        host.Advance(1f);
        Assert.Empty(Active(weapons));
        weapons.StartRoutine(weapons.SelectWeapon(2, false, false));
        host.Advance(0.3f);
        Assert.Equal(new[] { "PISTOL" }, Active(weapons));
    }

    /// <summary>
    /// The four weapons sit at 0 to 3, so -1 and 4 are the nearest positions outside on either
    /// side. The index has to be checked before the held weapon is lowered, or the pistol would be
    /// gone.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void Selecting_a_position_with_no_weapon_keeps_the_held_one(int index)
    {
        var (host, weapons) = Make();
        host.Step();
        weapons.StartRoutine(weapons.SelectWeapon(index, false, false));
        host.Advance(0.5f);
        Assert.Equal(new[] { "PISTOL" }, Active(weapons));
        Assert.True(host.World.Log.Contains($"no weapon at position {index}", LogLevel.Warning));
    }

    /// <summary>
    /// SetAmmo takes the rounds first and the capacity second. With (9, 3) the rounds are cut to 3;
    /// with (-2, -1) both values end at 0.
    /// </summary>
    [Fact]
    public void Ammunition_is_kept_within_the_weapons_capacity()
    {
        var (_, weapons) = Make();
        var rpg = weapons.WeaponAt(3)!.GetComponent<Weapon>()!;
        rpg.SetAmmo(4, 4);
        Assert.Equal((4, 4), (rpg.ammo, rpg.maxAmmo));
        rpg.SetAmmo(9, 3);
        Assert.Equal((3, 3), (rpg.ammo, rpg.maxAmmo));
        rpg.SetAmmo(-2, -1);
        Assert.Equal((0, 0), (rpg.ammo, rpg.maxAmmo));
    }

    [Fact]
    public void The_walker_reports_each_change_of_the_freeze_switch_once()
    {
        // The host is kept in no variable, but it has to exist first because the object made next
        // is given no world explicitly.
        _ = new HeadlessHost();
        var walker = new SceneObject("Player").AddComponent<PlayerWalker>();
        var seen = new List<bool>();
        walker.BodyFreezeChanged += seen.Add;
        walker.FreezeBody(true);
        walker.FreezeBody(true);
        walker.FreezeBody(false);
        Assert.Equal(new[] { true, false }, seen);
        Assert.False(walker.IsBodyFrozen);
    }
}

[Collection("World")]
public class WeaponSelectionTests
{
    static string Held(KitFixture k) => k.Weapons.WeaponAt(k.Weapons.currentWeapon)?.Name ?? "(none)";

    /// <summary>
    /// Waits 0.3 s after the press so that the 0.25 s switch has finished and Held names the new
    /// weapon instead of "(none)".
    /// </summary>
    static void Press(KitFixture k, Action<TestInput, bool> set)
    {
        k.PressFor1Frame(set);
        k.Host.Advance(0.3f);
    }

    [Fact]
    public void Select_next_cycles_only_through_the_usable_weapons_in_their_order_and_wraps()
    {
        var k = new KitFixture(firstWeapon: 2);
        // The list is deliberately not in numeric order: from 2 the next is 7, then 3, then back
        // to 2. Cycling by position number would give 3 before 7 and fail.
        k.Weapons.selectableWeapons = new List<int> { 2, 7, 3 }; // PISTOL, HMG, Rifle QK
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            Press(k, (r, v) => r.selectNextPress = v);
            seen.Add(Held(k));
        }
        Assert.Equal(new[] { "HMG", "Rifle QK", "PISTOL", "HMG" }, seen);
        Press(k, (r, v) => r.selectPrevPress = v);
        Assert.Equal("PISTOL", Held(k));
    }

    /// <summary>
    /// Number keys count slots from one. Without a list, slot 1 is position 0, and going back from
    /// there wraps to the last weapon, the RPG. With the list { 2, 7 }, slot 2 is its second entry,
    /// position 7, and slot 5 has no entry, so the press changes nothing.
    /// </summary>
    [Fact]
    public void Without_a_usable_list_every_weapon_is_reachable_and_number_keys_pick_slots()
    {
        var k = new KitFixture(firstWeapon: 2);
        Press(k, (r, v) => r.selectNextPress = v);
        Assert.Equal("Rifle QK", Held(k));
        Press(k, (r, v) => r.selectWeap1Press = v);
        Assert.Equal("!Unarmed", Held(k));
        Press(k, (r, v) => r.selectPrevPress = v);
        Assert.Equal("RPG", Held(k));

        k.Weapons.selectableWeapons = new List<int> { 2, 7 };
        Press(k, (r, v) => r.selectWeap2Press = v);
        Assert.Equal("HMG", Held(k));
        Press(k, (r, v) => r.selectWeap5Press = v); // no fifth usable weapon
        Assert.Equal("HMG", Held(k));
    }

    /// <summary>
    /// The second press arrives while currentWeapon is still -1, so the step has to be counted from
    /// the weapon being switched to: 2 to 7, then 7 to 3.
    /// </summary>
    [Fact]
    public void Pressing_next_twice_during_a_switch_moves_two_weapons_on()
    {
        var k = new KitFixture(firstWeapon: 2);
        k.Weapons.selectableWeapons = new List<int> { 2, 7, 3 };
        var raised = new List<int>();
        k.Weapons.WeaponSelected += raised.Add;
        k.PressFor1Frame((r, v) => r.selectNextPress = v);
        k.PressFor1Frame((r, v) => r.selectNextPress = v);
        k.Host.Advance(0.5f);
        Assert.Equal("Rifle QK", Held(k));
        Assert.Equal(new[] { 3 }, raised); // the first switch was replaced, never raised
    }

    [Fact]
    public void The_game_can_keep_the_select_buttons_to_itself()
    {
        var k = new KitFixture(firstWeapon: 2);
        k.Weapons.handleSelectInput = false;
        Press(k, (r, v) => r.selectNextPress = v);
        Assert.Equal("PISTOL", Held(k));
    }

    /// <summary>
    /// Firing one pistol round lowers only its magazine, so its spare count must still equal the
    /// table's after the rifle has been raised, fired and put away.
    /// </summary>
    [Fact]
    public void Each_weapon_keeps_its_own_rounds_across_switches()
    {
        var k = new KitFixture(firstWeapon: 2);
        var pistol = k.Current;
        k.HoldFire(1);
        var rifle = k.Raise("Rifle QK");
        k.HoldFire(10);
        k.Raise("PISTOL");
        Assert.Equal(WeaponTable.Find("PISTOL")!.Magazine - 1, pistol.bulletsLeft);
        Assert.True(rifle.bulletsLeft < WeaponTable.Find("Rifle QK")!.Magazine);
        Assert.Equal(WeaponTable.Find("PISTOL")!.Spare, pistol.ammo);
    }

    [Fact]
    public void Nothing_fires_while_a_switch_is_under_way()
    {
        var k = new KitFixture(firstWeapon: 2);
        int shots = 0;
        // Listens on every weapon, so a shot from the lowered one or from the one about to be
        // raised would be counted.
        foreach (var o in k.Weapons.weaponOrder) o.GetComponent<Weapon>()!.ShotFired += _ => shots++;
        k.Weapons.StartRoutine(k.Weapons.SelectWeapon(3, false, false));
        k.HoldFire(10); // 0.17 s of the 0.25 s switch
        Assert.Equal(0, shots);
        Assert.True(k.Weapons.IsSwitching);
    }
}

[Collection("World")]
public class PlayerHooksTests
{
    /// <summary>
    /// The hook is tested in three states: three living frames give three calls, two frames with
    /// restarting set add none, and two frames after 200 damage against 100 hit points add none.
    /// </summary>
    [Fact]
    public void The_per_frame_hook_runs_every_frame_while_alive_and_not_restarting()
    {
        var k = new KitFixture();
        int calls = 0;
        k.Player.PlayerUpdate += p =>
        {
            calls++;
            p.crosshairColor = Color.Red; // the game's targeting tints the crosshair
        };
        k.Host.Step(3);
        Assert.Equal(3, calls);
        Assert.Equal(Color.Red, k.Player.crosshairColor);
        k.Player.restarting = true;
        k.Host.Step(2);
        Assert.Equal(3, calls);
        k.Player.restarting = false;
        k.Player.ApplyDamage(200f, null, false);
        k.Host.Step(2);
        Assert.Equal(3, calls);
    }

    /// <summary>
    /// At 60 frames a second 0.5 s is 30 frames, so the effect is still on after 20 and over after
    /// 40. Timed by the slowed clock, it would last longer than 30 frames.
    /// </summary>
    [Fact]
    public void Slow_motion_lasts_its_real_time_and_gives_back_the_time_scale()
    {
        var k = new KitFixture();
        var clock = k.Host.World.Clock;
        k.Player.SlowMotion(0.5f);
        Assert.True(k.Player.IsSlowMotion);
        Assert.True(clock.TimeScale < 1f);
        k.Host.Step(20);
        Assert.True(clock.TimeScale < 1f);
        k.Host.Step(20);
        Assert.Equal(1f, clock.TimeScale);
        Assert.False(k.Player.IsSlowMotion);
    }

    [Fact]
    public void The_player_is_the_combat_kits_player_damage_entry_and_stance()
    {
        var k = new KitFixture();
        IPlayerDamage entry = k.Player;
        entry.ApplyDamage(30f, null, false);
        Assert.Equal(70f, k.Player.hitPoints);
        IPlayerStance stance = k.Walker;
        Assert.Equal(1.8f, stance.CapsuleHeight, 3);
        Assert.Same(k.PlayerObject.Transform, stance.BodyTransform);
    }

    [Fact]
    public void A_dead_or_restarting_player_neither_looks_nor_walks()
    {
        var k = new KitFixture();
        k.Player.restarting = true;
        k.Input.lookX = 5f;
        k.Input.moveY = 1f;
        k.Host.Advance(0.5f);
        Assert.Equal(0f, k.Look.yaw);
        // Look and move input stay set throughout, so the flag is cleared and the player killed
        // with no frame in between; a single living frame would turn or move him. The position
        // check at the end covers both halves.
        k.Player.restarting = false;
        k.Player.ApplyDamage(500f, null, false);
        k.Host.Advance(0.5f);
        Assert.Equal(0f, k.Look.yaw);
        Assert.True(k.PlayerObject.Transform.Position.Length() < 0.01f);
    }
}
