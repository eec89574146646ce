using System.Numerics;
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
        if (!check.InPlace) return;
        var mesh = NavigationSystem.For(check.World).Mesh;
        CheckOnMesh(check, "", Transform.Position, mesh);
        if (waypointGroup == null) return;
        // The route as it will be walked: its list, or else its children (read without filling the list).
        if (waypointGroup.wayPoints.Count > 0)
            foreach (var wp in waypointGroup.wayPoints) CheckOnMesh(check, nameof(waypointGroup), wp.Position, mesh, wp.Name);
        else
            foreach (var wp in waypointGroup.SceneObject.Children) CheckOnMesh(check, nameof(waypointGroup), wp.Transform.Position, mesh, wp.Name);
    }

    /// <summary>Whether this kind of NPC may stand in a wave (<paramref name="inWave"/>) or outside one.</summary>
    protected abstract void CheckPlaceInLevel(ContentCheck check, bool inWave);

    static void CheckOnMesh(ContentCheck check, string field, Vector3 point, NavMeshData? mesh, string? waypoint = null)
    {
        if (mesh != null && mesh.SamplePosition(point, mesh.Settings.placementDistance, out _)) return;
        var where = FormattableString.Invariant($"({point.X:0.##}, {point.Y:0.##}, {point.Z:0.##})");
        check.Problem(field, waypoint == null
            ? $"there is no navigation mesh under the NPC at {where}; it would stand inert"
            : $"there is no navigation mesh under waypoint '{waypoint}' at {where}; the NPC cannot walk there");
    }
}
