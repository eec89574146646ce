using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>The game loop without a window: the same world stepped on a simulated clock of 60 frames a second.</summary>
static class HeadlessRun
{
    public const int DefaultFrames = 600;

    public static int Run(GameLaunch launch)
    {
        var world = launch.World;
        var host = new HeadlessHost(world);
        world.Scenes.LoadNow(launch.Options.Scene);
        int frames = launch.Options.Frames ?? DefaultFrames;
        int ran = 0;
        while (ran < frames && !world.Platform.QuitRequested)
        {
            host.Step();
            ran++;
        }
        int errors = world.Log.Entries.Count(e => e.Level == LogLevel.Error);
        Console.WriteLine($"Ran {ran} frames ({world.Clock.Time:F2} s of game time) of scene {world.ActiveScene.Name} headless; {errors} errors logged.");
        return 0;
    }
}
