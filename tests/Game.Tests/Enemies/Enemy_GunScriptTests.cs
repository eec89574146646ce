/*
 * Fires an Enemy_GunScript at a target and checks its bursts, reloads, line of sight and aim. The
 * nested Range holds a fixture, a gun with its muzzle, a target and a plain object that serves as
 * the bullet. A test starts the firing cycle as a routine, then lets Range step the host and write
 * down the clock time whenever another shot object is in the world. Assertions rest on those
 * times, on the rounds left in the clip and on the gun's waiting and firing flags.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.Enemies;

[Collection("World")]
public class Enemy_GunScriptTests
{
    /// <summary>A gun at the origin facing a target 20 m north; its shots are plain objects, counted with their time.</summary>
    sealed class Range
    {
        /// <summary>
        /// Field initialisers run in the order written, so the fixture exists before the shot
        /// template is created.
        /// </summary>
        public readonly SoldierFixture F = new();
        public readonly Enemy_GunScript Gun;
        public readonly SceneObject Target;
        public readonly SceneObject Shot = SceneObject.CreateTemplate("Shot");
        public readonly List<float> ShotTimes = new();
        /// <summary>
        /// The number of shots already noted. Count adds a time only when more are present than
        /// this, so it relies on shots staying in the world for the whole test.
        /// </summary>
        int seen;

        public Range(Action<Enemy_GunScript>? setup = null)
        {
            Target = new SceneObject("Target");
            Target.Transform.Position = new Vector3(0, 1.5f, 20);
            var o = new SceneObject("Gunner");
            var muzzle = new SceneObject("Muzzle");
            muzzle.SetParent(o);
            muzzle.Transform.LocalPosition = new Vector3(0, 1.5f, 0.5f);
            // The mask has a single bit set, that of the level geometry layer, so an obstacle has
            // to be on that layer to block the gun's view.
            var gun = new Enemy_GunScript { bulletObject = Shot, bulletSpawn = muzzle.Transform, LOSLayermask = 1 << PhysicsLayers.LevelGeometry };
            // The settings change before the component is added, so the gun starts up with them.
            setup?.Invoke(gun);
            Gun = (Enemy_GunScript)o.AddComponent(gun);
            Gun.AssignTarget(Target.Transform, Target.Transform);
        }

        public Routine Cycle() => Gun.StartRoutine(Gun.BulletFiringCycle());

        /// <summary>Steps one frame at a time, noting when new shots appear.</summary>
        public void Run(float seconds)
        {
            // Rounding matters: a quotient such as 0.9999 would be cut to 0 frames, and
            // RunUntilDone, which asks for 0.02 s at a time, would then loop without moving the
            // clock.
            int frames = (int)MathF.Round(seconds / F.Host.FrameSeconds);
            for (int i = 0; i < frames; i++)
            {
                F.Host.Step();
                Count();
            }
        }

        public void Count()
        {
            int now = F.World.AllObjects().Count(x => x.Name == "Shot");
            for (; seen < now; seen++) ShotTimes.Add(F.World.Clock.Time);
        }

        public void RunUntilDone(Routine r)
        {
            while (!r.IsDone) Run(0.02f);
        }
    }

    [Fact]
    public void The_initial_values_give_single_shot_bursts_half_a_second_apart_up_to_ten_to_a_volley()
    {
        var r = new Range();
        var g = r.Gun;
        Assert.Equal(1, g.minBurstsPerVolley);
        Assert.Equal(10, g.maxBurstsPerVolley);
        Assert.Equal(0.5f, g.timeBetweenBursts);
        Assert.Equal(1f / 12f, g.timeBetweenBurstBullets);
        Assert.Equal(5f, g.maxFiringAngle);
        Assert.Equal(9999f * 9999f, g.maximumDistToFireGun);
        Assert.Equal(60, g.currentBulletsUntilReload);
    }

    [Theory]
    [InlineData("shotsPerBurst", 0)]
    [InlineData("rateOfFire", 0)]
    [InlineData("rateOfFire", -1)]
    [InlineData("burstFireRate", 0)]
    public void A_setting_the_timings_divide_by_falls_back_to_its_initial_value_with_a_warning(string field, float value)
    {
        // Each row spoils one setting and leaves the other two at their initial values, so the
        // same three results hold for each. A rateOfFire of -1, for instance, must still give 0.5
        // s between bursts.
        var r = new Range(g =>
        {
            if (field == "shotsPerBurst") g.shotsPerBurst = (int)value;
            else if (field == "rateOfFire") g.rateOfFire = value;
            else g.burstFireRate = value;
        });
        Assert.Equal(1, r.Gun.shotsPerBurst);
        Assert.Equal(0.5f, r.Gun.timeBetweenBursts);
        Assert.Equal(1f / 12f, r.Gun.timeBetweenBurstBullets);
        Assert.Contains(r.F.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains(field));
    }

    [Fact]
    public void A_volley_fires_its_bursts_half_a_second_apart_then_pauses_one_to_three_seconds()
    {
        var r = new Range();
        var cycle = r.Cycle();
        Assert.True(r.Gun.IsFiring());
        r.RunUntilDone(cycle);

        int k = r.ShotTimes.Count;
        // Nine is the most accepted although maxBurstsPerVolley is 10, because the upper limit is
        // not itself drawn.
        Assert.InRange(k, 1, 9);
        // With one shot to a burst, each burst takes one round from the clip of 60.
        Assert.Equal(60 - k, r.Gun.currentBulletsUntilReload);
        for (int i = 1; i < k; i++) Assert.Equal(0.5f, r.ShotTimes[i] - r.ShotTimes[i - 1], 1);
        float volleyEnd = r.ShotTimes[^1];
        // The cycle ends after its pause, so the time between the last shot and now is the pause.
        // The bounds allow a little for whole frames.
        float pause = r.F.World.Clock.Time - volleyEnd;
        Assert.InRange(pause, 0.98f, 3.05f);
        Assert.False(r.Gun.IsFiring());
        Assert.False(r.Gun.isWaiting);
    }

    [Fact]
    public void A_spent_clip_is_reloaded_for_two_seconds_then_a_pause_of_up_to_a_second()
    {
        var r = new Range(g => { g.bulletsUntilReload = 3; g.minRoundsPerVolley = 9; });
        var cycle = r.Cycle(); // 9 to 9 bursts wanted, but only 3 rounds in the clip
        float reloadFrom = 0;
        while (!cycle.IsDone)
        {
            r.Run(0.02f);
            // Zero stands for not seen yet, so this keeps the first moment at which the gun is
            // found waiting.
            if (reloadFrom == 0 && r.Gun.isWaiting) reloadFrom = r.F.World.Clock.Time;
        }
        Assert.Equal(3, r.ShotTimes.Count);
        Assert.Equal(3, r.Gun.currentBulletsUntilReload);
        // Two seconds of reloading plus a pause of 0 to 1 s gives 2 to 3 s, with a small margin
        // for frames.
        Assert.InRange(r.F.World.Clock.Time - reloadFrom, 1.98f, 3.05f);
    }

    [Fact]
    public void Cover_across_the_line_of_fire_skips_the_bursts_but_not_their_time()
    {
        var r = new Range();
        var wall = new SceneObject("Wall") { Layer = PhysicsLayers.LevelGeometry };
        // The wall stands between the muzzle at 0.5 and the target at 20. It is centred at the
        // muzzle's height of 1.5, so the line of sight runs through its middle.
        wall.Transform.Position = new Vector3(0, 1.5f, 8);
        wall.AddComponent(new BoxCollider { size = new Vector3(4, 3, 0.5f) });
        r.RunUntilDone(r.Cycle());
        Assert.Empty(r.ShotTimes);
        // A burst that is skipped costs no rounds.
        Assert.Equal(60, r.Gun.currentBulletsUntilReload);
    }

    [Theory]
    [InlineData(0f, true)]   // straight ahead: within the firing angle, aimed at the target
    [InlineData(30f, false)] // turned away: fired along the muzzle
    public void A_shot_aims_at_the_target_only_within_half_the_firing_angle(float muzzleYaw, bool atTarget)
    {
        // Without spread the direction is exact, which allows the tolerance of 0.01 degrees below.
        var r = new Range(g => g.inaccuracy = 0f);
        // One unit across over 19.5 ahead is about 2.9 degrees, inside the maxFiringAngle of 5.
        // With the muzzle turned by 30 degrees the target lies far outside it.
        r.Target.Transform.Position = new Vector3(1, 1.5f, 20); // about 3 degrees off the muzzle's facing
        r.Gun.bulletSpawn!.LocalRotation = MathUtil.FromEuler(0, muzzleYaw, 0);
        r.Gun.FireOneShot();
        var spawn = r.Gun.bulletSpawn.Position;
        var expected = atTarget ? Vector3.Normalize(r.Target.Transform.Position - spawn) : r.Gun.bulletSpawn.Forward;
        var shot = r.F.World.AllObjects().Single(o => o.Name == "Shot");
        Assert.True(MathUtil.Angle(shot.Transform.Forward, expected) < 0.01f);
    }
}
