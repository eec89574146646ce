namespace Velmora.Engine;

/// <summary>
/// Work handed to the main thread from any thread: an ad network's callback on its worker thread, a finished
/// download. Posted work runs on the main thread during the world's frame, right after physics and before the
/// first runs of new components, in the order it was posted; work posted while the queue runs waits for the
/// next frame. Once the world is disposed, posts are ignored and work still waiting is dropped.
/// </summary>
public sealed class MainThreadQueue
{
    readonly object gate = new();
    readonly World world;
    List<Action> waiting = new();
    List<Action> running = new();
    bool closed;

    internal MainThreadQueue(World world) => this.world = world;

    /// <summary>Work waiting for the next frame.</summary>
    public int Count
    {
        get { lock (gate) return waiting.Count; }
    }

    /// <summary>Queues <paramref name="work"/> for the main thread; safe from any thread. Ignored once the world is disposed.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (gate)
        {
            if (!closed) waiting.Add(work);
        }
    }

    /// <summary>Runs what was posted before this call, in order; work that throws is logged and the rest still runs.</summary>
    internal void RunPosted()
    {
        lock (gate)
        {
            if (waiting.Count == 0) return;
            (waiting, running) = (running, waiting);
        }
        try
        {
            foreach (var work in running)
            {
                try { work(); }
                catch (Exception e) { world.Log.Error($"Work posted to the main thread failed: {e.GetType().Name}: {e.Message}", e); }
            }
        }
        finally
        {
            running.Clear();
        }
    }

    internal void Close()
    {
        lock (gate)
        {
            closed = true;
            waiting.Clear();
        }
    }
}
