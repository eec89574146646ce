using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// Blast damage around a point: every receiver (and the player) with a collider within the radius takes the
/// damage once, less towards the edge (half at the rim), unless level geometry stands between it and the
/// blast. Dynamic bodies are pushed away.
/// </summary>
public static class Explosion
{
    [ThreadStatic] static List<Collider>? found;
    [ThreadStatic] static HashSet<RigidBody>? pushed;
    [ThreadStatic] static Dictionary<object, (float distance, Vector3 dir)>? nearest;

    /// <summary>Deals the blast; returns how many receivers (the player included) it reached.</summary>
    public static int Apply(World world, Vector3 center, float radius, float damage, int layerMask, Transform? attacker,
        bool byPlayer, float force = 8f)
    {
        if (!(radius > 0f) || !(damage > 0f) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        var physics = world.Physics();
        found ??= new List<Collider>();
        pushed ??= new HashSet<RigidBody>();
        nearest ??= new Dictionary<object, (float distance, Vector3 dir)>();
        physics.OverlapSphere(center, radius, layerMask, found);
        int reached = 0;
        try
        {
            // A receiver with several colliders is hit once, as near as its nearest collider.
            foreach (var c in found)
            {
                if (c.IsDestroyed) continue;
                var target = c is CharacterBody body ? body.WorldCenter : c.Transform.Position;
                if (Blocked(physics, center, target, c)) continue;
                float distance = Vector3.Distance(center, target);
                var dir = distance > 1e-4f ? (target - center) / distance : Vector3.UnitY;

                var rb = c.AttachedRigidBody;
                if (rb != null && !rb.isKinematic && pushed.Add(rb)) rb.AddForce(dir * force, ForceMode.VelocityChange);

                object? key = c.SceneObject.GetComponentInParent<IHitReceiver>();
                key ??= c.SceneObject.GetComponentInParent<FirstPersonPlayer>();
                if (key == null) continue;
                if (!nearest.TryGetValue(key, out var best) || distance < best.distance) nearest[key] = (distance, dir);
            }
            foreach (var (key, (distance, dir)) in nearest)
            {
                float amount = damage * (1f - 0.5f * Math.Clamp(distance / radius, 0f, 1f));
                if (key is IHitReceiver receiver) receiver.ApplyDamage(amount, dir, center, attacker, byPlayer, true);
                else ((FirstPersonPlayer)key).ApplyDamage(amount, attacker, false);
                reached++;
            }
        }
        finally
        {
            found.Clear();
            pushed.Clear();
            nearest.Clear();
        }
        return reached;
    }

    /// <summary>Whether a wall or floor of the level lies between the blast and the target.</summary>
    static bool Blocked(PhysicsSystem physics, Vector3 from, Vector3 to, Collider target)
    {
        if (target.SceneObject.Layer == Layers.LevelGeometry) return false;
        return physics.Linecast(from, to, 1 << Layers.LevelGeometry, out var hit) && hit.Collider != target;
    }
}
