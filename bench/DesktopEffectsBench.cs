using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;

namespace Velmora.Bench;

/// <summary>
/// The effects the desktop host draws, simulated as a heavy fight has them: 40 smoking emitters and 20 spark
/// showers, 200 bullet tracers in flight, 500 meshes registered for drawing. A steady frame should allocate
/// nothing (particles live in fixed pools, tracers in one array).
/// </summary>
[MemoryDiagnoser]
public class DesktopEffectsBench
{
    World world = null!;
    BulletTracers tracers = null!;
    int shot;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        for (int i = 0; i < 60; i++)
        {
            var o = new SceneObject("Fx " + i);
            o.SetActive(false);
            o.Transform.Position = new Vector3(i % 10 * 3, 0, i / 10 * 3);
            var e = o.AddComponent<ParticleEmitter>();
            e.preset = i < 40 ? ParticlePreset.Smoke : ParticlePreset.Sparks;
            o.SetActive(true);
            if (i >= 40) { e.loop = true; e.rate = 60; }
        }
        for (int i = 0; i < 500; i++)
        {
            var o = new SceneObject("Box " + i);
            o.AddComponent<MeshRenderer>().isStatic = i % 2 == 0;
        }
        tracers = world.GetSystem<BulletTracers>();
        for (int i = 0; i < 300; i++) world.Step(1f / 60f); // emitters reach their steady counts
    }

    [Benchmark]
    public void OneFrame()
    {
        for (int i = 0; i < 4; i++) tracers.Add(Vector3.Zero, new Vector3(shot++ % 20, 1, 50), Color.Yellow, 0.02f, 0.8f);
        world.Step(1f / 60f);
    }
}
