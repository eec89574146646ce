using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>Finds who takes a hit on a collider and hands the damage over.</summary>
public static class HitDelivery
{
    /// <summary>The hit receiver on the collider's object, else on the nearest parent that has one.</summary>
    public static IHitReceiver? FindReceiver(Collider? collider) => collider?.SceneObject.GetComponentInParent<IHitReceiver>();

    /// <summary>The player's damage entry on the collider's object or a parent.</summary>
    public static IPlayerDamage? FindPlayer(Collider? collider) => collider?.SceneObject.GetComponentInParent<IPlayerDamage>();

    /// <summary>Who takes a hit on the collider: the player's damage entry, else the hit receiver; null for a wall.</summary>
    public static object? FindTaker(Collider? collider) => (object?)FindPlayer(collider) ?? FindReceiver(collider);

    /// <summary>
    /// Hands one hit to the collider's owner: the player's damage entry when it is the player, else its hit
    /// receiver. Returns false when nothing there takes damage (a wall).
    /// </summary>
    public static bool Deliver(Collider collider, float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker,
        bool isPlayer, bool isExplosion)
    {
        var player = FindPlayer(collider);
        if (player != null)
        {
            player.ApplyDamage(damage, attacker, false);
            return true;
        }
        var receiver = FindReceiver(collider);
        if (receiver == null) return false;
        if (receiver is IBodyHitReceiver withBody)
            withBody.ApplyDamage(damage, attackDir, attackerPos, attacker, isPlayer, isExplosion, collider.AttachedRigidBody, 0f);
        else
            receiver.ApplyDamage(damage, attackDir, attackerPos, attacker, isPlayer, isExplosion);
        return true;
    }

    /// <summary>Whether <paramref name="t"/> is <paramref name="root"/> or lies under it.</summary>
    public static bool IsUnder(Transform t, Transform? root)
    {
        if (root == null) return false;
        for (var o = t.SceneObject; o != null; o = o.Parent)
            if (o == root.SceneObject) return true;
        return false;
    }
}
