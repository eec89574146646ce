/*
 * Checks how an enemy vehicle waits, drives, aims, fires, takes damage and dies, by stepping a
 * VehicleScene and reading its state in between. Some tests let the vehicle drive to its firing
 * point; others call VahicleReachedToPointOfFire themselves to skip the drive. A first step or run
 * lets the components start before a test acts, except where a hit before the first frame is the
 * case under test. Expected times follow from the scene's 0.02 s frames, the 10 m/s speed and the
 * 20 m path.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.Enemies;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters for tests whose worlds
/// use static instances.
/// </summary>
[Collection("World")]
public class VehicleTests
{
    [Fact]
    public void After_its_alert_delay_it_sets_off_shows_the_rocket_button_and_fires_from_its_firing_point()
    {
        var s = VehicleScene.Start();
        s.Host.Step();
        Assert.False(s.Mission.RPGButton.ActiveSelf);
        var start = s.Vehicle.Transform.Position;

        // With the step above this makes 1.92 s, still inside the alert delay; the 0.2 s that
        // follow cross its end.
        s.Run(1.9f);
        Assert.Equal(start, s.Vehicle.Transform.Position);
        Assert.False(s.Mission.RPGButton.ActiveSelf);
        s.Run(0.2f);
        Assert.True(s.Mission.RPGButton.ActiveSelf);

        // 20 m at 10 m/s: it reaches the firing point about 2 s after setting off, and fires 4 s later.
        s.Run(1.8f);
        Assert.False(s.Vehicle.StartShooting);
        s.Run(0.4f);
        Assert.True(s.Vehicle.StartShooting);
        Assert.Empty(s.Launches);
        // Shooting began at most 0.4 s before this run, so 4.1 s more passes the 4 s delay once
        // and stays well short of a second launch.
        s.Run(4.1f);
        Assert.Single(s.Launches);
        Assert.False(s.ErrorsLogged);
    }

    /// <summary>
    /// The middle row tells "past" from "reached": as floats, 0.02 + 0.02 equals 0.04 exactly, so a
    /// launch on frame 2 would mean the comparison is not strict.
    /// </summary>
    [Theory]
    [InlineData(0.05f, new[] { 3, 6, 9, 12 })] // 0.06 s is the first count past 0.05; then it starts from 0 again
    [InlineData(0.04f, new[] { 3, 6, 9, 12 })] // reaching the delay is not enough: it must be passed
    [InlineData(0f, new[] { 1, 2, 3, 4 })]     // no delay: every frame that takes time
    public void A_launch_comes_on_the_first_frame_past_the_delay_and_the_count_restarts(float fireDelay, int[] framesWithLaunch)
    {
        var s = VehicleScene.Start(setup: v => v.fireDelay = fireDelay);
        s.Host.Step();
        s.Vehicle.VahicleReachedToPointOfFire();
        // Frames are counted from the one in which shooting was switched on, so the next step is
        // frame 1.
        int first = s.Frame;
        s.Host.Step(12);
        // Launches after the last expected frame are dropped: with no delay the vehicle goes on
        // firing through frame 12, but the row lists the first four.
        var frames = s.Launches.Select(l => l.frame - first).Where(f => f <= framesWithLaunch[^1]).ToArray();
        Assert.Equal(framesWithLaunch, frames);
    }

    [Fact]
    public void A_paused_game_launches_nothing_even_without_a_delay()
    {
        var s = VehicleScene.Start(setup: v => v.fireDelay = 0f);
        s.Host.Step();
        s.Vehicle.VahicleReachedToPointOfFire();
        // With time stopped the count stays at 0, which is not past a delay of 0.
        s.World.Clock.TimeScale = 0f;
        s.Host.Step(5);
        Assert.Empty(s.Launches);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hundred_damage_kills_a_fresh_vehicle_once_and_leaves_a_wreck_and_an_explosion(bool helicopter)
    {
        var s = VehicleScene.Start(helicopter);
        s.Host.Step();
        var vehicle = s.Vehicle;
        // The bar and position are taken while the vehicle lives, to be compared after it is
        // destroyed.
        var bar = vehicle.HealthBarPanel!;
        var at = vehicle.Transform.Position;

        vehicle.ApplyDamage(100f);
        // A second hit in the same frame, before the destroyed vehicle is gone, must neither count
        // another kill nor take the health below 0.
        vehicle.ApplyDamage(50f);
        s.Host.Step();

        Assert.Equal(1, s.Level.GetTotalEnemiesKilled());
        Assert.Equal(0f, vehicle.enemyHealth);
        Assert.True(vehicle.isDead);
        Assert.True(vehicle.IsDestroyed);
        Assert.True(bar.IsDestroyed);
        Assert.False(vehicle.IsAlive);
        Assert.Equal(at, s.World.Find("Wreck")!.Transform.Position);
        Assert.NotNull(s.World.Find("Explosion"));
        Assert.Empty(s.Launches);
    }

    [Fact]
    public void A_vehicle_hit_on_its_way_shows_its_bar_and_can_die_without_ever_firing()
    {
        var s = VehicleScene.Start();
        s.Run(2.5f); // driving, short of the firing point
        var hull = s.Vehicle.SceneObject.FindChild("Hull")!.GetComponent<Collider>()!;

        // A player's shot reaches the vehicle through the collider it hit.
        Assert.True(HitDelivery.Deliver(hull, 30f, Vector3.UnitZ, Vector3.Zero, null, true, false));
        s.Host.Step();
        Assert.Equal(70f, s.Vehicle.enemyHealth);
        Assert.Equal(0.7f, s.Vehicle.HealthBar!.fillAmount, 3);
        Assert.True(s.Vehicle.HealthBarPanel!.ActiveSelf);
        // Long enough without a new hit for the bar to hide itself again.
        s.Run(1.6f);
        Assert.False(s.Vehicle.HealthBarPanel!.ActiveSelf);

        HitDelivery.Deliver(hull, 80f, Vector3.UnitZ, Vector3.Zero, null, true, true);
        s.Host.Step();
        Assert.Equal(1, s.Level.GetTotalEnemiesKilled());
        Assert.Empty(s.Launches);
    }

    /// <summary>
    /// The full health must be known before the damage is taken off: 450 of 900 fills half the bar,
    /// while a total read afterwards would be 450 and show it full.
    /// </summary>
    [Fact]
    public void A_hit_before_the_first_frame_fills_the_bar_against_the_full_health()
    {
        var s = VehicleScene.Start(setup: v => v.enemyHealth = 900f);
        s.Vehicle.ApplyDamage(450f); // released this frame, not yet run
        s.Host.Step();
        Assert.Equal(900f, s.Vehicle.TotalHealth);
        Assert.Equal(0.5f, s.Vehicle.HealthBar!.fillAmount, 3);
        Assert.True(s.Vehicle.HealthBarPanel!.ActiveSelf);
    }

    [Fact]
    public void A_helicopter_turns_each_of_three_launchers_one_step_and_fires_them_all_in_one_frame()
    {
        var s = VehicleScene.Start(helicopter: true, launchers: 3, setup: v => v.fireDelay = 0.05f);
        s.Host.Step();
        var heli = (HeliController)s.Vehicle;
        heli.GunTransform = null; // the launchers alone turn, so each step can be seen
        var before = heli.WeaponLauncher.Select(l => l!.Transform.Rotation).ToArray();
        heli.VahicleReachedToPointOfFire();
        // The third frame is the first past 0.05 s. At 0.06 s the vehicle is still in its alert
        // delay, so it has not moved and the launcher positions read below are those it aimed
        // from.
        s.Host.Step(3);

        Assert.Equal(3, s.Launches.Count);
        Assert.Single(s.Launches.Select(l => l.frame).Distinct());
        var target = s.Mission.Player.Transform.Position;
        for (int i = 0; i < 3; i++)
        {
            var launcher = heli.WeaponLauncher[i]!.Transform;
            var goal = MathUtil.LookRotation(Vector3.Normalize(target - launcher.Position));
            // One step covers 5 * 0.02 = 0.1 of the way to the player. Three frames have passed,
            // so matching a single step shows that a launcher turns on the firing frame and not
            // while waiting.
            var expected = MathUtil.Slerp(before[i], goal, 5f * 0.02f);
            Assert.True(MathUtil.Angle(expected, launcher.Rotation) < 0.01f, $"launcher {i} did not turn one step");
            Assert.Equal(launcher, s.Launches[i].launcher.Transform);
            // The rocket has the turned rotation, so the turn has to come before the launch.
            Assert.True(MathUtil.Angle(launcher.Rotation, s.Launches[i].rocket.Transform.Rotation) < 0.01f);
        }
    }

    [Fact]
    public void The_helicopters_bar_sits_above_it_on_the_screen_and_hides_when_it_is_behind_the_camera()
    {
        var s = VehicleScene.Start(helicopter: true);
        s.Host.Step();
        var heli = s.Vehicle;
        heli.ApplyDamage(10f);
        s.Host.Step();
        var panel = heli.HealthBarPanel!;
        Assert.True(panel.ActiveSelf);
        // The 3 m here must match the healthPanelOffset that VehicleScene gives the helicopter.
        var expected = s.Camera.WorldToScreenPoint(heli.Transform.Position + new Vector3(0, 3, 0));
        var rect = panel.GetComponent<Velmora.Engine.UI.UIRect>()!.ScreenRect;
        Assert.Equal(expected.X, rect.Center.X, 1);
        Assert.Equal(expected.Y, rect.Center.Y, 1);
        Assert.Equal(0.9f, heli.HealthBar!.fillAmount, 3);

        s.Camera.Transform.Rotation = MathUtil.FromEuler(0, 180, 0);
        s.Host.Step();
        // The bar is still due to be shown, so it is the camera's direction that hides it and not
        // the end of its display time.
        Assert.True(heli.displayHealth);
        Assert.False(panel.ActiveSelf);
    }
}
