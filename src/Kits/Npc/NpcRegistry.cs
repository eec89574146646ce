using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// The scene's list of combat NPCs, one list per kind of NPC controller, in the order they joined, with the
/// closest-target search the NPCs run when they have no contact. An NPC whose object is gone is passed over
/// and dropped from its list.
/// </summary>
public sealed class NpcRegistry : Behaviour
{
    /// <summary>The player's posture; found in the loaded scenes when not set.</summary>
    [RuntimeOnly] public IPlayerStance? playerStance;
    /// <summary>The player; taken from <see cref="playerStance"/> when not set.</summary>
    public Transform? player;

    readonly List<IRegistryNpc> enemyNPCs = new();
    readonly List<IRegistryNpc> aiNPCs = new();
    long stanceLookupFrame = -1;

    /// <summary>NPCs of the first kind (searched by <see cref="FindClosestTarget"/>), gone ones dropped.</summary>
    public IReadOnlyList<IRegistryNpc> EnemyNPCs => Pruned(enemyNPCs);
    /// <summary>NPCs of the second kind (searched by <see cref="FindClosestAiTarget"/>), gone ones dropped.</summary>
    public IReadOnlyList<IRegistryNpc> AiNPCs => Pruned(aiNPCs);

    public void RegisterEnemyNpc(IRegistryNpc npc) => Add(enemyNPCs, npc);
    public void RegisterAiNpc(IRegistryNpc npc) => Add(aiNPCs, npc);

    /// <summary>Takes the NPC off both lists (it died).</summary>
    public void Unregister(IRegistryNpc npc)
    {
        enemyNPCs.Remove(npc);
        aiNPCs.Remove(npc);
    }

    /// <summary>The search for an NPC of the first kind, over its own list.</summary>
    public void FindClosestTarget(IRegistryNpc npc, Vector3 position, float range, int faction) =>
        Search(enemyNPCs, npc, position, range, faction);

    /// <summary>The same search for an NPC of the second kind, over the second list only.</summary>
    public void FindClosestAiTarget(IRegistryNpc npc, Vector3 position, float range, int faction) =>
        Search(aiNPCs, npc, position, range, faction);

    /// <summary>
    /// Picks the player or the nearest NPC of a hostile faction within <paramref name="range"/>. The player wins
    /// when the NPC hunts him, or (not an ally) when he is nearer than every candidate and inside his noticing
    /// range, which shrinks while he crouches or lies prone unless the NPC has heard him. Equal distances keep
    /// the NPC that joined first. Without a choice the NPC keeps its target.
    /// </summary>
    void Search(List<IRegistryNpc> list, IRegistryNpc self, Vector3 p, float r, int f)
    {
        float nearest = r;
        IRegistryNpc? candidate = null;
        for (int i = 0; i < list.Count; i++)
        {
            var other = list[i];
            if (IsGone(other))
            {
                list.RemoveAt(i--);
                continue;
            }
            if (ReferenceEquals(other, self) || !NpcFactions.IsHostile(f, other.FactionNum)) continue;
            float d = Vector3.Distance(p, other.NpcTransform.Position);
            if (d < r && d < nearest)
            {
                candidate = other;
                nearest = d;
            }
        }

        var stance = FindStance();
        var body = player ?? stance?.BodyTransform;
        if (body != null && !body.SceneObject.IsDestroyed)
        {
            float playerDist = Vector3.Distance(p, body.Position);
            float playerRange = r;
            if (!self.HeardPlayer && stance != null)
            {
                if (stance.IsCrouching) playerRange = self.SneakRangeMod * r;
                else if (stance.IsProne) playerRange = self.SneakRangeMod * 0.75f * r;
            }
            if (self.HuntsPlayer || (f != NpcFactions.PlayerAllies && playerDist < playerRange && playerDist < nearest))
            {
                self.TargetPlayer(body, (stance?.CapsuleHeight ?? 0f) * 0.25f);
                return;
            }
        }

        if (candidate == null) return;
        var t = candidate.NpcTransform;
        self.TargetNpc(candidate, t.Position + t.Up * candidate.EyeHeight);
    }

    IPlayerStance? FindStance()
    {
        if (playerStance is Behaviour { IsDestroyed: true }) playerStance = null;
        // A scene without a player is looked through at most once a frame, not once per NPC.
        if (playerStance == null && stanceLookupFrame != World.Clock.FrameCount)
        {
            stanceLookupFrame = World.Clock.FrameCount;
            playerStance = World.FindObjectOfType<IPlayerStance>();
        }
        return playerStance;
    }

    static void Add(List<IRegistryNpc> list, IRegistryNpc npc)
    {
        if (!list.Contains(npc)) list.Add(npc);
    }

    static bool IsGone(IRegistryNpc npc) => npc is Behaviour b ? b.IsDestroyed || b.SceneObject == null || b.SceneObject.IsDestroyed : false;

    static List<IRegistryNpc> Pruned(List<IRegistryNpc> list)
    {
        list.RemoveAll(IsGone);
        return list;
    }
}
