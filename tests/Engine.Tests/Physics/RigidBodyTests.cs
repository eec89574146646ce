/*
 * Checks how rigid bodies respond to gravity, forces, freezing, kinematic movement, teleports and
 * removal, and how fixed steps follow the game clock. Each test calls NewWorld, builds bodies with
 * the shared fixture helpers, sets their flags, and then advances the host. Expected values come
 * from simple mechanics, with tolerances wide enough for stepwise integration. Several tests also
 * cast a ray, because a correct transform alone does not show that the collision shape moved with
 * it.
 */
using System.Numerics;
using static Velmora.Engine.Tests.Physics.PhysicsFixture;

namespace Velmora.Engine.Tests.Physics;

[Collection("World")]
public class RigidBodyTests
{
    [Fact]
    public void A_dynamic_body_falls_and_comes_to_rest_on_the_ground()
    {
        var (host, _) = NewWorld();
        Ground();
        var rb = DynamicBox("Crate", new Vector3(0, 3, 0));

        host.Advance(0.5f);
        float midFall = rb.Transform.Position.Y;
        Assert.InRange(midFall, 0.5f, 2.2f);               // about 1.2 m fallen after 0.5 s
        // The remaining 2.5 m of the drop end about 0.7 s after the start, so three seconds in
        // total leave plenty of time to settle.
        host.Advance(2.5f);

        Assert.Equal(0.5f, rb.Transform.Position.Y, 1);   // half its size above the ground's top
        Assert.True(rb.Velocity.Length() < 0.1f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Gravity_moves_only_bodies_that_use_it(bool useGravity, bool falls)
    {
        var (host, _) = NewWorld();
        var rb = DynamicBox("Crate", new Vector3(0, 10, 0));
        rb.useGravity = useGravity;
        host.Advance(1f);
        // A falling crate is near 5.1 after a second, far below the threshold of 9, while one
        // without gravity must still be at 10 to three decimals.
        Assert.Equal(falls, rb.Transform.Position.Y < 9f);
        if (!falls) Assert.Equal(10f, rb.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 2.5f)]        // 5 N·s on 2 kg: 2.5 m/s
    [InlineData(ForceMode.VelocityChange, 2f, 5f)]   // mass does not matter
    public void Impulses_set_a_body_moving(ForceMode mode, float mass, float expectedSpeed)
    {
        var (host, _) = NewWorld();
        var rb = DynamicBox("Crate", new Vector3(0, 10, 0), mass: mass);
        rb.useGravity = false;
        host.Step();
        rb.AddForce(new Vector3(5, 0, 0), mode);
        // Read with no step in between: both impulse modes must change the velocity at once,
        // unlike the plain force in the next test.
        Assert.Equal(expectedSpeed, rb.Velocity.X, 2);
        host.Advance(1f);
        // Precision 0 compares in whole metres, which is enough to show that the velocity really
        // carries the body along.
        Assert.Equal(expectedSpeed, rb.Transform.Position.X, 0);
    }

    [Fact]
    public void A_force_acts_for_one_step_and_scales_with_mass()
    {
        var (host, physics) = NewWorld();
        var light = DynamicBox("Light", new Vector3(0, 10, 0), mass: 1);
        var heavy = DynamicBox("Heavy", new Vector3(5, 10, 0), mass: 4);
        light.useGravity = heavy.useGravity = false;
        host.Step();
        // With no mode given this is a continuous force, whose effect appears only when a fixed
        // step runs.
        light.AddForce(new Vector3(100, 0, 0));
        heavy.AddForce(new Vector3(100, 0, 0));
        // A call to Step need not contain a fixed step, so this waits until the force has actually
        // been applied.
        host.StepUntil(() => light.Velocity.X > 0);
        // Extra steps show that the force is spent. If it lingered, the speed would keep growing
        // beyond one step's worth.
        host.Step(5);
        float dt = host.World.Clock.FixedDeltaTime;
        // Speed gained is force times step over mass. With a step of 0.02 s, the light body would
        // get 2 m/s and the heavy one 0.5 m/s.
        Assert.Equal(100 * dt, light.Velocity.X, 2);
        Assert.Equal(100 * dt / 4, heavy.Velocity.X, 2);
    }

    [Fact]
    public void An_explosion_throws_near_bodies_away_and_leaves_far_ones()
    {
        var (host, _) = NewWorld();
        var near = DynamicBox("Near", new Vector3(2, 0, 0));
        var far = DynamicBox("Far", new Vector3(0, 0, 12));
        near.useGravity = far.useGravity = false;
        host.Step();

        // The blast has strength 10, its centre at the origin, radius 10 and no upward shift. The
        // body at distance 12 lies outside it.
        near.AddExplosionForce(10, Vector3.Zero, 10, 0, ForceMode.Impulse);
        far.AddExplosionForce(10, Vector3.Zero, 10, 0, ForceMode.Impulse);

        Assert.Equal(8f, near.Velocity.X, 2);         // 10 · (1 − 2/10) on 1 kg
        Assert.Equal(0f, near.Velocity.Y, 3);
        // Compared exactly: a body beyond the radius gets no push at all, not merely a small one.
        Assert.Equal(Vector3.Zero, far.Velocity);
        // Nothing has stepped since the first blast, so the body is still level with the centre.
        // Any vertical speed must come from the upward modifier of 2.
        near.AddExplosionForce(10, new Vector3(0, 0, 0), 10, 2, ForceMode.VelocityChange);
        Assert.True(near.Velocity.Y > 1f);             // lifted by the upwards modifier
    }

    [Fact]
    public void A_push_off_centre_turns_the_body()
    {
        var (host, _) = NewWorld();
        var rb = DynamicBox("Crate", new Vector3(0, 10, 0));
        rb.useGravity = false;
        host.Step();
        // Pushes along z at the face 0.5 to the right of the centre. The turning impulse is (0.5,
        // 0, 0) × (0, 0, 2) = (0, -1, 0), about y and negative, which is why the check takes the
        // absolute value.
        rb.AddForceAtPosition(new Vector3(0, 0, 2), new Vector3(0.5f, 10, 0), ForceMode.Impulse);
        Assert.True(MathF.Abs(rb.AngularVelocity.Y) > 0.5f);
        host.Advance(0.5f);
        Assert.True(MathUtil.Angle(Quaternion.Identity, rb.Transform.Rotation) > 10f);
    }

    [Fact]
    public void A_body_frozen_in_place_stays_there_under_gravity_and_impulses()
    {
        var (host, _) = NewWorld();
        var rb = DynamicBox("Player", new Vector3(1, 5, 2));
        rb.freezePositionX = rb.freezePositionY = rb.freezePositionZ = true;
        rb.freezeRotationX = rb.freezeRotationY = rb.freezeRotationZ = true;
        host.Step();
        rb.AddForce(new Vector3(3, 4, -2), ForceMode.Impulse);
        // Acts half a metre off centre, so it would spin the body if the rotation flags were not
        // honoured.
        rb.AddForceAtPosition(new Vector3(0, 0, 3), new Vector3(1.5f, 5, 2), ForceMode.Impulse);
        host.Advance(1f);
        // Exact equality: a frozen body may not creep even slightly under gravity or the two
        // impulses.
        Assert.Equal(new Vector3(1, 5, 2), rb.Transform.Position);
        Assert.True(MathUtil.Angle(Quaternion.Identity, rb.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Freezing_one_axis_leaves_the_others_free()
    {
        var (host, _) = NewWorld();
        var rb = DynamicBox("Crate", new Vector3(0, 5, 0));
        // Gravity stays on, so the height check proves that the freeze holds against it while x
        // remains free.
        rb.freezePositionY = true;
        host.Step();
        rb.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
        host.Advance(1f);
        Assert.Equal(5f, rb.Transform.Position.Y, 3);
        Assert.True(rb.Transform.Position.X > 1.5f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_pushes_dynamic_bodies()
    {
        var (host, _) = NewWorld();
        Ground();
        var pusher = DynamicBox("Pusher", new Vector3(-2, 0.5f, 0), size: 1);
        pusher.isKinematic = true;
        var crate = DynamicBox("Crate", new Vector3(0, 0.5f, 0), size: 1);
        // Gives the crate time to settle on the ground, so the later movement comes from the
        // pusher.
        host.Advance(0.5f);

        for (int i = 0; i < 60; i++)
        {
            pusher.Transform.Position += new Vector3(2f / 60, 0, 0);   // 2 m/s for a second
            host.Step();
        }

        Assert.Equal(0f, pusher.Transform.Position.X, 3);
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 3);
        // The pusher's front face travels from -1.5 to 0.5 and meets the crate's rear face at -0.5
        // halfway through. That should leave the crate's centre at about 1 or more; 0.8 allows for
        // some contact overlap.
        Assert.True(crate.Transform.Position.X > 0.8f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Switching_a_kinematic_bone_to_physics_lets_it_fall()
    {
        var (host, _) = NewWorld();
        var bone = DynamicBox("Bone", new Vector3(0, 5, 0));
        bone.isKinematic = true;
        host.Advance(0.5f);
        Assert.Equal(5f, bone.Transform.Position.Y, 3);

        bone.isKinematic = false;
        // Called straight after the switch with no step between, so the body must accept a push as
        // soon as it stops being kinematic.
        bone.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        host.Advance(0.5f);
        // Half a second of falling is about 1.2 m, giving a height near 3.8, while 3 m/s sideways
        // gives about 1.5 m in z.
        Assert.True(bone.Transform.Position.Y < 4.5f);
        Assert.True(bone.Transform.Position.Z > 1f);
    }

    [Fact]
    public void A_script_teleporting_a_dynamic_body_moves_the_body()
    {
        var (host, physics) = NewWorld();
        var rb = DynamicBox("Crate", new Vector3(0, 5, 0));
        rb.useGravity = false;
        host.Step();
        // Writing the transform of a simulated body must move the body too. Otherwise the next
        // result of the simulation would put the old position back.
        rb.Transform.Position = new Vector3(20, 5, 0);
        host.Step(3);
        Assert.Equal(20f, rb.Transform.Position.X, 3);
        // The downward ray at x = 20 shows that the collision shape arrived there, not just the
        // transform.
        Assert.True(physics.Raycast(new Vector3(20, 10, 0), -Vector3.UnitY, 20, Layers.All, out var hit));
        Assert.Same(rb, hit.RigidBody);
    }

    [Fact]
    public void Child_colliders_move_with_the_body_and_report_it()
    {
        var (host, physics) = NewWorld();
        var root = new SceneObject("Car");
        root.Transform.Position = new Vector3(0, 10, 0);
        // The body's own object has no collider. Its only shape sits on the child, which must
        // still be attributed to this body.
        var rb = root.AddComponent<RigidBody>();
        rb.useGravity = false;
        var wheel = new SceneObject("Wheel");
        wheel.SetParent(root, keepWorldPosition: false);
        wheel.Transform.LocalPosition = new Vector3(2, 0, 0);
        var shape = wheel.AddComponent<SphereCollider>();
        host.Step();
        Assert.Same(rb, shape.AttachedRigidBody);
        Assert.False(shape.IsStaticGeometry);

        rb.Velocity = new Vector3(0, 0, 3);
        host.Advance(1f);

        Assert.Equal(3f, root.Transform.Position.Z, 1);
        // Travels along +z at x = 2, the wheel's offset, so a shape left behind at the root would
        // be missed.
        Assert.True(physics.Raycast(new Vector3(2, 10, -10), Vector3.UnitZ, 30, Layers.All, out var hit));
        Assert.Same(shape, hit.Collider);
        Assert.Same(rb, hit.RigidBody);
        // The ray meets the near side of the sphere, 0.5 before its centre. It is compared with
        // the root's actual z instead of 3, so this check can be tighter than the distance check
        // above.
        Assert.Equal(root.Transform.Position.Z - 0.5f, hit.Point.Z, 2);
    }

    [Fact]
    public void Animated_children_of_a_kinematic_body_are_hit_where_they_moved()
    {
        var (host, physics) = NewWorld();
        var root = new SceneObject("Soldier") { Layer = TestLayers.ScriptedEnemy };
        var rb = root.AddComponent<RigidBody>();
        rb.isKinematic = true;
        var arm = new SceneObject("Arm") { Layer = TestLayers.ScriptedEnemy };
        arm.SetParent(root, keepWorldPosition: false);
        arm.AddComponent<BoxCollider>().size = new Vector3(0.2f);
        host.Step(2);

        // Only the child moves and the root stays still, so the new pose has to be noticed without
        // any change to the body's own transform.
        arm.Transform.LocalPosition = new Vector3(0, 2, 0);   // the animation raises the arm
        host.Step(2);

        Assert.True(physics.Raycast(new Vector3(0, 2, -5), Vector3.UnitZ, 10, Layers.All, out var hit));
        Assert.Same(rb, hit.RigidBody);
        // The old place must be empty too, or the arm would be hit in both positions.
        Assert.False(physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 10, Layers.All, out _));
    }

    [Fact]
    public void A_sleeping_body_falls_when_the_platform_under_it_is_moved_away()
    {
        var (host, _) = NewWorld();
        Ground(top: -10);
        var platform = Box("Lift", new Vector3(0, -0.5f, 0), new Vector3(3, 1, 3));
        var crate = DynamicBox("Crate", new Vector3(0, 0.5f, 0));
        host.Advance(3f);
        // A precondition of the test: if the crate were still awake, its fall would not show that
        // moving the platform wakes it.
        Assert.True(crate.IsSleeping);

        // The platform has no rigid body. Moving this fixed collider must still wake the body that
        // rested on it.
        platform.Transform.Position = new Vector3(10, -0.5f, 0);
        host.Advance(2f);

        // The ground's top is at -10 and the crate's half height is 0.5. The 10 m fall takes about
        // 1.4 s of the two seconds given.
        Assert.Equal(-9.5f, crate.Transform.Position.Y, 1);
    }

    [Fact]
    public void Removing_a_body_leaves_its_colliders_as_fixed_geometry()
    {
        var (host, physics) = NewWorld();
        var rb = DynamicBox("Crate", new Vector3(0, 5, 0));
        host.Step();
        // Removes only the component. Its scene object and box collider remain and are examined
        // below.
        rb.DestroySelf();
        host.Step();
        var collider = rb.SceneObject.GetComponent<BoxCollider>()!;
        Assert.Null(collider.AttachedRigidBody);
        Assert.True(collider.IsStaticGeometry);
        // Taken after the removal, because the crate was under gravity during the first step and
        // may no longer be at exactly 5.
        float y = rb.Transform.Position.Y;
        host.Advance(1f);
        Assert.Equal(y, rb.Transform.Position.Y);
        Assert.True(physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, 30, Layers.All, out _));
    }

    [Fact]
    public void Steps_follow_game_time_and_a_long_frame_is_capped()
    {
        var (host, physics) = NewWorld();
        DynamicBox("Crate", Vector3.Zero);
        host.World.Clock.FixedDeltaTime = 0.02f;
        host.Advance(1f);
        // One second at 0.02 s is 50 steps. The leftover fraction of a step may shift the count by
        // one either way.
        Assert.InRange(physics.StepCount, 49, 51);

        // A time scale of zero stops the physics steps even though frames keep running.
        host.World.Clock.TimeScale = 0;
        long before = physics.StepCount;
        host.Advance(1f);
        Assert.Equal(before, physics.StepCount);

        host.World.Clock.TimeScale = 1;
        // Raised so that the clock lets the whole one-second frame through and the step cap is
        // what limits the count.
        host.World.Clock.MaxDeltaTime = 1f;
        physics.MaxStepsPerFrame = 4;
        before = physics.StepCount;
        host.World.Step(1f);
        // The frame is worth 50 fixed steps, but only the four allowed by MaxStepsPerFrame may
        // run.
        Assert.Equal(before + 4, physics.StepCount);
    }
}
