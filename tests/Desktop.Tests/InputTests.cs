/*
 * Covers the way from a control's name to a button or axis in the game. InputBinding turns names
 * such as "Pad.A" into a kind and a code, and InputMapper reads those bindings from a device and
 * writes the named buttons and axes into InputState. The mapper tests replace the real device with
 * FakeDevice, set its state by hand and call Frame, which applies the mapper and steps the world.
 * Button edges such as GetButtonDown are therefore checked after a Frame, not straight after the
 * device changes.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Desktop.Input;
using Velmora.Engine;

namespace Velmora.Desktop.Tests;

public class InputBindingTests
{
    /// <summary>
    /// Letter case does not matter, as "space" and "mouse.right" show. The wheel has no code of its
    /// own, so its code is 0.
    /// </summary>
    [Theory]
    [InlineData("W", BindingKind.Key, (int)KeyboardKey.W)]
    [InlineData("space", BindingKind.Key, (int)KeyboardKey.Space)]
    [InlineData("LeftControl", BindingKind.Key, (int)KeyboardKey.LeftControl)]
    [InlineData("F11", BindingKind.Key, (int)KeyboardKey.F11)]
    [InlineData("Mouse.Left", BindingKind.Mouse, (int)MouseButton.Left)]
    [InlineData("mouse.right", BindingKind.Mouse, (int)MouseButton.Right)]
    [InlineData("Wheel.Down", BindingKind.WheelDown, 0)]
    [InlineData("Pad.A", BindingKind.PadButton, (int)GamepadButton.RightFaceDown)]
    [InlineData("Pad.Start", BindingKind.PadButton, (int)GamepadButton.MiddleRight)]
    [InlineData("Pad.LeftThumb", BindingKind.PadButton, (int)GamepadButton.LeftThumb)]
    public void Control_names_are_read(string text, BindingKind kind, int code)
    {
        Assert.True(InputBinding.TryParse(text, out var b));
        Assert.Equal(new InputBinding(kind, code), b);
        // The written form need not equal the input text, but it must read back as the same
        // binding.
        Assert.True(InputBinding.TryParse(b.ToString(), out var again));
        Assert.Equal(b, again);
    }

    /// <summary>
    /// Some of these would pass a plain enum parse: digits such as "87" are accepted by
    /// Enum.TryParse, and "Null" and "Unknown" are members of the Raylib enums. They must still be
    /// refused, because none names a usable control.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Banana")]
    [InlineData("87")]
    [InlineData("Mouse.Tail")]
    [InlineData("Pad.Unknown")]
    [InlineData("Null")]
    [InlineData(null)]
    public void Unknown_names_are_refused(string? text) => Assert.False(InputBinding.TryParse(text, out _));

    /// <summary>
    /// A misspelt default would otherwise show up only as a control that does nothing.
    /// </summary>
    [Fact]
    public void Every_default_binding_is_a_known_control()
    {
        foreach (var (action, keys) in DefaultBindings.All)
            foreach (var k in keys) Assert.True(InputBinding.TryParse(k, out _), $"{action}: {k}");
    }
}

/// <summary>
/// A device whose state is whatever the test puts into it. Nothing resets between frames, so a test
/// must clear Pressed, the wheel or an axis itself when the input should end. Down and Pressed are
/// independent: holding a control does not mark it as pressed.
/// </summary>
sealed class FakeDevice : IInputDevice
{
    public readonly HashSet<InputBinding> Down = new();
    public readonly HashSet<InputBinding> Pressed = new();
    public readonly Dictionary<PadAxis, float> Axes = new();
    public bool IsDown(InputBinding b) => Down.Contains(b);
    public bool WasPressed(InputBinding b) => Pressed.Contains(b);
    public Vector2 MousePosition { get; set; }
    public Vector2 MouseDelta { get; set; }
    public float Wheel { get; set; }
    public bool HasGamepad { get; set; }
    /// <summary>
    /// An axis that was not set reads as 0, like a stick at rest.
    /// </summary>
    public float PadAxis(PadAxis axis) => Axes.TryGetValue(axis, out var v) ? v : 0f;
    /// <summary>
    /// The parse result is not checked, so the name has to be a known control.
    /// </summary>
    public void Hold(string name) { InputBinding.TryParse(name, out var b); Down.Add(b); }
}

[Collection("World")]
public class InputMapperTests
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no held key or captured pointer carries over.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly FakeDevice device = new();
    InputState Input => host.World.Input;

    /// <summary>
    /// Works on a copy of the defaults, so a test that changes its bindings does not affect the
    /// others.
    /// </summary>
    InputMapper Mapper(Dictionary<string, List<string>>? bindings = null, List<string>? report = null) =>
        new(bindings ?? DefaultBindings.Copy(), report == null ? null : report.Add);

    /// <summary>
    /// Apply must come before Step, since the step is what makes the new input current for the
    /// checks that follow.
    /// </summary>
    void Frame(InputMapper mapper)
    {
        mapper.Apply(device, Input);
        host.Step();
    }

    [Theory]
    [InlineData("W", 0f, 1f)]
    [InlineData("S", 0f, -1f)]
    [InlineData("A", -1f, 0f)]
    [InlineData("D", 1f, 0f)]
    [InlineData("Up", 0f, 1f)]
    public void Movement_keys_make_the_movement_axes(string key, float h, float v)
    {
        var mapper = Mapper();
        device.Hold(key);
        Frame(mapper);
        Assert.Equal(h, Input.GetAxis("Horizontal"));
        Assert.Equal(v, Input.GetAxis("Vertical"));
    }

    [Theory]
    [InlineData("Mouse.Left", "Fire")]
    [InlineData("Mouse.Right", "Zoom")]
    [InlineData("R", "Reload")]
    [InlineData("Space", "Jump")]
    [InlineData("C", "Crouch")]
    [InlineData("Q", "Select Next Weapon")]
    [InlineData("G", "Grenade")]
    [InlineData("F", "Rocket")]
    [InlineData("E", "Use")]
    [InlineData("Escape", "Pause")]
    [InlineData("Escape", "Back")]
    [InlineData("Pad.A", "Jump")]
    [InlineData("Up", "UIUp")]
    [InlineData("Enter", "Submit")]
    [InlineData("Pad.Right", "UIRight")]
    public void Default_controls_press_the_named_buttons(string control, string button)
    {
        var mapper = Mapper();
        Input.PointerCaptured = true; // mouse buttons play the game only while it holds the pointer
        device.Hold(control);
        Frame(mapper);
        Assert.True(Input.GetButtonDown(button));
        // Releasing takes a second frame: the button is reported as up only in the frame after it
        // was held.
        device.Down.Clear();
        Frame(mapper);
        Assert.True(Input.GetButtonUp(button));
    }

    [Fact]
    public void A_rebound_action_answers_to_its_new_key_only()
    {
        var bindings = DefaultBindings.Copy();
        // The new list replaces the old one completely. Space stays held through both frames, so
        // the jump in the second can only come from J.
        bindings["Jump"] = new List<string> { "J" };
        var mapper = Mapper(bindings);
        device.Hold("Space");
        Frame(mapper);
        Assert.False(Input.GetButton("Jump"));
        device.Hold("J");
        Frame(mapper);
        Assert.True(Input.GetButton("Jump"));
    }

    [Fact]
    public void An_unknown_control_in_the_bindings_is_reported_and_the_rest_still_work()
    {
        var report = new List<string>();
        var bindings = DefaultBindings.Copy();
        bindings["Reload"] = new List<string> { "Banana", "T" };
        var mapper = Mapper(bindings, report);
        // The report is checked before any frame runs, because bindings are read when the mapper
        // is constructed.
        Assert.Single(report);
        Assert.Contains("Banana", report[0]);
        device.Hold("T");
        Frame(mapper);
        Assert.True(Input.GetButton("Reload"));
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_still_presses_the_button_for_one_frame()
    {
        var mapper = Mapper();
        InputBinding.TryParse("R", out var r);
        // The control is put only in Pressed, not in Down, which is how a very short tap looks to
        // the mapper.
        device.Pressed.Add(r); // went down and up again before the frame was read
        Frame(mapper);
        Assert.True(Input.GetButtonDown("Reload"));
        device.Pressed.Clear();
        Frame(mapper);
        Assert.False(Input.GetButton("Reload"));
    }

    [Fact]
    public void The_mouse_looks_only_while_the_game_has_captured_the_pointer()
    {
        var mapper = Mapper();
        mapper.MouseSensitivity = 2f;
        device.MouseDelta = new Vector2(10, -5); // right and away from the user
        Frame(mapper);
        // The movement of 10 is dropped while the pointer is free, and it is not saved up for
        // later.
        Assert.Equal(0f, Input.GetAxis("Mouse X"));

        Input.PointerCaptured = true;
        Frame(mapper);
        // The movement is multiplied by the fixed scale and the sensitivity, here 10 x MouseScale
        // x 2.
        Assert.Equal(10 * InputMapper.MouseScale * 2f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(5 * InputMapper.MouseScale * 2f, Input.GetAxis("Mouse Y"), 4); // looking up is positive

        mapper.InvertMouse = true;
        Frame(mapper);
        // Inverting flips only the sign: the same movement of -5 gave +5 before and gives -5 now.
        Assert.Equal(-5 * InputMapper.MouseScale * 2f, Input.GetAxis("Mouse Y"), 4);
    }

    [Fact]
    public void The_wheel_selects_the_next_weapon_and_feeds_the_scroll_axis()
    {
        var mapper = Mapper();
        device.Wheel = -1;
        Frame(mapper);
        // One wheel step acts twice, as a button press through the bindings and as a scroll value.
        // The button is let go once the wheel reads 0.
        Assert.True(Input.GetButtonDown("Select Next Weapon"));
        Assert.Equal(-1f, Input.GetAxis("Mouse Scroll Wheel"));
        Assert.Equal(-1f, Input.ScrollDelta);
        device.Wheel = 0;
        Frame(mapper);
        Assert.False(Input.GetButton("Select Next Weapon"));
    }

    [Fact]
    public void The_gamepad_drives_movement_look_and_the_trigger_axes()
    {
        var mapper = Mapper();
        device.HasGamepad = true;
        device.Axes[PadAxis.LeftX] = 0.5f;
        device.Axes[PadAxis.LeftY] = -1f;     // pushed forward
        device.Axes[PadAxis.RightX] = 0.05f;  // inside the dead zone
        device.Axes[PadAxis.RightTrigger] = 0.8f;
        device.Axes[PadAxis.LeftTrigger] = 0.3f;
        Frame(mapper);
        // Beyond the dead zone the value passes unchanged, so 0.5 stays 0.5, while 0.05 becomes 0.
        // The vertical axis is turned round, because a stick pushed forward reads -1.
        Assert.Equal(0.5f, Input.GetAxis("Horizontal"));
        Assert.Equal(1f, Input.GetAxis("Vertical"));
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Equal(0.8f, Input.GetAxis("Xbox R Trigger"));
        Assert.Equal(0.3f, Input.GetAxis("Xbox L Trigger"));
    }

    /// <summary>
    /// The arrows need a firm push. Half the row's value gives at most 0.4 and must do nothing,
    /// while 0.6 is enough, so the threshold lies between them.
    /// </summary>
    [Theory]
    [InlineData(PadAxis.LeftY, -0.8f, "UIUp")]
    [InlineData(PadAxis.LeftY, 0.8f, "UIDown")]
    [InlineData(PadAxis.LeftX, -0.6f, "UILeft")]
    [InlineData(PadAxis.LeftX, 0.6f, "UIRight")]
    public void The_left_stick_pushed_well_over_presses_the_menu_arrow_once(PadAxis axis, float value, string arrow)
    {
        var mapper = Mapper();
        device.HasGamepad = true;
        device.Axes[axis] = value * 0.5f;   // a gentle push (steering a walk) moves no focus
        Frame(mapper);
        Assert.False(Input.GetButton(arrow));
        device.Axes[axis] = value;
        Frame(mapper);
        Assert.True(Input.GetButtonDown(arrow));
        Frame(mapper);                      // held: one press, not one a frame
        Assert.True(Input.GetButton(arrow));
        Assert.False(Input.GetButtonDown(arrow));
        device.Axes[axis] = 0f;
        Frame(mapper);
        Assert.True(Input.GetButtonUp(arrow));
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("Pad.B")]
    public void Escape_and_the_pad_s_B_are_the_menus_back_button(string control)
    {
        // The pointer is not captured here, so Back works while the menus have a free mouse.
        var mapper = Mapper();
        device.HasGamepad = true;
        device.Hold(control);
        Frame(mapper);
        Assert.True(Input.GetButtonDown("UICancel"));
    }

    [Fact]
    public void The_left_button_is_the_pointer_with_its_position()
    {
        var mapper = Mapper();
        device.Hold("Mouse.Left");
        device.MousePosition = new Vector2(120, 45);
        Frame(mapper);
        Assert.True(Input.GetButtonDown(InputState.Pointer));
        // The position is passed on in the device's own pixels, without scaling.
        Assert.Equal(new Vector2(120, 45), Input.PointerPosition);
    }

    [Fact]
    public void A_free_mouse_is_only_the_pointer_and_does_not_fire()
    {
        var mapper = Mapper();
        device.Hold("Mouse.Left");
        device.Hold("Mouse.Right");
        Frame(mapper);
        Assert.True(Input.GetButton(InputState.Pointer));
        Assert.False(Input.GetButton("Fire"));
        Assert.False(Input.GetButton("Zoom"));
        // The buttons are still held from before, so capturing the pointer alone is enough to make
        // them fire and zoom in the next frame.
        Input.PointerCaptured = true;
        Frame(mapper);
        Assert.True(Input.GetButton("Fire"));
        Assert.True(Input.GetButton("Zoom"));
    }
}
