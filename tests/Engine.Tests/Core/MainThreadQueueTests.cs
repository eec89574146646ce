/*
 * Checks when work posted to a world's main-thread queue runs, on which thread and in what order.
 * Callbacks go in through Post, from worker threads or the test's own, and HeadlessHost.Step then
 * plays one frame, during which the queue is drained. The tests observe this through plain lists
 * and counters that the callbacks write to, and through two recording helpers that share one log
 * of frame phases. Disposal of the world and callbacks that throw are covered as well.
 */
namespace Velmora.Engine.Tests.Core;

/// <summary>
/// xUnit runs the classes of one collection one after another, never in parallel. That matters
/// because new SceneObject(...) is given no world to join.
/// </summary>
[Collection("World")]
public class MainThreadQueueTests
{
    /// <summary>Writes what happens in the frame, in order.</summary>
    sealed class Steps : WorldSystem
    {
        public readonly List<string> log = new();
        protected internal override void PhysicsStep(float deltaTime) => log.Add("physics");
        protected internal override void Advance(float deltaTime, float unscaledDeltaTime) => log.Add("advance");
    }

    sealed class Recorder : Behaviour
    {
        public List<string> log = null!;
        public string id = "";
        protected internal override void OnFirstRun() => log.Add(id + " first");
        protected internal override void OnFrame() => log.Add(id + " frame");
    }

    [Fact]
    public void Work_posted_from_four_threads_runs_on_the_main_thread_in_the_order_posted_at_the_next_frame()
    {
        var host = new HeadlessHost();
        var queue = host.World.MainThread;
        const int threads = 4, each = 250;
        var ticketGate = new object();
        int nextTicket = 0;
        // A plain list without a lock, because the callbacks should run on the stepping thread
        // alone; ranOn records the thread ids that prove it.
        var ran = new List<int>();
        var ranOn = new HashSet<int>();
        int mainThread = Environment.CurrentManagedThreadId;

        // Holds the workers until the last has arrived, so their posts overlap. Without it one
        // thread could finish its 250 before the next begins.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(_ => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < each; i++)
            {
                // The ticket is taken and the work posted together, so ticket order is the order of posting.
                lock (ticketGate)
                {
                    // Declared inside the loop so each callback captures its own number. Capturing
                    // nextTicket instead would give 1000 in each callback, since none runs before
                    // the posting ends.
                    int ticket = nextTicket++;
                    queue.Post(() =>
                    {
                        ran.Add(ticket);
                        ranOn.Add(Environment.CurrentManagedThreadId);
                    });
                }
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());

        Assert.Empty(ran); // nothing runs on the posting threads
        Assert.Equal(threads * each, queue.Count);
        host.Step();
        Assert.Equal(Enumerable.Range(0, threads * each), ran);
        Assert.Equal(new[] { mainThread }, ranOn);
        Assert.Equal(0, queue.Count);
        host.Step();
        Assert.Equal(threads * each, ran.Count); // each piece of work runs once
    }

    [Fact]
    public void Posted_work_runs_after_physics_and_before_first_runs_and_frame_steps()
    {
        var host = new HeadlessHost();
        var world = host.World;
        var steps = world.GetSystem<Steps>();
        var log = steps.log;
        // Stepped once and then cleared from the log, so this object's first run is over and just
        // its frame step shows up later.
        new SceneObject("Old").AddComponent(new Recorder { log = log, id = "old" });
        host.Step();
        log.Clear();

        world.MainThread.Post(() =>
        {
            log.Add("posted");
            // An object made by posted work starts in the same frame, before anyone's frame step.
            new SceneObject("New").AddComponent(new Recorder { log = log, id = "new" });
            // Work posted while the queue runs waits for the next frame.
            world.MainThread.Post(() => log.Add("posted later"));
        });
        host.Step();
        Assert.Equal(new[] { "physics", "posted", "new first", "old frame", "new frame", "advance" }, log);
        log.Clear();
        host.Step();
        // No "new first" this time: the first run happened in the frame before and is not
        // repeated.
        Assert.Equal(new[] { "physics", "posted later", "old frame", "new frame", "advance" }, log);
    }

    [Fact]
    public void Nothing_posted_runs_once_the_world_is_disposed()
    {
        var host = new HeadlessHost();
        var world = host.World;
        int ran = 0;
        // Still waiting when the world is disposed, so this covers dropping queued work. The two
        // later posts cover posting afterwards, from this thread and from another, which must
        // neither throw nor queue anything.
        world.MainThread.Post(() => ran++);
        world.Dispose();
        world.MainThread.Post(() => ran++);
        var late = new Thread(() => world.MainThread.Post(() => ran++));
        late.Start();
        late.Join();

        Assert.True(world.IsDisposed);
        Assert.Equal(0, world.MainThread.Count);
        host.Step();
        Assert.Equal(0, ran);
    }

    [Fact]
    public void Work_that_throws_is_logged_and_the_rest_still_runs()
    {
        var host = new HeadlessHost();
        // Must come before the step: the host is strict by default and would turn the logged error
        // into an exception.
        host.ExpectError("Work posted to the main thread failed");
        var ran = new List<string>();
        host.World.MainThread.Post(() => ran.Add("first"));
        host.World.MainThread.Post(() => throw new InvalidOperationException("the network went away"));
        host.World.MainThread.Post(() => ran.Add("third"));
        host.Step();
        Assert.Equal(new[] { "first", "third" }, ran);
        var entry = Assert.Single(host.World.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("the network went away", entry.Text);
        // Null is refused in the Post call itself, where the caller is still on the stack, and not
        // later when the queue runs.
        Assert.Throws<ArgumentNullException>(() => host.World.MainThread.Post(null!));
    }
}
