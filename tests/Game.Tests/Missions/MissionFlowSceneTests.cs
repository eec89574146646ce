using Velmora.Engine;

namespace Velmora.Game.Tests.Missions;

/// <summary>A whole level of the main campaign, from the scene start to the advanced catalogue.</summary>
[Collection("World")]
public class MissionFlowSceneTests
{
    /// <summary>The first level of the main campaign: 3 patrolling riflemen, then 3 assaulters; a pistol is issued.</summary>
    static SceneObject FirstCampaignLevel()
    {
        var t = LevelTemplate.Build("Mission_2_1", new[] { 3, 3 }, new[] { 3, 3 });
        var m = t.GetComponent<_LevelManager>()!;
        m.isRequiredSpeceficGun = true;
        m.requiredGunName = "PISTOL";
        return t;
    }

    [Fact]
    public void Killing_every_enemy_of_the_level_completes_the_mission_once_and_advances_the_catalogue()
    {
        var s = MissionScene.Start("Mission_2", 0, new Dictionary<string, SceneObject> { ["Mission2/Mission_2_1"] = FirstCampaignLevel() });
        s.Host.Step();
        Assert.Equal("Mission_2_1", s.Session.CurrentLevelObject!.Name);
        Assert.True(s.JoyStick.ActiveSelf);
        s.Settle();
        Assert.Equal(new[] { "PISTOL" }, s.ActiveWeapons());
        Assert.Equal("TARGET:6", s.Counter.text);

        // Every enemy reports its own death, one frame apart, as they fall.
        for (int wave = 0; wave < 2; wave++)
            foreach (var enemy in s.Enemies(wave))
            {
                enemy.Kill();
                s.Host.Step();
            }
        s.Host.Advance(2.5f);

        Assert.True(s.Session.isMissionComplete);
        Assert.False(s.Session.isGameOver);
        Assert.Equal(1, s.Count("level_complete 1"));
        Assert.Equal(1, s.Count("level_complete Mission_2 1"));
        Assert.Equal(1, s.World.Preferences.GetInt("Mission_2"));
        Assert.Equal(1, s.Missions.SelectedLevel);
        Assert.Equal("MissionSelection", s.Missions.CurrentMenu);
        Assert.Equal("Mission_2-scene-1", s.Missions.GetSceneName());
    }
}
