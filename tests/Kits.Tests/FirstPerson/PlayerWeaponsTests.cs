using Velmora.Engine;

namespace Velmora.Kits.Tests.FirstPerson;

[Collection("World")]
public class PlayerWeaponsTests
{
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
        weapons.StopAllRoutines();
        host.Advance(1f);
        Assert.Empty(Active(weapons));
        weapons.StartRoutine(weapons.SelectWeapon(2, false, false));
        host.Advance(0.3f);
        Assert.Equal(new[] { "PISTOL" }, Active(weapons));
    }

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

    [Fact]
    public void The_registry_keeps_joining_order_and_forgets_destroyed_NPCs()
    {
        var host = new HeadlessHost();
        var registry = new SceneObject("NPC Manager").AddComponent<NPCRegistry>();
        var a = new SceneObject("A").AddComponent<Weapon>();
        var b = new SceneObject("B").AddComponent<Weapon>();
        registry.Register(a);
        registry.Register(b);
        registry.Register(a);
        Assert.Equal(new Behaviour[] { a, b }, registry.EnemyNPCs);
        host.World.Destroy(a.SceneObject);
        host.Step();
        Assert.Equal(new Behaviour[] { b }, registry.EnemyNPCs);
    }
}
