/*
 * Checks how pointer input becomes button clicks, tints and the answer of IsPointerOverUI. Most
 * tests place a centred button, move the pointer with PointerAt and either call Click or set the
 * button state and step the host themselves; the outcome is read from a ClickCounter bound by
 * method name and from the Clicked event. The press and the release may fall into different
 * frames, so tests that change something in between step the host after each change. Later classes
 * cover copies of panel templates, a paused game, failing handlers and a captured pointer.
 */
using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

[Collection("World")]
public class PointerTests
{
    /// <summary>A centred button whose click list calls <see cref="ClickCounter.Pressed"/> on another object.</summary>
    static (UIFixture f, Button button, ClickCounter bound, Func<int> events) Fixture()
    {
        var f = new UIFixture();
        var button = f.CentredButton();
        var target = new SceneObject("Controller");
        var counter = target.AddComponent<ClickCounter>();
        // The binding holds an object and a method name, so nothing but nameof ties it to the
        // method when that is renamed.
        button.onClick.Add(new OperationBinding(target, nameof(ClickCounter.Pressed)));
        int events = 0;
        button.Clicked += () => events++;
        // The event count goes out as a function because the local keeps changing after the
        // return; a plain int would stay at 0.
        return (f, button, counter, () => events);
    }

    /// <summary>
    /// The button covers 540 to 740 across and 310 to 410 down. The left and top edges belong to it
    /// and the right edge does not, so two elements side by side never both claim the pixel they
    /// share.
    /// </summary>
    [Theory]
    [InlineData(640, 360, 1)]  // centre
    [InlineData(540, 310, 1)]  // top-left corner is inside
    [InlineData(740, 360, 0)]  // right edge is outside
    [InlineData(100, 100, 0)]
    public void Click_calls_bindings_and_event_only_with_the_pointer_inside(float x, float y, int expected)
    {
        var (f, _, bound, events) = Fixture();
        f.Host.Step();
        f.PointerAt(x, y);
        f.Click();
        Assert.Equal(expected, bound.count);
        Assert.Equal(expected, events());
        // Three more frames without new input would reveal a click that is delivered again.
        f.Host.Step(3);
        Assert.Equal(expected, bound.count); // one click, one call
    }

    [Fact]
    public void Click_in_a_single_frame_tap_counts_once()
    {
        var (f, _, bound, _) = Fixture();
        f.PointerAt(640, 360);
        // Press and release arrive before a single frame is stepped, so comparing only the
        // button's state from frame to frame would miss the tap. The second frame shows that it is
        // not counted twice.
        f.World.Input.Tap(InputState.Pointer);
        f.Host.Step(2);
        Assert.Equal(1, bound.count);
    }

    [Fact]
    public void Bindings_receive_their_stored_argument_in_order()
    {
        var (f, button, bound, _) = Fixture();
        // The fixture has already bound Pressed, so one click runs two bindings and the count
        // becomes 2. Only the second passes a stored argument, which is why the list holds a
        // single entry.
        button.onClick.Add(new OperationBinding(bound.SceneObject, nameof(ClickCounter.PressedWith), argument: "Complete"));
        f.PointerAt(640, 360);
        f.Click();
        Assert.Equal(2, bound.count);
        Assert.Equal(new[] { "Complete" }, bound.arguments);
    }

    [Fact]
    public void Pressing_inside_and_releasing_outside_is_no_click()
    {
        var (f, _, bound, _) = Fixture();
        f.PointerAt(640, 360);
        f.World.Input.SetButton(InputState.Pointer, true);
        // This step lets the UI register the press on the button. The release then happens in a
        // later frame at another place, and a click needs both on the same button.
        f.Host.Step();
        f.PointerAt(10, 10);
        f.World.Input.SetButton(InputState.Pointer, false);
        f.Host.Step();
        Assert.Equal(0, bound.count);
    }

    /// <summary>
    /// Each string must match a case in the test's switch. A misspelt one would change nothing, the
    /// click would go through and the test would fail.
    /// </summary>
    public static TheoryData<string> Blockers => new()
    {
        "button not interactable",
        "group not interactable",
        "invisible group that blocks nothing",
        "button inactive",
        "button disabled",
        "picture on top",
        "canvas on top",
    };

    [Theory, MemberData(nameof(Blockers))]
    public void Nothing_is_clicked_when(string situation)
    {
        var (f, button, bound, events) = Fixture();
        // The panel has no UIRect and so fills the canvas. The button therefore stays centred
        // after moving under it, and a missing click is due to the situation, not to a shifted
        // button.
        var parentGroup = f.Child(f.Canvas.SceneObject, "Panel");
        button.SceneObject.SetParent(parentGroup, keepWorldPosition: false);
        switch (situation)
        {
            case "button not interactable": button.interactable = false; break;
            case "group not interactable": parentGroup.AddComponent<PanelGroup>().interactable = false; break;
            case "invisible group that blocks nothing":
                // The group remains interactable; it is blocksRaycasts that takes the button out
                // of the pointer's reach.
                var g = parentGroup.AddComponent<PanelGroup>();
                g.alpha = 0;
                g.blocksRaycasts = false;
                break;
            case "button inactive": button.SceneObject.SetActive(false); break;
            case "button disabled": button.Enabled = false; break;
            case "picture on top":
                var cover = f.Child(f.Canvas.SceneObject, "Cover"); // later sibling, so above the panel
                // A fully transparent colour still catches the pointer, so an invisible picture
                // blocks what lies below it.
                cover.AddComponent<Image>().color = Color.Clear;
                break;
            case "canvas on top":
                var top = new SceneObject("Popup canvas");
                top.AddComponent<Canvas>().sortOrder = 10;
                f.Child(top, "Backdrop").AddComponent<Image>();
                // Move the button's canvas to the end of the scene: the higher sort order still wins.
                var holder = new SceneObject("Holder");
                f.Canvas.SceneObject.SetParent(holder, keepWorldPosition: false);
                f.Canvas.SceneObject.SetParent(null, keepWorldPosition: false);
                // Guards the set-up: the popup must come earlier in the scene than the button's
                // canvas. Otherwise hierarchy order alone would put it on top and the case would
                // prove nothing about the sort order.
                Assert.True(HierarchyOrder.Compare(top, f.Canvas.SceneObject) < 0);
                break;
        }
        f.PointerAt(640, 360);
        f.Click();
        Assert.Equal(0, bound.count);
        Assert.Equal(0, events());
    }

    public static TheoryData<string> PassThrough => new()
    {
        "cover that is not a raycast target",
        "cover in a group that blocks nothing",
        "cover fully transparent but in a blocking group",
    };

    [Theory, MemberData(nameof(PassThrough))]
    public void Covers_that_catch_no_pointer_let_the_click_through(string situation)
    {
        var (f, _, bound, _) = Fixture();
        // The cover is added after the button and fills the canvas, so unless the case changes
        // something it takes the click.
        var cover = f.Child(f.Canvas.SceneObject, "Cover");
        var img = cover.AddComponent<Image>();
        // Holds the expected outcome. The last case turns it around, since a group with alpha 0
        // still blocks while blocksRaycasts is left on.
        bool clicks = true;
        switch (situation)
        {
            case "cover that is not a raycast target": img.raycastTarget = false; break;
            case "cover in a group that blocks nothing":
                var g = cover.AddComponent<PanelGroup>();
                g.alpha = 0;
                g.interactable = false;
                g.blocksRaycasts = false;
                break;
            case "cover fully transparent but in a blocking group":
                // Opacity alone does not stop the pointer: a hidden map panel must also stop blocking.
                var h = cover.AddComponent<PanelGroup>();
                h.alpha = 0;
                clicks = false;
                break;
        }
        f.PointerAt(640, 360);
        f.Click();
        Assert.Equal(clicks ? 1 : 0, bound.count);
    }

    [Fact]
    public void Click_on_a_label_inside_a_button_clicks_the_button()
    {
        var (f, button, bound, _) = Fixture();
        var label = f.Child(button.SceneObject, "Label");
        label.AddComponent<Text>().text = "REPLAY";
        // The point lies within the label, which fills the button and is hit first. Text itself
        // handles no click, so the click must pass up to the Button on its parent.
        f.PointerAt(600, 330);
        f.Click();
        Assert.Equal(1, bound.count);
    }

    [Fact]
    public void Pointer_over_ui_reports_catching_elements_only()
    {
        var (f, _, _, _) = Fixture();
        // The answers below are asked for without a host step in between, so IsPointerOverUI must
        // look at the current pointer position and group settings when it is called.
        var ui = f.World.GetSystem<UIEventSystem>();
        var map = UIFixture.Rect(f.Canvas.SceneObject, "Map", Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        map.SceneObject.AddComponent<Image>();
        var mapGroup = map.SceneObject.AddComponent<PanelGroup>();

        f.PointerAt(640, 360);
        Assert.True(ui.IsPointerOverUI());
        f.PointerAt(50, 50);
        Assert.True(ui.IsPointerOverUI());
        mapGroup.blocksRaycasts = false;
        Assert.False(ui.IsPointerOverUI());
        f.PointerAt(1000, 600);
        Assert.False(ui.IsPointerOverUI());
    }

    [Fact]
    public void Scaled_panel_is_hit_where_it_is_drawn()
    {
        var (f, button, bound, _) = Fixture();
        button.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1); // now 590..690 x 335..385
        // This point is inside the button's unscaled rect but outside the scaled one, so a hit
        // test that ignored the scale would count a click here.
        f.PointerAt(560, 320);
        f.Click();
        Assert.Equal(0, bound.count);
        f.PointerAt(600, 340);
        f.Click();
        Assert.Equal(1, bound.count);
    }

    [Fact]
    public void Pressed_and_pointed_at_buttons_are_tinted()
    {
        var (f, button, _, _) = Fixture();
        button.highlightedColor = new Color(0.9f, 0.9f, 0.9f);
        button.pressedColor = new Color(0.5f, 0.5f, 0.5f);
        f.PointerAt(640, 360);
        // Tints follow the state that the UI updates during a frame, so a step is needed after
        // each change of input. Pressed wins over pointed at, and leaving while releasing returns
        // the image to its own white.
        f.Host.Step();
        Assert.Equal(0.9f, f.Draw()[0].Color.R, 1e-4f);
        f.World.Input.SetButton(InputState.Pointer, true);
        f.Host.Step();
        Assert.Equal(0.5f, f.Draw()[0].Color.R, 1e-4f);
        f.World.Input.SetButton(InputState.Pointer, false);
        f.PointerAt(10, 10);
        f.Host.Step();
        Assert.Equal(1f, f.Draw()[0].Color.R, 1e-4f);
    }

    [Fact]
    public void Destroying_the_button_between_press_and_release_is_safe()
    {
        var (f, button, bound, _) = Fixture();
        f.PointerAt(640, 360);
        f.World.Input.SetButton(InputState.Pointer, true);
        f.Host.Step();
        // The UI has to remember the pressed button across frames. One frame now runs with the
        // pointer still held and another with the release, and neither may act on the destroyed
        // button.
        f.World.Destroy(button.SceneObject);
        f.Host.Step();
        f.World.Input.SetButton(InputState.Pointer, false);
        f.Host.Step();
        Assert.Equal(0, bound.count);
    }

    [Fact]
    public void Clicks_reach_the_game_before_its_per_frame_steps()
    {
        var (f, button, _, _) = Fixture();
        // The handler notes the frame of the click, and the watcher's OnFrame sees it only if it
        // runs later in that same frame. Were clicks delivered after OnFrame, the noted frame
        // would be over before the watcher could compare it.
        var watcher = new SceneObject("Watcher").AddComponent<FrameWatcher>();
        button.Clicked += () => watcher.clickedAtFrame = f.World.Clock.FrameCount;
        f.PointerAt(640, 360);
        f.Click();
        Assert.Equal(watcher.clickedAtFrame, watcher.sawClickAtFrame);
    }

    sealed class FrameWatcher : Behaviour
    {
        /// <summary>
        /// The two start values differ on purpose: if no click arrived at all, -1 and -2 would not
        /// be equal and the test would fail.
        /// </summary>
        public int clickedAtFrame = -1, sawClickAtFrame = -2;
        protected internal override void OnFrame()
        {
            if (clickedAtFrame == Time.FrameCount) sawClickAtFrame = Time.FrameCount;
        }
    }
}

[Collection("World")]
public class PanelTemplateTests
{
    /// <summary>A panel controller on a template whose button calls it, as the result panels are built.</summary>
    sealed class PanelController : Behaviour
    {
        public int replays;
        public void Replay() => replays++;
    }

    [Fact]
    public void Copies_of_a_panel_template_call_their_own_controller()
    {
        var f = new UIFixture();
        var template = SceneObject.CreateTemplate("PausePanel");
        var controller = template.AddComponent<PanelController>();
        var buttonObj = SceneObject.CreateTemplate("Replay");
        buttonObj.SetParent(template, keepWorldPosition: false);
        var rect = buttonObj.AddComponent<UIRect>();
        rect.sizeDelta = new Vector2(200, 100);
        buttonObj.AddComponent<Image>();
        var button = buttonObj.AddComponent<Button>();
        // The binding points at the template itself. Instantiate has to redirect it to the copy,
        // or a click on a copied panel would call the template's controller, whose count is
        // checked to stay 0.
        button.onClick.Add(new OperationBinding(template, nameof(PanelController.Replay)));

        var first = f.World.Instantiate(template, f.Canvas.Transform);
        f.PointerAt(640, 360);
        f.Click();
        Assert.Equal(1, first.GetComponent<PanelController>()!.replays);
        Assert.Equal(0, controller.replays);

        // A second copy on top takes the click; the first one below gets none.
        var second = f.World.Instantiate(template, f.Canvas.Transform);
        // The pointer has not moved. The second copy is a later sibling and covers the first, so
        // the counts end at one each instead of two for the first.
        f.Click();
        Assert.Equal(1, second.GetComponent<PanelController>()!.replays);
        Assert.Equal(1, first.GetComponent<PanelController>()!.replays);
    }

    [Fact]
    public void Inactive_canvas_is_neither_drawn_nor_hit()
    {
        var f = new UIFixture();
        var button = f.CentredButton();
        int clicks = 0;
        button.Clicked += () => clicks++;
        f.Canvas.SceneObject.SetActive(false);
        f.PointerAt(640, 360);
        f.Click();
        Assert.Empty(f.Draw());
        Assert.False(f.World.GetSystem<UIEventSystem>().IsPointerOverUI());
        // Reactivating the canvas must be enough to bring back drawing and clicking; the event
        // handler was added before it was switched off and is not added again.
        f.Canvas.SceneObject.SetActive(true);
        f.Click();
        Assert.Equal(1, clicks);
        Assert.Single(f.Draw());
    }
}

[Collection("World")]
public class PausedPointerTests
{
    sealed class Thrower : Behaviour
    {
        public void Explode() => throw new InvalidOperationException("no panel");
    }

    [Fact]
    public void Buttons_work_while_the_game_is_paused()
    {
        var f = new UIFixture();
        var button = f.CentredButton();
        int clicks = 0;
        button.Clicked += () => clicks++;
        // A time scale of 0 stops game time but not the frames, and clicks have to be handled per
        // frame, or a pause menu could not be left.
        f.World.Clock.TimeScale = 0;
        f.PointerAt(640, 360);
        f.Click();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_failing_click_handler_is_logged_and_the_game_goes_on()
    {
        var f = new UIFixture();
        // The expected error is announced before the click that logs it.
        f.Host.ExpectError("no panel");
        var button = f.CentredButton();
        var target = new SceneObject("Broken").AddComponent<Thrower>();
        button.onClick.Add(new OperationBinding(target.SceneObject, nameof(Thrower.Explode)));
        var after = new SceneObject("After").AddComponent<ClickCounter>();
        // The order matters: the throwing binding comes first, so this counter and the Clicked
        // event prove that the exception is caught per call and does not end the whole list.
        button.onClick.Add(new OperationBinding(after.SceneObject, nameof(ClickCounter.Pressed)));
        int clicks = 0;
        button.Clicked += () => clicks++;
        f.PointerAt(640, 360);
        f.Click();
        Assert.True(f.World.Log.Contains("no panel"));
        Assert.Equal(1, after.count); // the calls after the failing binding still run
        Assert.Equal(1, clicks);
        // Further frames must run normally, which shows that the failure left nothing behind.
        f.Host.Step(2);
    }
}

[Collection("World")]
public class CapturedPointerTests
{
    [Fact]
    public void A_pointer_captured_for_looking_around_clicks_nothing_and_is_over_no_ui()
    {
        var f = new UIFixture();
        var button = f.CentredButton();
        int clicks = 0;
        button.Clicked += () => clicks++;
        var ui = f.World.GetSystem<UIEventSystem>();
        f.PointerAt(640, 360);
        // The pointer is right over the button, so only the capture can explain both the missing
        // click and the negative answer of IsPointerOverUI.
        f.World.Input.PointerCaptured = true;
        f.Click();
        Assert.Equal(0, clicks);
        Assert.False(ui.IsPointerOverUI());

        // Pressed before the capture and released during it: still no click.
        f.World.Input.PointerCaptured = false;
        f.World.Input.SetButton(InputState.Pointer, true);
        f.Host.Step();
        f.World.Input.PointerCaptured = true;
        // A frame passes with the button held and the pointer captured, then comes the release.
        // The press registered before the capture must not turn into a click at that point.
        f.Host.Step();
        f.World.Input.SetButton(InputState.Pointer, false);
        f.Host.Step();
        Assert.Equal(0, clicks);

        f.World.Input.PointerCaptured = false;
        Assert.True(ui.IsPointerOverUI());
        // After the capture ends a complete new click counts exactly once, so neither the earlier
        // press nor the ignored release has been kept.
        f.Click();
        Assert.Equal(1, clicks);
    }
}
