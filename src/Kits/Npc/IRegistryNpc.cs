using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// A combat NPC as the registry sees it. The game's NPC controllers implement it; the registry's target
/// search reads these values and hands its choice back through the two Target calls.
/// </summary>
public interface IRegistryNpc
{
    Transform NpcTransform { get; }
    int FactionNum { get; }
    float EyeHeight { get; }
    /// <summary>Hunts the player whatever the range.</summary>
    bool HuntsPlayer { get; }
    /// <summary>Has heard the player's shots: his crouching no longer hides him.</summary>
    bool HeardPlayer { get; }
    /// <summary>Share of the range at which a crouching player is noticed.</summary>
    float SneakRangeMod { get; }

    /// <summary>The search chose the player's body, aimed at <paramref name="eyeHeight"/> above his origin.</summary>
    void TargetPlayer(Transform player, float eyeHeight);

    /// <summary>The search chose another NPC, last seen at <paramref name="lastVisiblePosition"/> (its eye point).</summary>
    void TargetNpc(IRegistryNpc npc, Vector3 lastVisiblePosition);
}

/// <summary>The player's posture as the NPCs' search needs it; the player's walker supplies it.</summary>
public interface IPlayerStance
{
    Transform BodyTransform { get; }
    bool IsCrouching { get; }
    bool IsProne { get; }
    /// <summary>Height of the body capsule; 0 when he has none.</summary>
    float CapsuleHeight { get; }
}

/// <summary>Who fights whom among the NPC factions.</summary>
public static class NpcFactions
{
    public const int PlayerAllies = 1;

    /// <summary>Whether an NPC of <paramref name="faction"/> attacks NPCs of <paramref name="other"/>.</summary>
    public static bool IsHostile(int faction, int other) => faction switch
    {
        1 => other == 2 || other == 3,
        2 => other == 1 || other == 3,
        3 => other != 3,
        _ => false,
    };
}
