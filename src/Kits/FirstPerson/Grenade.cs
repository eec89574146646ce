using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// A thrown grenade: flies on a ballistic arc, bounces off what it meets (losing most of its speed), and
/// explodes when its fuse runs out, damaging everything within its radius (<see cref="RadiusDamage"/>).
/// </summary>
public sealed class Grenade : Behaviour
{
    public float fuse = 3f;
    public float damage = 150f;
    public float radius = 5f;
    public float gravity = -9.81f;
    /// <summary>Speed kept after a bounce.</summary>
    public float bounce = 0.35f;
    /// <summary>Layers it bounces off and damages.</summary>
    public int layerMask = FirstPersonPlayer.DefaultRayMask | (1 << PhysicsLayers.PlayerBody);
    /// <summary>Shown where it explodes (a blast effect template), optional.</summary>
    public SceneObject? explosionEffect;
    public AudioClip? explosionSound;
    public float explosionVolume = 1f;

    [RuntimeOnly] public Vector3 velocity;
    [RuntimeOnly] public Transform? thrower;

    public bool HasExploded { get; private set; }
    public event Action<Grenade>? Exploded;

    float armedAt;

    protected override void OnFirstRun() => armedAt = Time.Time;

    /// <summary>Sends it off with a velocity; the fuse starts now.</summary>
    public void Throw(Vector3 startVelocity, Transform? by)
    {
        velocity = startVelocity;
        thrower = by;
        armedAt = Time.Time;
    }

    protected override void OnFrame()
    {
        if (HasExploded) return;
        float dt = Time.DeltaTime;
        if (Time.Time - armedAt >= fuse)
        {
            Explode();
            return;
        }
        if (dt <= 0f) return;
        velocity.Y += gravity * dt;
        var from = Transform.Position;
        var step = velocity * dt;
        float len = step.Length();
        if (len < 1e-6f) return;
        // The player's own body never stops his grenade on the way out.
        int mask = layerMask & ~(1 << PhysicsLayers.PlayerBody) & ~(1 << PhysicsLayers.PlayerLean);
        if (this.Physics().Raycast(from, step / len, len + 0.05f, mask, out var hit))
        {
            var n = hit.Normal;
            velocity = (velocity - 2f * Vector3.Dot(velocity, n) * n) * bounce;
            Transform.Position = hit.Point + n * 0.06f;
            if (velocity.LengthSquared() < 0.04f) velocity = Vector3.Zero;
        }
        else Transform.Position = from + step;
    }

    /// <summary>Explodes now (once).</summary>
    public void Explode()
    {
        if (HasExploded) return;
        HasExploded = true;
        var at = Transform.Position;
        RadiusDamage.Apply(World, at, radius, damage, layerMask, thrower, isPlayer: true, force: 6f);
        if (explosionEffect != null)
        {
            var fx = Instantiate(explosionEffect);
            fx.Transform.Position = at;
        }
        OneShotAudio.PlayClipAtPoint(World, explosionSound, at, explosionVolume);
        Exploded?.Invoke(this);
        Destroy(SceneObject);
    }
}
