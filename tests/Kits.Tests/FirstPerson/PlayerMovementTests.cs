/*
 * Checks how the input record moves the player: walking, crouching, jumping, leaning, looking and
 * the bob of the view. Tests write input fields, advance the shared fixture and compare positions,
 * heights and angles with the speeds and limits expected. Input stays as written until a test
 * changes it, so a field left set acts on the following frames too. The fixture starts at the
 * origin facing +Z, which is why many assertions read world coordinates directly.
 */
using System.Numerics;
using Velmora.Engine;
namespace Velmora.Kits.Tests.FirstPerson;

[Collection("World")]
public class PlayerMovementTests
{
    static float Travel(KitFixture k, float seconds)
    {
        var start = k.PlayerObject.Transform.Position;
        k.Host.Advance(seconds);
        var d = k.PlayerObject.Transform.Position - start;
        // Straight-line distance over the ground, without height; a path that turned back would
        // measure short.
        return new Vector2(d.X, d.Z).Length();
    }

    [Theory]
    [InlineData(0f, 1f, false, 4f)]        // walk forward
    [InlineData(0f, 1f, true, 6.5f)]       // sprint forward
    [InlineData(0f, -1f, true, 4f * 0.85f)] // no sprinting backwards
    [InlineData(1f, 0f, false, 4f * 0.85f)] // strafe
    [InlineData(1f, 1f, false, 3.71f)]     // a diagonal is no faster than straight ahead: 4 × |(0.85, 1)| / √2
    public void The_walker_moves_at_the_speed_of_its_gait(float x, float y, bool sprint, float speed)
    {
        var k = new KitFixture();
        k.Input.moveX = x;
        k.Input.moveY = y;
        k.Input.sprintHold = sprint;
        float metres = Travel(k, 1f);
        // A band and not an exact figure: for 4 m/s, 3.6 to 4.2 m in the second.
        Assert.InRange(metres, speed * 0.9f, speed * 1.05f);
        // Holding sprint is not enough: the flag must be off when the player moves backwards.
        Assert.Equal(sprint && y > 0, k.Walker.IsSprinting);
    }

    [Fact]
    public void Movement_follows_the_direction_the_body_faces()
    {
        var k = new KitFixture();
        // At a yaw of 90 degrees forward input must show up in X, and Z must stay near zero.
        k.Look.SetView(90f, 0f); // facing +X
        k.Input.moveY = 1f;
        k.Host.Advance(0.5f);
        var p = k.PlayerObject.Transform.Position;
        Assert.True(p.X > 1.5f);
        Assert.InRange(p.Z, -0.05f, 0.05f);
    }

    [Fact]
    public void Crouch_and_prone_lower_the_capsule_and_the_eyes_and_slow_the_walk()
    {
        var k = new KitFixture();
        k.Input.crouchHold = true;
        k.Host.Advance(0.5f);
        Assert.True(k.Walker.IsCrouching);
        Assert.Equal(k.Walker.crouchHeight, k.Walker.BodyHeight, 3);
        // The eyes sit 0.15 m below the top of the capsule, so they come down with it.
        Assert.Equal(k.Walker.crouchHeight - 0.15f, k.Eyes.Position.Y, 2);
        k.Input.moveY = 1f;
        k.Input.sprintHold = true; // no sprinting crouched
        // About half of the 4 m/s walk. A sprint allowed while crouched would go well past 2.1 m.
        Assert.InRange(Travel(k, 1f), 1.8f, 2.1f);

        k.Input.moveY = 0f;
        // Crouch is still held here, so this also shows that prone wins over crouch.
        k.Input.proneHold = true;
        k.Host.Advance(0.5f);
        Assert.True(k.Walker.IsProne);
        Assert.Equal(k.Walker.proneHeight, k.Walker.BodyHeight, 3);

        k.Input.proneHold = k.Input.crouchHold = false;
        k.Host.Advance(1f);
        Assert.Equal(k.Walker.standingHeight, k.Walker.BodyHeight, 3);
        Assert.Equal(1.65f, k.Eyes.Position.Y, 2);
    }

    [Fact]
    public void Standing_up_under_a_low_ceiling_waits_until_there_is_room()
    {
        var k = new KitFixture();
        k.Input.crouchHold = true;
        k.Host.Advance(0.5f);
        // The roof fills heights 1.35 to 1.55 m and is added once the player is crouched, so there
        // is room to crouch but none to stand.
        var roof = KitFixture.Box("Roof", new Vector3(0, 1.45f, 0), new Vector3(4, 0.2f, 4), PhysicsLayers.LevelGeometry);
        k.Input.crouchHold = false;
        k.Host.Advance(1f);
        // Crouch was let go a second ago, yet the body must stay low until the roof is gone. No
        // new press is needed for it to rise afterwards.
        Assert.True(k.Walker.BodyHeight < 1.4f);
        k.Host.World.Destroy(roof.SceneObject);
        k.Host.Advance(1f);
        Assert.Equal(k.Walker.standingHeight, k.Walker.BodyHeight, 3);
    }

    [Fact]
    public void A_jump_leaves_the_ground_once_per_press_and_lands_again()
    {
        var k = new KitFixture();
        int jumps = 0;
        float landedAfter = 0f;
        k.Walker.Jumped += () => jumps++;
        k.Walker.Landed += t => landedAfter = t;
        k.PressFor1Frame((r, v) => r.jumpPress = v);
        // The frame that carries the press must already lift the body, or the wait below would end
        // at once on the ground.
        Assert.False(k.Walker.IsGrounded);
        float top = 0f;
        k.Host.StepUntil(() =>
        {
            // Keeps the highest point while stepping, since the position after landing no longer
            // shows it.
            top = MathF.Max(top, k.PlayerObject.Transform.Position.Y);
            return k.Walker.IsGrounded;
        }, 200);
        Assert.Equal(1, jumps);
        // v² / 2g with 4.5 m/s: about 1.03 m, in about 0.92 s
        Assert.InRange(top, 0.9f, 1.1f);
        Assert.InRange(landedAfter, 0.8f, 1.0f);
        Assert.Equal(0f, k.PlayerObject.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_frozen_body_neither_walks_nor_jumps_but_the_player_still_looks_around()
    {
        var k = new KitFixture();
        k.Walker.FreezeBody(true);
        k.Input.moveY = 1f;
        k.Input.sprintHold = true;
        k.Input.jumpPress = true;
        k.Input.lookX = 2f;
        k.Host.Advance(1f);
        // Compared exactly: walk, sprint and jump input held for a full second may not shift the
        // body at all.
        Assert.Equal(Vector3.Zero, k.PlayerObject.Transform.Position);
        Assert.NotEqual(0f, k.Look.yaw);
        k.Input.jumpPress = false;
        k.Walker.FreezeBody(false);
        // Forward and sprint are still held, so thawing the body is enough to set it moving.
        Assert.True(Travel(k, 0.5f) > 1.5f);
    }

    [Fact]
    public void Walls_stop_the_walker_and_a_step_is_climbed()
    {
        var k = new KitFixture();
        KitFixture.Box("Wall", new Vector3(0, 1.5f, 3f), new Vector3(6, 3, 0.4f), PhysicsLayers.LevelGeometry);
        k.Input.moveY = 1f;
        k.Host.Advance(2f);
        // The wall's near face is at 3 - 0.2 = 2.8 m. The body's centre stops short of it by the
        // body's own radius.
        Assert.InRange(k.PlayerObject.Transform.Position.Z, 2.2f, 2.45f);

        // A new fixture brings a new world, so the wall is gone and the step is added to the
        // second player's world.
        var k2 = new KitFixture();
        KitFixture.Box("Step", new Vector3(0, 0.1f, 6.5f), new Vector3(6, 0.2f, 10f), PhysicsLayers.LevelGeometry);
        k2.Input.moveY = 1f;
        k2.Host.Advance(1.5f);
        // The step runs from Z 1.5 to 11.5 with its top at 0.2 m. Between 3 and 11 the player
        // stands well inside it, so the height below is that of the step.
        Assert.True(k2.PlayerObject.Transform.Position.Z > 3f);
        Assert.True(k2.PlayerObject.Transform.Position.Z < 11f);
        Assert.Equal(0.2f, k2.PlayerObject.Transform.Position.Y, 1);
    }

    [Fact]
    public void Leaning_slides_the_lean_point_and_its_collider_to_the_side()
    {
        var k = new KitFixture();
        var leanCollider = k.Walker.leanCollider!;
        // The fixture leaves this layer unset, so the kit itself must assign it when it starts.
        Assert.Equal(PhysicsLayers.PlayerLean, leanCollider.SceneObject.Layer);
        k.Input.leanRightHold = true;
        k.Host.Advance(0.5f);
        Assert.Equal(1f, k.Walker.LeanAmount, 3);
        Assert.Equal(k.Walker.leanDistance, k.Walker.leanPoint!.LocalPosition.X, 3);
        // World X equals the local offset because the player stands at the origin without turning.
        Assert.Equal(k.Walker.leanDistance, leanCollider.Transform.Position.X, 3);
        k.Input.leanRightHold = false;
        k.Input.leanLeftHold = true;
        // The half second must carry the lean from fully right to fully left.
        k.Host.Advance(0.5f);
        Assert.Equal(-k.Walker.leanDistance, k.Walker.leanPoint.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(1.5f, 10f, 0f, 15f, 0f)]
    [InlineData(6f, 5f, 0f, 30f, 0f)]
    [InlineData(1f, 0f, 100f, 0f, -80f)]   // looking up stops at the clamp
    [InlineData(1f, 0f, -100f, 0f, 80f)]   // and looking down
    public void Look_turns_the_body_and_tilts_the_camera_by_the_sensitivity(float sensitivity, float lookX, float lookY, float yaw, float pitch)
    {
        var k = new KitFixture();
        k.Look.SetSensitivity(sensitivity);
        k.Input.lookX = lookX;
        k.Input.lookY = lookY;
        // One frame applies sensitivity times input, as in 1.5 × 10 = 15 degrees. Looking up gives
        // a negative pitch, so 100 is cut to -80. The second step, without input, must add
        // nothing.
        k.Host.Step();
        k.Input.lookX = k.Input.lookY = 0f;
        k.Host.Step();
        Assert.Equal(yaw, k.Look.yaw, 3);
        Assert.Equal(pitch, k.Look.pitch, 3);
        // An Euler angle can come back as its equal a full turn away, such as 280 for -80, so it
        // is wrapped before the comparison.
        Assert.Equal(yaw, MathUtil.WrapSigned(k.PlayerObject.Transform.EulerAngles.Y), 2);
        Assert.Equal(pitch, MathUtil.WrapSigned(k.Eyes.LocalEulerAngles.X), 2);
    }

    [Fact]
    public void A_huge_sensitivity_never_turns_the_view_or_the_body_into_numbers_that_are_not()
    {
        var k = new KitFixture();
        // Close to the largest float, so multiplying by a look input of 5 overflows to infinity.
        // Sine, cosine or a wrap of infinity gives NaN, which would then spread into the rotation
        // and the position.
        k.Look.SetSensitivity(3e38f);
        k.Input.lookX = 5f;
        k.Input.lookY = -4f;
        for (int i = 0; i < 10; i++) k.Host.Step();
        Assert.True(float.IsFinite(k.Look.yaw) && float.IsFinite(k.Look.pitch));
        var r = k.PlayerObject.Transform.Rotation;
        Assert.True(float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Z) && float.IsFinite(r.W));
        Assert.True(float.IsFinite(k.PlayerObject.Transform.Position.X));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void A_sensitivity_that_is_not_a_number_or_below_zero_is_refused(float value)
    {
        var k = new KitFixture();
        // A known valid value goes in first, so a refusal shows as that value being kept.
        k.Look.SetSensitivity(3f);
        k.Look.SetSensitivity(value);
        Assert.Equal(3f, k.Look.sensitivity);
    }
}

[Collection("World")]
public class PlayerViewBobTests
{
    static (KitFixture k, PlayerViewBob bob) Make()
    {
        var k = new KitFixture();
        var bob = new PlayerViewBob { view = k.Eyes };
        k.PlayerObject.AddComponent(bob);
        // The bob is added after the fixture's own first step, so it needs one more frame to
        // start.
        k.Host.Step();
        return (k, bob);
    }

    [Fact]
    public void Walking_bobs_the_view_within_its_travel_and_standing_still_settles_it_back()
    {
        var (k, bob) = Make();
        k.Input.moveY = 1f;
        // The -1 lies below the offsets expected, so the first frame replaces it.
        float low = 0f, high = -1f;
        for (int i = 0; i < 120; i++)
        {
            k.Host.Step();
            low = MathF.Min(low, bob.Offset.Y);
            high = MathF.Max(high, bob.Offset.Y);
        }
        Assert.InRange(low, -bob.bobAmount * 1.01f, -bob.bobAmount * 0.5f);
        // With the low point between half and all of the bob amount, this shows the view also
        // returns to about its rest height on each swing and does not just sink.
        Assert.True(high > -0.005f);
        k.Input.moveY = 0f;
        k.Host.Advance(1f);
        // Compared exactly, so the offset has to reach zero and not merely creep towards it.
        Assert.Equal(Vector3.Zero, bob.Offset);
        Assert.Equal(Vector3.Zero, k.Eyes.LocalPosition);
    }

    [Fact]
    public void A_zoomed_view_holds_still_and_a_landing_dips_it()
    {
        var (k, bob) = Make();
        k.Input.moveY = 1f;
        k.Input.zoomHold = true;
        // The player walks throughout, so the flat view comes from the zoom and not from standing
        // still.
        k.Host.Advance(1f);
        Assert.Equal(0f, bob.Offset.Y, 4);

        k.Input.moveY = 0f;
        k.Input.zoomHold = false;
        k.PressFor1Frame((r, v) => r.jumpPress = v);
        k.Host.StepUntil(() => k.Walker.IsGrounded, 200);
        // The wait ends on the frame of the landing; one more frame lets the dip show in the
        // offset.
        k.Host.Step();
        Assert.True(bob.Offset.Y < -0.08f);
        k.Host.Advance(0.5f);
        Assert.Equal(0f, bob.Offset.Y, 3);
    }
}
