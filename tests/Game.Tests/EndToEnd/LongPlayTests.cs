using Velmora.Engine;
using Velmora.Kits;
using Xunit.Abstractions;

namespace Velmora.Game.Tests.EndToEnd;

/// <summary>
/// A long session of random play on the simulated clock: keys, clicks anywhere, pauses, weapon switches,
/// grenades, and a new level every minute or two (or when one ends). The world is strict, so any component
/// that throws fails the test; objects and managed memory must stay bounded. Game minutes in CI: 10;
/// VELMORA_LONGPLAY_MINUTES sets a longer run.
/// </summary>
[Collection("World")]
public class LongPlayTests
{
    static readonly int Minutes = int.TryParse(Environment.GetEnvironmentVariable("VELMORA_LONGPLAY_MINUTES"), out int m) && m > 0 ? m : 10;
    const float FrameSeconds = 1f / 30f;

    readonly ITestOutputHelper output;
    public LongPlayTests(ITestOutputHelper output) => this.output = output;

    static readonly string[] Buttons =
    {
        InputNames.Fire, InputNames.Zoom, InputNames.Reload, InputNames.Jump, InputNames.Crouch, InputNames.Prone,
        InputNames.Sprint, InputNames.LeanLeft, InputNames.LeanRight, InputNames.SelectNextWeapon, InputNames.Grenade,
        InputNames.Rocket, InputNames.Use, InputNames.FireMode, InputNames.Pause, InputNames.MediKit, InputNames.FreeMouse,
    };

    [Fact]
    public void Random_play_for_a_long_time_throws_nothing_and_keeps_objects_and_memory_bounded()
    {
        var random = new Random(20261224);
        var host = new HeadlessHost(new World(7), FrameSeconds); // strict: any logged error fails the run
        var world = host.World;
        GameContent.Mount(world);
        world.Scenes.Register(InGameController.MainMenuScene, _ => new SceneObject("Menu"));
        world.Scenes.LoadNow(InGameController.MainMenuScene);
        var managers = world.Instantiate(world.Resources.Load("Session/GameManagers")!);
        var missions = managers.GetComponent<MissionManager>()!;
        var levels = PlayableLevels(world, missions);
        Assert.NotEmpty(levels);

        var held = new HashSet<string>();
        int framesPerMinute = (int)(60f / FrameSeconds), total = Minutes * framesPerMinute;
        int nextLevelAt = 0, levelsPlayed = 0, maxObjects = 0;
        var memory = new List<long>();
        for (int frame = 0; frame <= total; frame++)
        {
            if (frame >= nextLevelAt || world.ActiveScene.Name == InGameController.MainMenuScene)
            {
                var (mission, level) = levels[random.Next(levels.Count)];
                missions.SetSelectedMission(mission);
                missions.SelectedLevel = level;
                foreach (var b in held) host.Input.SetButton(b, false);
                held.Clear();
                world.Scenes.LoadNow(missions.GetSceneName());
                world.Clock.TimeScale = 1f;
                levelsPlayed++;
                nextLevelAt = frame + random.Next(framesPerMinute, 2 * framesPerMinute);
            }
            RandomInput(host, random, held);
            host.Step();
            if (frame % framesPerMinute == 0)
            {
                maxObjects = Math.Max(maxObjects, world.AllObjects().Count());
                if (frame >= 2 * framesPerMinute) memory.Add(GC.GetTotalMemory(forceFullCollection: true));
            }
        }
        long first = memory.First(), last = memory.Last(), peak = memory.Max();
        output.WriteLine($"{Minutes} game minutes, {levelsPlayed} levels, at most {maxObjects} objects, managed memory {first / 1024} KB after 2 min, {last / 1024} KB at the end, peak {peak / 1024} KB");
        Assert.InRange(maxObjects, 1, 20000);
        // Flat, not growing with the time played: the end is within a few megabytes of the start.
        Assert.True(last - first < 16 * 1024 * 1024, $"managed memory grew from {first / 1024} KB to {last / 1024} KB");
    }

    static List<(string, int)> PlayableLevels(World world, MissionManager missions)
    {
        var list = new List<(string, int)>();
        foreach (var m in missions.TotalMissions)
            for (int l = 0; l < m.LevelCount; l++)
                if (world.Scenes.IsRegistered(missions.GetSceneName(m.MissionName, l))
                    && world.Resources.Exists(InGameController.LevelTemplatePath(m.MissionName, l)))
                    list.Add((m.MissionName, l));
        return list;
    }

    static void RandomInput(HeadlessHost host, Random random, HashSet<string> held)
    {
        var input = host.Input;
        input.SetAxis(InputNames.Horizontal, random.Next(3) - 1);
        input.SetAxis(InputNames.Vertical, random.Next(3) - 1);
        input.SetAxis(InputNames.LookX, (float)(random.NextDouble() * 6 - 3));
        input.SetAxis(InputNames.LookY, (float)(random.NextDouble() * 2 - 1));
        if (random.Next(4) == 0)
        {
            var b = Buttons[random.Next(Buttons.Length)];
            bool down = !held.Contains(b);
            input.SetButton(b, down);
            if (down) held.Add(b); else held.Remove(b);
        }
        if (random.Next(10) == 0)
        {
            // A click anywhere on the screen: buttons of the HUD and of open panels get pressed by chance.
            input.PointerPosition = new System.Numerics.Vector2(random.Next(1280), random.Next(720));
            input.SetButton(InputState.Pointer, !input.GetButton(InputState.Pointer));
        }
    }
}
