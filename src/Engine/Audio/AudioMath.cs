using System.Numerics;

namespace Velmora.Engine;

/// <summary>How a 3D sound fades with distance from the listener.</summary>
public enum AudioRolloff
{
    /// <summary>Full volume up to the minimum distance, then falling as minDistance / distance; held from the maximum distance on.</summary>
    Logarithmic,
    /// <summary>Full volume up to the minimum distance, falling in a straight line to silence at the maximum distance.</summary>
    Linear,
}

/// <summary>The mixer buses: every voice goes through Music or Effects, and both through Master.</summary>
public enum AudioBus { Master, Music, Effects }

/// <summary>The clock a voice plays by: real time (unaffected by pauses and slow motion) or game time.</summary>
public enum AudioClock { Real, Game }

/// <summary>Distance attenuation and stereo placement of sounds.</summary>
public static class AudioMath
{
    const float MinimumDistance = 1e-4f;

    /// <summary>Gain (0 to 1) of a sound at a distance from the listener.</summary>
    public static float Attenuation(AudioRolloff rolloff, float distance, float minDistance, float maxDistance)
    {
        float min = MathF.Max(minDistance, MinimumDistance);
        float max = MathF.Max(maxDistance, min);
        if (distance <= min) return 1f;
        if (rolloff == AudioRolloff.Linear)
            return max <= min ? 0f : MathUtil.Clamp01(1f - (distance - min) / (max - min));
        return min / MathF.Min(distance, max);
    }

    /// <summary>Mixes the 3D gain with the flat one: blend 0 is a 2D sound at full volume, 1 fully 3D.</summary>
    public static float SpatialGain(float attenuation, float spatialBlend)
    {
        float b = MathUtil.Clamp01(spatialBlend);
        return 1f + (attenuation - 1f) * b;
    }

    /// <summary>Left–right placement in [-1, 1] of a sound seen from the listener (−1 fully left).</summary>
    public static float Pan(Vector3 listenerPosition, Vector3 listenerRight, Vector3 sourcePosition, float spatialBlend)
    {
        var dir = sourcePosition - listenerPosition;
        float len = dir.Length();
        if (len < MinimumDistance) return 0f;
        float side = Vector3.Dot(dir / len, Vector3.Normalize(listenerRight));
        return Math.Clamp(side, -1f, 1f) * MathUtil.Clamp01(spatialBlend);
    }
}
