/*
 * Checks how a soldier's eyes and attack work together through the events of their hub. Watcher
 * builds one soldier in its own SoldierFixture world and logs each lost, see and attack event with
 * the clock time. The tests place player colliders and walls, run the simulated clock, then
 * compare the log with the hub's myTarget and the attack's attackTarget. Timing matters
 * throughout: a run must outlast the gap between two detection checks, or nothing is proved.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.Enemies;

[Collection("World")]
public class DetectionAttackTests
{
    /// <summary>
    /// The layer numbers become bit masks here: PlayerLayer picks the colliders that count as
    /// candidates, SightLayer what a line of sight can hit, so a wall in between hides the player.
    /// </summary>
    const int PlayerLayer = 1 << PhysicsLayers.PlayerBody;
    const int SightLayer = (1 << PhysicsLayers.LevelGeometry) | (1 << PhysicsLayers.PlayerBody);

    /// <summary>A soldier at the origin with eyes and an attack, and what its hub hears, with the time.</summary>
    sealed class Watcher
    {
        public readonly SoldierFixture F = new();
        public readonly SceneObject Soldier;
        public readonly Enemy_Master Hub;
        public readonly Enemy_Detection Eyes;
        public readonly Enemy_Attack Attack;
        public readonly List<(float t, string e)> Heard = new();

        /// <summary>
        /// The hub's handlers are attached before the eyes and the attack are added, so no event of
        /// theirs can be missed.
        /// </summary>
        public Watcher(int sightLayer = SightLayer)
        {
            Soldier = new SceneObject("Soldier") { Layer = PhysicsLayers.ScriptedEnemy };
            Hub = Soldier.AddComponent<Enemy_Master>();
            Hub.EventEnemyLostTarget += () => Heard.Add((F.World.Clock.Time, "lost"));
            Hub.EventEnemySetNavTarget += t => Heard.Add((F.World.Clock.Time, "see " + t.Name));
            Hub.EventEnemyAttack += () => Heard.Add((F.World.Clock.Time, "attack"));
            var head = new SceneObject("Head");
            head.SetParent(Soldier);
            head.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
            // The head and both masks are set in the initializer, so they are in place before the
            // component joins the soldier.
            Eyes = (Enemy_Detection)Soldier.AddComponent(new Enemy_Detection { head = head.Transform, playerLayer = PlayerLayer, sightLayer = sightLayer });
            Attack = Soldier.AddComponent<Enemy_Attack>();
        }

        /// <summary>A collider of the player (tag "Player", layer 20) at a point.</summary>
        public SceneObject PlayerPart(string name, Vector3 at)
        {
            var o = new SceneObject(name) { Tag = "Player", Layer = PhysicsLayers.PlayerBody };
            o.Transform.Position = at;
            o.AddComponent(new SphereCollider { radius = 0.4f });
            return o;
        }

        /// <summary>
        /// The box is 6 m wide, 4 m high and 0.5 m thick; centred at y = 2 it spans heights 0 to 4,
        /// covering the line from the head at 1.7 to a player at 1.
        /// </summary>
        public SceneObject Wall(Vector3 at)
        {
            var o = new SceneObject("Wall") { Layer = PhysicsLayers.LevelGeometry };
            o.Transform.Position = at;
            o.AddComponent(new BoxCollider { size = new Vector3(6, 4, 0.5f) });
            return o;
        }

        /// <summary>
        /// Names in the order heard, from the given time on, that moment included.
        /// </summary>
        public string[] Events(float from = 0) => Heard.Where(h => h.t >= from).Select(h => h.e).ToArray();
    }

    [Fact]
    public void With_no_player_in_reach_a_lost_target_is_heard_about_once_a_second()
    {
        var w = new Watcher();
        w.PlayerPart("Player", new Vector3(0, 1, 90)); // beyond 80 m
        w.F.Run(6f);
        var times = w.Heard.Select(h => h.t).ToArray();
        Assert.All(w.Events(), e => Assert.Equal("lost", e));
        // Gaps of 0.79 to 1.23 s leave room for 5 to 8 events in 6 s: seven gaps of 0.79 take 5.5
        // s, eight would take 6.3.
        Assert.InRange(times.Length, 5, 8);
        for (int i = 1; i < times.Length; i++) Assert.InRange(times[i] - times[i - 1], 0.79f, 1.23f);
        Assert.Null(w.Hub.myTarget);
    }

    [Fact]
    public void A_player_behind_a_wall_is_lost_and_one_in_the_open_is_seen_and_becomes_the_attack_target()
    {
        var w = new Watcher();
        var player = w.PlayerPart("Player", new Vector3(0, 1, 30));
        // Longer than the widest gap of 1.23 s, so at least one check falls within the run.
        w.F.Run(1.3f);
        Assert.Same(player.Transform, w.Hub.myTarget);
        Assert.Same(player.Transform, w.Attack.attackTarget);
        Assert.Contains("see Player", w.Events());

        w.Wall(new Vector3(0, 2, 15));
        float now = w.F.World.Clock.Time;
        w.F.Run(1.3f);
        // Attacks are dropped because the attack keeps its target behind the wall and may go on
        // firing events.
        var heard = w.Events(now).Where(e => e != "attack").ToArray();
        Assert.Contains("lost", heard);
        Assert.All(heard, e => Assert.Equal("lost", e));
        Assert.Null(w.Hub.myTarget);
        Assert.Same(player.Transform, w.Attack.attackTarget); // the attack keeps its target
    }

    [Fact]
    public void Of_two_player_parts_in_reach_the_hidden_first_one_is_lost_and_the_visible_second_seen()
    {
        var w = new Watcher();
        var a = w.PlayerPart("A", new Vector3(-10, 1, 20));
        var b = w.PlayerPart("B", new Vector3(10, 1, 20));
        // Walls stand before both; the one before the part the physics lists second is put on a layer
        // the eyes look through (which leaves the physics' order as it was).
        var wallA = w.Wall(new Vector3(-5, 2, 10));
        // Each wall covers one part only: the line from the head to B passes x = 5 at z = 10,
        // inside this wall's 2 to 8, while the line to A passes x = -5.
        var wallB = w.Wall(new Vector3(5, 2, 10));
        // With the eyes off, no check can run before the walls are arranged; the step gives the
        // physics a frame with the new colliders before it is queried.
        w.Eyes.Enabled = false;
        w.F.Host.Step();
        var first = w.F.World.Physics().OverlapSphere(Vector3.Zero, 80f, PlayerLayer)[0].SceneObject;
        var second = first == a ? b : a;
        (second == a ? wallA : wallB).Layer = Layers.Default;
        w.Eyes.Enabled = true;
        w.F.Run(6f);

        // Each check walks the parts in the order the physics lists them, which may change between checks:
        // the hidden one first gives "lost" and then the visible one in the same check; the visible one
        // first ends the check at once.
        var checks = w.Heard.Where(h => h.e != "attack").GroupBy(h => h.t).Select(g => string.Join(", ", g.Select(h => h.e))).ToArray();
        // Events of one check share a clock time, so grouping by time gives one string per check.
        Assert.All(checks, c => Assert.Contains(c, new[] { "lost, see " + second.Name, "see " + second.Name }));
        // Without this, the test would pass even if the visible part had come first in every check
        // and the hidden one had never been tried.
        Assert.Contains("lost, see " + second.Name, checks);
        Assert.Same(second.Transform, w.Hub.myTarget);
    }

    [Fact]
    public void A_sight_mask_without_the_players_layer_never_sees_him()
    {
        // The player is within reach and no wall stands in the way; only the missing layer bit
        // keeps him unseen.
        var w = new Watcher(sightLayer: 1 << PhysicsLayers.LevelGeometry);
        w.PlayerPart("Player", new Vector3(0, 1, 20));
        w.F.Run(3f);
        Assert.DoesNotContain(w.Events(), e => e.StartsWith("see", StringComparison.Ordinal));
        Assert.Null(w.Hub.myTarget);
    }

    /// <summary>
    /// The two distances bracket the limit: exactly 60 m still counts as in range, one centimetre
    /// more does not.
    /// </summary>
    [Theory]
    [InlineData(60f, true)]
    [InlineData(60.01f, false)]
    public void A_target_is_attacked_within_the_attack_range_at_most_once_a_second(float distance, bool attacked)
    {
        var w = new Watcher();
        // The target is handed straight to the hub, so the eyes are kept from replacing or losing
        // it.
        w.Eyes.Enabled = false;
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(distance, 0, 0);
        // Set beforehand so that the result shows: an attack must clear the flag, and a target out
        // of range must leave it alone.
        w.Hub.isOnRoute = true;
        w.Hub.CallEventEnemySetNavTarget(target.Transform);
        w.F.Run(3.5f);

        var attacks = w.Heard.Where(h => h.e == "attack").Select(h => h.t).ToArray();
        if (!attacked)
        {
            Assert.Empty(attacks);
            Assert.True(w.Hub.isOnRoute);
            return;
        }
        Assert.Equal(4, attacks.Length); // at 0, 1, 2 and 3 s
        for (int i = 1; i < attacks.Length; i++) Assert.True(attacks[i] - attacks[i - 1] >= 1f);
        Assert.False(w.Hub.isOnRoute);
        // Turned to face the target.
        Assert.True(MathUtil.Angle(w.Soldier.Transform.Forward, Vector3.UnitX) < 0.1f);
    }

    [Fact]
    public void A_death_event_switches_the_eyes_and_the_attack_off()
    {
        var w = new Watcher();
        w.PlayerPart("Player", new Vector3(0, 1, 20));
        // Lets the soldier find the player first; otherwise the later silence could just mean it
        // had no target.
        w.F.Run(1.3f);
        w.Hub.CallEventEnemyDie();
        // Counted after the death event, so only what the eyes or the attack raise afterwards
        // would change the number; 3 s would hold several checks and attacks.
        int heard = w.Heard.Count;
        w.F.Run(3f);
        Assert.Equal(heard, w.Heard.Count);
        Assert.False(w.Eyes.Enabled);
        Assert.False(w.Attack.Enabled);
    }
}
