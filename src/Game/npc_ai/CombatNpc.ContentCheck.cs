using Velmora.Engine;

namespace Velmora.Game;

// What the content check asks of a placed combat NPC: the right place in its level (only hostile NPCs that
// report their deaths belong in a wave), and navigation mesh under it and under every waypoint of its route
// (an NPC off the mesh stands inert).
public abstract partial class CombatNpc<TSelf> : IContentCheck
{
    public void CheckContent(ContentCheck check)
    {
        var level = SceneObject.GetComponentInParent<_LevelManager>();
        if (level != null) CheckPlaceInLevel(check, EnemyAIDamage.IsWaveEnemy(SceneObject, level));
        // In place (where the map is known) the NPC and every waypoint of its route stand on the mesh: off it an
        // NPC stands inert. The route as it will be walked: its list, or else its children (read, not filled in).
        NavMeshPoints.OnMesh(check, Transform, "the NPC's place");
        if (waypointGroup == null) return;
        if (waypointGroup.wayPoints.Count > 0)
            foreach (var wp in waypointGroup.wayPoints) NavMeshPoints.OnMesh(check, wp, "a waypoint of the NPC's route");
        else
            foreach (var wp in waypointGroup.SceneObject.Children) NavMeshPoints.OnMesh(check, wp.Transform, "a waypoint of the NPC's route");
    }

    /// <summary>Whether this kind of NPC may stand in a wave (<paramref name="inWave"/>) or outside one.</summary>
    protected abstract void CheckPlaceInLevel(ContentCheck check, bool inWave);
}
