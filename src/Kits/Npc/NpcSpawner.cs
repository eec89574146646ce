using System.Collections;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>What a spawner tells an NPC it created; the game's NPC controller implements it.</summary>
public interface ISpawnedNpc
{
    /// <summary>
    /// The NPC was just created by <paramref name="spawner"/>: it belongs to it, walks <paramref name="group"/>
    /// from waypoint number <paramref name="firstWaypoint"/> (counted from 1), and hunts the player when asked.
    /// </summary>
    void OnSpawned(NpcSpawner spawner, WaypointGroup? group, int firstWaypoint, bool hunt);
}

/// <summary>
/// Brings NPCs into the level: copies of its templates at its spawn points, one every
/// <see cref="spawnDelay"/> seconds while fewer than <see cref="maxActive"/> are alive, until
/// <see cref="totalToSpawn"/> have come (0: no end). The NPCs report their deaths back.
/// </summary>
public sealed class NpcSpawner : Behaviour
{
    public List<SceneObject> npcTemplates = new();
    public List<Transform> spawnPoints = new();
    public WaypointGroup? waypointGroup;
    public int firstWaypoint = 1;
    public bool huntPlayer;
    public int maxActive = 4;
    public int totalToSpawn;
    public float spawnDelay = 3f;
    /// <summary>Starts spawning on its own when the scene starts.</summary>
    public bool spawnOnStart = true;

    readonly List<SceneObject> alive = new();
    int nextTemplate;
    int nextPoint;

    public int SpawnedCount { get; private set; }
    public int DeathCount { get; private set; }
    /// <summary>NPCs of this spawner still in the level.</summary>
    public int ActiveCount
    {
        get
        {
            alive.RemoveAll(static o => o.IsDestroyed);
            return alive.Count;
        }
    }

    public event Action<SceneObject>? NpcSpawned;
    public event Action<SceneObject>? NpcDied;

    protected override void OnFirstRun()
    {
        if (spawnOnStart) StartRoutine(SpawnLoop());
    }

    IEnumerator SpawnLoop()
    {
        while (totalToSpawn <= 0 || SpawnedCount < totalToSpawn)
        {
            if (ActiveCount < maxActive) SpawnOne();
            yield return Wait.Seconds(MathF.Max(spawnDelay, 0.01f));
        }
    }

    /// <summary>Creates the next NPC (templates and spawn points taken in turn); null when it has none to use.</summary>
    public SceneObject? SpawnOne()
    {
        if (npcTemplates.Count == 0) return null;
        var template = npcTemplates[nextTemplate++ % npcTemplates.Count];
        var point = spawnPoints.Count > 0 ? spawnPoints[nextPoint++ % spawnPoints.Count] : Transform;
        var npc = Instantiate(template, point.Position, point.Rotation);
        alive.Add(npc);
        SpawnedCount++;
        foreach (var s in npc.GetComponents<ISpawnedNpc>()) s.OnSpawned(this, waypointGroup, firstWaypoint, huntPlayer);
        NpcSpawned?.Invoke(npc);
        return npc;
    }

    /// <summary>An NPC of this spawner died; a second report of the same NPC is not counted.</summary>
    public void ReportDeath(SceneObject npc)
    {
        if (!alive.Remove(npc)) return;
        DeathCount++;
        NpcDied?.Invoke(npc);
    }
}
