using System.Runtime.ExceptionServices;

namespace Velmora.Engine;

/// <summary>
/// Runs a world on a simulated clock: each step is a frame of a fixed length, so a test that waits
/// "1.5 s" steps frames and never sleeps.
/// </summary>
/// <remarks>
/// The host is strict unless told otherwise: the world logs a failing component and carries on, which is
/// right for a player but hides the fault from a test, so a strict host throws a
/// <see cref="StrictWorldException"/> for every error entry nobody announced with <see cref="ExpectError"/>:
/// at once when it is written on the host's thread, and at the end of the step for one written elsewhere or
/// swallowed on the way. A run for a player (the executable's headless loop) turns it off.
/// </remarks>
public sealed class HeadlessHost
{
    readonly List<string> expected = new();
    readonly List<LogEntry> unexpected = new();
    readonly int hostThread = Environment.CurrentManagedThreadId;

    public HeadlessHost(World? world = null, float frameSeconds = 1f / 60f, bool strict = true)
    {
        World = world ?? new World();
        FrameSeconds = frameSeconds;
        Strict = strict;
        // Errors written before the host existed count too; an ExpectError before the first step excuses them.
        foreach (var e in World.Log.Entries)
            if (e.Level == LogLevel.Error) unexpected.Add(e);
        World.Log.Written += Check;
    }

    public World World { get; }
    public float FrameSeconds { get; set; }
    public InputState Input => World.Input;

    /// <summary>Fails on error entries that were not expected (see the remarks).</summary>
    public bool Strict { get; set; }

    /// <summary>Error entries containing this text are part of what the test provokes; they do not fail it.</summary>
    public void ExpectError(string text)
    {
        expected.Add(text);
        unexpected.RemoveAll(e => e.Text.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Unexpected error entries so far (those a strict host has thrown for, or will at the next step).</summary>
    public IReadOnlyList<LogEntry> UnexpectedErrors => unexpected;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepOnce();
    }

    /// <summary>Steps frames until the given real seconds of simulated time have passed.</summary>
    public void Advance(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds (checked after each frame); false if it never did in maxFrames.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            StepOnce();
        }
        return condition();
    }

    void StepOnce()
    {
        World.Step(FrameSeconds);
        if (Strict && unexpected.Count > 0) throw new StrictWorldException(unexpected[0]);
    }

    void Check(LogEntry entry)
    {
        if (entry.Level != LogLevel.Error || IsExpected(entry.Text)) return;
        // A strict failure caught and logged by the engine on its way out is still the first one, not a new fault.
        if (entry.Fault is StrictWorldException first) ExceptionDispatchInfo.Throw(first);
        unexpected.Add(entry);
        if (Strict && Environment.CurrentManagedThreadId == hostThread) throw new StrictWorldException(entry);
    }

    bool IsExpected(string text)
    {
        foreach (var e in expected)
            if (text.Contains(e, StringComparison.Ordinal)) return true;
        return false;
    }
}

/// <summary>A strict headless world logged an error the test did not expect; the cause, if any, is the inner exception.</summary>
public sealed class StrictWorldException(LogEntry entry)
    : Exception($"Unexpected error in a strict headless world: {entry.Text}", entry.Fault)
{
    public LogEntry Entry { get; } = entry;
}
