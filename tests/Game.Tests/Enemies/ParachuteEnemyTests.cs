/*
 * Checks a soldier who comes down by parachute, from his delayed appearance to the hand-over to
 * his normal controller. Drop builds the scene: a path mover lowers the root, and its waypoint
 * events call the parachute's own methods to start the shooting and to release the soldier. By
 * default he appears at 3 s, shoots from 6 s, lands at 7 s and is handed over at 10 s, and the
 * tests pick their run times around these moments. Some tests leave the waypoint events unbound or
 * call the methods themselves, others kill him on the way.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.Enemies;

[Collection("World")]
public class ParachuteEnemyTests
{
    /// <summary>
    /// A parachute 20 m up carrying a soldier (controller and agent off), coming down a path to the ground at
    /// 5 m/s: waypoint 1 (5 m up) tells him to shoot, waypoint 2 (the ground) lets him go.
    /// </summary>
    sealed class Drop
    {
        public readonly SoldierFixture F = new();
        public readonly ParachuteEnemy Chute;
        public readonly Enemy_Controller Soldier;
        public readonly Enemy_Health Health;
        public readonly HubRecorder Rec;
        public readonly SceneObject Canopy;
        public readonly PathMover Mover;
        public readonly Vector3 Top = new(0, 20, 0);

        /// <summary>
        /// Builds the parts in dependency order: the soldier, then the mover, then the parachute
        /// that refers to both. Without a descent binding the parachute still comes down, but
        /// nothing tells him to shoot or lets him go.
        /// </summary>
        public Drop(bool withCorpse = false, bool bindDescent = true, SceneObject? bullet = null)
        {
            var root = new SceneObject("Parachute");
            root.Transform.Position = Top;
            Canopy = new SceneObject("Canopy");
            Canopy.SetParent(root);
            Canopy.Transform.LocalPosition = new Vector3(0, 4, 0);

            var attack = F.Route("Attack", new Vector3(0, 0, -5));
            (Soldier, Rec) = F.Soldier(Top, c =>
            {
                c.loopType = LoopType.AI;
                c.AttackingPoints = attack;
                c.bulletObject = bullet ?? F.BulletTemplate();
                c.Damage = 3f;
            });
            // The controller and agent stay off while he hangs from the parachute; otherwise they
            // could walk him about while the root carries him.
            Soldier.Enabled = false;
            Soldier.GetComponent<NavAgent>()!.Enabled = false;
            Health = Soldier.SceneObject.AddComponent(new Enemy_Health
            {
                CanAlertAll = false,
                deadReplacement = withCorpse ? SceneObject.CreateTemplate("Corpse") : null,
            }) as Enemy_Health ?? throw new InvalidOperationException();
            Soldier.SceneObject.SetParent(root);

            // From 20 m the mover first goes to the waypoint at 15 m, then to 5 m and the ground:
            // 15 m at 5 m/s is 3 s to the shooting call, and 1 s more to the landing.
            var descent = F.Route("Descent", new Vector3(0, 15, 0), new Vector3(0, 5, 0), Vector3.Zero);
            Mover = (PathMover)root.AddComponent(new PathMover
            {
                pathContainer = descent, speed = 5f, onStart = true, moveToPath = true, orientToPath = false,
                events = bindDescent ? Calls(root, "", nameof(ParachuteEnemy.IsShoot), nameof(ParachuteEnemy.UnPEnemyParachute)) : Array.Empty<BindingList>(),
            });
            // Kept off although onStart is set, so the descent waits until the parachute enables
            // the mover after its delay.
            Mover.Enabled = false;
            Chute = (ParachuteEnemy)root.AddComponent(new ParachuteEnemy
            {
                parachuteMesh = Canopy,
                EnemyTransform = Soldier.Transform,
                navMeshAgent = Soldier.GetComponent<NavAgent>(),
                enemyController = Soldier,
                enemyMaster = Soldier.GetComponent<Enemy_Master>(),
                Target = F.Player.Transform,
            });
        }

        /// <summary>
        /// Makes one binding list per waypoint, matched by position. An empty name gives an empty
        /// list, which keeps the later calls on the right waypoints.
        /// </summary>
        static BindingList[] Calls(SceneObject target, params string[] operations) => operations.Select(op =>
        {
            var list = new BindingList();
            if (op.Length > 0) list.Add(new OperationBinding(target, op, nameof(ParachuteEnemy)));
            return list;
        }).ToArray();

        /// <summary>
        /// The recorder writes "fire" only when the event carries true, so ceasing fire does not
        /// count as a shot.
        /// </summary>
        public int Shots => Rec.Events("fire").Count();
        public bool Gone => Chute.SceneObject.IsDestroyed;
        public void Run(float s) => F.Run(s);
        public void Kill() => Health.ApplyDamage(500f, "Hit1", Vector3.UnitZ, new Vector3(0, 1, -20));
    }

    [Fact]
    public void Canopy_and_soldier_appear_after_the_delay_and_only_then_come_down()
    {
        var d = new Drop();
        d.Run(2.9f);
        Assert.False(d.Canopy.ActiveSelf);
        Assert.False(d.Soldier.SceneObject.ActiveSelf);
        Assert.False(d.Mover.Enabled);
        Assert.Equal(d.Top, d.Chute.Transform.Position);
        Assert.False(d.Chute.IsAlive);

        d.Run(0.2f);
        Assert.True(d.Canopy.ActiveSelf);
        Assert.True(d.Soldier.SceneObject.ActiveSelf);
        Assert.True(d.Chute.isParachuteActive);
        Assert.True(d.Chute.IsAlive);
        d.Run(0.5f);
        Assert.True(d.Chute.Transform.Position.Y < d.Top.Y - 1f);
    }

    [Fact]
    public void Told_to_shoot_before_the_descent_he_fires_once_it_begins_three_aimed_shots_a_second_with_his_damage()
    {
        var d = new Drop(bindDescent: false);
        d.Run(1f);
        d.Chute.IsShoot();
        Assert.Contains("engage", d.Rec.Events("engage"));
        // This brings the clock to 2.9 s. The order to shoot was taken at 1 s and engaged him at
        // once, but no shot may leave before he appears.
        d.Run(1.9f);
        Assert.Equal(0, d.Shots);

        d.Run(0.1f + 0.35f); // active at 3 s; the first shot 0.32 s later
        Assert.Equal(1, d.Shots);
        d.Run(1f);
        // The range leaves room for frame rounding around three shots a second.
        Assert.InRange(d.Shots, 3, 5);

        // The player does not move in this test, so the aim point read now is the one the earlier
        // shots were aimed at.
        var aim = Enemy_Controller.AimPoint(d.F.Player.Transform);
        foreach (var bullet in d.F.World.FindObjectsOfType<CoverBullet>())
        {
            Assert.Equal(3f, bullet.damage);
            var toTarget = Vector3.Normalize(aim - bullet.Transform.Position);
            Assert.True(MathUtil.Angle(bullet.Transform.Forward, toTarget) < 0.5f, "the shot strays from the target");
        }
    }

    [Fact]
    public void On_landing_the_soldier_is_let_go_and_later_handed_to_his_controller_alerted_while_the_parachute_drifts_off()
    {
        var d = new Drop();
        // Appears at 3 s, 20 m at 5 m/s: shoots from 6 s, lands at 7 s.
        d.Run(6.5f);
        Assert.True(d.Chute.isShooting);
        Assert.Same(d.Chute.SceneObject, d.Soldier.SceneObject.Parent);
        d.Run(0.6f);
        Assert.Null(d.Soldier.SceneObject.Parent);
        Assert.True(d.Soldier.GetComponent<NavAgent>()!.Enabled);
        Assert.True(d.Chute.parachuteMove);
        Assert.False(d.Chute.IsAlive);
        float y = d.Chute.Transform.Position.Y;
        d.Run(1f);
        Assert.True(d.Chute.Transform.Position.Y > y + 1.5f, "the empty parachute does not drift up");
        // Landing turns on only his agent; the controller waits for the hand-over.
        Assert.False(d.Soldier.Enabled);

        d.Run(2.1f); // 3 s after the release
        Assert.True(d.Soldier.Enabled);
        Assert.True(d.Soldier.isEnemyAert);
        Assert.True(d.Gone);
        // He was taken off the root at landing, so destroying the parachute does not take him with
        // it.
        Assert.False(d.Soldier.IsDestroyed);

        // From there he fights like any soldier: off to his attack route.
        d.Run(4f);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -5), d.Soldier.Transform.Position) < 1f, "he did not take his attack route");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killed_in_the_air_before_shooting_the_descent_stops_and_the_parachute_stays(bool withCorpse)
    {
        var d = new Drop(withCorpse);
        // One second into the descent he has come down about 5 m, to 15 m, and the shooting call
        // at 5 m is still to come.
        d.Run(4f);
        d.Kill();
        d.Run(0.1f);
        Assert.True(d.Chute.isDead);
        Assert.False(d.Mover.Enabled);
        var at = d.Chute.Transform.Position;

        d.Chute.UnPEnemyParachute(); // a late landing call finds nobody to let go
        // Far longer than the 3 s after which a released parachute is removed, so a wrongly
        // accepted landing call would show here.
        d.Run(8f);
        Assert.False(d.Gone);
        Assert.Equal(at, d.Chute.Transform.Position);
        Assert.False(d.Chute.parachuteMove);
        Assert.Equal(0, d.Shots);
        // With a corpse, the soldier's object is replaced on death, so only the other case has a
        // parent to check.
        if (!withCorpse) Assert.Same(d.Chute.SceneObject, d.Soldier.SceneObject.Parent);
        Assert.False(d.F.World.Log.Contains("failed", LogLevel.Error));
    }

    [Fact]
    public void Killed_after_landing_but_before_the_hand_over_he_is_never_handed_over_and_the_parachute_goes_3_s_later()
    {
        var d = new Drop();
        d.Run(7.2f); // released at 7 s, still shooting
        Assert.Null(d.Soldier.SceneObject.Parent);
        d.Kill();
        d.Run(0.1f);
        Assert.True(d.Chute.parachuteMove);
        // This ends at 10.1 s by the clock, counting from the start.
        d.Run(2.8f);
        Assert.False(d.Gone);
        Assert.False(d.Soldier.Enabled);
        d.Run(0.2f);
        Assert.True(d.Gone);
        Assert.False(d.Soldier.Enabled);
        Assert.False(d.Soldier.isEnemyAert);
    }

    [Fact]
    public void A_bullet_without_a_bullet_script_skips_every_shot_with_one_warning()
    {
        var d = new Drop(bullet: SceneObject.CreateTemplate("Not a bullet"));
        d.Run(3.1f);
        d.Chute.IsShoot();
        d.Run(2f);
        Assert.Equal(0, d.Shots);
        // Matching the start of the name also catches a copy whose name has something added to it.
        Assert.DoesNotContain(d.F.World.AllObjects(), o => o.Name.StartsWith("Not a bullet", StringComparison.Ordinal));
        // In 2 s he tries several shots, so a single entry shows that the warning is not repeated
        // for each of them.
        Assert.Equal(1, d.F.World.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("no bullet script")));
    }
}
