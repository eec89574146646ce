using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// Damage of a blast: everything that takes hits inside the radius (on the mask) takes one share that falls off
/// linearly from the full damage at the centre to nothing at the edge. A receiver with several colliders in
/// reach (a vehicle's hull and wheels, the player's body and lean collider) is hit once, at the share of its
/// collider nearest the centre, measured to that collider's object. Loose rigid bodies are thrown away from the
/// centre, each once.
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

    /// <summary>Deals the blast; returns how many receivers took damage.</summary>
    public static int Apply(World world, Vector3 center, float radius, float damage, int layerMask, Transform? attacker,
        bool isPlayer, float force = 0f, SceneObject? skip = null)
    {
        var physics = world.Physics();
        physics.OverlapSphere(center, radius, layerMask, reached);
        // Copy out first: a receiver may set off another blast (a chain) that reuses the buffer.
        var hits = reached.ToArray();
        reached.Clear();

        var nearest = NearestColliderOfEachReceiver(hits, center, skip);
        int count = 0;
        var attackerPos = attacker?.Position ?? center;
        foreach (var c in nearest)
        {
            if (c.IsDestroyed) continue; // an earlier receiver's death took it away
            var toTarget = c.Transform.Position - center;
            float share = Falloff(damage, toTarget.Length(), radius);
            var dir = toTarget.LengthSquared() > 1e-8f ? Vector3.Normalize(toTarget) : Vector3.UnitY;
            if (share > 0 && HitDelivery.Deliver(c, share, dir, attackerPos, attacker, isPlayer, isExplosion: true)) count++;
        }
        // After the damage, so a body the blast killed (its ragdoll now loose) is thrown too.
        if (force > 0) Push(hits, center, radius, force, skip);
        return count;
    }

    /// <summary>For every receiver in reach, its collider nearest the centre, in the order they were reached.</summary>
    static List<Collider> NearestColliderOfEachReceiver(Collider[] hits, Vector3 center, SceneObject? skip)
    {
        var order = new List<Collider>();
        var slot = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        foreach (var c in hits)
        {
            if (Skipped(c, skip)) continue;
            var taker = HitDelivery.FindTaker(c);
            if (taker == null) continue;
            if (!slot.TryGetValue(taker, out int i))
            {
                slot[taker] = order.Count;
                order.Add(c);
            }
            else if (Vector3.DistanceSquared(c.Transform.Position, center) < Vector3.DistanceSquared(order[i].Transform.Position, center))
            {
                order[i] = c;
            }
        }
        return order;
    }

    static void Push(Collider[] hits, Vector3 center, float radius, float force, SceneObject? skip)
    {
        var pushed = new HashSet<RigidBody>();
        foreach (var c in hits)
        {
            if (Skipped(c, skip)) continue;
            var body = c.AttachedRigidBody;
            if (body != null && !body.isKinematic && pushed.Add(body)) body.AddExplosionForce(force, center, radius, 1f, ForceMode.Impulse);
        }
    }

    static bool Skipped(Collider c, SceneObject? skip) =>
        c.IsDestroyed || (skip != null && HitDelivery.IsUnder(c.Transform, skip.Transform));
}
