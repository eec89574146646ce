using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.EndToEnd;

/// <summary>Mission_1's last wave, played by the automatic player from its release.</summary>
[Collection("World")]
public class TruckWaveTests
{
    [Fact]
    public void The_bot_answers_the_armed_truck_with_the_levels_rockets_and_never_with_a_rocket_into_the_parapet()
    {
        var run = MissionRun.Start("Mission_1", 0, seed: 2);
        var level = run.Session._levelManager!;
        // The first three waves fall at once, so the last one comes with its truck.
        while (level.CurrentWave < 3)
        {
            foreach (var soldier in level.currentLevel.Enemies[level.CurrentWave].GetComponentsInChildren<Enemy_Health>())
                if (soldier.enemyHealth > 0) soldier.DestoryEnemyForTesting();
            run.Host.Step();
        }
        var player = run.World.FindObjectOfType<FirstPersonPlayer>()!;
        var truck = run.World.FindObjectOfType<Enemy_VahicleController>()!;
        var launcher = run.World.FindObjectOfType<PlayerWeapons>()!.WeaponAt(
            run.World.FindObjectOfType<PlayerWeapons>()!.IndexOf(InGameController.RocketLauncherName))!.GetComponent<Weapon>()!;
        float atRelease = player.hitPoints;

        bool truckDown = run.Host.StepUntil(() => truck.IsDestroyed || player.IsDead, 120 * 30);

        Assert.True(truckDown && truck.IsDestroyed, "the truck outlived the player or the time");
        Assert.True(launcher.bulletsLeft + launcher.ammo < 3, "no rocket was fired at the truck");
        // His own rocket bursting on the parapet would have taken far more than the riflemen and the truck do.
        Assert.True(player.hitPoints > atRelease - 40f, $"the player lost {atRelease - player.hitPoints:F0} hit points");
        Assert.True(run.Session.RPGButton!.ActiveSelf);
    }
}
