/*
 * Loads the soldier showcase into a headless world of its own, runs it for two seconds and then
 * reads the state of three named soldiers. Controllers and animators are compared together, so a
 * soldier who fires in the wrong pose is caught.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Content;

[Collection("World")]
public class SoldierShowcaseTests
{
    [Fact]
    public void The_showcase_scene_has_a_soldier_firing_one_crouching_and_a_falling_corpse()
    {
        var host = new HeadlessHost();
        GameContent.Mount(host.World);
        host.World.Scenes.LoadNow("SoldierShowcase");
        host.Advance(2f);
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level == LogLevel.Error);

        var firing = host.World.Find("Firing")!;
        Assert.True(firing.GetComponent<Enemy_Controller>()!.isFiring);
        Assert.False(firing.GetComponent<Animator>()!.GetBool("Crouching"));
        Assert.True(firing.GetComponent<Animator>()!.GetBool("Engaging"));

        var crouching = host.World.Find("Crouching")!;
        Assert.True(crouching.GetComponent<Enemy_Controller>()!.isFiring);
        Assert.True(crouching.GetComponent<Animator>()!.GetBool("Crouching"));
        Assert.Equal("CrouchIdle", crouching.GetComponent<Animator>()!.CurrentStateName);

        // The hips bone is measured and not the root object, so the height read is that of the
        // body itself.
        var hips = host.World.Find("Dying")!.FindDescendant("Hips")!.Transform.Position;
        Assert.InRange(hips.Y, 0f, 1.0f); // fallen from where it was placed
    }
}
