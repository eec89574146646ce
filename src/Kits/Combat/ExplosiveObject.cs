using System.Collections;
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// A barrel or crate that blows up when its health is shot away: blast damage around it, a particle burst
/// and a sound, then it is gone. A blast that reaches another explosive sets it off a moment later, so a
/// row of barrels goes up one after another.
/// </summary>
public sealed class ExplosiveObject : Behaviour, IHitReceiver
{
    public float health = 30f;
    public float explosionRadius = 7f;
    public float explosionDamage = 150f;
    public int explosionMask = Layers.All;
    public float explosionForce = 10f;
    /// <summary>Delay before a blast set off by another blast goes up.</summary>
    public float chainDelay = 0.15f;
    public SceneObject? explosionTemplate;
    public AudioClip? explosionSound;
    public float explosionVolume = 1f;

    bool detonating;
    Transform? lastAttacker;
    bool lastByPlayer;

    public bool IsDetonating => detonating;

    /// <summary>Raised with the blast centre when it goes up.</summary>
    public event Action<Vector3>? Exploded;

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        if (detonating || !(damage > 0)) return;
        health -= damage;
        if (health > 0) return;
        lastAttacker = attacker;
        lastByPlayer = isPlayer;
        Detonate(isExplosion ? chainDelay : 0f);
    }

    /// <summary>Sets it off after <paramref name="delay"/> seconds of game time (now when 0).</summary>
    public void Detonate(float delay = 0f)
    {
        if (detonating) return;
        detonating = true;
        if (delay > 0) StartRoutine(DetonateLater(delay));
        else Blast();
    }

    IEnumerator DetonateLater(float delay)
    {
        yield return Wait.Seconds(delay);
        Blast();
    }

    void Blast()
    {
        var centre = Transform.Position;
        RadiusDamage.Apply(World, centre, explosionRadius, explosionDamage, explosionMask, lastAttacker ?? Transform, lastByPlayer,
            explosionForce, SceneObject);
        EffectSpawner.Spawn(World, explosionTemplate, ParticlePreset.Explosion, centre, Quaternion.Identity);
        OneShotAudio.PlayClipAtPoint(World, explosionSound, centre, explosionVolume);
        Exploded?.Invoke(centre);
        World.Destroy(SceneObject);
    }
}
