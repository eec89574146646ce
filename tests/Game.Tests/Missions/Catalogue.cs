using Velmora.Engine;

namespace Velmora.Game.Tests.Missions;

/// <summary>Builds mission catalogues for tests: each level's scene, reward, XP and text derive from its number.</summary>
static class Catalogue
{
    public static Mission Mission(string name, int levels) => new()
    {
        MissionName = name,
        SceneName = Enumerable.Range(0, levels).Select(i => $"{name}-scene-{i}").ToArray(),
        reward = Enumerable.Range(0, levels).Select(i => 100 * (i + 1)).ToArray(),
        Xp = Enumerable.Range(0, levels).Select(i => 10 * (i + 1)).ToArray(),
        MSG = Enumerable.Range(0, levels).Select(i => $"{name} objective {i}").ToArray(),
        ObjectiveTimeOrKill = Enumerable.Range(0, levels).Select(i => i + 5).ToArray(),
    };

    public static MissionManager Place(params Mission[] missions)
    {
        // Components take their per-scene values before the object goes live, as a content file sets them.
        var obj = SceneObject.CreateTemplate("Missions");
        var manager = obj.AddComponent<MissionManager>();
        manager.TotalMissions = missions;
        return (MissionManager)World.Current!.Instantiate(obj).GetComponent<MissionManager>()!;
    }

    public static MissionManager ThreeMissions(int levels = 10) =>
        Place(Mission("A", levels), Mission("B", levels), Mission("C", levels));
}
