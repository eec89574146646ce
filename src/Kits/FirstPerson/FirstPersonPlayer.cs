using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// The player's body: hit points and the damage entry that every enemy weapon, explosive and mine calls.
/// A hit that leaves him below 1 hit point tells the game (<see cref="IPlayerLifeHooks.PlayerDied"/>) and
/// then sends his object the "Die" message. Once he is dead, or the level is won, hits are ignored.
/// </summary>
public sealed class FirstPersonPlayer : Behaviour
{
    public const string DieMessage = "Die";

    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;

    /// <summary>The game's side of the player's life; found in the loaded scenes when not set.</summary>
    [RuntimeOnly] public IPlayerLifeHooks? lifeHooks;

    public bool IsDead { get; private set; }

    /// <summary>Where the last counted hit came from (a damage indicator points there).</summary>
    public Transform? LastAttacker { get; private set; }
    public bool LastHitWasMelee { get; private set; }

    public void ApplyDamage(float damage, Transform? attacker, bool isMeleeAttack)
    {
        // NaN or a negative amount would heal or poison the hit points; neither is a hit.
        if (IsDead || !(damage > 0f)) return;
        var hooks = FindHooks();
        if (hooks != null && hooks.IsLevelWon) return;

        hitPoints -= damage;
        LastAttacker = attacker;
        LastHitWasMelee = isMeleeAttack;
        if (hitPoints >= 1f) return;

        IsDead = true;
        hooks?.PlayerDied();
        SceneObject.SendMessage(DieMessage);
    }

    /// <summary>Restores hit points up to the maximum; a dead player stays dead.</summary>
    public void HealPlayer(float amount)
    {
        if (IsDead || !(amount > 0f)) return;
        hitPoints = MathF.Min(maximumHitPoints, hitPoints + amount);
    }

    IPlayerLifeHooks? FindHooks()
    {
        if (lifeHooks is Behaviour { IsDestroyed: true }) lifeHooks = null;
        return lifeHooks ??= World.FindObjectOfType<IPlayerLifeHooks>();
    }
}
