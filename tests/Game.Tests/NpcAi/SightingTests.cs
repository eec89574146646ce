/*
 * Calls an NPC's target search and its sight and hearing test by hand and checks what they leave
 * in the controller's fields. Guard builds a fixture with one NPC that is marked as spawned, so
 * its own routines do not interfere. A test then sets the player's input, a shot time or the NPC's
 * memory, steps time so the change takes effect, and calls CanSeeTarget or the registry's
 * FindClosestTarget. The search chooses a target; the sight test judges the one already set,
 * though it can also set or drop one, as with a heard shot.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.NpcAi;

/// <summary>The sight and hearing test, called by hand on NPCs that run no routines of their own.</summary>
[Collection("World")]
public class SightingTests
{
    /// <summary>
    /// The player stands at the origin, so for a guard at positive z a yaw of 0 looks away from him
    /// and 180 looks at him.
    /// </summary>
    static (NpcFixture f, EnemyAIController ai) Guard(Vector3 at, float yaw, int faction = 2, Action<EnemyAIController>? setup = null)
    {
        var f = new NpcFixture();
        var (ai, _, _, _) = f.Npc("Guard", at, faction, (c, a, h) =>
        {
            NpcFixture.Hold(c, a, h);
            setup?.Invoke(c);
        }, yaw);
        // A spawn time before the clock's start makes the NPC long settled.
        ai.spawnTime = -10f;
        f.Run(0.1f);
        return (f, ai);
    }

    /// <summary>
    /// The first row is the one that is heard; each other row changes a single condition: the
    /// silencer, 32 m against the 30 m limit, or 2.2 s against the 2 s limit.
    /// </summary>
    public static TheoryData<bool, float, float, bool> Hearing => new()
    {
        // silenced, metres away, seconds since the shot, heard
        { false, 20f, 0.5f, true },
        { true, 20f, 0.5f, false },
        { false, 32f, 0.5f, false },
        { false, 20f, 2.2f, false },
    };

    [Theory]
    [MemberData(nameof(Hearing))]
    public void The_player_firing_an_unsilenced_weapon_is_heard_through_a_wall_within_30_m_for_2_s(bool silenced, float distance, float since, bool heard)
    {
        // The NPC faces away, behind a wall: only its ears can find the player.
        var (f, ai) = Guard(new Vector3(0, 0, distance), yaw: 0);
        f.Wall(new Vector3(0, 1.5f, distance / 2), new Vector3(6, 3, 0.5f));
        // The shot is stamped with the current time and then aged by running the clock; the other
        // order would make every shot brand new.
        f.PlayerFired(silenced);
        f.Run(since);
        ai.CanSeeTarget();

        Assert.Equal(heard, ai.heardPlayer);
        Assert.Equal(heard ? f.PlayerObject.Transform : null, ai.target);
        // Hearing the shot sets the timeout to 6 s from now, compared to 3 decimals because of
        // float time.
        if (heard) Assert.Equal(f.World.Clock.Time + 6f, ai.timeout, 3);
        Assert.False(ai.targetVisible);
    }

    /// <summary>
    /// "nothing" is the control case. Every other name is matched in the test, either in the switch
    /// or, for "facing him", in the yaw.
    /// </summary>
    public static TheoryData<string, bool> Behind => new()
    {
        { "nothing", false },
        { "sprinting", true },
        { "hunter", true },
        { "hit 3 s ago", true },
        { "heard him", true },
        { "attack under way", true },
        { "facing him", true },
    };

    [Theory]
    [MemberData(nameof(Behind))]
    public void A_player_behind_the_npc_is_not_seen_unless_something_gives_him_away(string exception, bool seen)
    {
        var (f, ai) = Guard(new Vector3(0, 0, 10), yaw: exception == "facing him" ? 180 : 0);
        // Sets the target directly, so the sight test has someone to judge without a search.
        ai.TargetPlayerBody();
        float now = f.World.Clock.Time;
        switch (exception)
        {
            // Sprinting needs both the key and forward movement, and some frames for the walker to
            // enter that state.
            case "sprinting":
                f.Input.sprintHold = true;
                f.Input.moveY = 1f;
                f.Run(0.1f);
                Assert.True(f.Walker.IsSprinting);
                break;
            case "hunter": ai.huntPlayer = true; break;
            case "hit 3 s ago": ai.attackedTime = now - 3f; break;
            case "heard him": ai.heardPlayer = true; break;
            // A timeout still in the future is what counts as an attack under way.
            case "attack under way": ai.timeout = now + 2f; break;
        }
        ai.CanSeeTarget();

        Assert.Equal(seen, ai.targetVisible);
        Assert.Equal(!seen, ai.playerIsBehind);
    }

    /// <summary>
    /// Distances lie on either side of each limit: 13 and 11 m around 12, 10 and 8 m around 9. The
    /// last row shows that hearing lifts the crouching limit.
    /// </summary>
    public static TheoryData<string, float, bool, bool> Noticing => new()
    {
        // stance, metres away, the NPC heard him, chosen by the search
        { "standing", 25f, false, true },
        { "crouching", 13f, false, false },
        { "crouching", 11f, false, true },
        { "prone", 10f, false, false },
        { "prone", 8f, false, true },
        { "crouching", 25f, true, true },
    };

    [Theory]
    [MemberData(nameof(Noticing))]
    public void The_search_notices_a_crouching_player_within_12_m_and_a_prone_one_within_9_m_until_he_is_heard(
        string stance, float distance, bool heard, bool chosen)
    {
        var (f, ai) = Guard(new Vector3(0, 0, distance), yaw: 180);
        f.Input.crouchHold = stance == "crouching";
        f.Input.proneHold = stance == "prone";
        // The stance keys must be held for a while before the walker reports the stance; the two
        // assertions below make sure it has.
        f.Run(0.6f);
        Assert.Equal(stance == "crouching", f.Walker.IsCrouching);
        Assert.Equal(stance == "prone", f.Walker.IsProne);
        // Set after the run, right before the search that reads it.
        ai.heardPlayer = heard;
        f.Registry.FindClosestTarget(ai, ai.Transform.Position, ai.attackRangeAmt, ai.factionNum);

        Assert.Equal(chosen ? f.PlayerObject.Transform : null, ai.target);
    }

    [Fact]
    public void A_leaning_player_becomes_the_lean_point_target_after_a_hit_and_the_body_again_when_he_stands_upright()
    {
        var (f, ai) = Guard(new Vector3(0, 0, 10), yaw: 180);
        ai.TargetPlayerBody();
        f.Input.leanLeftHold = true;
        f.Run(0.4f);
        ai.CanSeeTarget();
        Assert.Same(f.PlayerObject.Transform, ai.target); // not hit, not heard: the body stays the target

        // A fresh hit is the only thing changed between the two calls, so it alone moves the
        // target from the body to the lean point.
        ai.attackedTime = f.World.Clock.Time;
        ai.CanSeeTarget();
        Assert.Same(f.LeanPoint, ai.target);
        // The lean point already sits 1.65 m up in the fixture, so it gets no extra eye height;
        // the body target gets a quarter of the body's height.
        Assert.Equal(0f, ai.targetEyeHeight);
        Assert.True(ai.targetVisible);
        Assert.True(ai.pursueTarget);

        // The hit is then only 0.4 s old, so it is standing upright that brings the body back as
        // target.
        f.Input.leanLeftHold = false;
        f.Run(0.4f);
        ai.CanSeeTarget();
        Assert.Same(f.PlayerObject.Transform, ai.target);
        Assert.Equal(f.Body.height * 0.25f, ai.targetEyeHeight, 3);
    }

    [Fact]
    public void An_ally_ignores_the_player_and_treats_him_as_an_obstacle_in_its_line_of_fire()
    {
        // Ally at z = -6, player at 0 and enemy at 6 stand on one line, each NPC facing the other.
        var (f, ally) = Guard(new Vector3(0, 0, -6), yaw: 0, faction: 1);
        var (enemy, _, _, _) = f.Npc("Enemy", new Vector3(0, 0, 6), 2, NpcFixture.Hold, yaw: 180);
        f.Run(0.1f);

        // An unsilenced shot 6 m away is well within hearing distance, yet an ally must not react
        // to it.
        f.PlayerFired();
        ally.CanSeeTarget();
        Assert.False(ally.heardPlayer);

        f.Registry.FindClosestTarget(ally, ally.Transform.Position, ally.attackRangeAmt, ally.factionNum);
        Assert.Same(enemy, ally.TargetAIComponent);
        ally.CanSeeTarget();
        Assert.False(ally.targetVisible, "the player stands in the way");

        // Moving him 3 m sideways clears the line; the short run lets the world take up the new
        // position before the next sight test.
        f.PlayerObject.Transform.Position = new Vector3(3, 0, 0);
        f.Run(0.1f);
        ally.CanSeeTarget();
        Assert.True(ally.targetVisible);
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(31f, false)]
    public void A_target_beyond_the_detection_range_is_never_visible(float distance, bool visible)
    {
        var (f, ai) = Guard(new Vector3(0, 0, 40), yaw: 180, faction: 3);
        var (other, _, _, _) = f.Npc("Other", new Vector3(0, 0, 40 - distance), 2, NpcFixture.Hold);
        f.Run(0.1f);
        // The target is set by hand with its component and eye height, so the search's own range
        // cannot filter it out and the sight test alone decides.
        ai.target = other.Transform;
        ai.TargetAIComponent = other;
        ai.targetEyeHeight = other.eyeHeight;
        ai.CanSeeTarget();

        Assert.Equal(visible, ai.targetVisible);
        // Out of range is reported through the same flag as a blocked view.
        Assert.Equal(!visible, ai.sightBlocked);
    }

    [Fact]
    public void A_target_whose_controller_is_switched_off_is_dropped()
    {
        var (f, ai) = Guard(new Vector3(0, 0, 20), yaw: 180, faction: 3);
        var (other, _, _, _) = f.Npc("Other", new Vector3(0, 0, 10), 2, NpcFixture.Hold);
        f.Run(0.1f);
        // The other NPC is 10 m away and the player 20 m, so the nearer one is chosen.
        f.Registry.FindClosestTarget(ai, ai.Transform.Position, 30f, 3);
        Assert.Same(other, ai.TargetAIComponent);

        other.Enabled = false;
        // Set beforehand so that the assertion below can show it being cleared along with the
        // target.
        ai.heardTarget = true;
        ai.CanSeeTarget();
        Assert.Null(ai.target);
        Assert.Null(ai.TargetAIComponent);
        Assert.False(ai.heardTarget);
    }
}
