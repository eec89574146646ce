/*
 * Loads the vehicle and paratrooper templates into a small headless world with only a floor, and
 * checks both their set-up and what they do once time runs. Values set in the template are read
 * soon after it is instantiated; later checks step the host, since hiding, dying and clearing away
 * happen over time. The soldier templates are examined without being instantiated. The last test
 * goes further and plays Mission_1 through the mission scene helper, to see a truck arrive in its
 * proper wave.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.Missions;
using Velmora.Kits;

namespace Velmora.Game.Tests.Content;

/// <summary>The game's vehicle, wreck and paratrooper templates, loaded from the content files headless.</summary>
[Collection("World")]
public class VehicleTemplateTests
{
    /// <summary>
    /// Gives each test a fresh world, so a vehicle destroyed in one case is not found by name in
    /// the next.
    /// </summary>
    static (HeadlessHost host, World world) Content()
    {
        var host = new HeadlessHost();
        GameContent.Mount(host.World);
        var ground = new SceneObject("Ground") { Layer = PhysicsLayers.LevelGeometry };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        // The box is 1 m high and centred at -0.5, which puts its upper face at height 0, where
        // the vehicles are placed.
        ground.AddComponent(new BoxCollider { size = new Vector3(100, 1, 100), walkable = true });
        return (host, host.World);
    }

    /// <summary>
    /// A row holds the template, its controller type, health, fire delay, launcher count, the
    /// wreck's name and the number of loose parts. The APC, for example, must have 1500 health and
    /// leave eight parts. Changing a template's values means changing its row.
    /// </summary>
    [Theory]
    [InlineData("Enemies/ArmedTruck", typeof(Enemy_VahicleController), 900f, 4f, 1, "ArmedTruck_Wreck", 4)]
    [InlineData("Enemies/APC", typeof(Enemy_VahicleController), 1500f, 3f, 1, "APC_Wreck", 8)]
    [InlineData("Enemies/Helicopter", typeof(HeliController), 1200f, 3.5f, 2, "Helicopter_Wreck", 2)]
    public void A_vehicle_takes_hits_on_every_collider_and_dies_into_a_burning_wreck_whose_loose_parts_come_off(
        string template, Type kind, float health, float fireDelay, int launchers, string wreckName, int looseParts)
    {
        var (host, world) = Content();
        var vehicle = world.Instantiate(world.Resources.Load(template)!, new Vector3(0, 0, 20), Quaternion.Identity);
        var controller = vehicle.GetComponent<EnemyVehicle>()!;
        Assert.IsType(kind, controller);
        Assert.Equal(health, controller.enemyHealth);
        Assert.Equal(fireDelay, controller.fireDelay);
        Assert.Equal(2f, controller.AlertDelay);
        Assert.Equal(launchers, vehicle.GetComponentsInChildren<WeaponLauncher>().Count);
        Assert.NotNull(controller.GunTransform);
        Assert.NotNull(vehicle.GetComponent<PathMover>());
        host.Step();

        // Every collider is metal on the vehicles' layer, so auto-fire and the bot know it, and takes hits for it.
        var colliders = vehicle.GetComponentsInChildren<Collider>();
        Assert.NotEmpty(colliders);
        // A collider on the wrong layer, without the tag or without a route to the controller
        // would leave a spot where hits are lost, so each one is checked and not just the first.
        foreach (var c in colliders)
        {
            Assert.Equal(PhysicsLayers.VehicleAndCover, c.SceneObject.Layer);
            Assert.True(c.CompareTag("Metal"), c.SceneObject.Path);
            Assert.Same(controller, HitDelivery.FindReceiver(c));
        }

        // Damage equal to the full health must be enough to kill. The step after it lets the
        // destruction and the wreck take effect before they are looked up.
        controller.ApplyDamage(health);
        host.Step();
        Assert.True(vehicle.IsDestroyed);
        var wreck = world.Find(wreckName)!;
        Assert.NotNull(world.Find("VehicleExplosion"));
        // The array is kept because the parts no longer hang under the wreck; once it is gone they
        // could not be reached through it.
        var parts = wreck.GetComponent<DestroyThis>()!.Wheels;
        Assert.Equal(looseParts, parts.Length);
        Assert.All(parts, p => Assert.Null(p!.Parent));
        Assert.Contains(wreck.GetComponentsInChildren<ParticleEmitter>(), e => e.loop);

        // Just over five seconds later the wreck and its parts must both be gone. Being detached,
        // the parts do not vanish merely because their former parent does.
        host.Advance(5.1f);
        Assert.True(wreck.IsDestroyed);
        Assert.All(parts, p => Assert.True(p!.IsDestroyed));
    }

    [Fact]
    public void The_paratrooper_hangs_a_hidden_soldier_whose_controller_and_agent_wait_for_the_landing()
    {
        var (host, world) = Content();
        var drop = world.Instantiate(world.Resources.Load("Enemies/Paratrooper")!, new Vector3(0, 30, 0), Quaternion.Identity);
        var chute = drop.GetComponent<ParachuteEnemy>()!;
        var soldier = drop.FindChild("Soldier")!;
        // Same and not Equal: the template's references must point to the components of this very
        // soldier, not to those of another copy.
        Assert.Same(soldier.GetComponent<Enemy_Controller>(), chute.enemyController);
        Assert.Same(soldier.GetComponent<NavAgent>(), chute.navMeshAgent);
        Assert.Same(soldier.GetComponent<Enemy_Master>(), chute.enemyMaster);
        Assert.Same(soldier.Transform, chute.EnemyTransform);
        Assert.NotNull(soldier.GetComponent<EnemyChar>());
        Assert.NotNull(chute.parachuteMesh!.GetComponent<CanopySway>());
        // These are read before the first step, so they show how the template is stored and not
        // something a script switched off.
        Assert.False(chute.enemyController!.Enabled);
        Assert.False(chute.navMeshAgent!.Enabled);
        Assert.False(drop.GetComponent<PathMover>()!.Enabled);

        host.Step();
        Assert.False(soldier.ActiveSelf);
        Assert.False(chute.parachuteMesh.ActiveSelf);
        // The soldier and his canopy are hidden after one step and must both be showing 3.1
        // seconds later.
        host.Advance(3.1f);
        Assert.True(soldier.ActiveSelf);
        Assert.True(chute.parachuteMesh.ActiveSelf);
    }

    [Fact]
    public void Every_soldier_template_sees_the_player_on_his_layer_through_its_sight_mask()
    {
        var (_, world) = Content();
        foreach (var name in new[] { "Soldier", "Rifleman", "Assaulter", "Flanker", "CrouchGunner", "RocketSoldier", "Sniper" })
        {
            // The masks are read from the loaded template itself, which is enough because they are
            // stored values and no step is needed.
            var eyes = world.Resources.Load("Enemies/" + name)!.GetComponent<Enemy_Detection>();
            Assert.True(eyes != null, name);
            Assert.True(Layers.Contains(eyes!.playerLayer, PhysicsLayers.PlayerBody), name);
            Assert.True(Layers.Contains(eyes.sightLayer, PhysicsLayers.PlayerBody), name);
            Assert.False(Layers.Contains(eyes.sightLayer, PhysicsLayers.ScriptedEnemy), name);
        }
    }

    [Fact]
    public void Mission_1s_last_wave_sends_its_armed_truck_which_shows_the_rocket_button_and_fires_from_45_m()
    {
        var s = MissionScene.Start("Mission_1", 0, new Dictionary<string, SceneObject>(), mountContent: w => GameContent.Mount(w));
        s.Host.Step();
        var manager = s.Level!;
        // Index 3 is the fourth and last wave. Inactive objects are included so that the truck can
        // be found before its wave has begun.
        var truck = manager.currentLevel.Enemies[3].GetComponentInChildren<Enemy_VahicleController>(includeInactive: true)!;
        Assert.NotNull(truck);
        var drive = truck.GetComponent<PathMover>()!.pathContainer!.Waypoints;
        // Measured from the last waypoint of the drive to the player, as the truck is to shoot
        // from there.
        float reach = Vector3.Distance(drive[^1].Position, manager.GetPlayerPos()!.Position);
        Assert.InRange(reach, 40f, 70f);

        // Report the first three waves' kills; the last wave comes with the truck.
        while (manager.CurrentWave < 3)
        {
            manager.EnemyDead(false);
            s.Host.Step();
        }
        // The button is still hidden as the last wave begins and has to appear within the next 2.1
        // seconds.
        Assert.False(s.RPGButton.ActiveSelf);
        s.Host.Advance(2.1f);
        Assert.True(s.RPGButton.ActiveSelf);
        // The wait ends as soon as the truck starts shooting and gives up after 1800 steps. The
        // check that follows shows that it had reached the end of its drive by then.
        Assert.True(s.Host.StepUntil(() => truck.StartShooting, 60 * 30), "the truck never reached its firing point");
        Assert.True(Vector3.Distance(truck.Transform.Position, drive[^1].Position) < 0.5f);
    }
}
