/*
 * Tests how EnemyAIAttack fires: burst timing, aim, damage, reloading, rockets and sound. Shooter
 * sets up a player with plenty of hit points and a held NPC aimed at him; the test then calls Fire
 * itself, lets time pass and reads the ammunition, the aim point or the lost hit points. Several
 * checks follow Fire directly, so they rely on the first shot happening inside that call.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.NpcAi;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which keeps these apart from the other
/// tests that use the world.
/// </summary>
[Collection("World")]
public class EnemyAIAttackTests
{
    /// <summary>A held NPC facing the player from <paramref name="distance"/> m, aiming at his body.</summary>
    static (NpcFixture f, EnemyAIController ai, EnemyAIAttack gun, NpcHubRecorder rec) Shooter(
        float distance = 10f, Action<EnemyAIAttack>? setup = null)
    {
        var f = new NpcFixture();
        f.Player.hitPoints = f.Player.maximumHitPoints = 10_000f;
        var (ai, gun, _, rec) = f.Npc("Shooter", new Vector3(0, 0, distance), 2, (c, a, h) =>
        {
            // Hold comes first, so a test's own setup can override what it sets.
            NpcFixture.Hold(c, a, h);
            setup?.Invoke(a);
        }, yaw: 180);
        f.Run(0.1f);
        ai.TargetPlayerBody();
        // This point is already one eye height above the player's position. Against a standing
        // player at a distance the gun adds targetEyeHeight once more, which the aim tests below
        // work out again.
        ai.lastVisibleTargetPosition = f.PlayerObject.Transform.Position + Vector3.UnitY * ai.targetEyeHeight;
        return (f, ai, gun, rec);
    }

    /// <summary>
    /// One second would hold about ten shots at the burst interval of 0.097 s, so a count of 49
    /// after it shows that the gun stopped by itself after one.
    /// </summary>
    [Fact]
    public void With_the_initial_values_a_decision_to_shoot_fires_exactly_one_shot()
    {
        var (f, _, gun, _) = Shooter();
        gun.Fire();
        f.Run(1f);

        Assert.Equal(49, gun.GetBulletsLeft());
        Assert.True(gun.doneShooting);
    }

    [Fact]
    public void A_burst_of_3_fires_each_shot_on_the_first_frame_after_0097_s()
    {
        var (f, _, gun, _) = Shooter(setup: a => a.burstShots = 3);
        var times = new List<float>();
        gun.Fire();
        // Fire shoots at once, so the first time is noted here and the bullet count is read only
        // afterwards. If the first shot came later, the loop would find all three and the list
        // would hold 4.
        times.Add(f.World.Clock.Time);
        int left = gun.bulletsLeft;
        for (int i = 0; i < 50; i++)
        {
            f.Host.Step();
            if (gun.bulletsLeft < left) times.Add(f.World.Clock.Time);
            left = gun.bulletsLeft;
        }

        Assert.Equal(3, times.Count);
        // Pairs each shot with the next one. A shot can only fall on a frame, so the gap may
        // exceed 0.097 s by up to one frame of 0.02 s, plus a little for rounding.
        foreach (var gap in times.Zip(times.Skip(1), (a, b) => b - a))
            Assert.InRange(gap, 0.097f, 0.097f + 0.02f + 1e-4f);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(10f, false)]
    public void A_target_within_25_m_is_aimed_at_exactly_and_a_farther_one_with_spread(float distance, bool exact)
    {
        var (f, ai, gun, _) = Shooter(distance, a => a.inaccuracy = 1f);
        var aims = new List<Vector3>();
        for (int i = 0; i < 5; i++)
        {
            gun.Fire();
            aims.Add(gun.targetPos);
            // Longer than the 0.097 s between shots, so the next Fire is not held back.
            f.Run(0.2f);
        }
        var standingAim = ai.lastVisibleTargetPosition + Vector3.UnitY * ai.targetEyeHeight;
        // At 2 m the aim is the last visible position itself, with neither spread nor extra
        // height, although inaccuracy is 1. At 10 m the height is added and X and Y may each be
        // off by up to 1; one differing aim among the five is enough to show spread.
        if (exact) Assert.All(aims, a => Assert.Equal(ai.lastVisibleTargetPosition, a));
        else
        {
            Assert.Contains(aims, a => a != standingAim);
            Assert.All(aims, a => Assert.True(MathF.Abs(a.X - standingAim.X) <= 1f && MathF.Abs(a.Y - standingAim.Y) <= 1f));
        }
    }

    [Theory]
    [InlineData("standing", true)]
    [InlineData("crouching", false)]
    [InlineData("prone", false)]
    public void Only_a_standing_player_is_aimed_at_with_the_extra_aim_height(string stance, bool raised)
    {
        var (f, ai, gun, _) = Shooter(setup: a => a.inaccuracy = 0f);
        f.Input.crouchHold = stance == "crouching";
        f.Input.proneHold = stance == "prone";
        // Gives the player time to change his stance before the gun looks at it.
        f.Run(0.6f);
        gun.Fire();

        var expected = ai.lastVisibleTargetPosition + (raised ? Vector3.UnitY * ai.targetEyeHeight : Vector3.Zero);
        Assert.Equal(expected, gun.targetPos);
    }

    [Fact]
    public void A_hit_on_the_lean_collider_does_80_percent_of_the_rolled_damage_to_the_player()
    {
        var (f, ai, gun, _) = Shooter(setup: a => a.inaccuracy = 0f);
        // The same seed is set before both shots, so both roll the same damage and differ only by
        // the factor for the collider hit.
        f.World.Random.Reseed(7);
        gun.Fire();
        float onBody = 10_000f - f.Player.hitPoints;
        Assert.InRange(onBody, gun.damage, 2f * gun.damage);

        f.Input.leanLeftHold = true;
        f.Run(0.5f);
        ai.target = f.LeanPoint;
        // Set to zero because the player still stands, and the extra height would lift the aim off
        // the lean point.
        ai.targetEyeHeight = 0f;
        ai.lastVisibleTargetPosition = f.LeanPoint.Position;
        // Read again here, because the first shot has already cost hit points.
        float before = f.Player.hitPoints;
        f.World.Random.Reseed(7);
        gun.Fire();

        Assert.Equal(PhysicsLayers.PlayerLean, f.LeanCollider.SceneObject.Layer);
        Assert.Equal(0.8f * onBody, before - f.Player.hitPoints, 3);
    }

    [Fact]
    public void An_emptied_clip_reloads_what_is_left_of_the_reserve_and_then_stays_empty()
    {
        var (f, _, gun, rec) = Shooter();
        // One bullet left makes the next shot empty the clip and start the reload. The reserve of
        // 30 is less than a full clip, so the reload takes all of it.
        gun.bulletsLeft = 1;
        gun.ammo = 30;
        gun.Fire();
        Assert.True(gun.reloading);
        Assert.Single(rec.TimesOf("reload"));
        f.Run(0.2f);
        gun.Fire();
        Assert.Equal(0, gun.bulletsLeft); // no shot while reloading

        f.Run(1.6f);
        Assert.False(gun.reloading);
        Assert.Equal(30, gun.bulletsLeft);
        Assert.Equal(0, gun.ammo);

        // The clip runs empty again, now with a reserve of 0, so no second reload may start and
        // the recorder still holds a single one.
        gun.bulletsLeft = 1;
        f.Run(0.2f);
        gun.Fire();
        f.Run(2f);
        Assert.Equal(0, gun.bulletsLeft);
        Assert.Single(rec.TimesOf("reload"));
    }

    [Theory]
    [InlineData(EnemyType.Bomber, 0, 0)]
    [InlineData(EnemyType.RocketMan, 0, 1)]
    [InlineData(EnemyType.RocketMan, 2, 6)]
    public void A_bomber_never_fires_and_a_rocket_man_launches_without_using_the_clip(EnemyType type, int burstShots, int minRockets)
    {
        var launched = 0;
        var (f, _, gun, _) = Shooter(setup: a =>
        {
            a.enemyType = type;
            a.burstShots = burstShots;
        });
        var launcher = new SceneObject("Launcher").AddComponent<WeaponLauncher>();
        launcher.rocket = SceneObject.CreateTemplate("Rocket");
        launcher.Launched += _ => launched++;
        gun.RocketLauncher = launcher;
        gun.Fire();
        // 0.7 s holds about seven intervals of 0.097 s, so at least 6 rockets are expected in the
        // burst case, more than its burstShots of 2. With burstShots at 0 exactly one is launched.
        f.Run(0.7f);

        Assert.Equal(gun.bulletsPerClip, gun.bulletsLeft);
        Assert.Equal(0, gun.shotsFired);
        Assert.Equal(10_000f, f.Player.hitPoints);
        if (type == EnemyType.Bomber) Assert.Equal(0, launched);
        else if (burstShots == 0) Assert.Equal(1, launched);
        else Assert.True(launched >= minRockets, $"a rocket every fire rate while the target is valid ({launched})");
    }

    [Theory]
    [InlineData(0.7f, true)]
    [InlineData(0f, false)]
    public void The_shot_sound_plays_unless_the_source_is_silent(float volume, bool heard)
    {
        // 4000 samples at 8000 per second last 0.5 s, so the clip is still playing when it is
        // checked right after Fire.
        var (f, _, gun, _) = Shooter(setup: a => a.firesnd = new AudioClip("Shot", 8000, 1, new float[4000]));
        gun.aSource!.volume = volume;
        gun.Fire();

        Assert.Equal(heard, gun.aSource.IsPlaying);
    }

    [Fact]
    public void A_shot_at_another_npc_reaches_its_health_through_the_body_part_it_hits()
    {
        var f = new NpcFixture();
        // With a yaw of 180 the shooter looks towards lower Z, where the other NPC stands 8 m
        // away.
        var (shooter, gun, _, _) = f.Npc("Shooter", new Vector3(0, 0, 20), 2, NpcFixture.Hold, yaw: 180);
        var (other, _, health, _) = f.Npc("Other", new Vector3(0, 0, 12), 3, NpcFixture.Hold);
        f.Run(0.1f);
        gun.inaccuracy = 0f;
        shooter.target = other.Transform;
        // The held shooter gets its target by hand: the transform, the AI behind it and a point
        // 1.3 m above its position to aim at.
        shooter.TargetAIComponent = other;
        shooter.lastVisibleTargetPosition = other.Transform.Position + Vector3.UnitY * 1.3f;
        gun.Fire();

        Assert.True(gun.hitObject);
        // The victim's loss lies between one and two times the gun's damage, the same range as for
        // a hit on the player's body.
        Assert.InRange(100f - health.hitPoints, gun.damage, 2f * gun.damage);
    }
}
