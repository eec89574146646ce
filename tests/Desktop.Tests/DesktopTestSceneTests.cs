/*
 * Runs the desktop test scene in a HeadlessHost, with no window and a silent audio backend. Every
 * test begins with Open, then puts values into host.Input and calls Step or Advance, because the
 * world reacts to input only when it is stepped. Pointer positions are pixels on the 1280x720
 * screen that Open sets.
 */
using System.Numerics;
using Velmora.Desktop.Scenes;
using Velmora.Engine;

namespace Velmora.Desktop.Tests;

[Collection("World")]
public class DesktopTestSceneTests
{
    /// <summary>
    /// The scene must be registered before it can be loaded by name. The step at the end lets the
    /// loaded scene run a frame before a test looks at it.
    /// </summary>
    static HeadlessHost Open()
    {
        var host = new HeadlessHost();
        host.World.ScreenSize = new Vector2(1280, 720);
        DesktopTestScene.Register(host.World);
        host.World.Scenes.LoadNow(DesktopTestScene.Name);
        host.Step();
        return host;
    }

    [Fact]
    public void The_scene_has_what_the_host_draws_and_runs_without_errors()
    {
        var host = Open();
        // Three seconds of game time give the scene room to start the more than five sounds
        // counted below.
        host.Advance(3f);
        var reg = host.World.GetSystem<RenderRegistry>();
        Assert.Equal(2, reg.Cameras.Count);
        Assert.Equal(CameraClearFlags.DepthOnly, reg.Cameras[1].clearFlags); // the weapon camera draws last
        Assert.NotNull(reg.Sun);
        Assert.Contains(reg.Renderers, r => r.isStatic);
        Assert.Contains(reg.Renderers, r => !r.isStatic);
        Assert.NotEmpty(reg.Emitters);
        var silent = Assert.IsType<SilentAudioBackend>(host.World.GetSystem<AudioSystem>().Backend);
        Assert.True(silent.StartedCount > 5, "the shots and blasts made no sound");
        Assert.DoesNotContain(host.World.Log.Entries, e => e.Level == LogLevel.Error);
        // The red box is on the main camera's right.
        var red = host.World.Find("Red Box")!.Transform.Position;
        // The screen is 1280 wide, so an X above 640 is the right half.
        Assert.True(Camera.Main!.WorldToScreenPoint(red).X > 640);
    }

    [Fact]
    public void Clicking_the_button_counts_and_turns_it_green()
    {
        var host = Open();
        var hud = host.World.FindObjectOfType<DesktopTestHud>()!;
        host.Input.PointerPosition = new Vector2(170, 122);
        // The press and the release each get a step of their own, so the button sees both changes;
        // together they make one click.
        host.Input.SetButton(InputState.Pointer, true);
        host.Step();
        host.Input.SetButton(InputState.Pointer, false);
        host.Step();
        Assert.Equal(1, hud.clicks);
        Assert.Equal("CLICKS: 1", hud.label!.text);
        Assert.Equal(DesktopTestHud.ClickedColor, hud.button!.targetGraphic!.color);

        host.Input.PointerPosition = new Vector2(900, 500); // off the button
        host.Input.Tap(InputState.Pointer);
        host.Step(2);
        Assert.Equal(1, hud.clicks);
    }

    [Fact]
    public void The_quit_button_asks_the_platform_to_quit()
    {
        var host = Open();
        host.Input.PointerPosition = new Vector2(170, 202);
        host.Input.SetButton(InputState.Pointer, true);
        host.Step();
        host.Input.SetButton(InputState.Pointer, false);
        host.Step();
        Assert.True(host.World.Platform.QuitRequested);
    }

    /// <summary>
    /// The pointer is captured first, then the look axis is moved. An axis value of 5 turns the
    /// camera by 10 degrees in one step.
    /// </summary>
    [Fact]
    public void Use_captures_the_pointer_and_the_look_axes_turn_the_camera()
    {
        var host = Open();
        var cam = Camera.Main!.Transform;
        float yaw = cam.EulerAngles.Y;
        host.Input.Tap("Use");
        host.Step();
        Assert.True(host.Input.PointerCaptured);
        host.Input.SetAxis("Mouse X", 5f);
        host.Step();
        host.Input.SetAxis("Mouse X", 0f);
        // The expected angle is wrapped because the yaw may pass a full turn: 355 plus 10 is
        // compared as 5.
        Assert.Equal(MathUtil.Wrap360(yaw + 10f), cam.EulerAngles.Y, 2);
        host.Input.Tap("Back");
        host.Step();
        Assert.False(host.Input.PointerCaptured);
    }
}
