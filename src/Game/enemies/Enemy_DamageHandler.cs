using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>On each body collider of a soldier: scales a hit by the body part and picks a hit reaction.</summary>
public sealed class Enemy_DamageHandler : Behaviour, IHitReceiver
{
    public float damageMultiplier = 1f;
    public Enemy_Health? EnemyHealth;
    [RuntimeOnly] public string Hit = "";
    public string[] Hits = { "Hit1", "Hit2", "Hit3" };

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        Hit = Hits.Length > 0 ? Hits[Random.Range(0, Hits.Length)] : "";
        EnemyHealth?.ApplyDamage(damageMultiplier * damage, Hit, attackDir, attackerPos);
    }
}
