/*
 * Checks two components that steer a soldier's agent: one stops him for a moment when he is
 * damaged, the other sends him to random points while he has nothing else to do. They share state
 * through the hub, where isNavPaused and isOnRoute hold the wanderer back, as does a target. The
 * tests set those flags or raise hub events, step the game at 0.02 s a frame, and read the flags
 * and the agent's path. The last test adds the soldier's other components and checks that death
 * switches them off.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.Enemies;

[Collection("World")]
public class NavPauseWanderTests
{
    /// <summary>
    /// Builds the ground first, so the navigation mesh is baked before the agent exists. The
    /// component under test is left for the caller to add, which lets a test set hub flags before
    /// it first runs.
    /// </summary>
    static (SoldierFixture f, SceneObject soldier, Enemy_Master hub, NavAgent agent) Soldier(Vector3 at, float groundSize = 80)
    {
        var f = new SoldierFixture(groundSize);
        var o = new SceneObject("Soldier") { Layer = PhysicsLayers.ScriptedEnemy };
        o.Transform.Position = at;
        var hub = o.AddComponent<Enemy_Master>();
        var agent = (NavAgent)o.AddComponent(new NavAgent { speed = 4f });
        return (f, o, hub, agent);
    }

    [Fact]
    public void A_damage_event_drops_the_path_and_holds_the_pause_flag_for_the_pause_time()
    {
        var (f, o, hub, agent) = Soldier(Vector3.Zero);
        o.AddComponent<Enemy_NavPause>();
        agent.SetDestination(new Vector3(0, 0, 20));
        f.Run(0.5f);
        Assert.True(agent.hasPath);

        hub.CallEventEnemyDeductHealth(60f);
        Assert.False(agent.hasPath);
        Assert.True(hub.isNavPaused);
        var stoppedAt = o.Transform.Position;
        f.Run(0.9f);
        Assert.True(hub.isNavPaused);
        // At 4 m/s he would cover 3.6 m in these 0.9 s, so less than 0.5 m shows that he really
        // stopped.
        Assert.True(Vector3.Distance(stoppedAt, o.Transform.Position) < 0.5f);
        f.Run(0.2f);
        Assert.False(hub.isNavPaused);
    }

    [Fact]
    public void Overlapping_damage_events_end_the_pause_when_the_first_runs_out()
    {
        var (f, o, hub, _) = Soldier(Vector3.Zero);
        o.AddComponent<Enemy_NavPause>();
        f.Host.Step();
        hub.CallEventEnemyDeductHealth(10f);
        f.Run(0.5f);
        hub.CallEventEnemyDeductHealth(10f);
        // The second hit comes at 0.5 s and this ends at 1.1 s: past the first pause of about 1 s,
        // but well before a pause counted from the second hit would end at 1.5 s.
        f.Run(0.6f);
        Assert.False(hub.isNavPaused);
    }

    [Fact]
    public void A_damage_event_on_a_soldier_whose_agent_is_off_does_nothing()
    {
        var (f, o, hub, agent) = Soldier(Vector3.Zero);
        o.AddComponent<Enemy_NavPause>();
        agent.Enabled = false;
        hub.CallEventEnemyDeductHealth(60f);
        Assert.False(hub.isNavPaused);
        // No routine is left running, so nothing was started that could touch the flag or the
        // agent later.
        Assert.Equal(0, f.World.Routines.RunningCount);
    }

    [Fact]
    public void An_idle_soldier_wanders_to_one_reachable_point_and_looks_for_another_only_after_attacking()
    {
        var (f, o, hub, agent) = Soldier(Vector3.Zero);
        int walks = 0;
        hub.EventEnemyWalking += () => walks++;
        var wander = o.AddComponent<Enemy_NavWander>();
        Assert.True(f.Host.StepUntil(() => hub.isOnRoute, 1500), "he never found a point");
        // Five seconds at 4 m/s make 20 m, enough for the farthest point the range below allows.
        f.Run(5f);
        Assert.Equal(1, walks);
        // The lower bound rules out a target still at its zero default; the upper one is the 15 m
        // sphere plus the 1 m by which a draw may be moved onto the mesh.
        Assert.InRange(Vector3.Distance(Vector3.Zero, wander.wanderTarget), 0.01f, 16f);
        Assert.True(Vector3.Distance(o.Transform.Position, wander.wanderTarget) < 1f, "he did not walk to his point");
        Assert.True(NavMesh.SamplePosition(wander.wanderTarget, 0.01f, out _));

        // A soldier still on his way keeps it; the attack clears the flag and the next check finds a new point.
        var first = wander.wanderTarget;
        hub.isOnRoute = false;
        Assert.True(f.Host.StepUntil(() => hub.isOnRoute, 1500));
        Assert.Equal(2, walks);
        Assert.NotEqual(first, wander.wanderTarget);
    }

    [Theory]
    [InlineData("target")]
    [InlineData("paused")]
    public void A_soldier_that_sees_a_target_or_is_held_never_wanders(string why)
    {
        var (f, o, hub, agent) = Soldier(Vector3.Zero);
        if (why == "target") hub.CallEventEnemySetNavTarget(f.Player.Transform);
        else hub.isNavPaused = true;
        o.AddComponent<Enemy_NavWander>();
        // Checks come 0.3 to 0.42 s apart, so 3 s gives the wanderer several chances to go wrong.
        f.Run(3f);
        Assert.False(hub.isOnRoute);
        Assert.False(agent.hasPath);
    }

    [Fact]
    public void A_point_far_off_the_mesh_gives_no_wander_and_the_next_check_tries_again()
    {
        // A 20 m square of ground: most points of a 15 m sphere around it lie more than 1 m from the mesh.
        var (f, o, hub, _) = Soldier(Vector3.Zero, groundSize: 20);
        var wander = o.AddComponent<Enemy_NavWander>();
        var misses = new List<float>();
        float lastCheck = wander.nextCheck;
        for (int i = 0; i < 3000 && !hub.isOnRoute; i++)
        {
            f.Host.Step();
            // A changed nextCheck is the only outward sign that a check has run. If the soldier is
            // still off route after it, that draw missed the mesh, and its time is noted.
            if (wander.nextCheck == lastCheck) continue;
            lastCheck = wander.nextCheck;
            if (!hub.isOnRoute) misses.Add(f.World.Clock.Time);
        }
        Assert.True(hub.isOnRoute, "he never found a point");
        Assert.True(misses.Count >= 2, "every draw landed on the mesh");
        // The loop above ends at the first hit, so these misses are consecutive checks and their
        // gaps are the check interval.
        for (int i = 1; i < misses.Count; i++) Assert.InRange(misses[i] - misses[i - 1], 0.3f, 0.42f);
        Assert.False(wander.RandomWanderTarget(new Vector3(0, 0, 500), 15f, out var result));
        // On failure the out value is the centre that was passed in, not a point on the mesh.
        Assert.Equal(new Vector3(0, 0, 500), result);
    }

    [Fact]
    public void A_soldier_on_a_route_never_wanders_until_his_attack_takes_him_off_it()
    {
        // Nothing but the attack clears the route flag, so a soldier without an attack stays where his route
        // took him: content gives the wanderer only to soldiers without a waypoint route.
        var (f, o, hub, agent) = Soldier(Vector3.Zero);
        hub.isOnRoute = true;
        var wander = o.AddComponent<Enemy_NavWander>();
        f.Run(10f);
        Assert.Equal(default, wander.wanderTarget);
        Assert.False(agent.hasPath);

        var attack = o.AddComponent<Enemy_Attack>();
        hub.CallEventEnemySetNavTarget(f.Player.Transform);
        // Seeing the target makes the attack clear the route flag, but a target also blocks
        // wandering, so it must be lost again before a new point can be drawn.
        hub.CallEventEnemyLostTarget();
        Assert.True(f.Host.StepUntil(() => agent.hasPath, 1500));
        Assert.NotEqual(default, wander.wanderTarget);
    }

    [Fact]
    public void A_dead_soldier_without_a_body_stops_looking_wandering_and_walking()
    {
        var f = new SoldierFixture();
        var (c, _) = f.Soldier(Vector3.Zero, c => c.loopType = LoopType.AI);
        var o = c.SceneObject;
        var eyes = o.AddComponent<Enemy_Detection>();
        var attack = o.AddComponent<Enemy_Attack>();
        var pause = o.AddComponent<Enemy_NavPause>();
        var wander = o.AddComponent<Enemy_NavWander>();
        var health = (Enemy_Health)o.AddComponent(new Enemy_Health { CanAlertAll = false });
        f.Host.Step();
        health.ApplyDamage(200f, "Hit1", Vector3.UnitZ, new Vector3(0, 1, -10));
        f.Run(3f);

        // No deadReplacement was given, so the soldier's own object stays in the scene and its
        // components must be switched off instead of vanishing with it.
        Assert.False(o.IsDestroyed);
        Assert.False(eyes.Enabled);
        Assert.False(attack.Enabled);
        Assert.False(pause.Enabled);
        Assert.False(wander.Enabled);
        Assert.False(c.Agent!.hasPath);
        Assert.True(Vector3.Distance(Vector3.Zero, o.Transform.Position) < 0.1f);
    }
}
