/*
 * Tests a mission whose levels all stand in the scene under one Level_Manager. Start gives
 * MissionScene a callback that builds the manager and its levels before the session exists,
 * registers no level templates, and then steps once so that start-up code has run. The tests
 * mostly report deaths straight to the manager with EnemyDead and check which wave is active, who
 * was alerted, and what the counter and the session show. Built carries the references to the
 * selected level.
 */
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Kits;

namespace Velmora.Game.Tests.Missions;

/// <summary>A mission scene that holds all its levels in one scene-wide manager instead of level templates.</summary>
[Collection("World")]
public class SceneWideLevelManagerTests
{
    sealed class Built
    {
        public MissionScene Scene = null!;
        public Level_Manager Manager = null!;
        public Text Counter = null!;
        /// <summary>
        /// Holds the enemies of the selected level only, indexed by wave and then by enemy; stays
        /// empty when the scene does not hold that level.
        /// </summary>
        public List<SceneObject[]> Waves = new();
        public PathMover EnemyVehicle = null!;
        public InGameController Session => Scene.Session;
    }

    /// <summary>Two levels, each with waves of the given sizes; the enemies are soldiers' health components with alert counters.</summary>
    static Built Start(int level, int[] waveSizes, Action<Level>? configure = null, int levelsInScene = 2, bool dev = false, params string[] expectedErrors)
    {
        // Created before the scene because the callback below fills it while MissionScene.Start is
        // still running. Scene, and with it Session, is null until that call returns, so the
        // callback must not use them.
        var b = new Built();
        b.Scene = MissionScene.Start("Mission_1", level, new Dictionary<string, SceneObject>(), expectedErrors: expectedErrors, populate: world =>
        {
            world.IsDevelopment = dev;
            var root = new SceneObject("Level_Manager");
            b.Manager = root.AddComponent<Level_Manager>();
            b.Counter = new SceneObject("Counter").AddComponent<Text>();
            b.Manager.EnemyLeftText = b.Counter;
            var levels = new List<Level>();
            for (int l = 0; l < levelsInScene; l++)
            {
                var scenery = new SceneObject($"Level {l}");
                var start = new SceneObject($"Start {l}");
                // The start point depends on the level: level 1 starts at (6, 0, 7), which shows
                // that the player was placed by the right one.
                start.Transform.Position = new System.Numerics.Vector3(5 + l, 0, 7);
                var waves = new List<SceneObject>();
                for (int w = 0; w < waveSizes.Length; w++)
                {
                    var wave = new SceneObject($"L{l} Wave {w}");
                    wave.SetParent(scenery);
                    var enemies = new List<SceneObject>();
                    for (int e = 0; e < waveSizes[w]; e++)
                    {
                        var enemy = new SceneObject($"L{l} Enemy {w}.{e}");
                        enemy.SetParent(wave);
                        enemy.AddComponent<TestEnemy>();
                        // TestEnemy counts the alerts, while this component is what lets the enemy
                        // die as a soldier.
                        enemy.AddComponent<Enemy_Health>();
                        enemies.Add(enemy);
                    }
                    if (l == level) b.Waves.Add(enemies.ToArray());
                    waves.Add(wave);
                }
                var vehicle = new SceneObject($"Truck {l}").AddComponent<PathMover>();
                if (l == level) b.EnemyVehicle = vehicle;
                var data = new Level { LevelName = $"L{l}", CurrentLevel = scenery, PlayerStartPos = start.Transform, Enemies = waves.ToArray(), EnemyVahilce = vehicle };
                // Only the selected level is changed, before it joins the list; the others keep
                // the plain data.
                if (l == level) configure?.Invoke(data);
                levels.Add(data);
            }
            // Set after the manager was attached, so the manager can only use its levels once this
            // callback has finished.
            b.Manager.TotalLevels = levels.ToArray();
        });
        b.Scene.Host.Step();
        return b;
    }

    /// <summary>
    /// Adds up the alerts of all enemies in the wave, so a wave of 2 alerted once gives 2.
    /// </summary>
    static int Alerts(SceneObject[] wave) => wave.Sum(e => e.GetComponent<TestEnemy>()!.alerts);

    [Fact]
    public void Waves_of_three_and_two_release_the_second_at_the_third_kill_and_win_at_the_fifth()
    {
        var b = Start(1, new[] { 3, 2 });
        Assert.True(b.Session.IsLevelLoaded);
        Assert.Equal((5, 5), (b.Session.TotalEnmey, b.Session.TotalEnemyLeft));
        Assert.Equal("TARGET LEFT:5", b.Counter.text);
        Assert.Equal(new System.Numerics.Vector3(6, 0, 7), b.Scene.Player.Transform.Position);
        Assert.True(b.Manager.TotalLevels[1].CurrentLevel!.ActiveSelf);
        Assert.False(b.Manager.TotalLevels[0].CurrentLevel!.ActiveSelf);
        // The second wave must be hidden at first, or the check for its release in the loop would
        // prove nothing.
        Assert.False(b.Waves[1][0].ActiveInHierarchy);

        for (int kill = 1; kill <= 5; kill++)
        {
            // Only the report is sent and no enemy object dies, so the manager has to work from
            // the number of reports. Wave 0 is used up at report 3 and wave 1 at 3 + 2 = 5.
            b.Manager.EnemyDead();
            b.Scene.Host.Step();
            Assert.Equal(kill >= 3, b.Waves[1][0].ActiveInHierarchy);
            Assert.Equal(kill == 5, b.Session.isMissionComplete);
        }
        Assert.Equal("TARGET LEFT:0", b.Counter.text);
        b.Manager.EnemyDead(); // a report after the end changes nothing, the counter never goes below 0
        Assert.Equal(0, b.Session.TotalEnemyLeft);
        Assert.Equal("TARGET LEFT:0", b.Counter.text);
    }

    [Theory]
    [InlineData(0, 0)]   // the first level's first wave waits
    [InlineData(1, 2)]   // any later level alerts it at once
    public void The_first_wave_is_alerted_at_start_except_on_level_0(int level, int alerts)
    {
        var b = Start(level, new[] { 2, 1 });
        Assert.Equal(alerts, Alerts(b.Waves[0]));
        b.Manager.EnemyDead();
        b.Manager.EnemyDead();
        // The wave has a single enemy, so a sum of 1 means it was alerted exactly once, whichever
        // level was started.
        Assert.Equal(1, Alerts(b.Waves[1])); // a released wave is alerted
    }

    [Fact]
    public void A_vehicle_start_entry_of_1_starts_the_enemy_vehicle_and_leaves_the_wave_unalerted()
    {
        // Wave 0 has one enemy, so a single report releases wave 1, whose entry in
        // VahicleStartWaveNo is 1. Its two enemies are then active while their alert sum is still
        // 0.
        var b = Start(1, new[] { 1, 2 }, l =>
        {
            l.isEnemyVahicleDroper = true;
            l.VahicleStartWaveNo = new[] { 0, 1 };
        });
        Assert.False(b.EnemyVehicle.IsMoving);
        b.EnemyVehicle.SetPath(new SceneObject("Road").AddComponent<WaypointPath>());
        b.Manager.EnemyDead();
        Assert.Equal(0, Alerts(b.Waves[1]));
        Assert.True(b.Waves[1][0].ActiveInHierarchy);
    }

    [Fact]
    public void A_level_the_scene_does_not_hold_goes_back_to_the_menu_with_the_message()
    {
        // The scene holds levels 0 and 1, so 3 is out of range. The session reports this as an
        // error, which has to be announced or the host would count it against the test.
        var b = Start(3, new[] { 1 }, expectedErrors: "cannot be used");
        b.Scene.Host.Step();
        Assert.Equal(InGameController.LevelMissingMessage, b.Scene.Missions.MenuMessage);
        Assert.Equal(InGameController.MainMenuScene, b.Scene.World.ActiveScene.Name);
    }

    [Fact]
    public void A_wave_without_enemies_is_released_through_with_a_warning()
    {
        // Nobody in wave 1 could ever report a death, so stopping there would block the level. One
        // report therefore moves CurrentWave from 0 past 1 to 2.
        var b = Start(1, new[] { 1, 0, 1 });
        b.Manager.EnemyDead();
        Assert.Equal(2, b.Manager.CurrentWave);
        Assert.True(b.Scene.World.Log.Contains("has no enemies", LogLevel.Warning));
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 1)]
    public void The_next_wave_key_kills_the_current_wave_only_with_the_development_switch(bool dev, int left)
    {
        // There are 2 + 1 = 3 enemies. With the switch the key kills the 2 of wave 0, which leaves
        // 1 and moves on to wave 1; without it 3 are left and the wave stays 0.
        var b = Start(1, new[] { 2, 1 }, dev: dev);
        // The button is down for one step and released for the next, which makes it a single
        // press.
        b.Scene.Host.Input.SetButton(InputNames.DevNextWave, true);
        b.Scene.Host.Step();
        b.Scene.Host.Input.SetButton(InputNames.DevNextWave, false);
        b.Scene.Host.Step();
        Assert.Equal(left, b.Session.TotalEnemyLeft); // each soldier's death reached the scene-wide manager
        Assert.Equal(dev ? 1 : 0, b.Manager.CurrentWave);
    }
}
