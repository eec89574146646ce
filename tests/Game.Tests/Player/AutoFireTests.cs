/*
 * Checks how auto-fire turns what lies under the crosshair into the player's fire input. Start
 * sets the profile switch and places the main camera, and Box puts a target on its line of view;
 * after a step or two the tests read the fire input and crosshair colour. They cover the fire
 * button, target tags, layers the aim ray skips, range by weapon, and the fire mode flags of the
 * semi-automatic weapon.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.Hud;
using Velmora.Kits;

namespace Velmora.Game.Tests.Player;

/// <summary>
/// Shares its collection with the NPC tests, so xUnit does not run these classes in parallel.
/// </summary>
[Collection("World")]
public class AutoFireTests
{
    /// <summary>A mission with the main camera at eye height looking along +Z and auto-fire as given.</summary>
    static HudScene Start(bool autoFire)
    {
        // The switch is stored in the profile as a float, 1 for on and 0 for off, and is set as
        // part of starting the scene.
        var s = HudScene.Start(profile: p => p.SetFloat("isAutoFireOn", autoFire ? 1f : 0f));
        var eye = new SceneObject("Main Camera") { Tag = "MainCamera" };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0, 1.6f, 0);
        return s;
    }

    /// <summary>
    /// Boxes are centred at the camera's height of 1.6 and on its axis, so the aim ray meets them
    /// without any turning. Only z decides which is hit first.
    /// </summary>
    static SceneObject Box(string name, string tag, int layer, float z)
    {
        var o = new SceneObject(name) { Tag = tag, Layer = layer };
        o.Transform.Position = new Vector3(0, 1.6f, z);
        o.AddComponent(new BoxCollider { size = new Vector3(1, 2, 0.5f) });
        return o;
    }

    [Fact]
    public void With_auto_fire_on_the_fire_button_does_nothing_and_the_crosshair_over_an_enemy_fires()
    {
        var s = Start(autoFire: true);
        // The button stays down for the rest of the test, so the later end of fire, once the enemy
        // is gone, also shows that it is ignored.
        s.Host.Input.SetButton("Fire", true);
        s.Host.Step(2);
        Assert.False(s.Input.fireHold);
        Assert.Equal(Color.White, s.Body.crosshairColor);

        var enemy = Box("Enemy", "Flesh", PhysicsLayers.ScriptedEnemy, 20f);
        s.Host.Step();
        Assert.True(s.Input.fireHold);
        Assert.Equal(Color.Red, s.Body.crosshairColor);

        s.World.Destroy(enemy);
        s.Host.Step(2);
        Assert.False(s.Input.fireHold);
        Assert.Equal(Color.White, s.Body.crosshairColor);
    }

    [Fact]
    public void With_auto_fire_off_the_fire_button_fires_and_the_ray_decides_nothing()
    {
        var s = Start(autoFire: false);
        // A valid target sits under the crosshair from the start, so the missing fire shows that
        // the ray has no say.
        Box("Enemy", "Flesh", PhysicsLayers.ScriptedEnemy, 20f);
        s.Host.Step(2);
        Assert.False(s.Input.fireHold);
        s.Host.Input.SetButton("Fire", true);
        s.Host.Step();
        Assert.True(s.Input.fireHold);
    }

    [Theory]
    [InlineData("Flesh", true)]
    [InlineData("HitBox", true)]
    [InlineData("Metal", true)]
    [InlineData("Friendly", false)]
    [InlineData("Untagged", false)]
    public void Only_body_parts_hit_boxes_and_vehicles_are_targets(string tag, bool fires)
    {
        // Layer and distance are the same for each row; the tag alone decides.
        var s = Start(autoFire: true);
        Box("Thing", tag, PhysicsLayers.ScriptedEnemy, 20f);
        s.Host.Step(2);
        Assert.Equal(fires, s.Input.fireHold);
    }

    [Fact]
    public void The_aim_ray_passes_through_the_players_own_layers_but_not_through_a_wall()
    {
        var s = Start(autoFire: true);
        // With the widest mask, passing through the player's boxes cannot be due to the mask.
        // Their near faces, at 1.75 and 2.75, stand well before the enemy's at 19.75.
        s.Body.rayMask = Layers.All; // even a mask that includes him
        Box("Enemy", "Flesh", PhysicsLayers.NpcBody, 20f);
        Box("Own body", "Player", PhysicsLayers.PlayerBody, 2f);
        Box("Lean", "Player", PhysicsLayers.PlayerLean, 3f);
        s.Host.Step(2);
        Assert.True(s.Input.fireHold);

        // At z = 10 the wall is nearer than the enemy, and its tag is no target, so firing stops.
        Box("Wall", "Untagged", PhysicsLayers.LevelGeometry, 10f);
        s.Host.Step(2);
        Assert.False(s.Input.fireHold);
    }

    [Theory]
    [InlineData(1, 4f, true)]    // the close-range weapon reaches 5 units
    [InlineData(1, 8f, false)]
    [InlineData(2, 8f, true)]    // any other weapon reaches 150
    [InlineData(3, 140f, true)]
    [InlineData(3, 160f, false)]
    public void The_aiming_range_is_5_with_the_close_range_weapon_and_150_otherwise(int weapon, float distance, bool fires)
    {
        var s = Start(autoFire: true);
        var weapons = s.Player.GetComponent<PlayerWeapons>()!;
        s.Host.Step();
        // Selecting a weapon is a routine that runs over frames; the weapon must be current before
        // the range is tested, which the assertion below confirms.
        weapons.StartRoutine(weapons.SelectWeapon(weapon, false, false));
        s.Host.Step(2);
        Assert.Equal(weapon, weapons.currentWeapon);
        // The box's near face stands 0.25 in front of its centre.
        Box("Enemy", "Flesh", PhysicsLayers.ScriptedEnemy, distance + 0.25f);
        s.Host.Step(2);
        Assert.Equal(fires, s.Input.fireHold);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_semi_automatic_weapon_fires_continuously_while_auto_fire_is_on(bool autoFire)
    {
        var s = Start(autoFire);
        var weapons = s.Player.GetComponent<PlayerWeapons>()!;
        s.Host.Step(2);
        Assert.Equal(AutoFireTargeting.SemiAutomaticWeapon, weapons.currentWeapon);
        var pistol = weapons.CurrentWeapon!;
        // With auto-fire on, the mode is selectable and both semi-automatic and burst flags are
        // off; with it off, the three are reversed.
        Assert.Equal(autoFire, pistol.fireModeSelectable);
        Assert.Equal(!autoFire, pistol.semiAuto);
        Assert.Equal(!autoFire, pistol.burstFire);
        Assert.False(pistol.burstAndAuto);

        // The flags follow the switch every frame.
        s.Hud.IsAutoFire();
        s.Host.Step();
        Assert.Equal(!autoFire, pistol.fireModeSelectable);
        Assert.Equal(autoFire, pistol.semiAuto);
    }
}
