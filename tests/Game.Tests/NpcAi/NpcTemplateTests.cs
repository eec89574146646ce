/*
 * Checks the NPC templates shipped as content, both as loaded and as living instances. The theory
 * instantiates each listed template over a bare ground and inspects its layers, tags, body parts,
 * gun and faction. The tuning test reads components straight from the loaded templates, with no
 * instance and no frame stepped. The last test kills one rifleman and lets physics run, to see the
 * body and the gun end up on the ground.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.NpcAi;

/// <summary>The NPC templates of the content files.</summary>
[Collection("World")]
public class NpcTemplateTests
{
    /// <summary>
    /// A template added here goes through the whole structural check below, so it must have the
    /// same bones, bodies and droppable gun as the others.
    /// </summary>
    public static TheoryData<string, int, float, string> Templates => new()
    {
        // template, faction, hit points, tag of the body parts
        { "Npc/Rifleman_N2", 2, 100f, "Flesh" },
        { "Npc/Militia_N3", 3, 80f, "Flesh" },
        { "Npc/Ally", 1, 300f, "Friendly" },
        { "Npc/Hunter", 2, 100f, "Flesh" },
        { "Npc/SpecialTarget", 2, 250f, "HitBox" },
        { "Npc/RocketMan", 2, 100f, "Flesh" },
    };

    /// <summary>A world with the game's content and a flat ground to stand on.</summary>
    static HeadlessHost Yard()
    {
        // Content is mounted first, because the tests load templates by path from this world's
        // resources. The ground box is 1 m high and centred at -0.5, which puts its top at y = 0,
        // the height the fallen body and rifle are measured from.
        var host = new HeadlessHost(frameSeconds: 0.02f);
        GameContent.Mount(host.World);
        var ground = new SceneObject("Ground") { Layer = PhysicsLayers.LevelGeometry };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { size = new Vector3(40, 1, 40), walkable = true });
        return host;
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Each_npc_template_is_a_ragdoll_soldier_with_a_gun_to_drop_and_a_target_of_the_automatic_player(
        string path, int faction, float hitPoints, string tag)
    {
        var host = Yard();
        var npc = host.World.Instantiate(host.World.Resources.Load(path)!);
        // One frame is stepped so that the components have started before their state is read.
        host.Step();

        var ai = npc.GetComponent<EnemyAIController>()!;
        var health = npc.GetComponent<EnemyAIDamage>()!;
        Assert.Equal(faction, ai.factionNum);
        Assert.Equal(hitPoints, health.hitPoints);
        Assert.Equal(PhysicsLayers.NpcBody, npc.Layer);
        // The weapon holder is left out: the checks for layer, tag, kinematic body and location
        // damage apply to the other bones.
        foreach (var bone in SoldierBones.Names.Where(b => b != SoldierBones.WeaponHolder))
        {
            var part = npc.FindDescendant(bone)!;
            Assert.Equal(PhysicsLayers.NpcBodyPart, part.Layer);
            Assert.Equal(tag, part.Tag);
            Assert.True(part.GetComponent<RigidBody>()!.isKinematic, $"{bone} is animated while the NPC lives");
            Assert.NotNull(part.GetComponent<LocationDamage>());
        }
        // The pose driver binds 12 bones while the health component holds 11 bodies, so the two
        // counts must not be made equal.
        Assert.Equal(11, health.bodies.Length);
        Assert.Equal(12, npc.GetComponent<SoldierPoseDriver>()!.BoundBoneCount);
        Assert.NotNull(health.gunObj);
        Assert.NotNull(health.gunItem?.GetComponent<WeaponPickup>());
        Assert.NotNull(npc.GetComponent<EnemyAIAttack>()!.muzzleFlash);
        // The assignment is a check in itself: it compiles only while the controller implements
        // the automatic player's target interface.
        IAutoPlayerTarget target = ai;
        Assert.True(target.IsAlive);
        Assert.Equal(1.4f, ai.eyeHeight);
    }

    [Fact]
    public void The_template_values_follow_the_tuning_table()
    {
        var host = new HeadlessHost(frameSeconds: 0.02f);
        GameContent.Mount(host.World);
        // Fetches a component from the template itself, so the values are those set in the
        // content, before any instance has run. A wrong path or a missing component fails the test
        // with a null reference.
        T Part<T>(string path) where T : class => host.World.Resources.Load(path)!.GetComponent<T>()!;

        // The tuple order is damage, burst shots, random shots, inaccuracy: the rifleman has 4
        // damage, 0 burst shots, 2 random shots and 0.8 inaccuracy.
        Assert.Equal((4f, 0, 2, 0.8f), Gun(Part<EnemyAIAttack>("Npc/Rifleman_N2")));
        Assert.Equal((3f, 0, 0, 1f), Gun(Part<EnemyAIAttack>("Npc/Militia_N3")));
        Assert.Equal(8f, Part<EnemyAIAttack>("Npc/Ally").damage);
        Assert.Equal(EnemyType.RocketMan, Part<EnemyAIAttack>("Npc/RocketMan").enemyType);
        Assert.NotNull(Part<EnemyAIAttack>("Npc/RocketMan").RocketLauncher);

        var ally = Part<EnemyAIController>("Npc/Ally");
        Assert.True(ally.ignoreFriendlyFire && ally.followOnUse && !ally.walkOnPatrol);
        Assert.Equal((25f, 40f), (ally.shootRange, ally.attackRange));
        var hunter = Part<EnemyAIController>("Npc/Hunter");
        Assert.True(hunter.huntPlayer);
        Assert.Equal(4.5f, hunter.runSpeed);
        var special = Part<EnemyAIController>("Npc/SpecialTarget");
        Assert.True(special.standWatch);
        Assert.Equal((20f, 40f), (special.shootRange, special.attackRange));
        Assert.True(Part<EnemyAIDamage>("Npc/SpecialTarget").isSpecialEnemy);
        Assert.Equal(5f, Part<EnemyAIAttack>("Npc/SpecialTarget").damage);
    }

    /// <summary>
    /// Packs four fields into one value tuple, which compares element by element, so a single
    /// assertion covers them with exact equality.
    /// </summary>
    static (float, int, int, float) Gun(EnemyAIAttack a) => (a.damage, a.burstShots, a.randomShots, a.inaccuracy);

    [Fact]
    public void A_content_npc_shot_dead_falls_as_a_ragdoll_and_drops_its_rifle()
    {
        var host = Yard();
        var npc = host.World.Instantiate(host.World.Resources.Load("Npc/Rifleman_N2")!);
        host.Advance(0.5f);
        var head = npc.FindDescendant(SoldierBones.Head)!;
        var hips = npc.FindDescendant(SoldierBones.Hips)!.Transform;

        // The rifleman has 100 hit points and the shot carries 50, so this one hit kills only
        // because the head's location damage scales it up.
        head.GetComponent<LocationDamage>()!.ApplyDamage(50f, Vector3.UnitZ, new Vector3(0, 1.6f, -10), null, true, false);
        // The fall is physical and takes time; the height ranges below hold only once body and
        // rifle have come to rest.
        host.Advance(3f);

        Assert.True(npc.GetComponent<EnemyAIDamage>()!.IsDead);
        Assert.InRange(hips.Position.Y, 0f, 0.6f);   // fallen
        var rifle = npc.GetComponent<EnemyAIDamage>()!.gunInst!;
        Assert.False(rifle.IsDestroyed);
        Assert.InRange(rifle.Transform.Position.Y, 0f, 0.5f);   // on the ground
    }
}
