/*
 * Hits soldiers through their body parts and checks what follows: health and its bar, hit
 * reactions, alerts, kill counts and corpses. Make sets up a fixture, a Hud with the level manager
 * and bar template, and an AI soldier whose spine and head each carry an Enemy_DamageHandler
 * pointing at one shared Enemy_Health. Shoot sends damage to a part, the part scales it by its
 * multiplier, and the results are read at once or after some simulated time. Two tests need no
 * such soldier: one throws a rock into a collision field, the other copies a pose between two
 * skeletons.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Kits;

namespace Velmora.Game.Tests.Enemies;

[Collection("World")]
public class Enemy_HealthTests
{
    /// <summary>
    /// Holds what Enemy_Health works with outside the soldier: a canvas with its UI controller, a
    /// level manager that counts kills, and the template from which the health bar is made.
    /// </summary>
    sealed class Hud
    {
        public readonly _LevelManager Level;
        public readonly SceneObject BarTemplate;

        public Hud()
        {
            var canvas = new SceneObject("HUD");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<InGameUIController>();
            Level = SoldierFixture.CountingLevel();
            BarTemplate = SceneObject.CreateTemplate("HealthBarPanel");
            BarTemplate.AddComponent<UIRect>();
            var fill = SceneObject.CreateTemplate("Fill");
            fill.AddComponent<UIRect>();
            // The bar is read through fillAmount, which has an effect on an image of the Filled
            // type.
            fill.AddComponent(new Image { imageType = ImageType.Filled });
            fill.SetParent(BarTemplate);
        }
    }

    /// <summary>A soldier with a body and a head collider; the head counts double.</summary>
    static (SoldierFixture f, Hud hud, Enemy_Health health, Enemy_DamageHandler body, Enemy_DamageHandler head, HubRecorder rec)
        Make(Action<Enemy_Health>? setup = null, Vector3? at = null)
    {
        var f = new SoldierFixture();
        // The Hud is created before the soldier and its health component, so the level manager and
        // the canvas exist when that component starts.
        var hud = new Hud();
        var (c, rec) = f.Soldier(at ?? Vector3.Zero, c => c.loopType = LoopType.AI);
        var health = new Enemy_Health { EnemyHealthObj = hud.BarTemplate };
        // Applied before the component is added, so start-up code already sees the test's
        // settings.
        setup?.Invoke(health);
        c.SceneObject.AddComponent(health);
        // Builds one body part that can be hit. Each part has its own multiplier but passes its
        // damage to the same health, so hits on spine and head add up.
        Enemy_DamageHandler Part(string name, float multiplier, float y)
        {
            var part = new SceneObject(name) { Layer = PhysicsLayers.ScriptedEnemy };
            part.SetParent(c.SceneObject);
            part.Transform.LocalPosition = new Vector3(0, y, 0);
            part.AddComponent(new BoxCollider { size = new Vector3(0.5f, 0.5f, 0.5f) });
            return part.AddComponent(new Enemy_DamageHandler { EnemyHealth = health, damageMultiplier = multiplier }) as Enemy_DamageHandler
                   ?? throw new InvalidOperationException();
        }
        var body = Part("Spine", 1f, 1.1f);
        var head = Part("Head", 2f, 1.7f);
        f.Host.Step();
        return (f, hud, health, body, head, rec);
    }

    /// <summary>
    /// Unless told otherwise, the hit travels along positive Z from a fixed point ten units behind
    /// the origin, wherever the soldier stands.
    /// </summary>
    static void Shoot(Enemy_DamageHandler part, float damage, Vector3? dir = null) =>
        part.ApplyDamage(damage, dir ?? Vector3.UnitZ, new Vector3(0, 1.5f, -10), null, true, false);

    [Fact]
    public void A_hit_lowers_health_fills_the_bar_shows_it_for_a_while_and_plays_a_hit_reaction()
    {
        var (f, _, health, body, _, rec) = Make();
        Shoot(body, 30);
        // The soldier starts with 100 and the spine's multiplier is 1, so 30 damage leaves 70 and
        // the bar is 0.7 full.
        Assert.Equal(70f, health.enemyHealth);
        Assert.Equal(0.7f, health.HealthBar!.fillAmount, 3);
        Assert.True(health.IsShowingHealth);
        Assert.Contains(rec.Events("hit").Single(), new[] { "hit Hit1", "hit Hit2", "hit Hit3" });
        // The bar is still up after 1.4 s and gone after 1.6 s, which places its display time
        // between the two.
        f.Run(1.4f);
        Assert.True(health.HealthBarPanel!.ActiveSelf);
        f.Run(0.2f);
        Assert.False(health.IsShowingHealth);
        Assert.False(health.HealthBarPanel!.ActiveSelf);
    }

    [Fact]
    public void A_double_damage_part_kills_once_and_later_hits_are_ignored()
    {
        var (f, hud, health, _, head, _) = Make();
        Shoot(head, 60);
        // The head doubles 60 to 120, and 100 - 120 = -20: health is not held at zero. A second
        // hit that counted would bring it to -140.
        Assert.Equal(-20f, health.enemyHealth);
        Shoot(head, 60);
        Assert.Equal(-20f, health.enemyHealth);
        Assert.Equal(1, hud.Level.GetTotalEnemiesKilled());
        Assert.True(health.SceneObject.IsDestroyed == false); // no corpse template: the body stays
    }

    [Fact]
    public void To_the_automatic_player_a_soldier_is_a_target_aimed_at_his_chest_until_he_dies()
    {
        var (f, _, health, body, _, _) = Make(at: new Vector3(3, 0, 4));
        IAutoPlayerTarget target = health;
        Assert.Equal(body.Transform.Position, target.AimPoint);
        Assert.True(target.IsAlive);
        Assert.True(target.CountsTowardLevel);
        // The aim point follows the chest when the body moves (a crouch, a lean out of cover).
        body.Transform.LocalPosition = new Vector3(0.2f, 0.8f, 0);
        Assert.Equal(body.Transform.Position, target.AimPoint);
        // Exactly 100 damage leaves 0 health, which already counts as dead.
        Shoot(body, 100);
        Assert.False(target.IsAlive);
    }

    [Fact]
    public void The_first_hit_alerts_everyone_with_a_half_second_delay_and_a_second_hit_alerts_nobody_new()
    {
        var (f, _, health, body, _, _) = Make();
        // Forty units is well beyond the fifteen that limits alerts to friends, so this soldier is
        // reached because the alert goes to all.
        var (far, _) = f.Soldier(new Vector3(40, 0, 0), c => c.loopType = LoopType.AI);
        f.Host.Step();
        Shoot(body, 10);
        var self = health.GetComponent<Enemy_Controller>()!;
        Assert.True(self.isEnemyAert);
        // The soldier that was hit gets the half-second delay, while the others are alerted with
        // none.
        Assert.Equal(0.5f, self.AlertTime);
        Assert.True(far.isEnemyAert);
        Assert.Equal(0f, far.AlertTime);
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(20f, false)]
    public void Without_alert_all_only_friends_within_fifteen_are_alerted(float distance, bool alerted)
    {
        // With the general alert off, CanAlertFriend alone decides, and the two rows lie on either
        // side of its reach of fifteen.
        var (f, _, _, body, _, _) = Make(h => h.CanAlertAll = false, Vector3.Zero);
        body.EnemyHealth!.CanAlertFriend = true;
        var (friend, _) = f.Soldier(new Vector3(distance, 0, 0), c => c.loopType = LoopType.AI);
        f.Host.Step();
        Shoot(body, 10);
        Assert.Equal(alerted, friend.isEnemyAert);
    }

    /// <summary>A corpse template whose bones have the living body's names, each a physics body on the corpse layer.</summary>
    static SceneObject Corpse()
    {
        // The corpse has the same two bone names and heights as the soldier from Make, because the
        // pose is carried over by matching names.
        var corpse = SceneObject.CreateTemplate("Corpse");
        foreach (var (name, y) in new[] { ("Spine", 1.1f), ("Head", 1.7f) })
        {
            var bone = SceneObject.CreateTemplate(name);
            bone.Layer = PhysicsLayers.Corpse;
            bone.SetParent(corpse);
            bone.Transform.LocalPosition = new Vector3(0, y, 0);
            bone.AddComponent(new BoxCollider { size = new Vector3(0.4f, 0.4f, 0.4f) });
            bone.AddComponent(new RigidBody { mass = 5f });
        }
        return corpse;
    }

    [Theory]
    [InlineData(0f, "else damage force to NPC ragdoll")]
    [InlineData(0.3f, "apply damage force to NPC ragdoll")]
    public void Death_leaves_a_posed_corpse_pushed_by_the_hit(float sideways, string branch)
    {
        var (f, hud, health, body, _, _) = Make(h => h.deadReplacement = Corpse(), new Vector3(3, 0, 5));
        var soldier = health.SceneObject;
        soldier.Transform.EulerAngles = new Vector3(0, 30, 0);
        // A sideways part of 0 gives a hit straight along Z, and 0.3 tilts it by about 17 degrees.
        // That difference alone selects the branch, which the test recognises by its log text.
        var dir = Vector3.Normalize(new Vector3(sideways, 0, 1));
        // The shot comes from straight behind along the hit's own line, so the sphere cast meets the corpse.
        var from = soldier.Transform.Position + new Vector3(0, 1.1f, 0) - dir * 10f;
        body.ApplyDamage(200, dir, from, null, true, false);
        Assert.True(soldier.IsDestroyed);
        var corpse = health.dead!;
        // The soldier's object is already destroyed here, but its transform still gives the place
        // where the corpse must lie.
        Assert.Equal(soldier.Transform.Position, corpse.Position);
        Assert.True(f.World.Log.Contains(branch));
        Assert.Equal(1, hud.Level.GetTotalEnemiesKilled());
        // The push shows as velocity only after physics has run, so a few frames pass first.
        // Either bone may have taken it, hence the choice between spine and head.
        f.Run(0.3f);
        var spine = corpse.Find("Spine")!.SceneObject.GetComponent<RigidBody>()!;
        Assert.True(spine.Velocity.Z > 0.1f || corpse.Find("Head")!.SceneObject.GetComponent<RigidBody>()!.Velocity.Z > 0.1f,
            "the corpse is pushed away from the attacker");
    }

    [Fact]
    public void Without_a_corpse_the_soldier_stops_fighting_and_stops_catching_shots()
    {
        var (f, _, health, body, _, _) = Make();
        var c = health.GetComponent<Enemy_Controller>()!;
        c.isFiring = true;
        Shoot(body, 500);
        Assert.False(c.isFiring);
        Assert.False(c.Enabled);
        // Looks through the children too, because the colliders that catch shots sit on the spine
        // and the head, not on the soldier's root.
        Assert.All(health.SceneObject.GetComponentsInChildren<Collider>(), col => Assert.False(col.Enabled));
        Assert.False(health.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_kill_without_a_level_manager_is_skipped_with_a_warning()
    {
        var (f, hud, health, body, _, _) = Make();
        f.World.Destroy(hud.Level.SceneObject);
        // Both steps are needed: destroying the object removes the manager from the world, and
        // clearing the field drops the reference the component may already hold.
        health.ref_LevelManager = null;
        Shoot(body, 500);
        Assert.True(f.World.Log.Contains("no level manager", LogLevel.Warning));
    }

    [Theory]
    [InlineData(60f, 10f, 60)]
    [InlineData(49f, 10f, -1)]
    public void A_heavy_fast_body_in_the_collision_field_raises_a_health_deduction(float mass, float speed, int expected)
    {
        var f = new SoldierFixture();
        var soldier = new SceneObject("Soldier");
        var hub = soldier.AddComponent<Enemy_Master>();
        // Minus one stands for an event that was never raised, which is what the row with a mass
        // of 49 expects.
        int raised = -1;
        hub.EventEnemyDeductHealth += h => raised = (int)h;
        var field = new SceneObject("Field");
        field.SetParent(soldier);
        field.Transform.LocalPosition = new Vector3(0, 1, 0);
        field.AddComponent(new BoxCollider { size = new Vector3(2, 2, 2), isTrigger = true });
        field.AddComponent<Enemy_CollisionField>();
        var rock = new SceneObject("Rock");
        // The field reaches one unit from its centre and the rock's radius is 0.3, so the gap is
        // 1.7 units. At a speed of 10 it closes in about 0.17 s, well within the half second run
        // below.
        rock.Transform.Position = new Vector3(0, 1, -3);
        rock.AddComponent(new SphereCollider { radius = 0.3f });
        // Without gravity the rock keeps its height of 1 and flies straight into the field.
        var rb = rock.AddComponent(new RigidBody { mass = mass, useGravity = false }) as RigidBody;
        f.Host.Step();
        rb!.Velocity = new Vector3(0, 0, speed);
        f.Run(0.5f);
        Assert.Equal(expected, raised);
    }

    [Fact]
    public void Copying_a_pose_matches_bones_by_name()
    {
        // The fixture is not read afterwards; it is created for the world it sets up, in which the
        // objects below are made.
        _ = new SoldierFixture();
        var living = new SceneObject("Living");
        var arm = new SceneObject("Arm");
        arm.SetParent(living);
        arm.Transform.LocalPosition = new Vector3(1, 2, 3);
        arm.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var corpse = new SceneObject("Corpse");
        var carm = new SceneObject("Arm");
        carm.SetParent(corpse);
        var extra = new SceneObject("Cape");
        extra.SetParent(corpse);
        extra.Transform.LocalPosition = new Vector3(0, 5, 0);
        // The root moves after the arm is attached, so the arm's world position matches only if
        // the copy carries over the root as well.
        living.Transform.Position = new Vector3(10, 0, 0);

        Enemy_Health.CopyTransformsRecurse(living.Transform, corpse.Transform);
        Assert.True(Vector3.Distance(arm.Transform.Position, carm.Transform.Position) < 1e-4f);
        Assert.True(MathUtil.Angle(arm.Transform.Rotation, carm.Transform.Rotation) < 0.01f);
        // Cape has no counterpart on the living body, so it keeps its local offset and merely
        // follows the root: (10, 0, 0) + (0, 5, 0).
        Assert.Equal(new Vector3(10, 5, 0), extra.Transform.Position);
    }

    [Fact]
    public void A_hide_and_fire_only_soldier_hit_first_waits_half_a_second_before_each_cycle()
    {
        var (f, _, health, body, _, rec) = Make();
        var c = health.GetComponent<Enemy_Controller>()!;
        // Mode and delays are set before the shot, because the hit raises the alert that starts
        // the cycle.
        c.isHideAndFireOnly = true;
        c.FireDelay = new[] { 1f, 1f };
        c.AttackDelay = new[] { 0.5f, 0.5f };
        float hitAt = f.World.Clock.Time;
        Shoot(body, 10);
        f.Run(5f);
        var engages = rec.TimesOf("engage");
        Assert.True(engages.Count >= 2);
        // The wait is measured from the hit and not from the start of the clock, since Make has
        // already stepped a frame. The half second comes from the AlertTime that the hit sets.
        Assert.InRange(engages[0] - hitAt, 0.49f, 0.56f);
        // 0.5 s wait, 1 s firing, 0.2 s crouch, 0.5 s hiding, then the wait again.
        Assert.InRange(engages[1] - engages[0], 2.18f, 2.28f);
    }
}
