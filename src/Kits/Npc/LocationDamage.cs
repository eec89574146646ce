using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// A body part of an NPC (head, chest, limb): passes every hit on to the NPC's health above it, scaled by
/// <see cref="damageMultiplier"/> (a head shot hurts more), with the part's rigid body as the body hit.
/// </summary>
public sealed class LocationDamage : Behaviour, IHitReceiver
{
    public float damageMultiplier = 1f;

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        var health = FindHealth();
        if (health == null) return;
        float scaled = damage * damageMultiplier;
        if (health is IBodyHitReceiver withBody)
            withBody.ApplyDamage(scaled, attackDir, attackerPos, attacker, isPlayer, isExplosion, SceneObject.GetComponent<RigidBody>(), 0f);
        else
            health.ApplyDamage(scaled, attackDir, attackerPos, attacker, isPlayer, isExplosion);
    }

    /// <summary>The nearest receiver above this part that is not another body part.</summary>
    IHitReceiver? FindHealth()
    {
        for (var o = SceneObject.Parent; o != null; o = o.Parent)
        {
            foreach (var c in o.Components)
                if (c is IHitReceiver r and not LocationDamage && c.Enabled) return r;
        }
        return null;
    }
}
