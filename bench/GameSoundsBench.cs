using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Game;

namespace Velmora.Bench;

/// <summary>
/// What the game's sounds cost. Registering them (as every world that mounts the content does) makes the short
/// effects once per process and leaves the two themes unrendered; a theme is rendered on a worker when a sound
/// device first needs it, so neither number is paid before the first frame.
/// </summary>
[MemoryDiagnoser]
public class GameSoundsBench
{
    [Benchmark]
    public void RegisterInANewWorld() => GameSounds.Register(new World());

    [Benchmark]
    public float[] RenderMenuTheme() => MusicSynth.Render(GameMusic.Menu);

    [Benchmark]
    public float[] RenderMissionTheme() => MusicSynth.Render(GameMusic.Mission);
}
