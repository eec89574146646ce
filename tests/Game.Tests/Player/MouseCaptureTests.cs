/*
 * Checks that MouseCapture holds the pointer while the clock runs and lets it go at time scale 0,
 * and that a tap of its free-mouse button flips the hold until the next tap.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Player;

[Collection("World")]
public class MouseCaptureTests
{
    [Fact]
    public void The_view_holds_the_mouse_while_time_runs_and_lets_it_go_when_time_stops()
    {
        var host = new HeadlessHost();
        new SceneObject("Mouse").AddComponent<MouseCapture>();
        host.Step();
        Assert.True(host.Input.PointerCaptured);
        host.World.Clock.TimeScale = 0;
        host.Step();
        Assert.False(host.Input.PointerCaptured);
        host.World.Clock.TimeScale = 1;
        host.Step();
        Assert.True(host.Input.PointerCaptured);
    }

    [Fact]
    public void Free_mouse_hands_the_pointer_to_the_on_screen_controls_and_back()
    {
        var host = new HeadlessHost();
        new SceneObject("Mouse").AddComponent<MouseCapture>();
        host.Step();
        host.Input.Tap(MouseCapture.FreeMouseButton);
        host.Step();
        Assert.False(host.Input.PointerCaptured);
        // Three more frames without a tap show that the release lasts: running time alone must not
        // take the pointer back.
        host.Step(3);
        Assert.False(host.Input.PointerCaptured);
        host.Input.Tap(MouseCapture.FreeMouseButton);
        host.Step();
        Assert.True(host.Input.PointerCaptured);
    }
}
