using System.Numerics;
using Velmora.Engine;
using static Velmora.Kits.Tests.Combat.CombatFixture;

namespace Velmora.Kits.Tests.Combat;

[Collection("World")]
public class RadiusDamageTests
{
    /// <summary>A receiver on a root object whose colliders are children at the given places (a vehicle's hull and wheels).</summary>
    static Target Vehicle(params Vector3[] parts)
    {
        var root = new SceneObject("Vehicle");
        var target = root.AddComponent<Target>();
        for (int i = 0; i < parts.Length; i++)
            Box("Part" + i, parts[i], new Vector3(0.5f), PhysicsLayers.VehicleAndCover).SceneObject.SetParent(root);
        return target;
    }

    [Fact]
    public void A_target_with_three_colliders_is_hit_once_at_the_share_of_its_nearest_collider()
    {
        var host = NewWorld();
        // 3, 2 and 4 m from the centre of a 10 m blast of 100: the nearest collider's share is 80.
        var vehicle = Vehicle(new Vector3(3, 0, 0), new Vector3(2, 0, 0), new Vector3(4, 0, 0));
        var other = TargetBox("Crate", new Vector3(-5, 0, 0));
        host.Step();

        int taken = RadiusDamage.Apply(host.World, Vector3.Zero, 10f, 100f, Layers.All, null, isPlayer: true);

        var hit = Assert.Single(vehicle.Hits);
        Assert.Equal(80f, hit.damage, 3);
        Assert.Equal(Vector3.UnitX, hit.dir);
        Assert.True(hit.isExplosion && hit.isPlayer);
        Assert.Equal(50f, Assert.Single(other.Hits).damage, 3);
        Assert.Equal(2, taken); // receivers, not colliders
    }

    [Fact]
    public void The_player_is_hit_once_though_his_body_and_lean_collider_are_both_in_reach()
    {
        var host = NewWorld();
        var player = new SceneObject("Player");
        var entry = player.AddComponent<PlayerEntry>();
        Box("Capsule", new Vector3(0, 0, 3), new Vector3(0.8f, 1.8f, 0.8f), PhysicsLayers.PlayerBody).SceneObject.SetParent(player);
        Box("LeanCollider", new Vector3(0, 0.75f, 3), new Vector3(0.5f), PhysicsLayers.PlayerLean).SceneObject.SetParent(player);
        host.Step();

        RadiusDamage.Apply(host.World, Vector3.Zero, 6f, 60f, Layers.All, null, isPlayer: false);

        var hit = Assert.Single(entry.Hits);
        Assert.Equal(30f, hit.damage, 2); // the body, 3 m off, is nearer than the lean collider
    }

    [Fact]
    public void Receivers_of_their_own_on_each_part_are_each_hit_and_the_skipped_hierarchy_is_not()
    {
        var host = NewWorld();
        // A soldier whose body parts each relay hits: each part in reach takes its own share.
        var soldier = new SceneObject("Soldier");
        var chest = TargetBox("Chest", new Vector3(2, 0, 0));
        var head = TargetBox("Head", new Vector3(2, 1, 0));
        chest.SceneObject.SetParent(soldier);
        head.SceneObject.SetParent(soldier);
        var launcherOwner = Vehicle(new Vector3(0.5f, 0, 0));
        host.Step();

        RadiusDamage.Apply(host.World, Vector3.Zero, 5f, 100f, Layers.All, null, isPlayer: true, skip: launcherOwner.SceneObject);

        Assert.Single(chest.Hits);
        Assert.Single(head.Hits);
        Assert.Empty(launcherOwner.Hits);
    }

    [Fact]
    public void A_loose_body_with_two_colliders_is_thrown_once()
    {
        var host = NewWorld();
        SceneObject Crate(Vector3 at, int colliders)
        {
            var o = new SceneObject("Crate");
            o.Transform.Position = at;
            o.AddComponent(new RigidBody { useGravity = false });
            for (int i = 0; i < colliders; i++)
            {
                var part = new SceneObject("Part" + i);
                part.SetParent(o, keepWorldPosition: false);
                part.Transform.LocalPosition = new Vector3(0, i * 0.6f - 0.3f, 0);
                part.AddComponent(new BoxCollider { size = new Vector3(0.5f) });
            }
            return o;
        }
        var single = Crate(new Vector3(3, 0, 0), 1);
        var twin = Crate(new Vector3(-3, 0, 0), 2);
        host.Step();

        RadiusDamage.Apply(host.World, Vector3.Zero, 10f, 0f, Layers.All, null, isPlayer: true, force: 5f);
        host.Step();

        float a = single.GetComponent<RigidBody>()!.Velocity.Length(), b = twin.GetComponent<RigidBody>()!.Velocity.Length();
        Assert.True(a > 0.1f, $"the crate was not thrown ({a})");
        // One impulse each: the two-part crate (the same mass) moves as fast as the other, not twice as fast.
        Assert.InRange(b / a, 0.8f, 1.25f);
    }
}
