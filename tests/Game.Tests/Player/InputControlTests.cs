/*
 * Checks how raw axes and buttons turn into the fields that the rest of the game reads from the
 * player's input component. Each test starts a HudScene, sets state on the host's input or calls
 * the HUD, steps frames where the result depends on them, and then reads s.Input. Hold fields
 * follow a button for as long as it is down, while press fields last for the one frame in which it
 * went down. The grenade tests also cover the HUD's choice between starting a throw and offering
 * the video, which stops the game clock.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.Tests.Hud;

namespace Velmora.Game.Tests.Player;

[Collection("World")]
public class InputControlTests
{
    /// <summary>
    /// The dead zone works on the length of the stick vector, not on each axis: a length up to 0.2
    /// gives zero, and the rest is stretched by (length - 0.2) / 0.8. The last row has length
    /// 0.196, so it yields no movement and no sprint, just like the first.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f, false)]   // inside the dead zone: no movement, no sprint
    [InlineData(1f, 0f, 1f, 0f, true)]      // full deflection stays full
    [InlineData(0.6f, 0f, 0.5f, 0f, true)]  // (0.6 − 0.2) / 0.8
    [InlineData(0f, -1f, 0f, -1f, true)]
    [InlineData(0.7071068f, 0.7071068f, 0.7071068f, 0.7071068f, true)] // a full diagonal keeps length 1
    [InlineData(0.19f, 0.05f, 0f, 0f, false)]
    public void The_joystick_goes_through_a_radial_dead_zone_and_any_deflection_past_it_sprints(
        float x, float y, float moveX, float moveY, bool sprint)
    {
        var s = HudScene.Start();
        // The stick has to be showing, because the axes of a hidden one are not read.
        s.Hud.JoyStick!.SetActive(true);
        s.Host.Input.SetAxis("Horizontal", x);
        s.Host.Input.SetAxis("Vertical", y);
        s.Host.Step();
        var input = s.Input;
        Assert.Equal(moveX, input.moveX, 4);
        Assert.Equal(moveY, input.moveY, 4);
        Assert.Equal(sprint, input.sprintHold);
        Assert.Equal(new Vector2(moveX, moveY).Length(), input.moveInput.Length(), 4);
    }

    [Fact]
    public void A_hidden_joystick_is_not_read_and_the_last_movement_stays()
    {
        var s = HudScene.Start();
        s.Hud.JoyStick!.SetActive(true);
        s.Host.Input.SetAxis("Vertical", 1f);
        s.Host.Step();
        s.Hud.JoyStick.SetActive(false);
        s.Host.Input.SetAxis("Vertical", 0f);
        // The axes now ask for (1, 0); if they were read, the (0, 1) from the first step would be
        // lost.
        s.Host.Input.SetAxis("Horizontal", 1f);
        s.Host.Step();
        Assert.Equal(new Vector2(0, 1), s.Input.moveInput);
        Assert.Equal(1f, s.Input.moveY);
    }

    [Fact]
    public void Buttons_and_axes_map_into_the_record()
    {
        var s = HudScene.Start();
        var input = s.Host.Input;
        input.SetAxis("Mouse X", 0.3f);
        input.SetAxis("Mouse Y", -0.2f);
        input.SetAxis("Mouse Scroll Wheel", 1f);
        foreach (var b in new[] { "Zoom", "Reload", "Jump", "Crouch", "Select Next Weapon", "Fire Mode", "Prone", "Fire", "Use" }) input.SetButton(b, true);
        s.Host.Step();
        // This refers to the live component, so the asserts after later steps see the new frame's
        // values without fetching it again.
        var r = s.Input;
        Assert.Equal(0.3f, r.lookX);
        Assert.Equal(-0.2f, r.lookY);
        Assert.Equal(1f, r.mouseWheel);
        Assert.True(r.zoomHold && r.zoomPress && r.reloadPress && r.jumpHold && r.jumpPress && r.crouchHold);
        Assert.True(r.selectNextPress && r.fireModePress && r.proneHold && r.fireHold && r.firePress && r.useHold && r.usePress);
        s.Host.Step(); // held, no longer pressed this frame
        Assert.True(r.zoomHold && r.jumpHold && r.crouchHold && r.fireHold && r.proneHold && r.useHold);
        Assert.False(r.zoomPress || r.reloadPress || r.jumpPress || r.selectNextPress || r.fireModePress || r.firePress || r.usePress);

        foreach (var b in new[] { "Zoom", "Fire", "Use" }) input.SetButton(b, false);
        // The Zoom and Fire buttons are up by now, so the triggers alone must keep both holds
        // true. Letting go of Use in the same step is what raises usePressUp.
        input.SetAxis("Xbox L Trigger", 0.5f);
        input.SetAxis("Xbox R Trigger", 0.5f);
        s.Host.Step();
        Assert.True(r.zoomHold && r.fireHold && r.usePressUp);
        input.SetAxis("Xbox L Trigger", 0.1f); // not above 0.1
        input.SetAxis("Xbox R Trigger", 0.1f);
        s.Host.Step();
        Assert.False(r.zoomHold || r.fireHold);
        // Use was held earlier and has been released; the other four had no input at all and must
        // not be set by a neighbour's button.
        Assert.False(r.leanLeftHold || r.useHold || r.meleePress || r.pausePress || r.selectPrevPress);
    }

    [Fact]
    public void A_dead_or_restarting_player_produces_no_input_and_releases_fire()
    {
        var s = HudScene.Start();
        s.Host.Input.SetButton("Fire", true);
        s.Host.Step();
        Assert.True(s.Input.fireHold);
        s.Body.restarting = true;
        // Fire is still down on the host, so a false fireHold can come only from the restart, and
        // the new Jump press must be swallowed as well.
        s.Host.Input.SetButton("Jump", true);
        s.Host.Step();
        Assert.False(s.Input.fireHold);
        Assert.False(s.Input.jumpHold);
    }

    [Theory]
    [InlineData(0, null, false, true)]
    [InlineData(2, null, true, false)]
    [InlineData(0, "true", true, false)]   // everything unlocked: grenades are free
    [InlineData(0, "True", false, true)]   // only the exact text counts
    public void A_grenade_is_thrown_only_with_stock_or_everything_unlocked_else_the_video_is_offered(
        int grenades, string? unlockedAll, bool holds, bool offer)
    {
        // A null leaves the key unset, which differs from storing some other text under it.
        var s = HudScene.Start(profile: p => { if (unlockedAll != null) p.SetString("unlockedAll", unlockedAll); });
        s.Grenades.count = grenades;
        s.Hud.GrenadeThrow(true);
        Assert.Equal(holds, s.Input.grenadeHold);
        Assert.Equal(offer, s.Hud.GrenadeVideoPanel!.ActiveSelf);
        // Offering the video freezes time at scale 0; a throw leaves it running at 1.
        Assert.Equal(offer ? 0f : 1f, s.World.Clock.TimeScale);
        // With no throw begun there is nothing to release.
        if (!holds) return;
        s.Hud.GrenadeThrow(false);
        Assert.False(s.Input.grenadeHold);
    }

    [Fact]
    public void The_grenade_key_and_the_held_on_screen_button_press_and_release_the_throw()
    {
        var s = HudScene.Start();
        // The stock must not be empty, since GrenadeThrow would then offer the video and leave
        // grenadeHold false.
        s.Grenades.count = 1;
        s.Host.Input.SetButton("Grenade", true);
        s.Host.Step();
        Assert.True(s.Input.grenadeHold);
        s.Host.Input.SetButton("Grenade", false);
        s.Host.Step();
        Assert.False(s.Input.grenadeHold);
    }
}
