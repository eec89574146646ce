using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>A prop that breaks when its health is shot away; a broken version takes its place when given.</summary>
public sealed class BreakableProp : Behaviour, IHitReceiver
{
    public float health = 20f;
    public SceneObject? brokenTemplate;
    public AudioClip? breakSound;

    bool broken;

    public bool IsBroken => broken;
    public event Action? Broken;

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        if (broken || !(damage > 0)) return;
        health -= damage;
        if (health > 0) return;
        broken = true;
        if (brokenTemplate != null) Instantiate(brokenTemplate, Transform.Position, Transform.Rotation);
        OneShotAudio.PlayClipAtPoint(World, breakSound, Transform.Position);
        Broken?.Invoke();
        World.Destroy(SceneObject);
    }
}

/// <summary>
/// A prop held in place until hit (a hanging lamp, a stacked crate): the first hit lets its rigid body fall
/// and pushes it along the hit.
/// </summary>
public sealed class FallingProp : Behaviour, IHitReceiver
{
    /// <summary>Push per point of damage, along the hit.</summary>
    public float forcePerDamage = 0.2f;

    public bool IsFalling { get; private set; }

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        if (!(damage > 0)) return;
        var body = SceneObject.GetComponent<RigidBody>();
        if (body == null) return;
        IsFalling = true;
        body.isKinematic = false;
        body.useGravity = true;
        if (attackDir.LengthSquared() > 1e-8f)
            body.AddForce(Vector3.Normalize(attackDir) * damage * forcePerDamage, ForceMode.Impulse);
    }
}
