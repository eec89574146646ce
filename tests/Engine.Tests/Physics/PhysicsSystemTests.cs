/*
 * Exercises the physics system as a whole: bad poses, repeatability, worker threads and scene
 * changes. Tests drive it through the headless host, which advances frames, and then read back
 * body positions, ray hits, log counts or the step counter. DropPile is the shared scene for the
 * two pile tests and creates its own world per call, so runs can be compared without leftovers.
 */
using System.Numerics;
using static Velmora.Engine.Tests.Physics.PhysicsFixture;

namespace Velmora.Engine.Tests.Physics;

[Collection("World")]
public class PhysicsSystemTests
{
    /// <summary>
    /// Runs once for a bare collider and once for one with a kinematic body, since both must
    /// survive the bad pose. The body is kinematic so that gravity does not move the box away from
    /// the ray.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pose_that_is_not_a_number_keeps_the_last_good_one_logs_once_and_the_steps_go_on(bool withBody)
    {
        var (host, physics) = PhysicsFixture.NewWorld();
        var box = PhysicsFixture.Box("Runaway", new Vector3(0, 0, 5), Vector3.One);
        if (withBody) box.SceneObject.AddComponent<RigidBody>().isKinematic = true;
        host.ExpectError("is not a number");
        // This step must come before the pose is spoiled, as it gives the simulation a good pose
        // to fall back on.
        host.Step();
        box.Transform.Position = new Vector3(float.NaN, 0, 5);
        box.Transform.Rotation = new Quaternion(float.PositiveInfinity, 0, 0, 1);
        for (int i = 0; i < 5; i++) host.Step();

        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100, Layers.All, out var hit));
        Assert.Equal(4.5f, hit.Distance, 2); // still where it last was
        // Five steps ran with the bad pose, yet only one message may appear.
        Assert.Equal(1, host.World.Log.Count("is not a number"));
    }

    /// <summary>A pile of crates dropped onto a floor with some cover; returns where they end up.</summary>
    static List<Vector3> DropPile(bool multiThreaded, float seconds)
    {
        var (host, physics) = NewWorld();
        physics.MultiThreaded = multiThreaded;
        Ground();
        for (int i = 0; i < 6; i++) Box("Cover" + i, new Vector3(i * 1.5f - 4, 0.5f, 1), new Vector3(1, 1, 0.5f), TestLayers.VehicleAndCover);
        var crates = new List<RigidBody>();
        // Integer division puts five crates in each of eight layers. Crate 7 has column 2, layer 1
        // and depth 1, so it starts at (0.2, 2.1, 0.3). The 1.1 m spacing leaves 0.3 m between 0.8
        // m crates, so none overlap at the start.
        for (int i = 0; i < 40; i++)
            crates.Add(DynamicBox("Crate" + i, new Vector3((i % 5) * 1.1f - 2, 1 + i / 5 * 1.1f, (i % 3) * 0.3f), size: 0.8f));
        host.Advance(seconds);
        return crates.Select(c => c.Transform.Position).ToList();
    }

    [Fact]
    public void The_same_scene_plays_out_the_same_way_every_time()
    {
        var first = DropPile(false, 2f);
        var second = DropPile(false, 2f);
        // Compares positions exactly, with no tolerance, so any drift between the two
        // single-threaded runs fails.
        Assert.Equal(first, second);
    }

    [Fact]
    public void Stepping_on_worker_threads_settles_the_pile_as_well()
    {
        // With threads only loose bounds are checked, not exact positions. A flat crate rests with
        // its centre at 0.4, so 0.3 allows slight sinking, and 3.5 is well below the highest start
        // of 8.7, so the stack must have come down.
        var positions = DropPile(true, 5f);
        Assert.All(positions, p =>
        {
            Assert.InRange(p.Y, 0.3f, 3.5f);
            Assert.True(MathF.Abs(p.X) < 12 && MathF.Abs(p.Z) < 12, $"a crate flew to {p}");
        });
    }

    [Fact]
    public void Switching_scenes_clears_the_old_bodies_and_the_simulation_carries_on()
    {
        var (host, physics) = NewWorld();
        host.World.Scenes.Register("Level", _ =>
        {
            Ground();
            DynamicBox("Crate", new Vector3(0, 2, 0));
        });
        host.World.Scenes.Register("Menu", _ => Box("Backdrop", new Vector3(0, 0, 10), Vector3.One));
        host.World.Scenes.LoadNow("Level");
        host.Advance(0.5f);
        Assert.True(physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, Layers.All, out _));

        host.World.Scenes.LoadNow("Menu");
        host.Step();
        // The same downward ray hit the level before the switch. The backdrop stands at z = 10,
        // out of its way, so a hit here would be a leftover body.
        Assert.False(physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, Layers.All, out _));
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20, Layers.All, out var hit));
        Assert.Equal("Backdrop", hit.Collider.Name);
        long steps = physics.StepCount;
        host.Advance(0.5f);
        Assert.True(physics.StepCount > steps);
    }
}
