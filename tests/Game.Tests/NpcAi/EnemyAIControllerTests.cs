/*
 * Drives an EnemyAIController headless in a small world built by NpcFixture. A test places an NPC
 * with f.Npc, whose callback sets the controller's fields, steps time with f.Run or Host.Step, and
 * then reads the controller's state, its position and the event times kept by the recorder.
 * Simulated time advances through those steps at 0.02 s a frame, so the length of each run is part
 * of its test: shorten it and the behaviour may not have begun when it is checked.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.NpcAi;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other, so tests that
/// touch process-wide state must stay in it.
/// </summary>
[Collection("World")]
public class EnemyAIControllerTests
{
    [Fact]
    public void An_npc_off_the_navigation_mesh_logs_its_message_once_and_never_moves_or_shoots()
    {
        var f = new NpcFixture();
        f.Host.ExpectError(EnemyAIController.NoNavMeshMessage);
        // Yaw -90 turns the NPC back towards the player at the origin, so its silence does not
        // come from facing away.
        var (ai, attack, _, rec) = f.Npc("Lost", new Vector3(80, 0, 0), faction: 2, yaw: -90);
        f.Run(4f);

        Assert.Equal(1, f.World.Log.Count(EnemyAIController.NoNavMeshMessage));
        Assert.Equal(NpcActivity.Inert, ai.Activity);
        Assert.Equal(new Vector3(80, 0, 0), ai.Transform.Position);
        Assert.Empty(rec.TimesOf("shot"));
        // A full clip proves a second way that nothing was fired, independent of what the recorder
        // noted.
        Assert.Equal(attack.bulletsPerClip, attack.bulletsLeft);
    }

    [Fact]
    public void A_hunter_becomes_faction_2_runs_at_the_player_and_attacks_without_ever_watching_or_patrolling()
    {
        var f = new NpcFixture();
        // Enough hit points for the player to outlive 8 s of fire, with maximum and current equal
        // so that any loss shows below.
        f.Player.hitPoints = f.Player.maximumHitPoints = 10_000f;
        // The hunter gets a real route, so that not patrolling is its choice and not for want of
        // waypoints.
        var route = f.Route("Route", new Vector3(20, 0, 30), new Vector3(-20, 0, 30));
        var (ai, _, _, rec) = f.Npc("Hunter", new Vector3(0, 0, 35), faction: 3, (c, _, _) =>
        {
            c.huntPlayer = true;
            c.waypointGroup = route;
        });
        var seen = new HashSet<NpcActivity>();
        // Each of the 400 frames (8 s) is sampled, because a brief spell of watching or patrolling
        // would be missed by looking at the final state alone.
        for (int i = 0; i < 400; i++)
        {
            f.Host.Step();
            seen.Add(ai.Activity);
        }

        Assert.Equal(2, ai.factionNum);
        Assert.Equal(2048f, ai.attackRange);
        Assert.Same(f.PlayerObject.Transform, ai.target);
        Assert.DoesNotContain(NpcActivity.Watching, seen);
        Assert.DoesNotContain(NpcActivity.Patrolling, seen);
        // It starts 35 m out, so being within 15 m means it has come at least 20 m closer.
        Assert.True(Vector3.Distance(ai.Transform.Position, Vector3.Zero) < 15f, "it ran at the player");
        Assert.NotEmpty(rec.TimesOf("shot"));
        Assert.True(f.Player.hitPoints < 10_000f, "its shots hurt the player");
    }

    public static TheoryData<bool, string[]> Patrols => new()
    {
        // A two-way route goes back and forth; a one-way route ends at its last waypoint.
        { false, new[] { "WP0", "WP1", "WP2", "WP1", "WP0", "WP1" } },
        { true, new[] { "WP0", "WP1", "WP2" } },
    };

    [Theory]
    [MemberData(nameof(Patrols))]
    public void A_patrol_visits_its_waypoints_in_order(bool patrolOnce, string[] visits)
    {
        var f = new NpcFixture();
        var route = f.Route("Route", new Vector3(-8, 0, 20), new Vector3(0, 0, 20), new Vector3(8, 0, 20));
        var (ai, _, _, _) = f.Npc("Guard", new Vector3(-8, 0, 12), faction: 1, (c, _, _) =>
        {
            c.waypointGroup = route;
            c.patrolOnce = patrolOnce;
            // Walking is off so that the legs take less time and the whole list of visits fits in
            // the 900 frames.
            c.walkOnPatrol = false;
        });
        var order = new List<string>();
        // The limit of one entry more than expected lets a surplus waypoint show up. A one-way
        // route never yields a fourth name, so that case runs all 900 frames, 18 s, and gives the
        // NPC time to go wrong.
        for (int i = 0; i < 900 && order.Count < visits.Length + 1; i++)
        {
            f.Host.Step();
            var name = ai.curWayPoint?.Name;
            // Only changes are recorded: a waypoint stays current for many frames, and frames
            // without one are skipped.
            if (name != null && (order.Count == 0 || order[^1] != name)) order.Add(name);
        }

        // Take drops the surplus entry that a two-way route adds when it carries on past the
        // expected visits.
        Assert.Equal(visits, order.Take(visits.Length));
        if (!patrolOnce) return;
        Assert.Equal(visits.Length, order.Count); // no waypoint after the last
        Assert.Equal(NpcActivity.Watching, ai.Activity);
        f.Run(5f);
        Assert.Equal(NpcActivity.Watching, ai.Activity);
        Assert.True(Vector3.Distance(ai.Transform.Position, new Vector3(8, 0, 20)) < 2.5f, "it stands watch at the last waypoint for good");
        // The last waypoint has become the NPC's post, replacing the place where it spawned.
        Assert.Equal(new Vector3(8, 0, 20), ai.startPosition);
    }

    [Fact]
    public void On_a_route_of_one_waypoint_the_npc_goes_there_and_stands_watch()
    {
        var f = new NpcFixture();
        var route = f.Route("Post", new Vector3(10, 0, 15));
        var (ai, _, _, _) = f.Npc("Guard", new Vector3(0, 0, 15), faction: 1, (c, _, _) => c.waypointGroup = route);
        f.Run(9f); // it walks the route at walking speed

        Assert.Equal(NpcActivity.Watching, ai.Activity);
        Assert.Equal(new Vector3(10, 0, 15), ai.startPosition);
        Assert.True(Vector3.Distance(ai.Transform.Position, new Vector3(10, 0, 15)) < 2.5f);
    }

    /// <summary>
    /// The setting counts from 1 and is clamped to the route's three waypoints: 7 becomes 3 and
    /// gives WP2, 0 becomes 1 and gives WP0, both with a warning, while 2 is in range and gives WP1
    /// silently.
    /// </summary>
    [Theory]
    [InlineData(7, "WP2", true)]
    [InlineData(0, "WP0", true)]
    [InlineData(2, "WP1", false)]
    public void A_first_waypoint_outside_the_route_is_brought_into_it_with_a_warning(int firstWaypoint, string expected, bool warned)
    {
        var f = new NpcFixture();
        var route = f.Route("Route", new Vector3(-8, 0, 20), new Vector3(0, 0, 20), new Vector3(8, 0, 20));
        var (ai, _, _, _) = f.Npc("Guard", new Vector3(0, 0, 10), faction: 1, (c, _, _) =>
        {
            c.waypointGroup = route;
            c.firstWaypoint = firstWaypoint;
        });
        // Ten frames are enough to choose the first waypoint but not to cover the 10 m or more to
        // it, so the current waypoint is still the first.
        f.Run(0.2f);

        Assert.Equal(expected, ai.curWayPoint?.Name);
        Assert.Equal(warned, f.World.Log.Contains("firstWaypoint", LogLevel.Warning));
    }

    [Fact]
    public void Walking_back_from_a_waypoint_missing_from_the_route_starts_again_at_waypoint_0_going_forwards()
    {
        var f = new NpcFixture();
        var route = f.Route("Route", new Vector3(-8, 0, 20), new Vector3(0, 0, 20));
        var (ai, _, _, _) = f.Npc("Guard", new Vector3(0, 0, 10), faction: 1, NpcFixture.Hold);
        ai.waypointGroup = route;
        ai.countBackwards = true;
        var stray = new SceneObject("Stray").Transform;

        // The index -1 stands for a waypoint that is not in the route; counting back from it would
        // leave the list, so the pick restarts at 0 and clears countBackwards. The second pick,
        // from 0 to 1, shows that the direction really changed.
        Assert.Same(route.WayPoints[0], ai.PickNextWaypoint(stray, -1));
        Assert.False(ai.countBackwards);
        Assert.Same(route.WayPoints[1], ai.PickNextWaypoint(route.WayPoints[0], 0));
    }

    [Fact]
    public void For_6_seconds_after_a_hit_the_detection_range_is_six_times_the_attack_range()
    {
        var f = new NpcFixture();
        var (ai, _, health, _) = f.Npc("Guard", new Vector3(0, 0, 20), faction: 1);
        f.Run(1.5f);
        Assert.Equal(30f, ai.attackRangeAmt);

        // The checks bracket the 6 s: 0.4 s and 5.4 s after the hit the range is 6 * 30 = 180, and
        // at 6.6 s it is back to 30. The slack on both sides leaves room for a value that is not
        // refreshed on every frame.
        health.ApplyDamage(5f, Vector3.UnitZ, Vector3.Zero, null, false, false);
        f.Run(0.4f);
        Assert.Equal(180f, ai.attackRangeAmt);
        f.Run(5f);
        Assert.Equal(180f, ai.attackRangeAmt);
        f.Run(1.2f);
        Assert.Equal(30f, ai.attackRangeAmt);
    }

    [Fact]
    public void After_the_first_movement_order_the_watch_loop_waits_one_frame_then_03_seconds_per_cycle()
    {
        var f = new NpcFixture();
        var (ai, _, _, rec) = f.Npc("Guard", new Vector3(0, 0, 20), faction: 1);
        f.Run(1.5f);
        Assert.False(ai.animInitialized);

        // Clearing the log leaves just the events that follow the order, so the first gap measured
        // is the one right after it.
        rec.log.Clear();
        ai.GoToPosition(new Vector3(12, 0, 20), runToPos: false);
        f.Run(2f);
        var cycles = rec.TimesOf("walking");
        Assert.True(cycles.Count >= 5);
        // Pairs each time with the next one, so n cycles give n - 1 gaps.
        var gaps = cycles.Zip(cycles.Skip(1), (a, b) => b - a).ToList();
        Assert.Equal(0.02f, gaps[0], 3);                 // the cycle after the first order comes one frame later
        // Compared to one decimal, since a wait can end only on a frame boundary and may run
        // slightly over 0.3 s.
        Assert.All(gaps.Skip(1), g => Assert.Equal(0.3f, g, 1));
        Assert.True(ai.animInitialized);
        Assert.False(ai.animInit);
    }

    public static TheoryData<int, bool, bool> Commands => new()
    {
        { 1, true, true },     // an ally that may be commanded
        { 1, false, false },   // an ally the player may not command
        { 2, true, false },    // an enemy never obeys
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void An_ally_the_player_uses_follows_him_and_on_the_next_use_stays(int faction, bool followOnUse, bool obeys)
    {
        var f = new NpcFixture();
        var (ai, _, _, _) = f.Npc("Ally", new Vector3(0, 0, 6), faction, (c, _, _) => c.followOnUse = followOnUse, yaw: 180);
        // Gets the NPC past its first second, in which it neither sees nor hears.
        f.Run(1.5f);

        ai.CommandNPC();
        Assert.Equal(obeys, ai.followPlayer);
        if (!obeys) return;
        f.Run(0.2f);
        ai.CommandNPC(); // within 0.5 s of the last: not a new order
        Assert.True(ai.followPlayer);

        // The player jumps about 16 m away from the ally, so ending within 3 m of him takes real
        // following.
        f.PlayerObject.Transform.Position = new Vector3(15, 0, 0);
        f.Run(5f);
        Assert.True(Vector3.Distance(ai.Transform.Position, f.PlayerObject.Transform.Position) < 3f, "it followed the player");

        ai.CommandNPC();
        Assert.False(ai.followPlayer);
        var post = ai.Transform.Position;
        // The order to stay makes the spot where the ally stands its new post.
        Assert.Equal(post, ai.startPosition);
        f.PlayerObject.Transform.Position = new Vector3(-15, 0, 0);
        f.Run(4f);
        Assert.True(Vector3.Distance(ai.Transform.Position, post) < 2.5f, "it stays where it was told");
    }

    [Fact]
    public void Thirty_four_quick_uses_play_the_joke()
    {
        var f = new NpcFixture();
        var joke = new AudioClip("Joke", 8000, 1, new float[8000]);
        var (ai, _, _, _) = f.Npc("Ally", new Vector3(0, 0, 6), 1, (c, _, _) =>
        {
            c.followOnUse = true;
            c.jokeFx = joke;
        });
        f.Run(1.5f);
        // Uses 0.1 s apart are too quick to count as new orders, yet each one raises jokeCount: 33
        // uses leave it at 33, and the next plays the clip and sets it back to 0.
        for (int use = 1; use <= 33; use++)
        {
            ai.CommandNPC();
            f.Run(0.1f);
        }
        Assert.Null(ai.vocalFx!.clip);
        Assert.Equal(33, ai.jokeCount);

        ai.CommandNPC();
        Assert.Same(joke, ai.vocalFx.clip);
        Assert.Equal(0, ai.jokeCount);
    }

    [Fact]
    public void During_the_first_second_after_spawning_the_npc_neither_sees_nor_hears()
    {
        var f = new NpcFixture();
        var (ai, _, _, rec) = f.Npc("Guard", new Vector3(0, 0, 10), faction: 2, yaw: 180);
        f.Run(0.2f);
        float spawned = ai.spawnTime;
        Assert.True(spawned > 0);
        f.PlayerFired();
        // Stops just short of one second after spawning, with the NPC facing the player 10 m away
        // and his shot already fired.
        while (f.World.Clock.Time < spawned + 0.95f)
        {
            f.Host.Step();
            Assert.False(ai.targetVisible || ai.heardPlayer);
        }
        Assert.Empty(rec.TimesOf("shot"));
        f.Run(0.6f);
        // The same scene is noticed once the second is over, which proves that the silence before
        // came from the delay and not from the setup.
        Assert.True(ai.heardPlayer || ai.targetVisible);
    }

    [Fact]
    public void Switched_off_in_the_middle_of_a_shot_and_on_again_the_npc_moves_and_keeps_its_two_voices()
    {
        var f = new NpcFixture();
        var (ai, _, _, _) = f.Npc("Guard", new Vector3(0, 0, 20), faction: 1);
        f.Run(1.5f);
        ai.StartRoutine(ai.Shoot());
        f.Run(0.1f);
        Assert.False(ai.attackFinished);

        ai.SceneObject.SetActive(false);
        f.Run(0.5f);
        ai.SceneObject.SetActive(true);
        // Checked before any further frame: switching the object on must itself clear the
        // interrupted shot, because the routine that would have finished it was cut off.
        Assert.True(ai.attackFinished);
        ai.GoToPosition(new Vector3(8, 0, 20), runToPos: true);
        f.Run(3f);
        Assert.True(Vector3.Distance(ai.Transform.Position, new Vector3(8, 0, 20)) < 2.5f, "it obeys orders again");
        Assert.Equal(3, ai.SceneObject.GetComponents<AudioSource>().Count); // the shot source and its two voices, not two more
    }
}
