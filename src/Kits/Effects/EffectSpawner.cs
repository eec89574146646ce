using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>Places one-off effects in the world: a template's copy, or a ready-made particle burst.</summary>
public static class EffectSpawner
{
    /// <summary>
    /// A copy of <paramref name="template"/> at the point, else a new object with a burst of the given kind that
    /// removes itself once its particles are gone. Returns the effect object.
    /// </summary>
    public static SceneObject Spawn(World world, SceneObject? template, ParticlePreset fallback, Vector3 position, Quaternion rotation,
        float removeAfter = 5f)
    {
        if (template != null)
        {
            var copy = world.Instantiate(template, position, rotation);
            if (removeAfter > 0) world.Destroy(copy, removeAfter);
            return copy;
        }
        var fx = new SceneObject(fallback + " effect");
        fx.Transform.Position = position;
        fx.Transform.Rotation = rotation;
        fx.AddComponent(new ParticleEmitter { preset = fallback, destroyWhenFinished = true });
        return fx;
    }
}
