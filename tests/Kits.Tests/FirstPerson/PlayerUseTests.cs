using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits.Tests.FirstPerson;

/// <summary>An ally told to follow or stay: counts who used it.</summary>
sealed class Usable : Behaviour, IPlayerUsable
{
    public readonly List<FirstPersonPlayer> usedBy = new();
    public void OnUsedByPlayer(FirstPersonPlayer player) => usedBy.Add(player);
}

[Collection("World")]
public class PlayerUseTests
{
    /// <summary>An ally standing <paramref name="distance"/> ahead: its usable part on the root, its body collider on a child.</summary>
    static (Usable ally, SceneObject body) Ally(float distance, int layer = PhysicsLayers.NpcBody)
    {
        var root = new SceneObject("Ally");
        root.Transform.Position = new Vector3(0, 0, distance);
        var ally = root.AddComponent<Usable>();
        var body = new SceneObject("Body");
        body.SetParent(root, keepWorldPosition: false);
        var torso = new SceneObject("Torso") { Layer = layer };
        torso.SetParent(body, keepWorldPosition: false);
        torso.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        torso.AddComponent(new BoxCollider { size = new Vector3(0.6f, 1.8f, 0.4f) });
        return (ally, torso);
    }

    /// <summary>Presses "Use" for one frame, after a frame that puts new colliders into the physics world.</summary>
    static void PressUse(KitFixture f)
    {
        f.Host.Step();
        f.PressFor1Frame((i, on) => i.usePress = on);
    }

    [Fact]
    public void The_use_ray_reaches_an_interface_on_a_child_colliders_parent_once_per_press()
    {
        var f = new KitFixture();
        var (ally, _) = Ally(2f);
        f.Host.Step();
        Assert.Empty(ally.usedBy);
        PressUse(f);
        Assert.Equal(new[] { f.Player }, ally.usedBy);
        f.Host.Step(5); // held flags do not use again; only a press does
        Assert.Single(ally.usedBy);
    }

    [Fact]
    public void The_nearest_implementing_parent_is_used_and_not_the_one_above_it()
    {
        var f = new KitFixture();
        var (ally, torso) = Ally(2f);
        var part = torso.Parent!.AddComponent<Usable>();
        PressUse(f);
        Assert.Single(part.usedBy);
        Assert.Empty(ally.usedBy);
    }

    [Theory]
    [InlineData(2.4f, true)]
    [InlineData(3.5f, false)] // past the reach of the ray
    public void The_use_ray_is_short(float distance, bool used)
    {
        var f = new KitFixture();
        var (ally, _) = Ally(distance + 0.2f); // the collider's front face is this far from the eyes
        PressUse(f);
        Assert.Equal(used, ally.usedBy.Count == 1);
    }

    [Fact]
    public void Something_in_between_takes_the_ray_and_nothing_is_used()
    {
        var f = new KitFixture();
        var (ally, _) = Ally(2f);
        KitFixture.Box("Crate", new Vector3(0, 1f, 1f), new Vector3(1, 2, 0.2f));
        PressUse(f);
        Assert.Empty(ally.usedBy);
    }

    [Fact]
    public void Nothing_is_used_while_the_game_stands_still_or_by_a_dead_player()
    {
        var f = new KitFixture();
        var (ally, _) = Ally(2f);
        f.Host.World.Clock.TimeScale = 0f;
        PressUse(f);
        f.Host.World.Clock.TimeScale = 1f;
        f.Player.ApplyDamage(1000f, null, false);
        PressUse(f);
        Assert.Empty(ally.usedBy);
    }
}
