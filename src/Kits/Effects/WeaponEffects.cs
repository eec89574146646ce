using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>What kind of surface a shot struck, from its object's tag.</summary>
public enum ImpactKind { Dust, Sparks, Blood }

/// <summary>
/// The shared shot effects: bullet tracers (a small ring of reused line tracers) and impacts chosen by the
/// struck object's tag: sparks on "Metal" and "Stone", blood on "Flesh", dust on anything else. Each impact
/// kind has one emitter that is moved to the hit and bursts there, so shots create no objects.
/// </summary>
public sealed class WeaponEffects : Behaviour
{
    public const string MetalTag = "Metal", StoneTag = "Stone", FleshTag = "Flesh";

    public int tracerCount = 12;
    public float tracerRange = 200f;
    public float tracerWidth = 0.025f;
    public float tracerLifetime = 0.06f;
    public Color tracerColor = new(1f, 0.9f, 0.6f);
    /// <summary>Layers a tracer stops at.</summary>
    public int tracerMask = Layers.All;
    public int sparksPerHit = 14, dustPerHit = 10, bloodPerHit = 12;

    readonly List<LineTracer> tracers = new();
    int nextTracer;
    ParticleEmitter? sparks, dust, blood;

    public static ImpactKind KindFor(string tag) => tag switch
    {
        MetalTag or StoneTag => ImpactKind.Sparks,
        FleshTag => ImpactKind.Blood,
        _ => ImpactKind.Dust,
    };

    /// <summary>
    /// A tracer from <paramref name="start"/> along <paramref name="direction"/> to the first thing on the
    /// tracer mask (or the tracer range). A positive <paramref name="tracerDist"/> starts the line that far out
    /// (past the shooter's own muzzle); <paramref name="isPlayer"/> marks the player's own shot.
    /// </summary>
    public LineTracer? BulletTracer(Vector3 direction, Vector3 start, float tracerDist, float tracerDistUnderwater, bool isPlayer)
    {
        if (direction.LengthSquared() < 1e-8f || tracerCount <= 0) return null;
        var dir = Vector3.Normalize(direction);
        var from = start + dir * MathF.Max(0f, tracerDist);
        float length = this.Physics().Raycast(from, dir, tracerRange, tracerMask, out var hit) ? hit.Distance : tracerRange;
        var tracer = NextTracer();
        tracer.width = tracerWidth;
        tracer.color = tracerColor;
        tracer.lifetime = tracerLifetime;
        tracer.Show(from, from + dir * length);
        return tracer;
    }

    /// <summary>The impact burst for a hit; returns false when there was nothing to show it on.</summary>
    public bool ImpactEffects(Collider? hitCollider, Vector3 hitPoint, bool firedByNpc, bool isMeleeAttack, Vector3 hitNormal)
    {
        if (hitCollider == null || hitCollider.IsDestroyed) return false;
        var kind = KindFor(hitCollider.SceneObject.Tag);
        var emitter = EmitterFor(kind);
        emitter.Transform.Position = hitPoint;
        emitter.Transform.Rotation = hitNormal.LengthSquared() > 1e-8f ? MathUtil.LookRotation(Vector3.Normalize(hitNormal)) : Quaternion.Identity;
        emitter.Emit(kind switch { ImpactKind.Sparks => sparksPerHit, ImpactKind.Blood => bloodPerHit, _ => dustPerHit });
        LastImpact = kind;
        return true;
    }

    /// <summary>The kind of the last impact shown.</summary>
    public ImpactKind? LastImpact { get; private set; }

    /// <summary>The emitter used for impacts of that kind (created on first use).</summary>
    public ParticleEmitter EmitterFor(ImpactKind kind)
    {
        if (sparks is { IsDestroyed: true }) sparks = null;
        if (blood is { IsDestroyed: true }) blood = null;
        if (dust is { IsDestroyed: true }) dust = null;
        return kind switch
        {
            ImpactKind.Sparks => sparks ??= MakeEmitter("Impact sparks", ParticlePreset.Sparks, null),
            ImpactKind.Blood => blood ??= MakeEmitter("Impact blood", ParticlePreset.Sparks, new Color(0.55f, 0.02f, 0.02f)),
            _ => dust ??= MakeEmitter("Impact dust", ParticlePreset.Smoke, new Color(0.55f, 0.5f, 0.42f, 0.7f)),
        };
    }

    ParticleEmitter MakeEmitter(string name, ParticlePreset preset, Color? tint)
    {
        var obj = new SceneObject(name);
        var e = (ParticleEmitter)obj.AddComponent(new ParticleEmitter { preset = preset, playOnEnable = false });
        e.loop = false;
        e.rate = 0;
        e.burst = 0;
        if (tint is Color c)
        {
            e.startColor = c;
            e.endColor = c.WithAlpha(0);
            e.additive = false;
            e.gravity = new Vector3(0, -9.81f, 0);
        }
        return e;
    }

    LineTracer NextTracer()
    {
        if (tracers.Count < tracerCount)
        {
            tracers.Add(NewTracer());
            return tracers[^1];
        }
        int i = nextTracer;
        nextTracer = (nextTracer + 1) % tracers.Count;
        // A scene switch may have taken a tracer's object with it.
        if (tracers[i].IsDestroyed) tracers[i] = NewTracer();
        return tracers[i];
    }

    static LineTracer NewTracer() =>
        (LineTracer)new SceneObject("Bullet tracer").AddComponent(new LineTracer { destroyWhenDone = false });
}
