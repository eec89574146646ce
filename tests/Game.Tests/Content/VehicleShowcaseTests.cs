/*
 * Loads the vehicle showcase into a headless world, notes where things stand, lets five seconds
 * pass and compares. Start positions and the rocket counter must be set up before time advances,
 * because the checks rest on what changed in between.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.Content;

[Collection("World")]
public class VehicleShowcaseTests
{
    [Fact]
    public void The_showcase_has_a_truck_driving_a_helicopter_firing_a_burning_wreck_and_a_paratrooper_coming_down()
    {
        var host = new HeadlessHost();
        GameContent.Mount(host.World);
        host.World.Scenes.LoadNow("VehicleShowcase");
        var world = host.World;
        var truck = world.Find("Truck")!;
        var truckStart = truck.Transform.Position;
        var wreck = world.Find("Wreck")!;
        var wheel = wreck.FindChild("Wheel FL")!;
        var wheelStart = wheel.Transform.Position;
        var chute = world.Find("Paratrooper")!;
        int rockets = 0;
        // Each launcher under the helicopter adds to one shared count. The handlers are attached
        // before the first step so that no launch is missed.
        foreach (var l in world.Find("Helicopter")!.GetComponentsInChildren<WeaponLauncher>()) l.Launched += _ => rockets++;

        host.Advance(5f);

        Assert.True(Vector3.Distance(truckStart, truck.Transform.Position) > 10f, "the truck does not drive");
        Assert.True(rockets >= 4, "the helicopter does not fire both pods");
        Assert.Null(wheel.Parent);
        Assert.True(Vector3.Distance(wheelStart, wheel.Transform.Position) > 1.5f, "the wreck's wheel did not roll off");
        Assert.True(wreck.GetComponentsInChildren<ParticleEmitter>().Any(e => e.ParticleCount > 0), "the wreck does not burn");
        // The soldier may have left his parachute within the five seconds, so he is looked up
        // under it first and then by his own name.
        var soldier = world.Find("Paratrooper/Soldier") ?? world.Find("Soldier")!;
        Assert.True(soldier.Transform.Position.Y < 18f, "the paratrooper is not coming down");
        Assert.True(chute.GetComponent<ParachuteEnemy>()!.isShooting);
    }
}
