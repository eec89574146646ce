/*
 * Runs AI soldiers through simulated seconds and checks the order and timing of their fight.
 * Fighter puts a soldier on an attack route with fixed delays, steps one frame and alerts it,
 * while tests of bare firing build a soldier themselves and set isFiring by hand. A HubRecorder
 * notes the hub's events with their times, and the assertions compare those lists, the bullets in
 * the world and the controller's state. Time moves when the host is stepped, so a test must run
 * long enough for the events it expects.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.Enemies;

[Collection("World")]
public class Enemy_ControllerCombatTests
{
    static readonly Vector3[] Three = { new(0, 0, 0), new(6, 0, 0), new(12, 0, 0) };

    /// <summary>An AI soldier standing on its attack route, alerted at once, with fixed delays.</summary>
    static (SoldierFixture f, Enemy_Controller c, HubRecorder rec) Fighter(int[] codes, Action<Enemy_Controller>? more = null, Vector3[]? route = null)
    {
        // Both entries of each delay pair are equal, so a delay picked between them cannot vary
        // and the tests can check exact times.
        var f = new SoldierFixture();
        var points = route ?? new[] { Vector3.Zero };
        var attack = f.Route("Attack", points);
        var (c, rec) = f.Soldier(points[0], c =>
        {
            c.loopType = LoopType.AI;
            c.AttackingPoints = attack;
            c.Hide_And_Fire = codes;
            c.FireDelay = new[] { 1f, 1f };
            c.AttackDelay = new[] { 0.5f, 0.5f };
            c.PausedTime = new[] { 0.5f, 0.5f };
            c.RunningSpeed = 6f;
            c.bulletObject = f.BulletTemplate();
            // Runs last, so a test can override the settings above.
            more?.Invoke(c);
        });
        f.Host.Step();
        c.GetAlert();
        return (f, c, rec);
    }

    /// <summary>
    /// Counts the bullets present at the moment of the call, not those fired so far, so the tests
    /// use it as a lower bound or to prove that there are none.
    /// </summary>
    static int Bullets(SoldierFixture f) => f.World.FindObjectsOfType<CoverBullet>().Count;

    [Fact]
    public void A_clip_of_five_shots_then_one_reload_and_silence_for_the_reload()
    {
        var f = new SoldierFixture();
        var (c, rec) = f.Soldier(Vector3.Zero, c =>
        {
            c.loopType = LoopType.AI;
            c.CanReload = true;
            c.bulletObject = f.BulletTemplate();
        });
        f.Host.Step();
        c.isFiring = true;
        // Five shots 0.1 s apart span about 0.4 s and the reload silence lasts about 1.6 s, so the
        // sixth shot comes near 2 s. Stopping at 2.2 s includes it but ends before the second clip
        // is spent, which keeps the reload count at one.
        f.Run(2.2f);
        var shots = rec.TimesOf("fire");
        var reloads = rec.TimesOf("reload");
        Assert.Single(reloads);
        Assert.True(shots.Count >= 6, $"{shots.Count} shots");
        var clip = shots.Take(5).ToList();
        for (int i = 1; i < 5; i++) Assert.InRange(clip[i] - clip[i - 1], 0.09f, 0.121f);
        // The reload is raised at the same clock time as the fifth shot, not when the next shot is
        // due.
        Assert.Equal(clip[4], reloads[0], 3);
        Assert.InRange(shots[5] - clip[4], 1.5f, 1.7f);
        Assert.True(Bullets(f) >= 6);
    }

    [Fact]
    public void Without_reloading_the_clip_is_never_counted()
    {
        var f = new SoldierFixture();
        var (c, rec) = f.Soldier(Vector3.Zero, c => c.loopType = LoopType.AI);
        f.Host.Step();
        c.isFiring = true;
        f.Run(2f);
        Assert.Empty(rec.TimesOf("reload"));
        // At 0.1 s a shot, two seconds hold about 20. Fifteen leaves a margin and is still three
        // full clips of five, so a counted clip would have shown a reload.
        Assert.True(rec.TimesOf("fire").Count >= 15);
    }

    [Fact]
    public void A_shot_without_a_target_spawns_nothing_and_raises_nothing()
    {
        var f = new SoldierFixture();
        // Without its tag the player is not found as a target. The tag is removed before the
        // soldier is created, so the soldier has no earlier target to keep.
        f.Player.Tag = "Untagged";
        var (c, rec) = f.Soldier(Vector3.Zero, c => { c.loopType = LoopType.AI; c.bulletObject = f.BulletTemplate(); });
        f.Host.Step();
        c.isFiring = true;
        f.Run(1f);
        Assert.Empty(rec.TimesOf("fire"));
        Assert.Equal(0, Bullets(f));
    }

    [Fact]
    public void Behaviour_code_one_fires_hides_fires_hides_and_never_leaves_its_waypoint()
    {
        var (f, c, rec) = Fighter(new[] { 1 });
        f.Run(9f);
        var seq = rec.Events("engage", "crouch", "disengage").ToList();
        // Each pass: fire standing, hide, fire again, hide, then a fresh pass.
        Assert.Equal(new[] { "engage", "crouch", "disengage", "engage", "crouch", "disengage", "engage", "crouch" }, seq.Take(8));
        Assert.True(Vector3.Distance(Vector3.Zero, c.Transform.Position with { Y = 0 }) < 0.5f);
    }

    [Fact]
    public void Behaviour_codes_one_two_hide_after_the_second_period_and_start_again_with_one()
    {
        var (f, c, rec) = Fighter(new[] { 1, 2 });
        var codes = new List<int>();
        // Notes the code after each frame, but only when it differs from the last one noted, so
        // the list shows the order of codes and not how long each lasted. The leading 0 is not in
        // the array given; it is seen before the first code is taken.
        for (int i = 0; i < 500; i++)
        {
            f.Host.Step();
            if (codes.Count == 0 || codes[^1] != c.HideAndFireCode) codes.Add(c.HideAndFireCode);
        }
        Assert.Equal(new[] { 0, 1, 2, 1, 2 }, codes.Take(5));
        Assert.True(rec.Events("crouch").Count() >= 3);
    }

    [Fact]
    public void Behaviour_code_zero_moves_on_to_the_last_waypoint_and_keeps_firing_there()
    {
        var (f, c, rec) = Fighter(new[] { 0 }, route: Three);
        f.Run(20f);
        var at = rec.Events("at").ToList();
        // Index 2 comes twice running: at the end of the route the soldier reports the last
        // waypoint again instead of wrapping round to 0.
        Assert.Equal(new[] { "at 0", "at 1", "at 2", "at 2" }, at.Take(4));
        Assert.True(Vector3.Distance(Three[2], c.Transform.Position with { Y = 0 }) < 0.8f);
        Assert.True(rec.TimesOf("fire").Count(t => t > 15f) > 0, "still firing at the last waypoint");
    }

    [Fact]
    public void A_rocket_launcher_launches_one_rocket_one_point_two_seconds_into_each_period_and_no_bullets()
    {
        WeaponLauncher? launcher = null;
        var (f, c, rec) = Fighter(new[] { 3 }, c => c.isRocketLauncher = true);
        var rocket = SceneObject.CreateTemplate("Rocket");
        rocket.AddComponent(new Rocket { speed = 0f });
        // Fighter has already raised the alert, but no frame has been stepped since, so the
        // launcher is in place before the fight can reach a launch.
        launcher = c.SceneObject.AddComponent(new WeaponLauncher { rocket = rocket }) as WeaponLauncher;
        int launched = 0;
        launcher!.Launched += _ => launched++;
        c.RocketLauncher = launcher;
        Assert.True(f.Host.StepUntil(() => rec.TimesOf("engage").Count > 0, 200));
        float periodStart = rec.TimesOf("engage")[0];
        // Looks just before and just after the 1.2 s mark: no rocket at 1.15 s, exactly one at
        // 1.25 s.
        f.Host.StepUntil(() => f.World.Clock.Time >= periodStart + 1.15f);
        Assert.Equal(0, launched);
        f.Host.StepUntil(() => f.World.Clock.Time >= periodStart + 1.25f);
        Assert.Equal(1, launched);
        f.Run(5f);
        var rockets = rec.TimesOf("rocket");
        Assert.InRange(rockets[0] - periodStart, 0.99f, 1.03f);      // the rocket event, 0.2 s before the launch
        Assert.InRange(rockets[1] - rockets[0], 3.2f, 3.35f);         // 0.2 s, the 2 s wait, then 1 s into the next period
        Assert.Equal(0, Bullets(f));
    }

    [Fact]
    public void A_second_alert_keeps_the_first_alert_routine()
    {
        var (f, c, rec) = Fighter(new[] { 1 });
        f.Run(1.5f);
        var before = rec.Events().ToList();
        c.GetAlert();
        f.Run(0.5f);
        var after = rec.Events().ToList();
        Assert.Equal(before, after.Take(before.Count));
    }

    [Fact]
    public void A_switched_off_controller_ignores_the_alert()
    {
        var f = new SoldierFixture();
        var (c, _) = f.Soldier(Vector3.Zero, c => c.loopType = LoopType.AI);
        // Switched off before the call and read straight after it, with no frame between, so it is
        // GetAlert itself that must leave the flag alone.
        c.Enabled = false;
        c.GetAlert();
        Assert.False(c.isEnemyAert);
    }

    [Fact]
    public void A_hide_and_fire_only_soldier_waits_its_alert_time_before_every_cycle()
    {
        var (f, c, rec) = Fighter(new[] { 0 }, c => { c.isHideAndFireOnly = true; c.AlertTime = 0.5f; });
        f.Run(6f);
        var engages = rec.TimesOf("engage");
        Assert.Contains("idle", rec.Events("idle"));
        Assert.True(engages.Count >= 2);
        // Compared with the clock itself, so the margin above 0.5 s covers the frame stepped
        // before the alert and the rounding of the wait to whole frames.
        Assert.InRange(engages[0], 0.5f, 0.56f);
        // Each cycle: 0.5 s wait, 1 s firing, 0.2 s crouch, 0.5 s hiding.
        Assert.InRange(engages[1] - engages[0], 2.2f, 2.3f);
    }

    [Fact]
    public void Setting_back_to_default_stops_the_fight()
    {
        var (f, c, rec) = Fighter(new[] { 1 });
        f.Run(1f);
        c.SetEnemytoDefualtState();
        // The count is taken after the reset, so earlier shots do not matter. With 1 s of firing
        // and 0.5 s of hiding, a fight still running would fire again well within the next three
        // seconds.
        int shots = rec.TimesOf("fire").Count;
        f.Run(3f);
        Assert.Equal(shots, rec.TimesOf("fire").Count);
        Assert.False(c.isEnemyAert);
        Assert.Equal(EnemyState.Walking, c.enemyState);
    }
}
