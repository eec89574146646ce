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
    [ThreadStatic] static HashSet<object>? done;

    /// <summary>Deals the blast; returns how many receivers (the player included) it reached.</summary>
    public static int Apply(World world, Vector3 center, float radius, float damage, int layerMask, Transform? attacker,
        bool byPlayer, float force = 8f)
    {
        if (!(radius > 0f) || !(damage > 0f) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        var physics = world.Physics();
        found ??= new List<Collider>();
        done ??= new HashSet<object>();
        physics.OverlapSphere(center, radius, layerMask, found);
        int reached = 0;
        try
        {
            foreach (var c in found)
            {
                if (c.IsDestroyed) continue;
                var target = c is CharacterBody body ? body.WorldCenter : c.Transform.Position;
                if (Blocked(physics, center, target, c)) continue;
                float distance = Vector3.Distance(center, target);
                float amount = damage * (1f - 0.5f * Math.Clamp(distance / radius, 0f, 1f));
                var dir = distance > 1e-4f ? (target - center) / distance : Vector3.UnitY;

                var rb = c.AttachedRigidBody;
                if (rb != null && !rb.isKinematic && done.Add(rb)) rb.AddForce(dir * force, ForceMode.VelocityChange);

                var receiver = c.SceneObject.GetComponentInParent<IHitReceiver>();
                if (receiver != null)
                {
                    if (done.Add(receiver))
                    {
                        receiver.ApplyDamage(amount, dir, center, attacker, byPlayer, true);
                        reached++;
                    }
                    continue;
                }
                var player = c.SceneObject.GetComponentInParent<FirstPersonPlayer>();
                if (player != null && done.Add(player))
                {
                    player.ApplyDamage(amount, attacker, false);
                    reached++;
                }
            }
        }
        finally
        {
            found.Clear();
            done.Clear();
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
