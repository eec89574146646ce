/*
 * Checks that a routine polling a NavAgent for arrival ends when it should and not before.
 * ArrivalWaiter reads the agent's remaining distance, stopping distance and path status, and sets
 * done once they agree. Setup bakes a level, puts agent and waiter on the same object and plays
 * one frame; a test then sets a destination before starting the wait.
 */
using System.Collections;
using System.Numerics;

namespace Velmora.Engine.Tests.Navigation;

/// <summary>How a route that waits for its agent to arrive sees the agent: the waits end exactly when they should.</summary>
[Collection("World")]
public class ArrivalWaitTests
{
    /// <summary>Waits as a waypoint route does: polls until the rest is known, within the stopping distance and complete.</summary>
    sealed class ArrivalWaiter : Behaviour
    {
        public NavAgent agent = null!;
        public bool done;

        public IEnumerator WaitForArrival()
        {
            yield return Wait.Seconds(0.2f);
            float left = agent.remainingDistance;
            // An infinite rest means no distance is known yet. float.Epsilon is so small that 0.5
            // plus it is still 0.5, so the comparison is practically exact: with a stopping
            // distance of 0 the agent must report 0. The status test keeps a partial path from
            // counting as arrival.
            while (float.IsPositiveInfinity(left) || left > agent.stoppingDistance + float.Epsilon || agent.pathStatus != NavPathStatus.Complete)
            {
                // Read before the pause, so the loop judges a distance 0.1 s old against the
                // current status, and done can lag arrival by a few polls.
                left = agent.remainingDistance;
                yield return Wait.Seconds(0.1f);
            }
            done = true;
        }
    }

    static (NavFixture, NavAgent, ArrivalWaiter) Setup(Action<NavFixture>? level = null)
    {
        var f = new NavFixture();
        f.Ground();
        // Walls have to be added before the bake, or the mesh would not know about them.
        level?.Invoke(f);
        f.Bake();
        var agent = f.Agent(new Vector3(-8, 0, -2));
        var waiter = new ArrivalWaiter { agent = agent };
        agent.SceneObject.AddComponent(waiter);
        f.Host.Step();
        return (f, agent, waiter);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)] // walking: stopping distance 0.5, no braking
    [InlineData(0.5f, true)]
    public void The_wait_ends_once_the_agent_has_arrived(float stopping, bool braking)
    {
        var (f, agent, waiter) = Setup();
        agent.stoppingDistance = stopping;
        agent.autoBraking = braking;
        agent.SetDestination(new Vector3(6, 0, 3));
        waiter.StartRoutine(waiter.WaitForArrival());

        f.Host.Advance(2f);
        // The walk is about 14.9 m, so after 2 s the wait must still be open. This catches a wait
        // that ends too early.
        Assert.False(waiter.done);
        Assert.True(f.Host.StepUntil(() => waiter.done, 60 * 10));
        Assert.True(NavFixture.Flat(agent.Transform.Position, new Vector3(6, 0, 3)) <= stopping + 1e-3f);
    }

    [Fact]
    public void A_cleared_path_lets_the_wait_end_where_the_agent_stands()
    {
        var (f, agent, waiter) = Setup();
        agent.SetDestination(new Vector3(6, 0, 3));
        waiter.StartRoutine(waiter.WaitForArrival());
        f.Host.Advance(0.5f);

        agent.ResetPath();

        // A reset path reports a rest of 0 and the status Complete, which satisfies the loop. 60
        // frames leave room for several polls.
        Assert.True(f.Host.StepUntil(() => waiter.done, 60));
    }

    [Fact]
    public void An_unreachable_destination_keeps_the_wait_going()
    {
        // Four walls close off the square from 4 to 10 on both axes, with the destination (7, 0,
        // 7) inside it.
        var (f, agent, waiter) = Setup(l => { l.Wall(4, 4, 10, 4.5f); l.Wall(4, 9.5f, 10, 10); l.Wall(4, 4, 4.5f, 10); l.Wall(9.5f, 4, 10, 10); });
        agent.SetDestination(new Vector3(7, 0, 7));
        waiter.StartRoutine(waiter.WaitForArrival());

        f.Host.Advance(10f);

        // An agent can reach the end of a partial path and have nothing left to walk, so it is the
        // status that keeps this wait open.
        Assert.False(waiter.done);
        Assert.Equal(NavPathStatus.Partial, agent.pathStatus);
        Assert.Equal(Vector3.Zero, agent.velocity); // it went as near as it could and stands there
    }
}
