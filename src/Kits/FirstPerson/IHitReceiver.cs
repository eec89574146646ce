using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// Anything the player's shots, melee swings and explosions damage (soldiers, NPCs, vehicles, props). Found on
/// the hit collider's object or one of its parents.
/// </summary>
public interface IHitReceiver
{
    void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion);
}
