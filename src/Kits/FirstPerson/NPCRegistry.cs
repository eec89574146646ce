using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>The scene's list of combat NPCs hostile to someone, in the order they joined.</summary>
public sealed class NPCRegistry : Behaviour
{
    readonly List<Behaviour> enemyNPCs = new();

    /// <summary>The registered NPCs still alive, in joining order.</summary>
    public IReadOnlyList<Behaviour> EnemyNPCs
    {
        get
        {
            enemyNPCs.RemoveAll(static n => n.IsDestroyed);
            return enemyNPCs;
        }
    }

    public void Register(Behaviour npc)
    {
        if (!enemyNPCs.Contains(npc)) enemyNPCs.Add(npc);
    }

    public void Unregister(Behaviour npc) => enemyNPCs.Remove(npc);
}
