/*
 * Checks the soldier template from the game's content, first its make-up and then its death. The
 * first test places one and looks at its components, animator parameters, damage handlers and the
 * bones of its corpse template. The second kills one through its head handler and follows the
 * corpse as it falls. Both go through Mount, since the template can only be loaded once the
 * content is mounted in the world.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.Enemies;

[Collection("World")]
public class SoldierTemplateTests
{
    static (HeadlessHost host, Velmora.Engine.Content.ContentLibrary content) Mount()
    {
        var host = new HeadlessHost();
        var content = GameContent.Mount(host.World);
        return (host, content);
    }

    [Fact]
    public void A_placed_soldier_has_its_parts_and_its_corpse_has_the_same_bones()
    {
        var (host, _) = Mount();
        var template = host.World.Resources.Load("Enemies/Soldier")!;
        var soldier = host.World.Instantiate(template, new Vector3(5, 0, 5), Quaternion.Identity);
        host.Step();

        var controller = soldier.GetComponent<Enemy_Controller>()!;
        Assert.Equal(LoopType.AI, controller.loopType);
        Assert.NotNull(controller.bulletObject!.GetComponent<CoverBullet>());
        Assert.True(controller.bulletSpawn!.IsChildOf(soldier.Transform));
        Assert.NotNull(soldier.GetComponent<NavAgent>());
        var animator = soldier.GetComponent<Animator>()!;
        foreach (var p in new[] { "Crouching", "Engaging", "Fire", "Forwards", "Horizontal", "Reloading", "RocketFire", "Hit1", "Hit2", "Hit3", "hitWhileCrouch" })
            Assert.True(animator.HasParameter(p), p);

        var handlers = soldier.GetComponentsInChildren<Enemy_DamageHandler>();
        Assert.Equal(11, handlers.Count);
        var health = soldier.GetComponent<Enemy_Health>()!;
        // A hit on any body part must reach the same health component, the one on the soldier
        // himself.
        Assert.All(handlers, h => Assert.Same(health, h.EnemyHealth));
        Assert.Equal(2.5f, handlers.Single(h => h.Name == "Head").damageMultiplier);

        var bones = soldier.GetComponentsInChildren<Enemy_DamageHandler>().Select(h => h.Name).OrderBy(n => n);
        // The corpse is still a template here, so inactive parts are counted too. Both lists are
        // sorted because the two hierarchies may be ordered differently; a missing, extra or
        // renamed bone still fails the comparison.
        var corpseBones = health.deadReplacement!.GetComponentsInChildren<RigidBody>(includeInactive: true).Select(b => b.Name).OrderBy(n => n);
        Assert.Equal(bones, corpseBones);
    }

    [Fact]
    public void A_soldier_shot_dead_leaves_its_corpse_where_it_stood()
    {
        var (host, _) = Mount();
        var ground = new SceneObject("Ground") { Layer = PhysicsLayers.LevelGeometry };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { size = new Vector3(60, 1, 60), walkable = true });
        SoldierFixture.CountingLevel();
        var soldier = host.World.Instantiate(host.World.Resources.Load("Enemies/Soldier")!, new Vector3(4, 0, 6), Quaternion.Identity);
        host.Step(5);
        var head = soldier.GetComponentsInChildren<Enemy_DamageHandler>().Single(h => h.Name == "Head");
        head.ApplyDamage(100, Vector3.UnitZ, new Vector3(4, 1.7f, -10), null, true, false);
        host.Step();
        Assert.True(soldier.IsDestroyed);
        var corpse = host.World.Find("Corpse")!;
        // Measured on the corpse's root right after the swap, before the bodies have had time to
        // fall.
        Assert.True(Vector3.Distance(new Vector3(4, 0, 6), corpse.Transform.Position) < 0.1f);
        host.Advance(3f);
        // After 3 s the hips show where the body really lies, since its bones move under physics
        // apart from the root.
        var hips = corpse.FindDescendant("Hips")!.Transform.Position;
        Assert.InRange(hips.Y, 0f, 1.2f); // fallen, not sunk through the ground or flown away
        Assert.True(Vector2.Distance(new Vector2(hips.X, hips.Z), new Vector2(4, 6)) < 3f);
    }
}
