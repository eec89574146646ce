/*
 * Walks a capsule character through small physics levels and checks where it ends up: on steps,
 * ramps and ledges, along walls, under ceilings and through triggers. NewWorld comes first in a
 * test, because the Ground and Box helpers imported from PhysicsFixture take no world. Player then
 * places the body, and WalkFor or a loop in the test alternates a host step with a Walk call. The
 * velocities passed in are horizontal, so rising and falling come from the body's own vertical
 * speed.
 */
using System.Numerics;
using static Velmora.Engine.Tests.Physics.PhysicsFixture;

namespace Velmora.Engine.Tests.Physics;

[Collection("World")]
public class CharacterBodyTests
{
    /// <summary>The player: feet at the object's position, a 1.8 m capsule of radius 0.4.</summary>
    static CharacterBody Player(Vector3 feet)
    {
        var o = new SceneObject("Player") { Layer = TestLayers.PlayerBody };
        o.Transform.Position = feet;
        var body = o.AddComponent<CharacterBody>();
        // Half of the 1.8 m height, so the capsule's lowest point is at the object's position and
        // a Y of 0 means standing on the ground.
        body.center = new Vector3(0, 0.9f, 0);
        return body;
    }

    /// <summary>Walks for the given seconds, one step a frame.</summary>
    static void WalkFor(HeadlessHost host, CharacterBody body, Vector3 velocity, float seconds)
    {
        // Rounded, because a float quotient just under a whole number would lose a frame if it
        // were cut off.
        int frames = (int)MathF.Round(seconds / host.FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            body.Walk(velocity, host.FrameSeconds);
        }
    }

    [Fact]
    public void Standing_on_flat_ground_it_is_grounded_and_stays_put()
    {
        var (host, _) = NewWorld();
        Ground();
        // Starts half a metre up, so it has to fall first; that takes about 0.32 s of the second
        // allowed.
        var body = Player(new Vector3(0, 0.5f, 0));
        WalkFor(host, body, Vector3.Zero, 1f);
        Assert.True(body.IsGrounded);
        Assert.Equal(0f, body.Transform.Position.Y, 2);
        Assert.Equal(0f, body.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(0.25f, true)]    // below the 0.3 m step offset: climbed
    [InlineData(0.6f, false)]    // a ledge: blocked
    public void It_climbs_small_steps_and_is_stopped_by_tall_ones(float stepHeight, bool climbs)
    {
        var (host, _) = NewWorld();
        Ground();
        Box("Step", new Vector3(0, stepHeight / 2, 6), new Vector3(10, stepHeight, 8), TestLayers.LevelGeometry);  // from z = 2
        var body = Player(Vector3.Zero);

        // Unhindered it covers 6 m and ends at z = 6, still on the step, which runs on to z = 10.
        WalkFor(host, body, new Vector3(0, 0, 3), 2f);

        var p = body.Transform.Position;
        Assert.True(body.IsGrounded, $"in the air at {p}");
        if (climbs)
        {
            Assert.True(p.Z > 5f, $"stopped at {p}");
            Assert.Equal(stepHeight, p.Y, 2);
        }
        else
        {
            Assert.InRange(p.Z, 1.5f, 1.62f);       // against the face at z = 2, radius 0.4 away
            Assert.Equal(0f, p.Y, 2);
        }
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(60f, false)]    // steeper than the 45 degree slope limit
    public void It_walks_up_gentle_ramps_but_not_steep_ones(float degrees, bool climbs)
    {
        var (host, _) = NewWorld();
        Ground();
        // A long slab tilted up towards +z, its lower edge buried just in front of the player.
        var ramp = Box("Ramp", Vector3.Zero, new Vector3(6, 0.5f, 12), TestLayers.LevelGeometry);
        float a = degrees * MathUtil.Deg2Rad;
        // The negative angle about X lifts the +z end.
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
        // Puts the lower edge of the top surface at y = 0, at z = 2 - 0.25 · sin(a), so the walker
        // meets a slope and not the slab's end face. For 25° that is z = 1.89.
        ramp.Transform.Position = new Vector3(0, MathF.Sin(a) * 6 - MathF.Cos(a) * 0.25f, 2 + MathF.Cos(a) * 6);
        var body = Player(Vector3.Zero);

        WalkFor(host, body, new Vector3(0, 0, 2), 3f);

        var p = body.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 5f, $"stopped at {p}");
            // On the ramp: its surface height there, plus the lift of a round bottom resting on a slope.
            float surface = MathF.Tan(a) * (p.Z - 2) + 0.25f * MathF.Sin(a) * MathF.Tan(a);
            // The bottom sphere touches the slope beside its lowest point, so the feet hang above
            // the surface: at 25° by 0.4 · (1.103 - 1) = 0.04 m.
            float expected = surface + 0.4f * (1 / MathF.Cos(a) - 1);
            Assert.InRange(p.Y, expected - 0.02f, expected + 0.02f);
            Assert.True(body.IsGrounded);
        }
        else Assert.True(p.Y < 0.6f && p.Z < 3f, $"climbed to {p}");
    }

    [Fact]
    public void A_wall_blocks_it_and_it_slides_along_the_wall()
    {
        var (host, _) = NewWorld();
        Ground();
        Box("Wall", new Vector3(0, 1.5f, 3.5f), new Vector3(40, 3, 1), TestLayers.LevelGeometry);   // face at z = 3
        var body = Player(Vector3.Zero);
        // Normalised first, so the speed is 3 m/s in total and 2.12 m/s along each axis.
        var diagonal = Vector3.Normalize(new Vector3(1, 0, 1)) * 3;

        WalkFor(host, body, diagonal, 3f);

        var p = body.Transform.Position;
        // The face at z = 3 less the 0.4 m radius gives 2.6.
        Assert.InRange(p.Z, 2.5f, 2.61f);
        // Three seconds at 2.12 m/s would give 6.4 m without friction; the bound only asks that
        // most of the sideways motion survives.
        Assert.True(p.X > 4f, $"it should have slid along the wall, at {p}");
        // Tests the one bit, since other contacts may be flagged in the same step.
        Assert.True((body.Collisions & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void A_jump_rises_under_gravity_and_lands_on_the_ground()
    {
        var (host, _) = NewWorld();
        Ground();
        var body = Player(Vector3.Zero);
        // A short rest lets the body register the ground, as a jump is refused in the air.
        WalkFor(host, body, Vector3.Zero, 0.2f);
        Assert.True(body.Jump(5f));
        Assert.False(body.Jump(5f));   // not twice in the air

        float peak = 0;
        int frames = 0;
        // The condition is checked after the first step, so the contact from before the jump
        // cannot end the loop at once. The 300 frame cap stops a body that never lands.
        do
        {
            host.Step();
            body.Walk(new Vector3(1, 0, 0), host.FrameSeconds);
            peak = MathF.Max(peak, body.Transform.Position.Y);
            frames++;
        } while (!body.IsGrounded && frames < 300);

        Assert.True(body.IsGrounded);
        Assert.InRange(peak, 1.1f, 1.4f);                  // 5² / (2 · 9.81) = 1.27 m
        Assert.InRange(frames * host.FrameSeconds, 0.9f, 1.15f);   // 2 · 5 / 9.81 = 1.02 s
        Assert.Equal(0f, body.Transform.Position.Y, 2);
        Assert.Equal(0f, body.VerticalSpeed);
    }

    [Fact]
    public void A_ceiling_stops_the_jump()
    {
        var (host, _) = NewWorld();
        Ground();
        Box("Ceiling", new Vector3(0, 2.5f, 0), new Vector3(10, 1, 10), TestLayers.LevelGeometry);   // underside at 2.0
        var body = Player(Vector3.Zero);
        WalkFor(host, body, Vector3.Zero, 0.2f);
        // Without the ceiling this jump would rise 6² / (2 · 9.81) = 1.83 m, far over the 0.2 m of
        // free room.
        body.Jump(6f);
        float peak = 0;
        // Runs a fixed number of frames, so the fall after the bump is included and the body can
        // be checked for landing.
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            body.Walk(Vector3.Zero, host.FrameSeconds);
            peak = MathF.Max(peak, body.Transform.Position.Y);
        }
        Assert.InRange(peak, 0.1f, 0.21f);                 // head (1.8 m) meets the ceiling at 2.0 m
        Assert.True(body.IsGrounded);
    }

    [Fact]
    public void Crouching_lowers_the_capsule_and_standing_up_needs_room()
    {
        var (host, physics) = NewWorld();
        Ground();
        var body = Player(Vector3.Zero);
        WalkFor(host, body, Vector3.Zero, 0.2f);
        // At 1.5 m the ray meets a standing body of 1.8 m and passes over a crouched one of 1 m.
        var headRay = new Vector3(-5, 1.5f, 0);
        Assert.True(physics.Raycast(headRay, Vector3.UnitX, 10, Layers.Mask(TestLayers.PlayerBody), out _));

        Assert.True(body.SetHeight(1.0f));
        host.Step();
        Assert.False(physics.Raycast(headRay, Vector3.UnitX, 10, Layers.Mask(TestLayers.PlayerBody), out _));
        // A lower ray still hits, so the capsule has shrunk and not vanished from queries.
        Assert.True(physics.Raycast(new Vector3(-5, 0.7f, 0), Vector3.UnitX, 10, Layers.Mask(TestLayers.PlayerBody), out _));

        // Crawl under a low roof, then try to stand.
        Box("Roof", new Vector3(0, 1.75f, 4), new Vector3(6, 1, 6), TestLayers.LevelGeometry);   // underside at 1.25
        // Four metres of walking ends near z = 4, under the middle of the roof, which spans z from
        // 1 to 7.
        WalkFor(host, body, new Vector3(0, 0, 2), 2f);
        Assert.True(body.Transform.Position.Z > 3.5f);
        Assert.False(body.SetHeight(1.8f));
        // A refused change must leave the old height in place.
        Assert.Equal(1.0f, body.height);
        // Another 6 m brings it to about z = 10, clear of the roof's end.
        WalkFor(host, body, new Vector3(0, 0, 3), 2f);   // out from under it
        Assert.True(body.SetHeight(1.8f));
        // The capsule grows upwards from the feet, so standing up does not lift the body or sink
        // it.
        Assert.Equal(0f, body.Transform.Position.Y, 2);
    }

    [Fact]
    public void Triggers_report_the_body_and_ignored_colliders_let_it_pass()
    {
        var (host, physics) = NewWorld();
        Ground();
        var pickup = Box("Pickup", new Vector3(0, 0.5f, 3), Vector3.One, trigger: true);
        var ally = Box("Ally", new Vector3(0, 0.9f, 6), new Vector3(1, 1.8f, 1), TestLayers.NpcBody);
        var body = Player(Vector3.Zero);
        var seen = new List<string>();
        pickup.SceneObject.AddComponent(new TriggerRecorder(seen));
        // Set before the walk, because the ally stands squarely in the way at z = 6.
        physics.IgnoreCollision(ally, body);

        WalkFor(host, body, new Vector3(0, 0, 3), 3f);

        // Exactly one entry and one exit, in that order, although the body spends many frames
        // inside the trigger.
        Assert.Equal(new[] { "enter Player", "exit Player" }, seen);
        Assert.True(body.Transform.Position.Z > 8f, "the ally ignores the player's body");
        // Queries still see the player's body on its layer.
        Assert.True(physics.Raycast(body.WorldCenter + new Vector3(0, 0, 5), -Vector3.UnitZ, 10, Layers.Mask(TestLayers.PlayerBody), out var hit));
        Assert.Same(body, hit.Collider);
    }

    [Fact]
    public void Its_own_lean_collider_does_not_block_it()
    {
        var (host, _) = NewWorld();
        Ground();
        var body = Player(Vector3.Zero);
        var lean = new SceneObject("Lean") { Layer = TestLayers.PlayerLean };
        // With the world position not kept, the offset set next is measured from the body.
        lean.SetParent(body.SceneObject, keepWorldPosition: false);
        lean.Transform.LocalPosition = new Vector3(0, 1.2f, 0.3f);
        var capsule = lean.AddComponent<CapsuleCollider>();
        // Reaches to z = 0.6 in front of the body, past its own 0.4 m radius, so it would be the
        // first thing the body runs into.
        capsule.radius = 0.3f;
        capsule.height = 1.2f;

        WalkFor(host, body, new Vector3(0, 0, 2), 1f);

        Assert.Equal(2f, body.Transform.Position.Z, 1);
        Assert.Equal(0f, body.Transform.Position.Y, 2);
    }

    [Fact]
    public void Walking_into_a_crate_pushes_it()
    {
        var (host, _) = NewWorld();
        Ground();
        // The centre is at half the crate's size, so it starts at rest on the ground, its near
        // face at z = 1.75.
        var crate = DynamicBox("Crate", new Vector3(0, 0.25f, 2), size: 0.5f, mass: 2);
        var body = Player(Vector3.Zero);
        // The body touches the crate at about z = 1.35 and has some 2.6 m of its walk left to push
        // it.
        WalkFor(host, body, new Vector3(0, 0, 2), 2f);
        Assert.True(crate.Transform.Position.Z > 2.3f, $"crate at {crate.Transform.Position}");
    }

    /// <summary>
    /// Writes the trigger callbacks into a list that the test holds, so their order and number can
    /// be compared after the walk.
    /// </summary>
    sealed class TriggerRecorder : Behaviour
    {
        readonly List<string> log;
        public TriggerRecorder() : this(new List<string>()) { }
        public TriggerRecorder(List<string> log) => this.log = log;
        protected internal override void OnTriggerEntered(Collider other) => log.Add("enter " + other.Name);
        protected internal override void OnTriggerExited(Collider other) => log.Add("exit " + other.Name);
    }
}
