/*
 * Checks that pairs of colliders, or pairs of layers, can be told to pass through each other while
 * the rest of the scene still collides. Each test builds a fresh headless world through the
 * fixture, registers an ignore with the physics system, advances simulated time and judges the
 * result by where bodies end up. Rays are checked as well, because ignoring a pair affects
 * contacts but not queries.
 */
using System.Numerics;
using static Velmora.Engine.Tests.Physics.PhysicsFixture;

namespace Velmora.Engine.Tests.Physics;

/// <summary>
/// xUnit runs classes of one collection one after another. The scenes here are built from objects
/// that are given no world explicitly, so world tests must not overlap.
/// </summary>
[Collection("World")]
public class IgnoreCollisionTests
{
    [Fact]
    public void A_body_falls_through_a_floor_told_to_ignore_it_and_not_through_others()
    {
        var (host, physics) = NewWorld();
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ghost = DynamicBox("Ghost", new Vector3(-2, 1, 0));
        var crate = DynamicBox("Crate", new Vector3(2, 1, 0));
        physics.IgnoreCollision(ghost.SceneObject.GetComponent<Collider>()!, floor);

        host.Advance(1.5f);

        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        // Asked with the two colliders in the opposite order from the call above, so the ignore
        // has to be symmetric.
        Assert.True(physics.GetIgnoreCollision(floor, ghost.SceneObject.GetComponent<Collider>()!));
    }

    [Fact]
    public void Ignoring_a_resting_pair_drops_the_contact_and_restoring_it_catches_the_next_one()
    {
        var (host, physics) = NewWorld();
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var lower = Box("Lower", new Vector3(0, -10.5f, 0), new Vector3(20, 1, 20));
        var crate = DynamicBox("Crate", new Vector3(0, 0.5f, 0));
        var crateCollider = crate.SceneObject.GetComponent<Collider>()!;
        host.Advance(1f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);

        // Both floors are ignored while the crate rests on the upper one, so an existing contact
        // has to be let go, not just future ones prevented.
        physics.IgnoreCollision(crateCollider, floor);
        physics.IgnoreCollision(crateCollider, lower);
        // A body at rest may be asleep and would then hang in place without its floor.
        crate.WakeUp();
        host.Advance(0.5f);
        Assert.True(crate.Transform.Position.Y < 0f);

        // Restored while the crate is still falling between the floors. The lower top is at -10.5
        // + 0.5 = -10, so a 1 m crate comes to rest with its centre at -9.5.
        physics.IgnoreCollision(crateCollider, lower, false);
        host.Advance(2.5f);
        Assert.Equal(-9.5f, crate.Transform.Position.Y, 1);
    }

    [Fact]
    public void Queries_still_see_ignored_pairs()
    {
        var (_, physics) = NewWorld();
        var a = Box("A", new Vector3(0, 0, 3), Vector3.One);
        var b = Box("B", new Vector3(0, 0, 6), Vector3.One);
        physics.IgnoreCollision(a, b);
        Assert.Equal(2, physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 10).Length);
    }

    [Fact]
    public void Layers_told_to_ignore_each_other_pass_through_and_others_still_collide()
    {
        var (host, physics) = NewWorld();
        Ground(layer: TestLayers.LevelGeometry);
        Box("NpcBody", new Vector3(0, 1, 0), new Vector3(2, 2, 2), TestLayers.NpcBody);
        var corpse = DynamicBox("Corpse", new Vector3(0, 4, 0), layer: TestLayers.Corpse);
        // The NPC box spans y = 0 to 2, so a crate on top settles near 2.5, while the corpse ends
        // up inside the box at 0.5.
        var crate = DynamicBox("Crate", new Vector3(0.2f, 6, 0));
        physics.IgnoreLayerCollision(TestLayers.Corpse, TestLayers.NpcBody);

        host.Advance(3f);

        Assert.Equal(0.5f, corpse.Transform.Position.Y, 1);   // through the NPC, onto the ground
        Assert.True(crate.Transform.Position.Y > 1.9f, $"the crate should rest on the NPC, at {crate.Transform.Position}");
        Assert.True(physics.GetIgnoreLayerCollision(TestLayers.NpcBody, TestLayers.Corpse));
        Assert.False(physics.GetIgnoreLayerCollision(TestLayers.NpcBody, Layers.Default));
        Assert.Single(physics.RaycastAll(new Vector3(0, 10, 0), -Vector3.UnitY, 20, Layers.Mask(TestLayers.NpcBody)));
    }

    [Fact]
    public void The_character_body_walks_through_a_layer_it_ignores()
    {
        var (host, physics) = NewWorld();
        Ground();
        Box("Bush", new Vector3(0, 1, 3), new Vector3(4, 2, 1), TestLayers.NpcBodyPart);
        var o = new SceneObject("Player") { Layer = TestLayers.PlayerBody };
        var body = o.AddComponent<CharacterBody>();
        body.center = new Vector3(0, 0.9f, 0);
        physics.IgnoreLayerCollision(TestLayers.PlayerBody, TestLayers.NpcBodyPart);
        // 120 frames of 1/60 s at 3 m/s cover about 6 m. The bush fills z = 2.5 to 3.5, so passing
        // 5 means the body went through it.
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            body.Walk(new Vector3(0, 0, 3), host.FrameSeconds);
        }
        Assert.True(body.Transform.Position.Z > 5f);
    }
}

