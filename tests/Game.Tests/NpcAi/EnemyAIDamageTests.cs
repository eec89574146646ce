/*
 * Tests how an NPC takes hits and dies, by calling EnemyAIDamage.ApplyDamage directly with a
 * chosen amount, direction, origin and attacker. Target builds a held NPC 10 m in front of the
 * player and lets it start up, and HitByPlayer strikes it in the player's name; tests that need a
 * parent or no ragdoll use the fixture themselves. Death shows at once in flags such as IsDead,
 * but the bodies, the removal of objects and the kill count are checked after further frames, so a
 * test must run the world between the fatal hit and those checks.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.NpcAi;

[Collection("World")]
public class EnemyAIDamageTests
{
    /// <summary>
    /// Hold is applied before the test's own setup, so the setup can override what it sets. The 0.1
    /// s run comes last, so that startup sees the finished settings and the NPC is ready to be hit
    /// on return.
    /// </summary>
    static (NpcFixture f, EnemyAIController ai, EnemyAIDamage health) Target(int faction = 1, Action<EnemyAIController, EnemyAIDamage>? setup = null)
    {
        var f = new NpcFixture();
        var (ai, _, health, _) = f.Npc("Target", new Vector3(0, 0, 10), faction, (c, a, h) =>
        {
            NpcFixture.Hold(c, a, h);
            setup?.Invoke(c, h);
        }, yaw: 180);
        f.Run(0.1f);
        return (f, ai, health);
    }

    /// <summary>
    /// The attacker is the player's own transform and the blow travels along +Z from the origin,
    /// which is the line from him to the NPC.
    /// </summary>
    static void HitByPlayer(NpcFixture f, EnemyAIDamage health, float damage, bool explosion = false) =>
        health.ApplyDamage(damage, Vector3.UnitZ, Vector3.Zero, f.PlayerObject.Transform, isPlayer: true, isExplosion: explosion);

    /// <summary>
    /// Each of the last three rows changes one thing against the plain case, and that alone keeps
    /// the NPC from turning.
    /// </summary>
    public static TheoryData<string, bool> Turning => new()
    {
        { "plain", true },
        { "ignoreFriendlyFire", false },
        { "hunter", false },
        { "explosion", false },
    };

    [Theory]
    [MemberData(nameof(Turning))]
    public void The_npc_turns_on_the_player_once_it_has_fallen_below_65_percent_before_a_hit(string kind, bool turns)
    {
        // Two of the kinds are settings of the controller; "explosion" is a property of the hit
        // and is passed with each blow instead.
        var (f, ai, health) = Target(setup: (c, _) =>
        {
            c.ignoreFriendlyFire = kind == "ignoreFriendlyFire";
            c.huntPlayer = kind == "hunter";
        });
        HitByPlayer(f, health, 20f, kind == "explosion");   // 100 -> 80
        HitByPlayer(f, health, 20f, kind == "explosion");   // 80 -> 60: 80 % before the hit, no turn yet
        Assert.False(ai.playerAttacked);
        Assert.False(ai.damaged);

        // The share is taken before the damage comes off: 60 of 100 is below 65 %, so this hit
        // turns the NPC, while the previous one still found 80.
        HitByPlayer(f, health, 10f, kind == "explosion");   // 60 % before the hit
        Assert.Equal(turns, ai.playerAttacked);
        Assert.Equal(turns, ai.damaged);
        Assert.Equal(turns ? f.PlayerObject.Transform : null, ai.target);
        // The damage counts whether or not the NPC turns: 100 - 20 - 20 - 10 = 50.
        Assert.Equal(50f, health.hitPoints);
    }

    [Fact]
    public void A_badly_hurt_npc_turns_on_an_npc_of_another_faction_that_hit_it_only_once()
    {
        var (f, ai, health) = Target(faction: 2);
        var (friend, _, _, _) = f.Npc("Friend", new Vector3(5, 0, 10), 2, NpcFixture.Hold);
        var (foe, _, _, _) = f.Npc("Foe", new Vector3(-5, 0, 10), 3, NpcFixture.Hold);
        var (foe2, _, _, _) = f.Npc("Foe 2", new Vector3(-5, 0, 15), 3, NpcFixture.Hold);
        // At 60 of 100 the NPC is already below the 65 % mark, so any of the hits below could turn
        // it, and who dealt the hit decides.
        health.hitPoints = 60f;
        health.initialHitPoints = 100f;

        health.ApplyDamage(5f, Vector3.UnitX, friend.Transform.Position, friend.Transform, false, false);
        Assert.Null(ai.target);
        // An attacker without an AI controller is no one to turn on, although the damage is done.
        health.ApplyDamage(5f, Vector3.UnitX, Vector3.Zero, new SceneObject("Barrel").Transform, false, false);
        Assert.Null(ai.target);
        health.ApplyDamage(5f, Vector3.UnitX, foe.Transform.Position, foe.Transform, false, false);
        Assert.Same(foe, ai.TargetAIComponent);
        Assert.Equal(foe.eyeHeight, ai.targetEyeHeight);
        health.ApplyDamage(5f, Vector3.UnitX, foe2.Transform.Position, foe2.Transform, false, false);
        // A second foe does not displace the target already taken.
        Assert.Same(foe, ai.TargetAIComponent);
    }

    [Fact]
    public void A_melee_hit_from_behind_does_32_times_the_damage()
    {
        var (f, ai, health) = Target(faction: 2);
        // The fixture's rifle stands in for a knife: the flag on the weapon, not its kind, makes
        // the hit count as melee.
        var knife = f.Rifle;
        knife.isMelee = true;
        ai.playerIsBehind = true;
        HitByPlayer(f, health, 2f);
        // 2 * 32 = 64 points are lost and 36 remain, so the slow motion checked next was started
        // by a hit that did not kill.
        Assert.Equal(100f - 64f, health.hitPoints);
        Assert.True(f.World.FindObjectOfType<SlowMotion>()?.IsActive);

        ai.playerIsBehind = false;
        HitByPlayer(f, health, 2f);
        // From the front the same blow takes its plain 2 points, 36 to 34, melee or not.
        Assert.Equal(34f, health.hitPoints);
    }

    [Fact]
    public void A_hit_that_leaves_exactly_0_kills_and_the_ragdoll_falls_and_drops_the_gun_ahead_which_vanishes_after_its_stay()
    {
        var gunItem = SceneObject.CreateTemplate("Dropped rifle");
        gunItem.AddComponent(new BoxCollider { size = new Vector3(0.1f, 0.1f, 0.8f) });
        gunItem.AddComponent<RigidBody>();
        gunItem.AddComponent<WeaponPickup>();
        var (f, ai, health) = Target(faction: 2, setup: (_, h) =>
        {
            // Equal to the coming hit, so the result is exactly 0 and tests the boundary of dying.
            h.hitPoints = 30f;
            h.gunItem = gunItem;
            h.gunStayTime = 3f;
        });
        // Place and rotation are read while the NPC is alive, because the gun in its hand is
        // hidden by the death and the dropped one is measured against them.
        var gunPlace = health.gunObj!.Position;
        var gunTurn = health.gunObj.Rotation;
        var headBody = ai.SceneObject.FindDescendant("Head")!.GetComponent<RigidBody>()!;
        Assert.True(headBody.isKinematic);

        HitByPlayer(f, health, 30f);
        Assert.True(health.IsDead);
        Assert.True(health.ragdollActive);
        Assert.False(ai.Enabled);
        f.Host.Step();

        Assert.All(health.bodies, b => Assert.False(b.isKinematic));
        Assert.All(health.bodies, b => Assert.Equal(PhysicsLayers.Corpse, b.SceneObject.Layer));
        Assert.False(health.gunObj.SceneObject.ActiveSelf);
        var gun = health.gunInst!;
        // An exact comparison, which holds only as long as the dropped gun has not begun to move,
        // so it must come right after the first frame.
        Assert.Equal(gunPlace + ai.Transform.Forward * 0.45f, gun.Transform.Position);
        Assert.True(MathUtil.Angle(gunTurn * MathUtil.FromEuler(0, 180, 180), gun.Transform.Rotation) < 0.1f);
        Assert.DoesNotContain(ai, f.Registry.EnemyNPCs);

        // Hitting the corpse again must not take its hit points below 0.
        HitByPlayer(f, health, 30f);
        Assert.Equal(0f, health.hitPoints);
        // With a stay of 3 s, the gun is still there about 2.8 s after the drop and gone by 3.2 s.
        f.Run(2.8f);
        Assert.False(gun.IsDestroyed);
        f.Run(0.4f);
        Assert.True(gun.IsDestroyed);
    }

    [Fact]
    public void A_dropped_gun_without_a_stay_time_is_kept()
    {
        var gunItem = SceneObject.CreateTemplate("Dropped rifle");
        gunItem.AddComponent<WeaponPickup>();
        var (f, _, health) = Target(faction: 2, setup: (_, h) => h.gunItem = gunItem);
        HitByPlayer(f, health, 200f);
        // Nearly seven times the stay used in the test above, with gunStayTime left at its
        // default.
        f.Run(20f);
        Assert.False(health.gunInst!.IsDestroyed);
    }

    [Fact]
    public void A_blast_throws_the_ragdoll_away_from_a_point_25_m_below_it()
    {
        var (f, ai, health) = Target(faction: 2);
        var npc = ai.Transform.Position;
        // The point given is level with the NPC's feet and 2.5 m behind it; the further 2.5 m
        // downwards is added by the damage code, which is why the push also has an upward part.
        var blast = npc + new Vector3(0, 0, -2.5f);
        health.ApplyDamage(500f, Vector3.UnitZ, blast, null, false, isExplosion: true);
        Assert.Null(ai.target);
        f.Run(0.04f);

        // From 2.5 m below and 2.5 m behind: thrown up and forward alike.
        var velocity = health.bodies.Aggregate(Vector3.Zero, (sum, b) => sum + b.Velocity) / health.bodies.Length;
        Assert.True(velocity.Z > 0.3f, $"pushed away from the blast ({velocity})");
        Assert.True(velocity.Y > 0.1f, $"and up ({velocity})");
    }

    public static TheoryData<string, int, bool> Reports => new()
    {
        // who died, kills counted, warning that nobody counts
        { "hostile in a wave", 1, false },
        { "ally in a wave", 0, false },
        { "hostile outside the waves", 0, false },
        { "no level manager", 0, true },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void Only_a_hostile_npc_of_a_wave_reports_its_kill_and_only_once(string who, int kills, bool warned)
    {
        var f = new NpcFixture();
        var level = new SceneObject("Level");
        var wave = new SceneObject("Wave 0");
        wave.SetParent(level);
        // The row's text picks the setup: a name starting with "ally" gives faction 1, and "in a
        // wave" puts the NPC under the wave. "hostile outside the waves" does not contain that
        // phrase, so it gets no parent.
        var (ai, _, health, _) = f.Npc("Npc", new Vector3(0, 0, 10), who.StartsWith("ally") ? 1 : 2, NpcFixture.Hold,
            parent: who.Contains("in a wave") ? wave.Transform : null);
        // A second child, so that killing the NPC does not leave the wave without members.
        new SceneObject("Other soldier").SetParent(wave);
        _LevelManager? manager = null;
        if (who != "no level manager")
        {
            // The manager is filled in before it is added to the level, so that it never runs with
            // an empty wave list.
            manager = new _LevelManager();
            manager.currentLevel.Enemies = new[] { wave };
            manager.currentLevel.nextWave = new[] { 2 };
            level.AddComponent(manager);
        }
        f.Run(0.2f);
        Assert.Equal(who == "hostile in a wave", ai.CountsTowardLevel);

        health.ApplyDamage(150f, Vector3.UnitZ, Vector3.Zero, null, false, false);
        // The first hit already kills, 150 against 100 points; the second lands on a dead NPC and
        // must not add another kill.
        health.ApplyDamage(150f, Vector3.UnitZ, Vector3.Zero, null, false, false);
        f.Run(0.1f);

        Assert.Equal(kills, manager?.GetTotalEnemiesKilled() ?? 0);
        Assert.Equal(warned, f.World.Log.Contains("no level manager to count the kill", LogLevel.Warning));
        Assert.False(ai.IsAlive);
    }

    [Theory]
    [InlineData(0.3f, true)]   // the sphere cast finds a body part: that part alone is pushed
    [InlineData(0f, false)]    // an attack straight along z: every part is pushed instead
    public void A_template_death_throws_the_dead_body_by_the_part_the_blow_reaches_unless_it_came_along_z(float x, bool onePart)
    {
        var corpse = SceneObject.CreateTemplate("Dead body");
        foreach (var (name, y) in new[] { ("Hips", 0.95f), ("Spine", 1.3f), ("Head", 1.7f) })
        {
            var part = SceneObject.CreateTemplate(name);
            part.Layer = PhysicsLayers.NpcBody;
            part.SetParent(corpse, keepWorldPosition: false);
            part.Transform.LocalPosition = new Vector3(0, y, 0);
            part.AddComponent(new BoxCollider { size = new Vector3(0.5f, 0.3f, 0.3f) });
            // Without gravity a part gains speed from the blow alone, so counting the moving parts
            // tells which of them were pushed.
            part.AddComponent(new RigidBody { mass = 5f, useGravity = false });
        }
        var f = new NpcFixture();
        var (ai, _, health, _) = f.Npc("Npc", new Vector3(0, 0, 10), 2, (c, a, h) =>
        {
            NpcFixture.Hold(c, a, h);
            h.deadReplacement = corpse;
            h.removeBody = true;
        }, yaw: 180, ragdoll: false);
        f.Run(0.1f);
        // Origin and direction are chosen to meet at the spine: with x = 0.3 the blow starts at
        // (-3, 1.3, 0) and reaches (0, 1.3, 10), the NPC's place at spine height. With x = 0 it
        // runs straight along z.
        var from = new Vector3(-x * 10f, 1.3f, 0f);
        var dir = Vector3.Normalize(new Vector3(x, 0, 1));
        var spine = ai.SceneObject.FindDescendant("Spine")!.Transform.Position;
        health.ApplyDamage(500f, dir, from, f.PlayerObject.Transform, true, false);
        var dead = health.dead!;
        // Compared before any frame runs, while the corpse has not yet been moved by the blow.
        Assert.Equal(spine, dead.SceneObject.FindDescendant("Spine")!.Transform.Position); // it takes the NPC's pose
        f.Run(0.04f);

        Assert.True(ai.SceneObject.IsDestroyed);
        var moving = dead.SceneObject.GetComponentsInChildren<RigidBody>().Count(b => b.Velocity.Length() > 0.5f);
        Assert.Equal(onePart ? 1 : 3, moving);
        Assert.True(dead.SceneObject.GetComponent<BodyRemover>()!.Enabled);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void With_notParent_the_parent_goes_only_when_it_holds_no_other_enemy(bool otherEnemy, bool parentRemoved)
    {
        var f = new NpcFixture();
        var group = new SceneObject("Group");
        var corpse = SceneObject.CreateTemplate("Dead body");
        var (ai, _, health, _) = f.Npc("Npc", new Vector3(0, 0, 10), 2, (c, a, h) =>
        {
            NpcFixture.Hold(c, a, h);
            h.deadReplacement = corpse;
            h.notParent = true;
        }, parent: group.Transform, ragdoll: false);
        if (otherEnemy) f.Npc("Other", new Vector3(4, 0, 10), 2, NpcFixture.Hold, parent: group.Transform);
        f.Run(0.1f);
        health.ApplyDamage(500f, Vector3.UnitZ, Vector3.Zero, null, false, false);
        // Leaves a few frames for the NPC and, where it applies, its parent to be destroyed.
        f.Run(0.05f);

        Assert.True(ai.SceneObject.IsDestroyed);
        Assert.Equal(parentRemoved, group.IsDestroyed);
        // The parent that has to stay because of the other enemy is reported with a warning; the
        // one that goes is removed silently.
        Assert.Equal(otherEnemy, f.World.Log.Contains("notParent", LogLevel.Warning));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-50f)]
    public void A_hit_of_no_number_or_below_nothing_changes_nothing(float damage)
    {
        var (f, ai, health) = Target(faction: 2);
        HitByPlayer(f, health, damage);
        Assert.Equal(100f, health.hitPoints);
        // Shows that the hit points are still sound. Had NaN been subtracted, they would be NaN
        // and compare false with everything; had -50 been, they would be 150 and outlast this hit
        // of 100.
        HitByPlayer(f, health, 100f);
        Assert.True(health.IsDead);
    }

    [Fact]
    public void A_slow_motion_chance_of_0_never_slows_the_kill()
    {
        var (f, _, health) = Target(faction: 2, setup: (_, h) => h.sloMoDeathChance = 0f);
        HitByPlayer(f, health, 500f);
        // No SlowMotion object exists at all, so the test also fails if one is created but left
        // idle.
        Assert.Null(f.World.FindObjectOfType<SlowMotion>());
    }
}
