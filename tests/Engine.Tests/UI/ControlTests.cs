/*
 * Drives sliders, toggles and buttons the way a player does, through pointer and navigation input,
 * and also by setting values in code. A fixture supplies the world, the canvas and the input.
 * Tests place controls relative to the screen centre at (640, 360), change the input state and
 * then step frames, because input takes effect when a frame runs. Results are read from the
 * control, from recorded events and from the UI event system, which holds the selected control and
 * the focus scope.
 */
using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

[Collection("World")]
public class ControlTests
{
    /// <summary>
    /// Positions along this slider map to values as min + (x - 440) / 400 x (max - min), which the
    /// pointer tests rely on.
    /// </summary>
    static (UIFixture f, Slider slider, List<float> changes) SliderFixture(float min = 0, float max = 10, bool whole = false)
    {
        var f = new UIFixture();
        // 400 x 40 across the middle of the screen: 440..840 wide.
        var r = UIFixture.Rect(f.Canvas.SceneObject, "Sens", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
        var s = r.SceneObject.AddComponent<Slider>();
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = whole;
        var changes = new List<float>();
        // Listening starts after the limits are set, so the list holds only changes made by the
        // test itself.
        s.ValueChanged += changes.Add;
        return (f, s, changes);
    }

    /// <summary>
    /// Whole-number sliders both round and clamp: 3.6 becomes 4, while 12.7 may not leave the range
    /// and ends at 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 15f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, false, 2.75f, 2.75f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 10f, true, 12.7f, 10f)]
    [InlineData(0.5f, 3f, false, 0.1f, 0.5f)]
    [InlineData(5f, 1f, false, 9f, 5f)]   // bounds given the wrong way round still hold the value between them
    [InlineData(5f, 1f, false, -9f, 1f)]
    public void Slider_value_is_clamped_and_whole_when_asked(float min, float max, bool whole, float set, float expected)
    {
        var (_, s, _) = SliderFixture(min, max, whole);
        s.Value = set;
        Assert.Equal(expected, s.Value, 1e-5f);
    }

    [Fact]
    public void Slider_notifies_each_real_change_once()
    {
        var (_, s, changes) = SliderFixture();
        var target = new SceneObject("HUD").AddComponent<ClickCounter>();
        // A binding by object and method name has to fire as often as the code event, hence the
        // count of 2 further down.
        s.onValueChanged.Add(new OperationBinding(target.SceneObject, nameof(ClickCounter.Pressed)));
        s.Value = 4;
        s.Value = 4;
        s.Value = 40;     // clamped to 10: a change
        s.Value = 11;     // still 10: no change
        // NaN differs from every number, itself included, so a plain comparison with the old value
        // would report a change here.
        s.Value = float.NaN;
        s.SetValueWithoutNotify(2);
        Assert.Equal(new[] { 4f, 10f }, changes);
        Assert.Equal(2, target.count);
        Assert.Equal(2f, s.Value);
    }

    [Fact]
    public void Slider_set_in_content_out_of_range_reads_in_range()
    {
        var (_, s, _) = SliderFixture(0, 3);
        // Writes the private field past the setter, as loaded content would, so clamping has to
        // happen on reading. The field is looked up by name, and renaming it makes this line fail
        // with a null reference.
        typeof(Slider).GetField("value", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(s, 7f);
        Assert.Equal(3f, s.Value);
        // The field still holds 7, and lowering the limit is enough to make it read as 2.
        s.maxValue = 2;
        Assert.Equal(2f, s.Value);
    }

    [Theory]
    [InlineData(false, 540f, 2.5f)]
    [InlineData(true, 560f, 3f)]
    [InlineData(false, 100f, 0f)]   // dragged past the left end
    public void Slider_follows_the_pointer(bool whole, float x, float expected)
    {
        var (f, s, _) = SliderFixture(whole: whole);
        // Pressing in the middle gives 5. The button stays down during the move, so 540 gives 100
        // / 400 x 10 = 2.5, and 100, far outside the control, still drags the value to its
        // minimum. A frame runs after each change of input so that press, drag and release are
        // seen separately.
        f.PointerAt(640, 360);
        f.World.Input.SetButton(InputState.Pointer, true);
        f.Host.Step();
        Assert.Equal(5f, s.Value, 1e-4f);
        f.PointerAt(x, 360);
        f.Host.Step();
        f.World.Input.SetButton(InputState.Pointer, false);
        f.Host.Step();
        Assert.Equal(expected, s.Value, 1e-4f);
    }

    [Fact]
    public void Slider_that_is_not_interactable_ignores_the_pointer()
    {
        var (f, s, changes) = SliderFixture();
        s.interactable = false;
        f.PointerAt(640, 360);
        // On a slider that responds, a click at the centre would give 5.
        f.Click();
        Assert.Equal(0f, s.Value);
        Assert.Empty(changes);
    }

    [Fact]
    public void Slider_fill_and_handle_show_the_value()
    {
        var (f, s, _) = SliderFixture();
        // The fill has no size of its own, so its extent comes from its anchors alone. Spanning
        // the height needs the upper anchor at 1, and the width follows the value: 2.5 / 10 x 400
        // = 100.
        var fill = UIFixture.Rect(s.SceneObject, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        fill.anchorMax = new Vector2(0, 1);
        var handle = UIFixture.Rect(s.SceneObject, "Handle", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(20, 20));
        handle.pivot = new Vector2(0.5f, 0.5f);
        s.fillRect = fill;
        s.handleRect = handle;
        s.Value = 2.5f;
        Assert.Equal(new ScreenRect(440, 340, 100, 40), fill.ScreenRect);
        Assert.Equal(540f, handle.ScreenRect.Center.X, 1e-3f);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_check_mark_while_on()
    {
        var f = new UIFixture();
        var r = UIFixture.Rect(f.Canvas.SceneObject, "AutoFire", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
        var check = f.Child(r.SceneObject, "Check").AddComponent<Image>();
        var toggle = r.SceneObject.AddComponent<Toggle>();
        toggle.graphic = check;
        // Puts the toggle in a known state before the listener is attached, so the two clicks
        // account for all recorded events.
        toggle.SetIsOnWithoutNotify(false);
        var seen = new List<bool>();
        toggle.ValueChanged += seen.Add;

        f.PointerAt(640, 360);
        f.Click();
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        f.Click();
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        Assert.Equal(new[] { true, false }, seen);
    }

    [Fact]
    public void Navigation_moves_focus_between_controls_and_submit_presses()
    {
        var f = new UIFixture();
        var left = f.CentredButton(name: "Replay");
        left.SceneObject.GetComponent<UIRect>()!.anchoredPosition = new Vector2(-300, 0);
        var right = f.CentredButton(name: "Home");
        right.SceneObject.GetComponent<UIRect>()!.anchoredPosition = new Vector2(300, 0);
        int home = 0;
        right.Clicked += () => home++;
        var ui = f.World.GetSystem<UIEventSystem>();

        f.World.Input.Tap(ui.rightButton);
        f.Host.Step(2);
        Assert.Same(left, ui.Selected);   // the first press shows the focus
        Assert.True(left.IsHighlighted);
        f.World.Input.Tap(ui.rightButton);
        f.Host.Step(2);
        Assert.Same(right, ui.Selected);
        f.World.Input.Tap(ui.rightButton);
        f.Host.Step(2);
        Assert.Same(right, ui.Selected);  // nothing further right
        f.World.Input.Tap(ui.submitButton);
        f.Host.Step(2);
        Assert.Equal(1, home);

        // The control loses its use while it has the focus. Submit must not press it, and the
        // focus goes to a control that can still be used.
        right.interactable = false;
        f.World.Input.Tap(ui.submitButton);
        f.Host.Step(2);
        Assert.Equal(1, home);
        Assert.Same(left, ui.Selected);
    }

    [Fact]
    public void A_focus_scope_keeps_navigation_inside_an_open_dialog()
    {
        var f = new UIFixture();
        var behind = f.CentredButton(name: "Play");
        behind.SceneObject.GetComponent<UIRect>()!.anchoredPosition = new Vector2(0, -200);
        var dialog = UIFixture.Rect(f.Canvas.SceneObject, "Dialog", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 200)).SceneObject;
        var no = f.CentredButton(dialog, "No");
        no.SceneObject.GetComponent<UIRect>()!.anchoredPosition = new Vector2(-150, 0);
        var yes = f.CentredButton(dialog, "Yes");
        yes.SceneObject.GetComponent<UIRect>()!.anchoredPosition = new Vector2(150, 0);
        var ui = f.World.GetSystem<UIEventSystem>();
        // Limits the focus to the dialog's children, although the button behind remains on the
        // canvas and could otherwise be reached.
        ui.FocusScope = dialog;

        f.World.Input.Tap(ui.upButton);
        f.Host.Step(2);
        Assert.Same(no, ui.FirstControl());
        Assert.Same(no, ui.Selected);     // the first press shows the focus, inside the dialog
        f.World.Input.Tap(ui.upButton);   // the button behind lies straight up
        f.Host.Step(2);
        Assert.Same(no, ui.Selected);
        f.World.Input.Tap(ui.rightButton);
        f.Host.Step(2);
        Assert.Same(yes, ui.Selected);

        ui.FocusScope = null;             // the dialog closed
        f.World.Input.Tap(ui.upButton);
        f.Host.Step(2);
        Assert.Same(behind, ui.Selected);
        ui.FocusScope = dialog;           // a focus left outside the scope starts again inside it
        // Down is not followed as a direction from the button behind: the focus goes to the first
        // control of the dialog.
        f.World.Input.Tap(ui.downButton);
        f.Host.Step(2);
        Assert.Same(no, ui.Selected);
    }

    [Fact]
    public void While_the_pointer_is_captured_for_looking_navigation_moves_no_focus_and_presses_nothing()
    {
        var f = new UIFixture();
        var button = f.CentredButton(name: "Pause");
        int presses = 0;
        button.Clicked += () => presses++;
        var ui = f.World.GetSystem<UIEventSystem>();
        f.World.Input.PointerCaptured = true;   // playing: the arrows walk, the pad's A jumps
        // Several rounds are played because a first tap may only show the focus. By the second, a
        // press would have been counted.
        for (int i = 0; i < 3; i++)
        {
            f.World.Input.Tap(ui.downButton);
            f.World.Input.Tap(ui.submitButton);
            f.Host.Step(2);
        }
        Assert.Null(ui.Selected);
        Assert.Equal(0, presses);
        f.World.Input.PointerCaptured = false;  // paused: the menu answers again
        f.World.Input.Tap(ui.downButton);
        f.Host.Step(2);
        f.World.Input.Tap(ui.submitButton);
        f.Host.Step(2);
        // Exactly one press also shows that taps made during capture were dropped rather than kept
        // for later.
        Assert.Equal(1, presses);
    }

    [Fact]
    public void Navigation_steps_a_selected_slider()
    {
        var (f, s, _) = SliderFixture(0, 10, whole: true);
        var ui = f.World.GetSystem<UIEventSystem>();
        // Selecting first makes the taps act on the value instead of being spent on showing the
        // focus. Two steps right and one left, each of 1, leave 1.
        ui.Select(s);
        f.World.Input.Tap(ui.rightButton);
        f.Host.Step(2);
        f.World.Input.Tap(ui.rightButton);
        f.Host.Step(2);
        f.World.Input.Tap(ui.leftButton);
        f.Host.Step(2);
        Assert.Equal(1f, s.Value);
    }
}
