using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// An enemy's bullet: flies along its rotation, and the first thing in its path takes <see cref="damage"/>
/// once (the player through his damage entry, anyone else through a hit receiver); then the bullet is gone.
/// Without a hit it removes itself after 3 s.
/// </summary>
public sealed class CoverBullet : Projectile
{
    public float damage = 4f;
    /// <summary>Shown at the point of a hit; nothing when not set.</summary>
    public SceneObject? hitEffect;

    /// <summary>Raised with the collider that took the hit.</summary>
    public event Action<Collider>? HitLanded;

    public CoverBullet()
    {
        speed = 80f;
        lifetime = 3f;
        turnRate = 180f;
    }

    protected override void OnHit(in RaycastHit hit, Vector3 direction)
    {
        var attackerPos = owner?.Position ?? Transform.Position - direction;
        HitDelivery.Deliver(hit.Collider, damage, direction, attackerPos, owner, firedByPlayer, isExplosion: false);
        if (hitEffect != null)
            EffectSpawner.Spawn(World, hitEffect, ParticlePreset.Sparks, hit.Point, MathUtil.LookRotation(hit.Normal), 2f);
        HitLanded?.Invoke(hit.Collider);
    }
}
