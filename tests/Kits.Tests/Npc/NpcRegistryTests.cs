/*
 * Tests how the NPC registry picks a target by distance, faction, range and the player's stance.
 * Npc registers a FakeNpc in one of two lists, Player places a Stance, and Search runs the
 * registry's search from the seeker's own position. The registry answers by calling TargetPlayer
 * or TargetNpc on the seeker, and the fake stores the arguments for the asserts. When nothing is
 * chosen neither is called, so the fake's fields keep their former values.
 */
using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits.Tests.Npc;

[Collection("World")]
public class NpcRegistryTests
{
    /// <summary>
    /// Records what the registry hands over. Choosing the player clears targetNpc, so a test can
    /// tell the two kinds of target apart by that field being null.
    /// </summary>
    sealed class FakeNpc : Behaviour, IRegistryNpc
    {
        public int faction = 2;
        public bool hunts, heard;
        public Transform? target;
        public IRegistryNpc? targetNpc;
        /// <summary>
        /// Starts at a value no test expects, so a match with an expected height proves that a
        /// targeting call was made.
        /// </summary>
        public float targetEyeHeight = -1;
        public Vector3 lastVisible;

        public Transform NpcTransform => Transform;
        public int FactionNum => faction;
        public float EyeHeight => 0.4f;
        public bool HuntsPlayer => hunts;
        public bool HeardPlayer => heard;
        public float SneakRangeMod => 0.4f;

        public void TargetPlayer(Transform player, float eyeHeight) => (target, targetNpc, targetEyeHeight) = (player, null, eyeHeight);
        public void TargetNpc(IRegistryNpc npc, Vector3 lastVisiblePosition) =>
            (target, targetNpc, targetEyeHeight, lastVisible) = (npc.NpcTransform, npc, npc.EyeHeight, lastVisiblePosition);
    }

    /// <summary>
    /// Stands for the player. No test passes it to the registry, which has to find it in the world
    /// by itself.
    /// </summary>
    sealed class Stance : Behaviour, IPlayerStance
    {
        public bool crouch, prone;
        public Transform BodyTransform => Transform;
        public bool IsCrouching => crouch;
        public bool IsProne => prone;
        public float CapsuleHeight => 2f;
    }

    readonly HeadlessHost host = new(new World());
    /// <summary>
    /// Must stay below the host: initialisers run in the order written, and the manager object
    /// needs the host's world.
    /// </summary>
    readonly NpcRegistry registry = new SceneObject("NPC Manager").AddComponent<NpcRegistry>();

    /// <summary>
    /// The order of calls is the order of registration, which decides between equal distances.
    /// </summary>
    FakeNpc Npc(string name, Vector3 at, int faction, bool ai = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var npc = o.AddComponent<FakeNpc>();
        npc.faction = faction;
        if (ai) registry.RegisterAiNpc(npc); else registry.RegisterEnemyNpc(npc);
        return npc;
    }

    Stance Player(Vector3 at)
    {
        var o = new SceneObject("Player");
        o.Transform.Position = at;
        return o.AddComponent<Stance>();
    }

    void Search(FakeNpc npc, float range = 30f) => registry.FindClosestTarget(npc, npc.Transform.Position, range, npc.faction);

    [Fact]
    public void Two_hostile_npcs_at_the_same_distance_the_one_registered_first_is_chosen()
    {
        var seeker = Npc("Seeker", Vector3.Zero, faction: 1);
        var first = Npc("First", new Vector3(10, 0, 0), faction: 2);
        Npc("Second", new Vector3(-10, 0, 0), faction: 3);
        Search(seeker);
        Assert.Same(first, seeker.targetNpc);
        // The last visible position is the target's position raised by its eye height of 0.4.
        Assert.Equal(new Vector3(10, 0.4f, 0), seeker.lastVisible);
        Assert.Equal(0.4f, seeker.targetEyeHeight);
    }

    [Fact]
    public void A_nearer_hostile_npc_wins_over_an_earlier_one_and_friends_and_the_searcher_are_passed_over()
    {
        // The seeker is 0 m from itself and the friend 2 m away. Both are nearer than the foe at 8
        // m, so failing to skip either would change the result.
        var seeker = Npc("Seeker", Vector3.Zero, faction: 2);
        Npc("Far foe", new Vector3(20, 0, 0), faction: 1);
        Npc("Friend", new Vector3(2, 0, 0), faction: 2);
        var near = Npc("Near foe", new Vector3(0, 0, 8), faction: 3);
        Search(seeker);
        Assert.Same(near, seeker.targetNpc);
    }

    /// <summary>
    /// Faction 3 is hostile even to a number without rows of its own, such as 7, while faction 5
    /// attacks neither 1 nor 3.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true)] [InlineData(1, 3, true)] [InlineData(1, 1, false)]
    [InlineData(2, 1, true)] [InlineData(2, 3, true)] [InlineData(2, 2, false)]
    [InlineData(3, 1, true)] [InlineData(3, 2, true)] [InlineData(3, 7, true)] [InlineData(3, 3, false)]
    [InlineData(5, 1, false)] [InlineData(5, 3, false)]
    public void Factions_attack_whom_the_faction_table_says(int faction, int other, bool hostile) =>
        Assert.Equal(hostile, NpcFactions.IsHostile(faction, other));

    [Fact]
    public void A_removed_npc_is_passed_over_and_dropped_from_the_list()
    {
        var seeker = Npc("Seeker", Vector3.Zero, faction: 1);
        var gone = Npc("Gone", new Vector3(3, 0, 0), faction: 2);
        var next = Npc("Next", new Vector3(6, 0, 0), faction: 2);
        // At 3 m the destroyed NPC would win over the one at 6 m if it were still considered.
        host.World.Destroy(gone.SceneObject);
        host.Step();
        Search(seeker);
        Assert.Same(next, seeker.targetNpc);
        Assert.DoesNotContain(gone, registry.EnemyNPCs);
        // The seeker stays in the list along with Next.
        Assert.Equal(2, registry.EnemyNPCs.Count);
    }

    [Fact]
    public void Nothing_in_range_leaves_the_earlier_target_alone()
    {
        var seeker = Npc("Seeker", Vector3.Zero, faction: 2);
        var old = new SceneObject("Old").Transform;
        seeker.target = old;
        Npc("Beyond", new Vector3(31, 0, 0), faction: 1);
        // The range limit is exclusive: a foe at exactly 30 m is not taken in a search of 30 m.
        Npc("Exactly at range", new Vector3(30, 0, 0), faction: 1);
        Search(seeker);
        Assert.Same(old, seeker.target);
        Assert.Null(seeker.targetNpc);
    }

    /// <summary>
    /// The crouching limit of 12 m is the range of 30 m times the seeker's SneakRangeMod of 0.4.
    /// Having heard the player lifts the limit, so 20 m is noticed even while he crouches.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 20f, true)]
    [InlineData(false, true, false, 20f, false)]   // crouching: noticed within 12 m only
    [InlineData(false, true, false, 11f, true)]
    [InlineData(false, false, true, 10f, false)]   // prone: within 9 m
    [InlineData(false, false, true, 8.5f, true)]
    [InlineData(true, true, false, 20f, true)]     // once heard, at the full range
    public void The_player_is_noticed_at_a_range_that_shrinks_while_he_sneaks(bool heard, bool crouch, bool prone, float distance, bool chosen)
    {
        var stance = Player(new Vector3(distance, 0, 0));
        stance.crouch = crouch;
        stance.prone = prone;
        var seeker = Npc("Seeker", Vector3.Zero, faction: 2);
        seeker.heard = heard;
        Search(seeker);
        Assert.Equal(chosen, seeker.target == stance.Transform);
        // The same eye height is expected whether he stands, crouches or lies prone.
        if (chosen) Assert.Equal(0.5f, seeker.targetEyeHeight);
    }

    [Fact]
    public void The_player_is_chosen_only_when_nearer_than_every_hostile_npc()
    {
        var stance = Player(new Vector3(10, 0, 0));
        var seeker = Npc("Seeker", Vector3.Zero, faction: 3);
        var foe = Npc("Foe", new Vector3(0, 0, 5), faction: 2);
        Search(seeker);
        Assert.Same(foe, seeker.targetNpc);
        // At 4 m the player is now nearer than the foe at 5 m, which beat him when he stood at 10
        // m.
        stance.Transform.Position = new Vector3(4, 0, 0);
        Search(seeker);
        Assert.Same(stance.Transform, seeker.target);
        Assert.Null(seeker.targetNpc);
    }

    [Fact]
    public void An_ally_never_picks_the_player_but_a_hunter_always_does()
    {
        var stance = Player(new Vector3(3, 0, 0));
        // The player is only 3 m away with no rival, so faction alone explains why he is not
        // chosen.
        var ally = Npc("Ally", Vector3.Zero, faction: 1);
        Search(ally);
        Assert.Null(ally.target);

        var hunter = Npc("Hunter", Vector3.Zero, faction: 2);
        // Hunting overrides both distance and range: the player is moved to 100 m, beyond the 30 m
        // searched, while the ally at 0 m and another foe at 1 m are hostile and close.
        hunter.hunts = true;
        Npc("Nearer foe", new Vector3(1, 0, 0), faction: 1);
        stance.Transform.Position = new Vector3(100, 0, 0);
        Search(hunter);
        Assert.Same(stance.Transform, hunter.target);
    }

    [Fact]
    public void Each_kind_of_npc_searches_only_its_own_list()
    {
        var enemyKind = Npc("Enemy kind", Vector3.Zero, faction: 1);
        // Hostile to the enemy kind and just 2 m from it, so the separate lists are the only
        // reason it is not found there.
        var aiFoe = Npc("AI foe", new Vector3(2, 0, 0), faction: 2, ai: true);
        var aiSeeker = Npc("AI seeker", new Vector3(0, 0, 3), faction: 3, ai: true);
        Search(enemyKind);
        Assert.Null(enemyKind.targetNpc);
        registry.FindClosestAiTarget(aiSeeker, aiSeeker.Transform.Position, 30f, aiSeeker.faction);
        Assert.Same(aiFoe, aiSeeker.targetNpc);

        registry.Unregister(aiFoe);
        Assert.Single(registry.AiNPCs);
    }
}
