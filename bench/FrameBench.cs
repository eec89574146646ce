using System.Collections;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>
/// One frame of a busy world: 10,000 components stepping every frame and 1,000 routines waiting on game
/// time. A steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    sealed class Spinner : Behaviour
    {
        public float angle;
        protected override void OnFrame() => angle += Time.DeltaTime * 90f;
    }

    sealed class Sleeper : Behaviour
    {
        public IEnumerator Nap()
        {
            while (true) yield return Wait.Seconds(1_000_000f);
        }
    }

    World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject("Unit " + i);
            for (int c = 0; c < 9; c++) o.AddComponent<Spinner>();
            var s = o.AddComponent<Sleeper>();
            s.StartRoutine(s.Nap());
        }
        for (int i = 0; i < 10; i++) world.Step(1f / 60f); // past first runs and the first waits
    }

    [Benchmark]
    public void OneFrame() => world.Step(1f / 60f);
}
