using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// A rocket: flies and may home like any projectile, trails smoke and fire, and bursts on the first thing in
/// its path, damaging every collider within the blast radius with damage falling off towards the edge.
/// Without a hit it vanishes after 8 s.
/// </summary>
public sealed class Rocket : Projectile
{
    public float damage = 120f;
    public float explosionRadius = 6f;
    /// <summary>Layers the blast reaches.</summary>
    public int explosionMask = Layers.All;
    public float explosionForce = 8f;
    /// <summary>Shown where the rocket bursts; a plain fiery burst when not set.</summary>
    public SceneObject? explosionTemplate;
    public AudioClip? explosionSound;
    public float explosionVolume = 1f;

    /// <summary>Raised with the burst point when the rocket hits something.</summary>
    public event Action<Vector3>? Exploded;

    public Rocket()
    {
        speed = 35f;
        lifetime = 8f;
        turnRate = 60f;
    }

    protected override void OnFirstRun()
    {
        // The trail: every emitter on the rocket (smoke and fire) runs while it flies.
        foreach (var emitter in SceneObject.GetComponentsInChildren<ParticleEmitter>())
            if (!emitter.IsPlaying) emitter.Play();
    }

    protected override void OnHit(in RaycastHit hit, Vector3 direction) => Explode(hit.Point);

    /// <summary>Bursts at <paramref name="point"/>: blast damage, the burst effect and its sound.</summary>
    public void Explode(Vector3 point)
    {
        RadiusDamage.Apply(World, point, explosionRadius, damage, explosionMask, owner, firedByPlayer, explosionForce, SceneObject);
        EffectSpawner.Spawn(World, explosionTemplate, ParticlePreset.Explosion, point, Quaternion.Identity);
        OneShotAudio.PlayClipAtPoint(World, explosionSound, point, explosionVolume);
        Exploded?.Invoke(point);
    }
}
