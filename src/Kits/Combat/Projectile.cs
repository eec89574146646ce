using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// What rockets and bullets share: flight along the object's forward at a speed, optional homing on a target
/// with a turn rate, a path test from the last position to the new one each frame, and removal after a lifetime.
/// Hits on the shooter's own hierarchy are passed over.
/// </summary>
public abstract class Projectile : Behaviour
{
    public float speed = 40f;
    public float lifetime = 5f;
    /// <summary>Layers the flight path is tested against.</summary>
    public int layerMask = Layers.All;
    /// <summary>Radius of the path test; 0 tests a thin ray.</summary>
    public float hitRadius;
    /// <summary>When set, the projectile turns towards this target at <see cref="turnRate"/> degrees per second.</summary>
    [RuntimeOnly] public Transform? target;
    public float turnRate = 90f;
    /// <summary>Who fired it: its hierarchy is never hit, and it is named as the attacker.</summary>
    [RuntimeOnly] public Transform? owner;
    /// <summary>The player fired it.</summary>
    public bool firedByPlayer;

    float age;
    bool finished;
    readonly List<RaycastHit> pathHits = new();

    public float Age => age;
    public bool IsFinished => finished;

    /// <summary>Makes it home on <paramref name="newTarget"/>.</summary>
    public void SetHomingTarget(Transform? newTarget) => target = newTarget;

    protected override void OnFrame()
    {
        if (finished) return;
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        age += dt;
        if (age >= lifetime)
        {
            Finish();
            return;
        }
        Steer(dt);
        var from = Transform.Position;
        var step = Transform.Forward * (speed * dt);
        var to = from + step;
        Transform.Position = to;
        if (FindHit(from, step, out var hit))
        {
            Transform.Position = hit.Point;
            finished = true;
            OnHit(hit, Vector3.Normalize(step));
            World.Destroy(SceneObject);
        }
    }

    void Steer(float dt)
    {
        if (target == null || target.SceneObject.IsDestroyed || !(turnRate > 0)) return;
        var to = target.Position - Transform.Position;
        if (to.LengthSquared() < 1e-8f) return;
        var wanted = MathUtil.LookRotation(Vector3.Normalize(to));
        Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, wanted, turnRate * dt);
    }

    bool FindHit(Vector3 from, Vector3 step, out RaycastHit hit)
    {
        hit = default;
        float len = step.Length();
        if (len < 1e-7f) return false;
        var physics = this.Physics();
        var dir = step / len;
        if (hitRadius > 0)
        {
            // A sphere cast reports only the first thing met; a hit on the shooter counts as none.
            return physics.SphereCast(from, hitRadius, dir, len, layerMask, out hit) && !IsOwn(hit.Collider);
        }
        physics.RaycastAll(from, dir, len, layerMask, pathHits);
        foreach (var h in pathHits)
        {
            if (IsOwn(h.Collider) || h.Collider.SceneObject == SceneObject) continue;
            hit = h;
            return true;
        }
        return false;
    }

    bool IsOwn(Collider c) => HitDelivery.IsUnder(c.Transform, owner) || HitDelivery.IsUnder(c.Transform, Transform);

    /// <summary>The end of the flight without a hit.</summary>
    void Finish()
    {
        finished = true;
        OnExpired();
        World.Destroy(SceneObject);
    }

    protected abstract void OnHit(in RaycastHit hit, Vector3 direction);

    protected virtual void OnExpired() { }
}
