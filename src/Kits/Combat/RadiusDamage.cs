using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// Damage of a blast: every collider inside the radius (on the mask) takes a share that falls off linearly
/// from the full damage at the centre to nothing at the edge, measured to the collider's object. Loose
/// rigid bodies are thrown away from the centre.
/// </summary>
public static class RadiusDamage
{
    // One buffer for every blast: blasts run on the main thread, one at a time.
    static readonly List<Collider> reached = new();

    /// <summary>The share of <paramref name="damage"/> at <paramref name="distance"/> from the centre.</summary>
    public static float Falloff(float damage, float distance, float radius)
    {
        if (!(radius > 0)) return 0;
        return damage * MathUtil.Clamp01(1f - distance / radius);
    }

    /// <summary>Deals the blast; returns how many colliders took damage.</summary>
    public static int Apply(World world, Vector3 center, float radius, float damage, int layerMask, Transform? attacker,
        bool isPlayer, float force = 0f, SceneObject? skip = null)
    {
        var physics = world.Physics();
        physics.OverlapSphere(center, radius, layerMask, reached);
        int count = 0;
        var attackerPos = attacker?.Position ?? center;
        // Copy out first: a receiver may set off another blast (a chain) that reuses the buffer.
        var hits = reached.ToArray();
        reached.Clear();
        foreach (var c in hits)
        {
            if (c.IsDestroyed || (skip != null && HitDelivery.IsUnder(c.Transform, skip.Transform))) continue;
            var toTarget = c.Transform.Position - center;
            float share = Falloff(damage, toTarget.Length(), radius);
            var dir = toTarget.LengthSquared() > 1e-8f ? Vector3.Normalize(toTarget) : Vector3.UnitY;
            if (share > 0 && HitDelivery.Deliver(c, share, dir, attackerPos, attacker, isPlayer, isExplosion: true)) count++;
            var body = c.AttachedRigidBody;
            if (force > 0 && body != null && !body.isKinematic) body.AddExplosionForce(force, center, radius, 1f, ForceMode.Impulse);
        }
        return count;
    }
}
