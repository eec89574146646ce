using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// Takes a hit: enemy body parts, vehicles, NPCs, props and mines. Weapons, bullets, rockets and explosions
/// call it on each collider they reach (the receiver sits on the collider's object or one of its parents).
/// </summary>
public interface IHitReceiver
{
    void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion);
}

/// <summary>
/// A receiver that also wants the rigid body of the part that was hit (a ragdoll pushed by the killing hit).
/// Hits through <see cref="HitDelivery"/> arrive here with the struck collider's body.
/// </summary>
public interface IBodyHitReceiver : IHitReceiver
{
    void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion,
        RigidBody? hitBody, float bodyForce);
}

/// <summary>The player's damage entry, so enemy fire can hurt him without knowing his classes.</summary>
public interface IPlayerDamage
{
    void ApplyDamage(float damage, Transform? attacker, bool isMeleeAttack);
}
