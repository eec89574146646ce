namespace Velmora.Engine;

/// <summary>
/// Runs a world on a simulated clock: each step is a frame of a fixed length, so a test that waits
/// "1.5 s" steps frames and never sleeps.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World? world = null, float frameSeconds = 1f / 60f)
    {
        World = world ?? new World();
        FrameSeconds = frameSeconds;
    }

    public World World { get; }
    public float FrameSeconds { get; set; }
    public InputState Input => World.Input;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(FrameSeconds);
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
            World.Step(FrameSeconds);
        }
        return condition();
    }
}
