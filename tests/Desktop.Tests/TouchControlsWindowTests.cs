namespace Velmora.Desktop.Tests;

/// <summary>The HUD's touch controls in the real window, driven by a mouse drag played frame by frame.</summary>
[Collection("Window")]
public sealed class TouchControlsWindowTests
{
    readonly XvfbDisplay x;
    public TouchControlsWindowTests(XvfbDisplay x) => this.x = x;

    // The half-white knob over the ground; the bare ground inside the ring is far darker.
    static bool Bright((byte R, byte G, byte B) p) => p.R > 160 && p.G > 160 && p.B > 150;

    /// <summary>Share of knob-bright pixels in a square around a point (30 pixels across by default).</summary>
    static double KnobAt(Png shot, int cx, int cy, int half = 15) => shot.Share(cx - half, cy - half, cx + half, cy + half, Bright);

    [WindowFact]
    public void Dragging_the_joystick_with_the_mouse_moves_its_knob_and_releasing_springs_it_back()
    {
        // Press on the stick's centre (150, 570 at 1280x720) and drag up and right, past its reach, over
        // several frames; the second screenshot is taken with the button still held.
        using var window = GameWindow.Play(x, GameProcess.Sound.NoDevice, """
            5 pointer 150 570
            20 tap F12
            30 down Mouse.Left
            40 pointer 180 540
            48 pointer 210 510
            56 pointer 230 490
            80 tap F12
            85 up Mouse.Left
            125 tap F12
            """, 130, "--scene", "TouchTest");
        window.Keep("touch-controls", "touch-0.png", "touch-1.png", "touch-2.png");
        var shots = window.Pictures();
        Assert.Equal(3, shots.Length);

        // At rest the knob sits in the middle of the ring.
        Assert.True(KnobAt(shots[0], 150, 570) > 0.8, "no knob at the stick's centre");
        Assert.True(KnobAt(shots[0], 207, 513) < 0.2, "something bright where the dragged knob will be");
        // Dragged past the 80-unit reach, it stops on the edge in the drag's direction: (150, 570) + 80 at 45°.
        Assert.True(KnobAt(shots[1], 207, 513) > 0.8, "the knob did not follow the drag");
        Assert.True(KnobAt(shots[1], 150, 570) < 0.2, "the knob stayed in the centre");
        // A knob centred on the pointer (230, 490) would cover this spot; the clamped one is well clear of it.
        Assert.True(KnobAt(shots[1], 255, 465, half: 5) < 0.2, "the knob went past the stick's reach");
        // Released, it is back in the centre.
        Assert.True(KnobAt(shots[2], 150, 570) > 0.8, "the knob did not spring back");
    }

    static bool BrightRed((byte R, byte G, byte B) p) => p.R > 200 && p.G < 120;

    [WindowFact]
    public void Holding_the_fire_button_shows_it_pressed_until_the_pointer_slides_off()
    {
        // The fire button is centred at (1140, 570); held, then slid off onto the look pad and let go there.
        using var window = GameWindow.Play(x, GameProcess.Sound.NoDevice, """
            5 pointer 1140 600
            20 tap F12
            30 down Mouse.Left
            55 tap F12
            60 pointer 900 250
            85 tap F12
            95 up Mouse.Left
            """, 100, "--scene", "TouchTest");
        var shots = window.Pictures();
        Assert.Equal(3, shots.Length);
        double Red(Png shot) => shot.Share(1100, 590, 1180, 630, BrightRed);
        Assert.True(Red(shots[0]) > 0.8, "no bright fire button");
        Assert.True(Red(shots[1]) < 0.1, "the held fire button is not shown pressed");
        Assert.True(Red(shots[2]) > 0.8, "the fire button still looks pressed after the pointer left it");
    }
}
