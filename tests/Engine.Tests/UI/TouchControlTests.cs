/*
 * Drives the on-screen touch controls through a headless world, checking what a finger's press,
 * drag and release write into the shared input state. A test builds a Layout, then calls Press,
 * MoveTo and Release, which set the pointer first and step the host afterwards, so the assertions
 * see the result of that frame. Axes can be read in the frame that wrote them, but a button only
 * in the next one, which is why button checks run an extra step. Positions are authored on a
 * 1280x720 canvas and multiplied by Scale into screen pixels. Block switches on one of three
 * disabling situations for the last two theories.
 */
using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

[Collection("World")]
public class TouchControlTests
{
    /// <summary>
    /// A phone-style layout on a 1280x720 canvas: a look pad over the right half (first, so beneath the rest), a
    /// 200-unit joystick centred at (200, 520) with an 80-unit reach, and a fire button (centre 1075, 575) and a
    /// jump button (centre 850, 550) lying on the look pad.
    /// </summary>
    sealed class Layout
    {
        public readonly UIFixture F;
        public readonly SceneObject Group;
        public readonly TouchLookPad Pad;
        public readonly TouchJoystick Stick;
        public readonly UIRect Knob;
        public readonly TouchButton Fire;
        public readonly TouchButton Jump;
        public readonly float Scale;

        /// <summary>
        /// Scale comes from the width alone, so a caller must keep the 16:9 shape: 1920 goes with
        /// 1080 and gives 1.5. Any other height would put the scaled test points off the controls.
        /// </summary>
        public Layout(float width = 1280, float height = 720)
        {
            F = new UIFixture(width, height);
            Scale = width / 1280f;
            Group = F.Child(F.Canvas.SceneObject, "Controls");
            // The group is stretched over the whole canvas, so the corner positions given to its
            // children are canvas coordinates.
            var full = Group.AddComponent<UIRect>();
            full.SetStretch();
            Pad = Control<TouchLookPad>("LookPad", new Vector2(640, 0), new Vector2(640, 720));
            Stick = Control<TouchJoystick>("JoyStick", new Vector2(100, 420), new Vector2(200, 200));
            // The reach is shorter than the rect's half-width of 100, so a press at full
            // deflection, 80 units from the centre, still lands on the joystick.
            Stick.radius = 80;
            // Anchored to the middle of the stick, so its anchoredPosition is the offset from the
            // centre in canvas units, and zero means at rest.
            Knob = UIFixture.Rect(Stick.SceneObject, "Knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
            // The knob lies over the stick's centre, where most drags begin; its image must not be
            // the target of the press.
            Knob.SceneObject.AddComponent<Image>().raycastTarget = false;
            Fire = Control<TouchButton>("Fire", new Vector2(1000, 500), new Vector2(150, 150));
            Jump = Control<TouchButton>("Jump", new Vector2(800, 500), new Vector2(100, 100));
            // Only this button is given a name; the other is left with its default, which the
            // tests read as "Fire".
            Jump.buttonName = "Jump";
            // One frame runs with no touch, so a test's first press meets a layout that has
            // already been through a step.
            F.Host.Step();
        }

        /// <summary>
        /// The anchor is the parent's top-left corner and the position is that of the rect's own
        /// corner: (100, 420) with size (200, 200) has its centre at (200, 520). The image goes on
        /// the same object as the control.
        /// </summary>
        T Control<T>(string name, Vector2 topLeft, Vector2 size) where T : TouchControl, new()
        {
            var r = UIFixture.Rect(Group, name, Vector2.Zero, topLeft, size);
            r.SceneObject.AddComponent<Image>();
            return r.SceneObject.AddComponent<T>();
        }

        public InputState Input => F.World.Input;
        /// <summary>
        /// Pointer positions are in screen pixels, hence the scaling: on a 1920-wide screen the
        /// stick's centre is at (300, 780).
        /// </summary>
        public Vector2 StickCentre => new Vector2(200, 520) * Scale;
        public Vector2 FireCentre => new Vector2(1075, 575) * Scale;
        /// <summary>
        /// On the look pad but above both buttons, whose tops are at y 500, so a press here can
        /// only be the pad's.
        /// </summary>
        public Vector2 PadPoint => new Vector2(900, 200) * Scale;
        public Vector2 Axes => new(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        public Vector2 Look => new(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"));

        /// <summary>
        /// The position is written before the step, so the frame that sees the pointer go down
        /// already has it in the right place.
        /// </summary>
        public void Press(Vector2 at)
        {
            F.World.Input.PointerPosition = at;
            Input.SetButton(InputState.Pointer, true);
            F.Host.Step();
        }

        /// <summary>
        /// Leaves the pointer button as it was, so this is a drag only after Press. With more than
        /// one frame the pointer jumps in the first and rests in the others.
        /// </summary>
        public void MoveTo(Vector2 at, int frames = 1)
        {
            F.World.Input.PointerPosition = at;
            F.Host.Step(frames);
        }

        public void Release(int frames = 1)
        {
            Input.SetButton(InputState.Pointer, false);
            F.Host.Step(frames);
        }
    }

    /// <summary>
    /// The tolerance covers float error and the five-digit constants in the test data, such as
    /// 0.70711.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The last case is 424.26 units out; clamped to 80 it leaves 56.5685 on each axis, and divided
    /// by the reach that is 0.70711. The vertical axis has the opposite sign to the screen's y.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]          // centre
    [InlineData(40, 0, 0.5, 0, 40, 0)]      // half-way right
    [InlineData(0, -80, 0, 1, 0, -80)]      // the edge straight up: up is positive, the knob goes up the screen
    [InlineData(0, 60, 0, -0.75, 0, 60)]    // down
    [InlineData(160, 0, 1, 0, 80, 0)]       // beyond the reach: clamped, the knob stays on the edge
    [InlineData(-300, -300, -0.70711, 0.70711, -56.5685, -56.5685)] // far out diagonally keeps the direction
    public void Joystick_axes_and_knob_follow_the_drag_within_its_reach(float dx, float dy, float h, float v, float knobX, float knobY)
    {
        // The drag is scaled to pixels but the knob is expected in canvas units, so 40 units are
        // 60 pixels on the wider screen and must give the same 0.5 and the same knob offset.
        foreach (float width in new[] { 1280f, 1920f })
        {
            var l = new Layout(width, width * 720 / 1280);
            l.Press(l.StickCentre);
            l.MoveTo(l.StickCentre + new Vector2(dx, dy) * l.Scale);
            Near(new Vector2(h, v), l.Axes);
            Near(new Vector2(h, v), l.Stick.Value);
            Near(new Vector2(knobX, knobY), l.Knob.anchoredPosition);
            l.Release();
        }
    }

    [Fact]
    public void Joystick_release_writes_zero_once_springs_back_and_then_leaves_the_axes_to_the_keyboard()
    {
        var l = new Layout();
        // Keys held before the stick is touched are not overwritten by the idle stick.
        l.Input.SetAxis("Horizontal", -1f);
        l.F.Host.Step(3);
        Assert.Equal(-1f, l.Input.GetAxis("Horizontal"));

        l.Press(l.StickCentre + new Vector2(80, 0));
        Near(new Vector2(1, 0), l.Axes); // the press itself already moves the stick
        // The value follows the offset from the centre and does not add up over moves: the
        // horizontal axis falls back to 0 as the vertical one reaches -1.
        l.MoveTo(l.StickCentre + new Vector2(0, 80));
        Near(new Vector2(0, -1), l.Axes);

        l.Release();
        Near(Vector2.Zero, l.Axes);
        Assert.True(l.Stick.Value == Vector2.Zero);

        // The keyboard writes again: the released stick does not fight it.
        l.Input.SetAxis("Vertical", 1f);
        l.F.Host.Step(5);
        Near(new Vector2(0, 1), l.Axes);
        Assert.Equal(Vector2.Zero, l.Knob.anchoredPosition); // sprung back to the centre
    }

    /// <summary>
    /// A drag of 200 is first clamped to full deflection, and (1 - 0.2) / 0.8 is still 1, so the
    /// dead zone costs no range at the edge.
    /// </summary>
    [Theory]
    [InlineData(8, 0, 0)]      // inside the dead zone (0.1 of 0.2)
    [InlineData(48, 0.5, 0)]   // 0.6 deflection rescales to (0.6 - 0.2) / 0.8
    [InlineData(200, 1, 0)]
    public void Joystick_dead_zone_is_no_input_and_the_rest_is_rescaled(float dx, float h, float v)
    {
        var l = new Layout();
        l.Stick.deadZone = 0.2f;
        l.Press(l.StickCentre);
        l.MoveTo(l.StickCentre + new Vector2(dx, 0));
        Near(new Vector2(h, v), l.Axes);
    }

    [Fact]
    public void Button_is_held_while_the_pointer_stays_on_it_and_released_when_it_leaves_or_lets_go()
    {
        var l = new Layout();
        l.Press(l.FireCentre);
        l.F.Host.Step(); // the button is written during a frame and read from the next
        Assert.True(l.Input.GetButton("Fire"));
        Assert.True(l.Fire.IsHolding);
        Assert.Equal(l.Fire.pressedColor, l.Fire.CurrentTint);

        l.MoveTo(l.PadPoint, 2); // slides off onto the look pad
        Assert.False(l.Input.GetButton("Fire"));
        Assert.NotEqual(l.Fire.pressedColor, l.Fire.CurrentTint);
        Near(Vector2.Zero, l.Look); // the drag is still the button's, not the pad's

        l.MoveTo(l.FireCentre, 2); // and back on
        Assert.True(l.Input.GetButton("Fire"));

        // Two frames: the first sees the pointer go up, the second is where the button reads as
        // up.
        l.Release(2);
        Assert.False(l.Input.GetButton("Fire"));
        Assert.False(l.Input.GetButton("Jump"));
    }

    [Fact]
    public void Button_hold_survives_a_host_that_writes_every_button_before_each_frame_and_counts_one_press()
    {
        var l = new Layout();
        int presses = 0, frames = 0;
        // Press is not used here because its step would run a frame without the host's own write
        // of the button.
        l.F.World.Input.PointerPosition = l.FireCentre;
        l.Input.SetButton(InputState.Pointer, true);
        for (int i = 0; i < 20; i++)
        {
            l.Input.SetButton("Fire", false); // the desktop: the fire key is up
            l.F.Host.Step();
            if (l.Input.GetButtonDown("Fire")) presses++;
            if (l.Input.GetButton("Fire")) frames++;
        }
        Assert.Equal(1, presses);
        // The hold written in the first frame is read from the second on, which leaves 19 of the
        // 20. A lower count, or a second press, would mean the host's false had broken the hold.
        Assert.Equal(19, frames);
        l.Input.SetButton(InputState.Pointer, false);
        l.Input.SetButton("Fire", false);
        l.F.Host.Step(2);
        Assert.False(l.Input.GetButton("Fire"));
    }

    [Fact]
    public void A_drag_stays_with_the_control_it_began_on()
    {
        var l = new Layout();
        // From the stick across the look pad and onto the fire button.
        l.Press(l.StickCentre);
        l.MoveTo(l.PadPoint);
        l.MoveTo(l.FireCentre, 2);
        // The fire button is (875, 55) from the stick's centre, so the clamped x is 0.998. It is
        // rounded to 1 because the gap is wider than Near allows, and the small y is left out.
        Near(new Vector2(1, 0), new Vector2(MathF.Round(l.Axes.X, 2), 0));
        Assert.True(l.Stick.IsTouched);
        Assert.False(l.Input.GetButton("Fire"));
        Assert.False(l.Pad.IsTouched);
        Near(Vector2.Zero, l.Look);
        l.Release();

        // From the look pad over a button: still looking, the button never held.
        l.Press(l.PadPoint);
        l.MoveTo(l.FireCentre);
        // Read before the next step, since the look axes carry only the movement of one frame and
        // go back to zero when the pointer rests.
        Assert.True(l.Look.X > 0);
        l.F.Host.Step();
        Assert.False(l.Input.GetButton("Fire"));
        Assert.True(l.Pad.IsTouched);
    }

    [Theory]
    [InlineData(1280f)]
    [InlineData(1920f)]
    public void Look_pad_writes_the_drag_in_canvas_units_each_frame_and_zero_when_it_ends(float width)
    {
        var l = new Layout(width, width * 720 / 1280);
        l.Pad.sensitivity = 0.1f;
        l.Press(l.PadPoint);
        // Unlike the joystick, a press alone writes no movement: the pad needs a previous position
        // to measure from.
        Near(Vector2.Zero, l.Look);
        l.MoveTo(l.PadPoint + new Vector2(30, -20) * l.Scale);
        Near(new Vector2(3, 2), l.Look); // right and up are positive
        l.MoveTo(l.PadPoint + new Vector2(20, -20) * l.Scale);
        // Measured from the last frame and not from the press: x goes from 30 to 20, and -10 times
        // 0.1 is -1.
        Near(new Vector2(-1, 0), l.Look);
        l.F.Host.Step(); // held still
        Near(Vector2.Zero, l.Look);

        l.MoveTo(l.PadPoint);
        Assert.NotEqual(Vector2.Zero, l.Look);
        l.Release();
        Near(Vector2.Zero, l.Look);
        // Once released the pad writes nothing: the gamepad's look is left alone.
        l.Input.SetAxis("Mouse X", 2.5f);
        l.F.Host.Step(3);
        Assert.Equal(2.5f, l.Input.GetAxis("Mouse X"));
    }

    [Fact]
    public void A_press_on_a_button_inside_the_look_pad_belongs_to_the_button()
    {
        var l = new Layout();
        l.Press(l.FireCentre);
        // Still within the button's 150-unit square, yet far enough to show up as look if the pad
        // had taken the press.
        l.MoveTo(l.FireCentre + new Vector2(10, 10));
        Assert.False(l.Pad.IsTouched);
        Near(Vector2.Zero, l.Look);
        l.F.Host.Step();
        Assert.True(l.Input.GetButton("Fire"));
    }

    /// <summary>
    /// Each string selects a case in Block, which ignores one it does not know; a new entry needs
    /// its case there, or its test runs unblocked.
    /// </summary>
    public static TheoryData<string> Blocked => new() { "pointer captured", "group not interactable", "control not interactable" };

    static void Block(Layout l, string situation, bool on)
    {
        // The panel group is added on first use and found again afterwards, so lifting the block
        // changes the same component that set it.
        switch (situation)
        {
            case "pointer captured": l.Input.PointerCaptured = on; break;
            case "group not interactable":
                (l.Group.GetComponent<PanelGroup>() ?? l.Group.AddComponent<PanelGroup>()).interactable = !on;
                break;
            case "control not interactable":
                l.Stick.interactable = l.Pad.interactable = l.Fire.interactable = !on;
                break;
        }
    }

    [Theory, MemberData(nameof(Blocked))]
    public void Nothing_acts_when(string situation)
    {
        var l = new Layout();
        Block(l, situation, true);
        // Neither 0 nor a value these drags would produce, so a write by a blocked control shows,
        // even the zero of a release.
        l.Input.SetAxis("Horizontal", 0.25f);
        l.Input.SetAxis("Mouse X", 0.5f);

        l.Press(l.StickCentre);
        l.MoveTo(l.StickCentre + new Vector2(80, 0));
        l.Release();
        Assert.Equal(0.25f, l.Input.GetAxis("Horizontal"));
        Assert.Equal(Vector2.Zero, l.Knob.anchoredPosition);

        l.Press(l.PadPoint);
        l.MoveTo(l.PadPoint + new Vector2(50, 0));
        Assert.Equal(0.5f, l.Input.GetAxis("Mouse X"));
        l.Release();

        l.Press(l.FireCentre);
        l.F.Host.Step(2);
        Assert.False(l.Input.GetButton("Fire"));
        l.Release();
    }

    [Theory, MemberData(nameof(Blocked))]
    public void A_touch_under_way_ends_once_when(string situation)
    {
        var l = new Layout();
        l.Press(l.StickCentre);
        l.MoveTo(l.StickCentre + new Vector2(80, 0));
        Near(new Vector2(1, 0), l.Axes);

        Block(l, situation, true);
        // The pointer moves and the block takes effect in the same frame; the result must be zero
        // and not the new deflection.
        l.MoveTo(l.StickCentre + new Vector2(0, 80));
        Near(Vector2.Zero, l.Axes);
        Assert.False(l.Stick.IsTouched);
        // Ended for good: further moves (even once allowed again) write nothing until a new press.
        l.Input.SetAxis("Horizontal", 0.25f);
        l.MoveTo(l.StickCentre + new Vector2(-80, 0));
        Block(l, situation, false);
        // The pointer has been down all along, so this shows that lifting the block does not
        // resume the old drag.
        l.MoveTo(l.StickCentre + new Vector2(-40, 0), 2);
        Assert.Equal(0.25f, l.Input.GetAxis("Horizontal"));
        l.Release();

        // A held button lets go the same way.
        l.Press(l.FireCentre);
        l.F.Host.Step();
        Assert.True(l.Input.GetButton("Fire"));
        Block(l, situation, true);
        l.F.Host.Step(2);
        Assert.False(l.Input.GetButton("Fire"));
    }

    [Fact]
    public void Hiding_the_joystick_mid_drag_zeroes_its_axes()
    {
        var l = new Layout();
        l.Press(l.StickCentre);
        l.MoveTo(l.StickCentre + new Vector2(0, -80));
        Near(new Vector2(0, 1), l.Axes);
        l.Stick.SceneObject.SetActive(false);
        // No step has run since the object was hidden, so the zero has to be written by the
        // deactivation itself.
        Near(Vector2.Zero, l.Axes);
        l.F.Host.Step();
        Assert.False(l.Stick.IsTouched);
    }
}
