/*
 * Loads the kit's test scene from its content file and plays it headless through named buttons and
 * axes, so the scene data, the input mapping, the weapons and the on-screen text are tested
 * together. Opening finds the assets folder, registers the content, loads the scene and steps it
 * before a test looks at anything. A second class tests the input component alone: its stick dead
 * zone and how it holds and frees the pointer.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Content;

namespace Velmora.Kits.Tests.FirstPerson;

/// <summary>The kit's test range as the desktop opens it, played headless from its content file.</summary>
[Collection("World")]
public class KitTestSceneTests
{
    static string AssetsRoot()
    {
        // Climbs from the folder of the test binaries to the drive root, so the search does not
        // depend on the build configuration or the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var assets = Path.Combine(dir.FullName, "src", "Game", "assets");
            // Looks for the scene file itself, so a folder of the right name without the scene is
            // passed over.
            if (File.Exists(Path.Combine(assets, "scenes", "KitTest.json"))) return assets;
        }
        throw new DirectoryNotFoundException("src/Game/assets not found above the test folder.");
    }

    static (HeadlessHost host, ContentLibrary content) Open()
    {
        var host = new HeadlessHost(new World(), 1f / 60f);
        // The assembly of the weapons component is handed over so that the scene file can name the
        // kit's component types.
        var content = new ContentLibrary(host.World, AssetsRoot(), new[] { typeof(PlayerWeapons).Assembly });
        // The game names its sounds; the kit's tests play silent.
        content.AddValueReader(typeof(AudioClip), _ => null);
        // The value reader and the registration must both come before the load, which relies on
        // them to find and build the scene.
        content.RegisterAll();
        Assert.True(host.World.Scenes.Load("KitTest"));
        host.Step(2);
        // Checked after two frames as well as the load result, so that an error recorded along the
        // way fails here and not in a later assertion.
        Assert.Null(content.LastSceneError);
        return (host, content);
    }

    [Fact]
    public void The_range_loads_with_the_player_armed_with_every_weapon_standing_on_the_ground()
    {
        var (host, _) = Open();
        var weapons = host.World.FindObjectOfType<PlayerWeapons>()!;
        // Compares order as well as names, because switching weapons steps through this list.
        Assert.Equal(KitFixture.AllWeapons, weapons.weaponOrder.Select(w => w.Name));
        Assert.Equal("PISTOL", weapons.CurrentWeapon!.SceneObject.Name);
        // Gives the body a second to settle, so the height and the grounded flag describe it at
        // rest.
        host.Advance(1f);
        var player = host.World.FindObjectOfType<FirstPersonPlayer>()!;
        Assert.Equal(0f, player.Transform.Position.Y, 2);
        Assert.True(player.SceneObject.GetComponent<CharacterBody>()!.IsGrounded);
        Assert.Equal(1.65f, player.AimTransform.Position.Y, 2);
        Assert.Equal(PhysicsLayers.PlayerLean, host.World.Find("Player/LeanPoint/LeanCollider")!.Layer);
    }

    [Fact]
    public void The_named_buttons_walk_the_player_and_fire_at_the_near_target()
    {
        var (host, _) = Open();
        var near = host.World.Find("Target Near")!.GetComponent<HitCounter>()!;
        FirstPersonPlayer player0() => host.World.FindObjectOfType<FirstPersonPlayer>()!;
        host.Input.SetButton("Fire", true);
        host.Step();
        // Fire is down for one frame, which gives one shot: one hit of 22, and a round gone from
        // the magazine in the status line below.
        host.Input.SetButton("Fire", false);
        host.Step();
        Assert.Equal((1, 22f), (near.hits, near.damageTaken));
        var hud = host.World.FindObjectOfType<KitTestHud>()!;
        Assert.Equal("PISTOL  11/96  SemiAutomatic   HP 100  grenades 5", hud.status!.text);
        host.Advance(0.5f); // the pistol's kick settles back onto the target
        Assert.Equal(Color.Red, player0().crosshairColor); // aiming at the near target
        Assert.All(hud.crosshair, g => Assert.Equal(Color.Red, g.color));

        var player = host.World.FindObjectOfType<FirstPersonPlayer>()!;
        float z = player.Transform.Position.Z;
        host.Input.SetAxis("Vertical", 1f);
        host.Advance(1f);
        // Walking covers about 4 m in a second, so more than that shows a full axis sprints
        // without a sprint button.
        Assert.True(player.Transform.Position.Z - z > 4f); // moving sprints, as on the game's joystick
        host.Input.SetAxis("Vertical", 0f);

        host.Input.SetButton("Select Next Weapon", true);
        host.Step();
        host.Input.SetButton("Select Next Weapon", false);
        host.Advance(0.5f);
        // The rifle follows the pistol in the weapon order; the half second before leaves time for
        // the switch.
        Assert.Equal("Rifle QK", host.World.FindObjectOfType<PlayerWeapons>()!.CurrentWeapon!.SceneObject.Name);
    }

    [Fact]
    public void The_range_has_a_few_grenades_and_the_rocket_launcher_fires_rockets()
    {
        var (host, _) = Open();
        var stock = host.World.FindObjectOfType<GrenadeStock>()!;
        Assert.Equal(5, stock.grenades);
        host.Input.SetButton("Grenade", true);
        host.Step();
        host.Input.SetButton("Grenade", false);
        // One second covers the release and the weapon's return, after which the stock is reduced
        // from 5 to 4.
        host.Advance(1f);
        Assert.Equal(4, stock.grenades);
        var thrown = host.World.FindObjectOfType<Grenade>()!;
        Assert.NotNull(thrown.SceneObject.GetComponent<MeshRenderer>()); // the range's grenade can be seen
        // The limit of 300 frames is 5 s, longer than the fuse of about 3 s.
        Assert.True(host.StepUntil(() => thrown.HasExploded, 300));

        var weapons = host.World.FindObjectOfType<PlayerWeapons>()!;
        weapons.StartRoutine(weapons.SelectWeapon(weapons.IndexOf("RPG"), false, false));
        host.Advance(0.5f);
        var launcher = weapons.CurrentWeapon!.launcher!;
        int rockets = 0;
        // Subscribed before the shot, so the launch is counted when it happens.
        launcher.Launched += _ => rockets++;
        host.Input.SetButton("Fire", true);
        host.Step();
        host.Input.SetButton("Fire", false);
        host.Step();
        Assert.Equal(1, rockets);
        // The launcher held a single rocket, so one shot empties it.
        Assert.Equal(0, weapons.CurrentWeapon.bulletsLeft);
    }
}

[Collection("World")]
public class KeyboardInputRecordTests
{
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]     // inside the dead zone: nothing
    [InlineData(1f, 0f, 1f, 0f)]       // full deflection stays full
    [InlineData(0.6f, 0f, 0.5f, 0f)]   // rescaled past the dead zone
    [InlineData(0f, -0.6f, 0f, -0.5f)]
    public void The_stick_has_a_radial_dead_zone(float x, float y, float mx, float my)
    {
        // Past a dead zone of 0.2 the remaining travel is stretched to the full range: (0.6 - 0.2)
        // / (1 - 0.2) = 0.5, while 1 stays 1. The direction is kept, so -0.6 gives -0.5.
        var d = KeyboardInputRecord.DeadZone(new Vector2(x, y), 0.2f);
        Assert.Equal(mx, d.X, 4);
        Assert.Equal(my, d.Y, 4);
    }

    [Fact]
    public void It_holds_the_pointer_back_lets_it_go_and_the_next_click_takes_it_without_firing()
    {
        var host = new HeadlessHost(new World(), 1f / 60f);
        var record = new SceneObject("Player").AddComponent<KeyboardInputRecord>();
        // The first frame takes the pointer without a click.
        host.Step();
        Assert.True(host.Input.PointerCaptured);
        host.Input.SetButton("Back", true);
        host.Step();
        host.Input.SetButton("Back", false);
        Assert.False(host.Input.PointerCaptured);
        // A free mouse's click is only the pointer; once the pointer is held again the host reads it as fire too.
        host.Input.SetButton(InputState.Pointer, true);
        host.Step();
        Assert.True(host.Input.PointerCaptured);
        // The click that takes the pointer back must not also count as a shot.
        Assert.False(record.fireHold || record.firePress);
        host.Input.SetButton("Fire", true);
        // With the pointer held since the frame before, the fire button now reaches the record.
        host.Step();
        Assert.True(record.fireHold);
    }
}
