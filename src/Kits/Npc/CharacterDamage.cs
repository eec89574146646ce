using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// Hit points of an NPC built from the kit's parts. At the hit that takes the last point it dies once: it
/// leaves the NPC registry, tells its spawner, takes its minimap item off at once, plays its death sound at
/// its position, turns its rigid bodies physical (the hit part pushed along the hit), starts its body
/// remover, and raises <see cref="Died"/> so the game can count the kill. Later hits are ignored.
/// </summary>
public sealed class CharacterDamage : Behaviour, IBodyHitReceiver, ISpawnedNpc
{
    public float hitPoints = 100f;
    public AudioClip? dieSound;
    /// <summary>The corpse is removed by the body remover after <see cref="bodyStayTime"/>.</summary>
    public bool removeBody = true;
    public float bodyStayTime = 15f;
    /// <summary>Impulse per point of damage on the hit part at death.</summary>
    public float attackForce = 2.75f;

    [RuntimeOnly] public NpcSpawner? spawner;

    public bool IsDead { get; private set; }
    public float InitialHitPoints { get; private set; }

    /// <summary>Raised after each counted hit: damage, attacker, whether the player dealt it.</summary>
    public event Action<float, Transform?, bool>? Damaged;
    /// <summary>Raised once at death: whether the player dealt the killing hit.</summary>
    public event Action<bool>? Died;

    protected override void OnEnabled()
    {
        InitialHitPoints = hitPoints;
        HoldRemover();
    }

    // Again at the first run, for a remover added after this component; still before its first frame step.
    protected override void OnFirstRun() => HoldRemover();

    /// <summary>The body remover waits for the death.</summary>
    void HoldRemover()
    {
        var remover = SceneObject.GetComponent<BodyRemover>();
        if (remover != null && !IsDead) remover.Enabled = false;
    }

    public void OnSpawned(NpcSpawner s, WaypointGroup? group, int firstWaypoint, bool hunt) => spawner = s;

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion) =>
        ApplyDamage(damage, attackDir, attackerPos, attacker, isPlayer, isExplosion, null, 0f);

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion,
        RigidBody? hitBody, float bodyForce)
    {
        if (IsDead || !(damage > 0)) return;
        hitPoints = MathF.Max(0f, hitPoints - damage);
        Damaged?.Invoke(damage, attacker, isPlayer);
        if (hitPoints > 0) return;
        Die(damage, attackDir, hitBody, isPlayer);
    }

    void Die(float damage, Vector3 attackDir, RigidBody? hitBody, bool byPlayer)
    {
        IsDead = true;
        var npc = SceneObject.GetComponent<IRegistryNpc>();
        if (npc != null) World.FindObjectOfType<NpcRegistry>()?.Unregister(npc);
        if (spawner is { IsDestroyed: false }) spawner.ReportDeath(SceneObject);
        SceneObject.GetComponentInChildren<MinimapItem>(includeInactive: true)?.RemoveNow();
        OneShotAudio.PlayClipAtPoint(World, dieSound, Transform.Position, 1f, 1f, 1f, 1f, 500f);

        foreach (var body in SceneObject.GetComponentsInChildren<RigidBody>(includeInactive: true))
            body.isKinematic = false;
        if (hitBody != null && attackDir.LengthSquared() > 1e-8f)
            hitBody.AddForce(Vector3.Normalize(attackDir) * damage * attackForce, ForceMode.Impulse);

        var remover = SceneObject.GetComponent<BodyRemover>();
        if (remover != null)
        {
            if (removeBody) remover.SetRemoval(true, bodyStayTime);
            else remover.Enabled = false;
        }
        Died?.Invoke(byPlayer);
    }
}
