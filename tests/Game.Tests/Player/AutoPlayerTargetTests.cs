/*
 * Puts the automatic player in a headless world and checks what it aims at and what it fires on.
 * Range builds the stage: it mounts the content, loads a scene with a floor and the player, and
 * then adds the bot. Place puts a box into that world afterwards, and the test sets the box's
 * flags before the next step, so the bot's first look sees them. The tests then run frames and
 * read the bot's CurrentTarget and shots against the hits that the box has counted.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game.Tests.Player;

/// <summary>Something that is not a soldier (a crate-sized vehicle, say): it takes hits and dies at 0.</summary>
sealed class BoxTarget : Behaviour, IAutoPlayerTarget, IHitReceiver
{
    public float hitPoints = 60f;
    public bool counts = true;
    public int hits;

    public Vector3 AimPoint => Transform.Position;
    public bool IsAlive => hitPoints > 0;
    public bool CountsTowardLevel => counts;

    /// <summary>
    /// The subtraction has no floor, so hitPoints can end below zero; IsAlive tests for more than
    /// 0, so an overshoot still reads as dead. Hits after death go on being counted.
    /// </summary>
    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        hits++;
        hitPoints -= damage;
    }
}

[Collection("World")]
public class AutoPlayerTargetTests
{
    /// <summary>The game's player on a floor, looking along +Z, with the automatic player attached.</summary>
    static (HeadlessHost host, AutoPlayer bot) Range()
    {
        var host = new HeadlessHost(new World(7));
        var world = host.World;
        GameContent.Mount(world);
        world.Scenes.Register("Range", _ =>
        {
            // One unit thick and centred at -0.5, so the walking surface is at y = 0.
            var floor = new SceneObject("Floor") { Layer = PhysicsLayers.LevelGeometry };
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent(new BoxCollider { size = new Vector3(200, 1, 200) });
            world.Instantiate(world.Resources.Load("Session/Player")!);
        });
        world.Scenes.LoadNow("Range");
        var bot = new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();
        return (host, bot);
    }

    /// <summary>
    /// The 1.2 box is centred on the position that AimPoint returns; at a height of 1.6 it spans
    /// 1.0 to 2.2.
    /// </summary>
    static BoxTarget Place(Vector3 at, int layer = PhysicsLayers.VehicleAndCover)
    {
        var o = new SceneObject("Target") { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent(new BoxCollider { size = new Vector3(1.2f, 1.2f, 1.2f) });
        return o.AddComponent<BoxTarget>();
    }

    [Theory]
    [InlineData(PhysicsLayers.VehicleAndCover)]
    [InlineData(PhysicsLayers.NpcBody)]
    public void The_bot_turns_to_a_target_that_is_not_a_soldier_and_shoots_it_dead(int layer)
    {
        var (host, bot) = Range();
        host.Step();
        // Off to the right and a little up, so the bot has to turn before its first shot.
        var target = Place(new Vector3(9f, 2.2f, 10f), layer);
        // At 60 steps a second this allows 30 seconds before the test fails.
        Assert.True(host.StepUntil(() => !target.IsAlive, 60 * 30), $"the target still has {target.hitPoints} hit points");
        Assert.True(target.hits > 0);
        // Rounds fired while turning may miss, so shots can exceed hits but cannot be fewer.
        Assert.True(bot.shots >= target.hits);

        // A dead target is no longer aimed at, and no more rounds go its way.
        int shots = bot.shots;
        host.Advance(2f);
        Assert.Null(bot.CurrentTarget);
        Assert.Equal(shots, bot.shots);
    }

    [Fact]
    public void A_target_that_counts_for_the_level_is_shot_before_a_nearer_one_that_does_not()
    {
        var (host, bot) = Range();
        // About 8.9 away on the ground plane against 12.6 for the other, so choosing by distance
        // alone would pick this one.
        var side = Place(new Vector3(-4f, 1.6f, 8f));
        side.counts = false;
        var wave = Place(new Vector3(4f, 1.6f, 12f));
        Assert.True(host.StepUntil(() => bot.CurrentTarget != null, 60));
        Assert.Same(wave, bot.CurrentTarget);
        Assert.True(host.StepUntil(() => !wave.IsAlive, 60 * 30));
        Assert.Equal(0, side.hits);
        // With the other gone, the one left is still fair game.
        Assert.True(host.StepUntil(() => !side.IsAlive, 60 * 30));
    }

    [Fact]
    public void A_target_behind_a_wall_is_not_shot()
    {
        var (host, bot) = Range();
        var wall = new SceneObject("Wall") { Layer = PhysicsLayers.LevelGeometry };
        // Covers x from -3 to 3 and y from 0 to 3, which blocks the straight line to a target at
        // height 1.6.
        wall.Transform.Position = new Vector3(0, 1.5f, 5f);
        wall.AddComponent(new BoxCollider { size = new Vector3(6, 3, 0.4f) });
        var target = Place(new Vector3(0, 1.6f, 12f));
        host.Advance(3f);
        Assert.Null(bot.CurrentTarget);
        Assert.Equal(0, bot.shots);
        Assert.Equal(0, target.hits);
    }

    [Fact]
    public void A_friend_is_never_shot_even_with_nothing_else_in_sight()
    {
        var (host, bot) = Range();
        var ally = Place(new Vector3(0, 1.6f, 8f));
        ally.counts = false;
        // The tag decides here: a box with counts set to false is still shot once nothing better
        // is left, as the test of the two targets shows.
        ally.SceneObject.Tag = AutoPlayer.FriendlyTag;
        host.Advance(3f);
        Assert.Null(bot.CurrentTarget);
        Assert.Equal(0, ally.hits);
    }
}
