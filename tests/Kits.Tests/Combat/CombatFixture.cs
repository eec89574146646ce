using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits.Tests.Combat;

/// <summary>Targets that record what reaches them, and small physics scenes for the combat tests.</summary>
sealed class Target : Behaviour, IHitReceiver
{
    public readonly List<(float damage, Vector3 dir, Transform? attacker, bool isPlayer, bool isExplosion)> Hits = new();
    public float Total => Hits.Sum(h => h.damage);

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion) =>
        Hits.Add((damage, attackDir, attacker, isPlayer, isExplosion));
}

sealed class PlayerEntry : Behaviour, IPlayerDamage
{
    public readonly List<(float damage, Transform? attacker, bool melee)> Hits = new();

    public void ApplyDamage(float damage, Transform? attacker, bool isMeleeAttack) => Hits.Add((damage, attacker, isMeleeAttack));
}

static class CombatFixture
{
    public static HeadlessHost NewWorld() => new(new World(), 1f / 60f);

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>A box on its own object with a recording hit receiver on it.</summary>
    public static Target TargetBox(string name, Vector3 position, float size = 1f, int layer = 0) =>
        Box(name, position, new Vector3(size), layer).SceneObject.AddComponent<Target>();

    /// <summary>A bullet in the world at <paramref name="from"/>, flying towards <paramref name="towards"/>.</summary>
    public static CoverBullet Bullet(Vector3 from, Vector3 towards, float damage = 4f)
    {
        var o = new SceneObject("Bullet");
        o.Transform.Position = from;
        o.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(towards - from));
        var b = o.AddComponent<CoverBullet>();
        b.damage = damage;
        return b;
    }
}
