/*
 * Tests the scripted walk, in which a routine on the player's input steers him along a navigation
 * agent's path to a target. Start prepares baked ground, the player at the origin and an agent
 * handed to the input; the test then starts SetNavMeshAgnetPos and advances time. After a
 * one-second delay isAgentMove turns true, and the routine drives movement, sprint and look
 * sensitivity until he arrives, gets stuck or has no valid path. The last test swaps the HUD scene
 * for the kit's own walker, which moves the body while the agent merely steers.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.Hud;
using Velmora.Kits;

namespace Velmora.Game.Tests.Player;

[Collection("World")]
public class ScriptedWalkTests
{
    /// <summary>A mission on flat baked ground with a navigation agent on the player, standing at the origin.</summary>
    static (HudScene s, NavAgent agent) Start(bool ground = true, float speed = 3.5f)
    {
        // The stored sensitivity of 2 is the value that the walk must give back at its end.
        var s = HudScene.Start(profile: p => p.SetFloat("Sensitivity", 2f));
        if (ground)
        {
            var floor = new SceneObject("Ground");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            // The top face lies at y = 0, where the player and the targets stand. The bake has to
            // follow the adding of this collider, as it builds the walkable surface from what is
            // there.
            floor.AddComponent(new BoxCollider { size = new Vector3(60, 1, 60), walkable = true });
            Assert.NotNull(NavigationSystem.For(s.World).Bake());
        }
        s.Player.Transform.Position = Vector3.Zero;
        var agent = new NavAgent { speed = speed };
        s.Player.AddComponent(agent);
        // The agent joins after the scene has started, so the input is given it by hand.
        s.Input.agent = agent;
        s.Host.Step();
        return (s, agent);
    }

    static Transform Target(float x, float z)
    {
        var t = new SceneObject("Walk target");
        t.Transform.Position = new Vector3(x, 0, z);
        return t.Transform;
    }

    /// <summary>
    /// Distance on the ground plane; height is left out, so the body's vertical offset does not
    /// count against arrival.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void A_walk_starts_a_second_later_and_arrives_within_a_metre_ducking_and_giving_back_the_sensitivity()
    {
        var (s, agent) = Start();
        var target = Target(0, 12);
        s.Input.StartRoutine(s.Input.SetNavMeshAgnetPos(target));
        // Checked on both sides of the one-second delay: nothing at 0.9 s, walking at 1.1 s.
        s.Host.Advance(0.9f);
        Assert.False(s.Input.isAgentMove);
        s.Host.Advance(0.2f);
        Assert.True(s.Input.isAgentMove);
        s.Host.Step(2);
        Assert.True(s.Input.sprintHold);
        // Raised from 2 for the length of the walk.
        Assert.Equal(6f, s.Look.sensitivity);
        Assert.True(s.Input.moveY > 0f); // forward, in the player's own frame

        // 12 units at a speed of 3.5 take about 3.4 s, so the limit of 15 s is generous.
        Assert.True(s.Host.StepUntil(() => !s.Input.isAgentMove, 60 * 15));
        Assert.True(s.Input.crouchHold); // he ducks on arrival
        Assert.True(Flat(s.Player.Transform.Position, target.Position) <= 1.1f);
        Assert.Equal(0f, s.Input.moveXButton);
        Assert.Equal(0f, s.Input.moveYButton);
        Assert.False(agent.Enabled);
        Assert.Equal(2f, s.Look.sensitivity);
        s.Host.Step();
        Assert.False(s.Input.crouchHold); // the "Crouch" button owns the flag again
    }

    [Fact]
    public void Asking_twice_for_the_same_target_walks_only_once()
    {
        var (s, _) = Start();
        var target = Target(8, 0);
        s.Input.StartRoutine(s.Input.SetNavMeshAgnetPos(target));
        Assert.True(s.Host.StepUntil(() => s.Input.isAgentMove, 120));
        Assert.True(s.Host.StepUntil(() => !s.Input.isAgentMove, 60 * 15));

        // Back at the origin he is 8 units from the target, so a second walk would show up as
        // movement.
        s.Player.Transform.Position = Vector3.Zero;
        s.Input.StartRoutine(s.Input.SetNavMeshAgnetPos(target));
        // Well past the one-second delay, so a walk that was going to start would have done so.
        // The input remembers the last target in playerLastPos and skips a repeat until that is
        // cleared.
        s.Host.Advance(3f);
        Assert.False(s.Input.isAgentMove);
        Assert.True(Flat(s.Player.Transform.Position, Vector3.Zero) < 0.01f);

        // A new target (the wave manager clears the last one at its set-up) walks again.
        s.Input.playerLastPos = null;
        s.Input.StartRoutine(s.Input.SetNavMeshAgnetPos(target));
        Assert.True(s.Host.StepUntil(() => s.Input.isAgentMove, 120));
    }

    [Fact]
    public void During_a_walk_zoom_and_reload_do_nothing_and_the_look_follows_the_agent()
    {
        var (s, _) = Start();
        s.Input.StartRoutine(s.Input.SetNavMeshAgnetPos(Target(6, 15)));
        Assert.True(s.Host.StepUntil(() => s.Input.isAgentMove, 120));
        s.Host.Input.SetAxis("Mouse X", 5f);
        s.Host.Input.SetButton("Zoom", true);
        s.Host.Input.SetButton("Reload", true);
        // Zoom is asked for in both ways, by button and by a trigger far above its 0.1 threshold,
        // and the walk must ignore both.
        s.Host.Input.SetAxis("Xbox L Trigger", 1f);
        s.Host.Step();
        Assert.True(s.Input.isAgentMove);
        Assert.False(s.Input.zoomHold);
        Assert.False(s.Input.zoomPress);
        Assert.False(s.Input.reloadPress);
        // The mouse value of 5 is replaced by the agent's sideways steering, so he turns towards
        // the path.
        Assert.NotEqual(5f, s.Input.lookX);
        Assert.Equal(s.Input.moveXButton, s.Input.lookX);
    }

    [Fact]
    public void A_walk_that_makes_no_progress_for_3_seconds_ends_with_the_arrival_steps()
    {
        // With speed 0 the path is valid but the distance cannot shrink, which leaves the
        // no-progress timer as the way out.
        var (s, agent) = Start(speed: 0f);
        s.Input.StartRoutine(s.Input.SetNavMeshAgnetPos(Target(0, 10)));
        Assert.True(s.Host.StepUntil(() => s.Input.isAgentMove, 120));
        s.Host.Advance(2.8f);
        Assert.True(s.Input.isAgentMove);
        Assert.Equal(6f, s.Look.sensitivity);
        // 18 steps are 0.3 s, so together with the 2.8 s above the walk has to end by about 3.1 s.
        Assert.True(s.Host.StepUntil(() => !s.Input.isAgentMove, 18)); // 3 s without getting closer
        Assert.True(s.Input.crouchHold);
        Assert.Equal(2f, s.Look.sensitivity);
        Assert.False(agent.Enabled);
    }

    [Fact]
    public void A_walk_without_a_valid_path_ends_as_soon_as_it_begins()
    {
        // Without ground nothing is baked, so the agent cannot find a path.
        var (s, agent) = Start(ground: false);
        s.Input.StartRoutine(s.Input.SetNavMeshAgnetPos(Target(0, 10)));
        s.Host.Step();
        Assert.Equal(NavPathStatus.Invalid, agent.pathStatus);
        // Gets past the one-second delay, so the walk has had its chance to begin; the sensitivity
        // must be back at 2 and the forward input at 0.
        s.Host.Advance(1.1f);
        Assert.False(s.Input.isAgentMove);
        Assert.Equal(2f, s.Look.sensitivity);
        Assert.Equal(0f, s.Input.moveYButton);
    }

    [Fact]
    public void During_a_walk_with_auto_fire_on_the_fire_flag_keeps_the_value_it_had()
    {
        var (s, _) = Start();
        s.Session.isAutoFire = true;
        s.Input.StartRoutine(s.Input.SetNavMeshAgnetPos(Target(0, 12)));
        Assert.True(s.Host.StepUntil(() => s.Input.isAgentMove, 120));
        s.Input.fireHold = true; // the targeting had an enemy in the crosshair as the walk began
        // The button is up, so reading it would clear the flag; still true after 30 steps means
        // that the walk left it alone.
        s.Host.Input.SetButton("Fire", false);
        s.Host.Step(30);
        Assert.True(s.Input.isAgentMove);
        Assert.True(s.Input.fireHold);
    }

    [Theory]
    [InlineData(0f, 12f)]
    [InlineData(8f, 10f)]  // off to the side: the steering's sideways part turns him towards it
    [InlineData(-6f, -8f)] // behind him
    public void The_kits_walker_carries_the_player_along_the_agents_path(float x, float z)
    {
        // Built without the HUD scene, so the kit's components are put together here by hand.
        var host = new HeadlessHost();
        var world = host.World;
        var ground = new SceneObject("Ground") { Layer = PhysicsLayers.LevelGeometry };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { size = new Vector3(80, 1, 80), walkable = true });
        Assert.NotNull(NavigationSystem.For(world).Bake());

        var player = new SceneObject("Player") { Layer = PhysicsLayers.PlayerBody };
        var input = player.AddComponent<InputControl>();
        var body = player.AddComponent<CharacterBody>();
        body.center = new Vector3(0, 0.9f, 0);
        player.AddComponent<FirstPersonPlayer>();
        player.AddComponent<PlayerWalker>();
        player.AddComponent<PlayerLook>();
        // The agent only steers: the walker moves the body, and the agent rides on where it goes.
        player.AddComponent(new NavAgent { updatePosition = false, updateRotation = false });
        host.Step(3);

        var target = Target(x, z);
        input.StartRoutine(input.SetNavMeshAgnetPos(target));
        Assert.True(host.StepUntil(() => input.isAgentMove, 120));
        Assert.True(host.StepUntil(() => !input.isAgentMove, 60 * 20));
        // The bound is 1.5 here, looser than the 1.1 used where the agent itself moves the player.
        Assert.True(Flat(player.Transform.Position, target.Position) <= 1.5f, $"ended at {player.Transform.Position}");
    }
}
