using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.EndToEnd;

/// <summary>ArabicScene as a mission scene: the session places and arms the player for each level it holds.</summary>
[Collection("World")]
public class MissionSessionTests
{
    [Theory]
    [InlineData("Mission_1", 0, "Mission_1", "PlayerStart_Mission_1", "Rifle QK", false)]
    [InlineData("Mission_2", 0, "Mission_2_1", "PlayerStart_Mission_2_1", "PISTOL", true)] // patrols wait for the first shot
    [InlineData("Mission_2", 1, "Mission_2_2", "PlayerStart_Mission_2_2", "Rifle QK", false)]
    public void The_player_starts_at_the_level_start_armed_and_the_soldiers_reach_and_shoot_him(
        string mission, int level, string template, string marker, string gun, bool wakeFirst)
    {
        var run = MissionRun.Start(mission, level, fight: false);
        Assert.Equal("ArabicScene", run.Scene);
        run.Host.Step();
        Assert.Equal(template, run.Session.CurrentLevelObject!.Name);
        var player = run.World.FindObjectOfType<FirstPersonPlayer>()!;
        var start = run.World.Find("Markers/" + marker)!.Transform;
        Assert.True(Vector3.Distance(start.Position, player.Transform.Position) < 0.1f, $"{player.Transform.Position} is not {start.Position}");
        Assert.True(Vector3.Dot(start.Forward, player.AimTransform.Forward) > 0.99f, "the player does not face the way the start does");
        Assert.Equal("Player", player.SceneObject.Tag);
        Assert.Equal(PhysicsLayers.PlayerBody, player.SceneObject.Layer);
        // The main camera (auto-fire's eye, the health bars' view) is the player's, not the map's stand-in.
        Assert.Same(player.AimTransform, run.World.GetSystem<RenderRegistry>().MainCamera?.Transform);

        run.Host.Advance(1f);
        Assert.Equal(gun, run.Session.ref_PlayerWeapon!.CurrentWeapon!.SceneObject.Name);
        if (wakeFirst) run.Session._levelManager!.AlertEnemies();
        // Standing still he is found and hit: the soldiers' shots reach him where he starts.
        Assert.True(run.Host.StepUntil(() => player.hitPoints < player.maximumHitPoints, (int)(240 / run.Host.FrameSeconds)),
            "no soldier's shot reached the player in four minutes");
        Assert.DoesNotContain(run.World.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("Player", 1.5f)]
    [InlineData("Untagged", 0f)]
    public void Soldiers_aim_at_the_shoulders_of_the_player_and_at_the_point_of_anything_else(string tag, float above)
    {
        _ = new HeadlessHost(); // the world the target lives in
        var target = new SceneObject("Target") { Tag = tag };
        target.Transform.Position = new Vector3(3, 4, -25);
        Assert.Equal(new Vector3(3, 4 + above, -25), Enemy_Controller.AimPoint(target.Transform));
    }
}
