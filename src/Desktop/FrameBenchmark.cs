using System.Diagnostics;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// --benchmark: after a warm-up, counts the frames drawn in the seconds asked for and prints the frames per
/// second once; also logs what one settled frame allocated.
/// </summary>
sealed class FrameBenchmark
{
    const int WarmUpFrames = 30, AllocationFrame = 200;

    readonly double seconds;
    readonly string scene;
    readonly Log log;
    readonly Stopwatch watch = new();
    int frames;

    public FrameBenchmark(double seconds, string scene, Log log)
    {
        this.seconds = seconds;
        this.scene = scene;
        this.log = log;
    }

    /// <summary>Call after each presented frame (counted from 1); true once the measurement is over.</summary>
    public bool FramePresented(int frame, long frameBytes, int width, int height)
    {
        if (frame == AllocationFrame) log.Info($"Frame {AllocationFrame} allocated {frameBytes} bytes.");
        if (frame == WarmUpFrames) watch.Start();
        else if (frame > WarmUpFrames) frames++;
        if (watch.Elapsed.TotalSeconds < seconds) return false;
        double fps = frames / watch.Elapsed.TotalSeconds;
        Console.WriteLine($"Benchmark: scene {scene} at {width}x{height}: {frames} frames in {watch.Elapsed.TotalSeconds:F2} s = " +
                          $"{fps:F1} FPS ({1000.0 / Math.Max(fps, 1e-6):F2} ms a frame)");
        log.Info($"Benchmark {fps:F1} FPS.");
        return true;
    }
}
