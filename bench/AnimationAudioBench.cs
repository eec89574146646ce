using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Bench;

/// <summary>
/// One frame of a large fight's animation and sound: 200 posed soldiers walking, aiming and firing, and 64
/// sounds playing (loops and one-shots restarted as they end). A steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AnimationAudioBench
{
    World world = null!;
    readonly List<Animator> animators = new();
    readonly List<AudioSource> guns = new();
    AudioClip shot = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        var controller = SoldierAnimatorControllers.Create();
        for (int i = 0; i < 200; i++)
        {
            var soldier = new SceneObject("Soldier " + i);
            soldier.Transform.Position = new Vector3(i % 20 * 3f, 0, i / 20 * 3f);
            SoldierSkeleton.Build(soldier);
            var a = soldier.AddComponent<Animator>();
            a.controller = controller;
            soldier.AddComponent<SoldierPoseDriver>();
            a.SetFloat("Forwards", i % 3 == 0 ? 0f : i % 3);
            a.SetBool("Engaging", i % 2 == 0);
            animators.Add(a);
        }
        new SceneObject("Camera").AddComponent<AudioListener>();
        shot = SoundRecipes.Gunshot("shot", new GunshotSound());
        var music = SoundRecipes.Music("music", new MusicLoop { Bars = 2 });
        for (int i = 0; i < 64; i++)
        {
            var o = new SceneObject("Speaker " + i);
            o.Transform.Position = new Vector3(i, 0, 10);
            var s = new AudioSource { clip = music, loop = i % 4 == 0, spatialBlend = 1, playOnAwake = false };
            o.AddComponent(s);
            if (s.loop) s.Play();
            guns.Add(s);
        }
        for (int i = 0; i < 120; i++) Frame(); // past first runs, bone binding and the pools' growth
    }

    void Frame()
    {
        frame++;
        for (int i = 0; i < animators.Count; i++)
            animators[i].SetBool("Fire", (frame + i) % 30 < 10);
        for (int i = 0; i < guns.Count; i++)
            if (!guns[i].loop && !guns[i].IsPlaying) guns[i].PlayOneShot(shot, 0.5f);
        world.Step(1f / 60f);
    }

    [Benchmark]
    public void OneFrame() => Frame();
}
