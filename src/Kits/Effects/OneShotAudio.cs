using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>A sound played once at a point in the world by an object of its own, removed when it is over.</summary>
public static class OneShotAudio
{
    public const string ObjectName = "One shot audio";

    public static AudioSource? PlayClipAtPoint(World world, AudioClip? clip, Vector3 position, float volume = 1f, float spatialBlend = 1f,
        float pitch = 1f, float minDistance = 1f, float maxDistance = 500f)
    {
        if (clip == null) return null;
        var obj = new SceneObject(ObjectName);
        obj.Transform.Position = position;
        var source = obj.AddComponent(new AudioSource
        {
            clip = clip, volume = volume, spatialBlend = spatialBlend, pitch = pitch,
            minDistance = minDistance, maxDistance = maxDistance, playOnAwake = false,
        });
        ((AudioSource)source).Play();
        // A pitch below 1 plays longer; a silly pitch must not keep the object forever.
        float length = clip.Length / Math.Clamp(MathF.Abs(pitch), 0.05f, 10f);
        world.Destroy(obj, length + 0.1f);
        return (AudioSource)source;
    }
}
