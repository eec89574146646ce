using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// A buried mine: the player or an NPC body stepping within its trigger radius sets it off, and so does a
/// shot or a blast. It then bursts like an explosive (blast damage, particle burst, sound) and is gone.
/// </summary>
public sealed class Mine : Behaviour, IHitReceiver
{
    public float triggerRadius = 1.2f;
    /// <summary>Bodies that set it off: the player (11, 20) and NPCs (13, 15).</summary>
    public int triggerMask = Layers.Mask(PhysicsLayers.PlayerLean, PhysicsLayers.NpcBody, PhysicsLayers.NpcBodyPart, PhysicsLayers.PlayerBody);
    /// <summary>Seconds after the scene starts (or it is placed) before it can go off by touch.</summary>
    public float armDelay = 0.5f;
    public float explosionRadius = 6f;
    public float explosionDamage = 200f;
    public int explosionMask = Layers.All;
    public float explosionForce = 12f;
    public SceneObject? explosionTemplate;
    public AudioClip? explosionSound;
    public float explosionVolume = 1f;

    readonly List<Collider> nearby = new();
    float armedAt;
    bool exploded;

    public bool HasExploded => exploded;

    /// <summary>Raised with what set it off (null for a shot or a blast).</summary>
    public event Action<Collider?>? Triggered;

    protected override void OnFirstRun() => armedAt = Time.Time + armDelay;

    // Bodies moved by navigation carry no rigid body, so trigger contacts would miss them: look each frame.
    protected override void OnFrame()
    {
        if (exploded || Time.Time < armedAt) return;
        this.Physics().OverlapSphere(Transform.Position, triggerRadius, triggerMask, nearby, includeTriggers: false);
        foreach (var c in nearby)
        {
            if (HitDelivery.IsUnder(c.Transform, Transform)) continue;
            Explode(c, c.Transform, false);
            return;
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (exploded || Time.Time < armedAt || !Layers.Contains(triggerMask, other.SceneObject.Layer)) return;
        Explode(other, other.Transform, false);
    }

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        if (damage > 0) Explode(null, attacker, isPlayer);
    }

    void Explode(Collider? by, Transform? attacker, bool isPlayer)
    {
        if (exploded) return;
        exploded = true;
        Triggered?.Invoke(by);
        var centre = Transform.Position;
        RadiusDamage.Apply(World, centre, explosionRadius, explosionDamage, explosionMask, attacker ?? Transform, isPlayer,
            explosionForce, SceneObject);
        EffectSpawner.Spawn(World, explosionTemplate, ParticlePreset.Explosion, centre, Quaternion.Identity);
        OneShotAudio.PlayClipAtPoint(World, explosionSound, centre, explosionVolume);
        World.Destroy(SceneObject);
    }
}
