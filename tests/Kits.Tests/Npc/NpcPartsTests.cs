/*
 * Puts combat, NPC and minimap components on the same objects and checks what passes between them:
 * a death has to reach the registry, the map, the body remover and the spawner, and a weapon's
 * shots have to reach their target. Worlds and collider boxes come from CombatFixture. Each test
 * builds its objects, steps the host once so that they are running, then deals damage or fires by
 * direct calls and moves time on by hand.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits.Tests.Combat;
using static Velmora.Kits.Tests.Combat.CombatFixture;

namespace Velmora.Kits.Tests.Npc;

[Collection("World")]
public class NpcPartsTests
{
    /// <summary>
    /// The least a registry entry needs. The targeting calls do nothing because no test here runs a
    /// search; the soldier only has to be in the list and leave it on death.
    /// </summary>
    sealed class Soldier : Behaviour, IRegistryNpc
    {
        public Transform NpcTransform => Transform;
        public int FactionNum => 2;
        public float EyeHeight => 0.4f;
        public bool HuntsPlayer => false;
        public bool HeardPlayer => false;
        public float SneakRangeMod => 0.4f;
        public void TargetPlayer(Transform player, float eyeHeight) { }
        public void TargetNpc(IRegistryNpc npc, Vector3 lastVisiblePosition) { }
    }

    [Fact]
    public void A_head_shot_is_scaled_by_the_part_and_the_killing_hit_ends_the_npc_once_everywhere()
    {
        var host = NewWorld();
        var registry = new SceneObject("NPC Manager").AddComponent<NpcRegistry>();
        var canvas = new SceneObject("Map");
        canvas.AddComponent<Velmora.Engine.UI.Canvas>();
        var map = canvas.AddComponent<Kits.Minimap>();
        map.player = new SceneObject("Player").Transform;

        var npc = new SceneObject("Npc");
        var soldier = npc.AddComponent<Soldier>();
        registry.RegisterAiNpc(soldier);
        var health = npc.AddComponent<CharacterDamage>();
        health.hitPoints = 100f;
        health.bodyStayTime = 4f;
        var remover = npc.AddComponent<BodyRemover>();
        var item = npc.AddComponent<MinimapItem>();
        var head = Box("Head", new Vector3(0, 1.7f, 0), new Vector3(0.3f), PhysicsLayers.NpcBodyPart);
        // The head is a child of the NPC, which ties a hit on its collider to the health on the
        // parent.
        head.SceneObject.SetParent(npc);
        var headBody = head.SceneObject.AddComponent<RigidBody>();
        // Kinematic while alive; the death has to hand the body over to physics, which is asserted
        // below.
        headBody.isKinematic = true;
        head.SceneObject.AddComponent<LocationDamage>().damageMultiplier = 3f;
        var deaths = new List<bool>();
        health.Died += deaths.Add;
        host.Step();
        Assert.False(remover.Enabled);           // waits for the death
        Assert.Contains(item, map.Items);

        // 20 damage times the head's multiplier of 3 is 60, which leaves 40 of 100.
        Assert.True(HitDelivery.Deliver(head, 20f, Vector3.UnitZ, Vector3.Zero, null, isPlayer: true, isExplosion: false));
        Assert.Equal(40f, health.hitPoints, 3);
        Assert.Empty(deaths);

        // The second hit takes the remaining 40 and kills. The third strikes a dead NPC and must
        // not raise Died again.
        HitDelivery.Deliver(head, 20f, Vector3.UnitZ, Vector3.Zero, null, true, false);
        HitDelivery.Deliver(head, 20f, Vector3.UnitZ, Vector3.Zero, null, true, false);

        Assert.Equal(new[] { true }, deaths);
        Assert.Empty(registry.AiNPCs);
        Assert.Empty(map.Items);
        Assert.True(item.IsRemoved);
        Assert.False(headBody.isKinematic);
        Assert.True(remover.Enabled);
        // 3.8 s is still within the body's stay of 4 s, and 4.2 s is past it.
        host.Advance(3.8f);
        Assert.False(npc.IsDestroyed);
        host.Advance(0.4f);
        Assert.True(npc.IsDestroyed);
    }

    [Fact]
    public void A_spawned_npc_reports_its_death_to_its_spawner()
    {
        var host = NewWorld();
        var template = SceneObject.CreateTemplate("Soldier");
        template.AddComponent<CharacterDamage>().hitPoints = 10f;
        var spawner = new SceneObject("Spawner").AddComponent<NpcSpawner>();
        // Only the explicit SpawnOne below creates an NPC, so the counts are exact.
        spawner.spawnOnStart = false;
        spawner.npcTemplates.Add(template);
        host.Step();
        var npc = spawner.SpawnOne()!;
        // 50 damage against 10 hit points kills in one call, and the spawner must know without a
        // further step.
        npc.GetComponent<CharacterDamage>()!.ApplyDamage(50f, Vector3.UnitX, Vector3.Zero, null, false, false);
        Assert.Equal(1, spawner.DeathCount);
        Assert.Equal(0, spawner.ActiveCount);
    }

    [Fact]
    public void The_npc_weapon_hurts_what_it_aims_at_skips_its_own_body_and_reloads_an_empty_clip()
    {
        var host = NewWorld();
        var npc = new SceneObject("Npc");
        // This box encloses the gun at the origin, so each shot starts inside it. Its Target would
        // record a hit on the shooter himself.
        var ownBody = Box("Own body", Vector3.Zero, new Vector3(1, 2, 1), PhysicsLayers.NpcBody);
        ownBody.SceneObject.SetParent(npc);
        ownBody.SceneObject.AddComponent<Target>();
        var gun = new SceneObject("Gun");
        gun.SetParent(npc, false);
        var attack = gun.AddComponent<NpcAttack>();
        attack.damage = 10f;
        // Without spread the shots go straight to the aim point, so both must land.
        attack.inaccuracy = 0f;
        attack.bulletsPerClip = 2;
        attack.ammo = 3;
        attack.reloadTime = 1f;
        var victim = TargetBox("Victim", new Vector3(0, 0, 20), size: 2f);
        attack.AimPoint = victim.Transform.Position;
        host.Step();

        Assert.True(attack.Fire());
        Assert.True(attack.Fire());
        Assert.False(attack.Fire());             // the clip is empty: reloading
        Assert.Equal(2, victim.Hits.Count);
        // A hit may carry anything from the set damage of 10 up to twice that.
        Assert.All(victim.Hits, h => Assert.InRange(h.damage, 10f, 20f));
        Assert.Empty(ownBody.SceneObject.GetComponent<Target>()!.Hits);

        host.Advance(1.1f);
        Assert.True(attack.Fire());
        // The clip of 2 was emptied and refilled from the 3 in reserve, leaving 1 there; the shot
        // just fired leaves 1 in the clip.
        Assert.Equal((1, 1), (attack.BulletsLeft, attack.ammo));
    }
}
