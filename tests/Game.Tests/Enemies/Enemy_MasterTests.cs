/*
 * Checks the event hub that a soldier's components talk through, including the target field that
 * follows the calls that set and lose a target. Make puts the hub and a counting listener on one
 * object; the tests raise events on the hub and read the listener's counts. The listener
 * subscribes while enabled and looks the hub up at that moment, so the hub has to be on the object
 * first. The last test subscribes its own delegates to check calling order and removal.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Enemies;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// the scene objects here are created without naming their world.
/// </summary>
[Collection("World")]
public class Enemy_MasterTests
{
    /// <summary>A listener that subscribes while enabled, as the soldier's components do.</summary>
    sealed class IdleListener : Behaviour
    {
        public int idles, fires, triggers;
        Enemy_Master hub = null!;

        protected override void OnEnabled()
        {
            hub = GetComponent<Enemy_Master>()!;
            hub.EventEnemyIdle += OnIdle;
            hub.EventEnemyReachedNavTarget += OnIdle;
            hub.EventEnemyFire += OnFire;
            hub.EventEnemyFireTrigger += OnTrigger;
        }

        protected override void OnDisabled()
        {
            hub.EventEnemyIdle -= OnIdle;
            hub.EventEnemyReachedNavTarget -= OnIdle;
            hub.EventEnemyFire -= OnFire;
            hub.EventEnemyFireTrigger -= OnTrigger;
        }

        void OnIdle() => idles++;
        void OnFire(bool isFire) => fires++;
        void OnTrigger() => triggers++;
    }

    static (Enemy_Master hub, IdleListener listener) Make()
    {
        _ = new HeadlessHost();
        var soldier = new SceneObject("Soldier");
        var hub = soldier.AddComponent<Enemy_Master>();
        var listener = soldier.AddComponent<IdleListener>();
        return (hub, listener);
    }

    [Fact]
    public void Raising_without_subscribers_does_nothing_but_the_target_field_still_follows()
    {
        _ = new HeadlessHost();
        var hub = new SceneObject("Lonely").AddComponent<Enemy_Master>();
        var target = new SceneObject("Player").Transform;

        hub.CallEventEnemyDie();
        hub.CallEventEnemyFire(true);
        hub.CallEventEnemyDeductHealth(10);
        hub.CallEventEnemyHit("Head");
        hub.CallEventEnemySetNavTarget(target);
        Assert.Same(target, hub.myTarget);
        hub.CallEventEnemyLostTarget();
        Assert.Null(hub.myTarget);
    }

    [Fact]
    public void The_two_fire_overloads_reach_different_events()
    {
        var (hub, listener) = Make();
        hub.CallEventEnemyFire();
        // The call without an argument raises the trigger event alone; the bool overload raises
        // the other one even for false, so the pair goes from (0, 1) to (1, 1).
        Assert.Equal((0, 1), (listener.fires, listener.triggers));
        hub.CallEventEnemyFire(false);
        Assert.Equal((1, 1), (listener.fires, listener.triggers));
    }

    [Fact]
    public void One_handler_on_two_events_runs_on_either_and_a_disabled_listener_hears_nothing()
    {
        var (hub, listener) = Make();
        hub.CallEventEnemyIdle();
        hub.CallEventEnemyReachedNavTarget();
        Assert.Equal(2, listener.idles);

        listener.Enabled = false;
        hub.CallEventEnemyIdle();
        Assert.Equal(2, listener.idles);

        listener.Enabled = true;
        hub.CallEventEnemyIdle();
        Assert.Equal(3, listener.idles);
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_unsubscribing_removes_the_last_equal_one()
    {
        var (hub, _) = Make();
        var order = new List<string>();
        GeneralEventHandler a = () => order.Add("a");
        GeneralEventHandler b = () => order.Add("b");
        hub.EventEnemyReload += a;
        hub.EventEnemyReload += b;
        hub.EventEnemyReload += a;
        hub.CallEventEnemyReload();
        Assert.Equal(new[] { "a", "b", "a" }, order);

        order.Clear();
        // Delegate removal searches from the end, so a, b, a loses its last a and leaves a, b.
        hub.EventEnemyReload -= a;
        // A new lambda equals none of the subscribed delegates, so removing it changes nothing and
        // throws nothing.
        hub.EventEnemyReload -= (() => order.Add("never subscribed"));
        hub.CallEventEnemyReload();
        Assert.Equal(new[] { "a", "b" }, order);
    }
}
