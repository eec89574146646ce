using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>A sound played once at a point in the world, on one of the audio system's reused one-shot sources.</summary>
public static class OneShotAudio
{
    public const string ObjectName = AudioSystem.OneShotName;

    public static AudioSource? PlayClipAtPoint(World world, AudioClip? clip, Vector3 position, float volume = 1f, float spatialBlend = 1f,
        float pitch = 1f, float minDistance = 1f, float maxDistance = 500f)
    {
        if (clip == null) return null;
        return world.GetSystem<AudioSystem>().PlayClipAtPoint(clip, position, volume, spatialBlend, pitch, minDistance, maxDistance);
    }
}
