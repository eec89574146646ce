/*
 * Tests the step language in two halves. The parsing tests give text to AutomationScript.Parse and
 * look at the steps or the collected problems, with no world needed. The running tests build a
 * Screen, a small menu in a headless host, and its Run method parses the steps and plays them to
 * the end through the same input mapper the bindings use. They then read the finished runner's
 * Passed and ResultLine, and what the screen or a behaviour counted meanwhile.
 */
using System.Numerics;
using Velmora.Desktop.Automation;
using Velmora.Desktop.Input;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Desktop.Tests;

/// <summary>The step language: what it reads, what it refuses, and each step passing and failing on a small screen.</summary>
[Collection("World")]
public sealed class AutomationTests
{
    /// <summary>
    /// Some messages are given only up to the part that matters, as the test looks for them inside
    /// the whole text. The screenshot cases refuse folders and '..'; a plain name is accepted and
    /// gets its ending, as 'result' becomes 'result.png' in the reading test.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "line 1: 'jump' is not a step")]
    [InlineData("click", "line 1: 'click' takes a UI object's name")]
    [InlineData("click Play Now", "line 1: 'click' takes")]
    [InlineData("key Nothing", "line 1: 'Nothing' is not a key")]
    [InlineData("hold W -1", "line 1: '-1' is not a number of seconds")]
    [InlineData("wait soon", "line 1: 'soon' is not a number")]
    [InlineData("until \"MISSION", "line 1: a quoted text is not closed")]
    [InlineData("expect pref Coins", "line 1: the step is written expect text TEXT")]
    [InlineData("autoplay maybe", "line 1: 'maybe' is not on or off")]
    [InlineData("type a-b", "line 1: '-' cannot be typed")]
    [InlineData("screenshot ../escape", "line 1: '../escape' is not a screenshot name")]
    [InlineData("screenshot shots/one", "line 1: 'shots/one' is not a screenshot name")]
    [InlineData("screenshot /tmp/one", "line 1: '/tmp/one' is not a screenshot name")]
    [InlineData("screenshot ..", "line 1: '..' is not a screenshot name")]
    public void A_faulty_line_is_refused_with_its_number_and_why(string line, string message)
    {
        var e = Assert.Throws<AutomationScriptException>(() => AutomationScript.Parse(line, "flow.txt"));
        Assert.Contains("flow.txt, " + message, e.Message);
    }

    [Fact]
    public void Every_faulty_line_is_reported_before_anything_runs()
    {
        var e = Assert.Throws<AutomationScriptException>(() => AutomationScript.Parse("# a comment\nkey Escape\nfly\n\nwait x\n"));
        Assert.Equal(2, e.Problems.Count);
        Assert.Contains("line 3", e.Problems[0]);
        Assert.Contains("line 5", e.Problems[1]);
    }

    [Fact]
    public void Each_step_is_read_with_its_line_and_arguments()
    {
        var script = AutomationScript.Parse("""
            click "NEXT LEVEL"   # a button by its text
            key Escape
            hold W 0.5
            move 10 20
            look 5 -5
            type ab1
            wait 2
            wait real 1
            until PAUSED 5
            until scene MainMenuUI
            until log "result shown"
            expect text RESUME
            expect no text PAUSED
            expect pref TotalCoins 300
            expect scene ArabicScene
            expect log started
            screenshot result
            autoplay on
            """);
        // Both sides are sorted and must match one to one, so the script above has to hold each
        // step kind exactly once. A new kind fails here until a line for it is added; add it at
        // the end, because the checks below pick steps by position.
        Assert.Equal(Enum.GetValues<AutomationStepKind>().Order(), script.Steps.Select(s => s.Kind).Order());
        Assert.Equal(("NEXT LEVEL", 1), (script.Steps[0].Text, script.Steps[0].Line));
        Assert.Equal(0.5f, script.Steps[2].X);
        // Step 9 is 'until scene MainMenuUI', written without seconds, so it gets the default time
        // limit.
        Assert.Equal(AutomationScript.DefaultTimeoutSeconds, script.Steps[9].X);
        Assert.Equal(("TotalCoins", "300"), (script.Steps[13].Text, script.Steps[13].Value));
        Assert.Equal("result.png", script.Steps[16].Text);
        // Typing is stored as keys, one for each character of 'ab1'.
        Assert.Equal(3, script.Steps[5].Keys.Length);
    }

    /// <summary>A 1280x720 screen with a "PLAY" button, a "SHOP" button under a cover, a hidden "QUIT" button and a label.</summary>
    sealed class Screen
    {
        public readonly HeadlessHost Host = new(frameSeconds: 1f / 60f);
        public readonly Dictionary<string, int> Clicks = new();
        /// <summary>
        /// Escape reaches the game only as the button "Pause", so tests that press the key also
        /// test the binding.
        /// </summary>
        public readonly InputMapper Mapper = new(new Dictionary<string, List<string>> { ["Pause"] = ["Escape"] });
        public readonly Canvas Canvas;

        public Screen()
        {
            // The screen and the canvas's reference resolution are the same size, so the positions
            // and sizes below are in screen pixels.
            Host.World.ScreenSize = new Vector2(1280, 720);
            Canvas = new SceneObject("Menu").AddComponent<Canvas>();
            Canvas.referenceResolution = new Vector2(1280, 720);
            Button("PlayButton", "PLAY", new Vector2(-300, 0));
            Button("ShopButton", "SHOP", new Vector2(0, 0));
            // The cover is 300 wide around the centre, from -150 to 150. That hides SHOP (-100 to
            // 100) and leaves PLAY (-400 to -200) free to click.
            Rect("Cover", new Vector2(0, 0), new Vector2(300, 150)).AddComponent<Image>();
            // Button returns the outer object, so its label is switched off with it and QUIT is
            // missing from the visible texts.
            Button("QuitButton", "QUIT", new Vector2(300, 0)).SetActive(false);
            Rect("Title", new Vector2(0, 250), new Vector2(400, 60)).AddComponent<Text>().text = "MAIN MENU";
        }

        SceneObject Rect(string name, Vector2 at, Vector2 size, SceneObject? parent = null)
        {
            var o = new SceneObject(name);
            // Without a parent the object goes directly under the canvas. The world position is
            // not kept, as SetAnchor places the object relative to its parent.
            o.SetParent(parent ?? Canvas.SceneObject, keepWorldPosition: false);
            o.AddComponent<UIRect>().SetAnchor(new Vector2(0.5f, 0.5f), at, size);
            return o;
        }

        SceneObject Button(string name, string label, Vector2 at)
        {
            var o = Rect(name, at, new Vector2(200, 100));
            o.AddComponent<Image>();
            // A label has no entry until its first press, so an empty dictionary proves that no
            // button was pressed.
            o.AddComponent<Button>().Clicked += () => Clicks[label] = Clicks.GetValueOrDefault(label) + 1;
            var text = Rect(name + "Label", Vector2.Zero, new Vector2(200, 100), o).AddComponent<Text>();
            text.text = label;
            // The label is as large as its button; as a raycast target it could take the pointer's
            // hit in the button's place.
            text.raycastTarget = false;
            return o;
        }

        /// <summary>
        /// Parses the steps, plays them all and returns the finished runner. The runner gets the
        /// host's own frame length, so both count time alike; a faulty script throws before any
        /// frame runs.
        /// </summary>
        public AutomationRunner Run(string steps)
        {
            var runner = new AutomationRunner(AutomationScript.Parse(steps), Host.World, Host.FrameSeconds);
            runner.RunHeadless(Host, Mapper);
            return runner;
        }
    }

    [Theory]
    [InlineData("click PLAY", "PLAY")]       // a button by its text
    [InlineData("click PlayButton", "PLAY")] // a UI object by its name
    public void A_click_presses_the_button_through_the_pointer(string step, string label)
    {
        var screen = new Screen();
        var run = screen.Run(step);
        Assert.True(run.Passed, run.ResultLine);
        Assert.Equal(1, screen.Clicks[label]);
    }

    [Theory]
    [InlineData("click SHOP", "'SHOP' is covered by 'a picture'")]
    [InlineData("click QUIT", "nothing called 'QUIT' shows")]
    [InlineData("click Title", "'Title' is not something to click")]
    public void A_button_a_person_could_not_click_fails_the_step_and_is_not_pressed(string step, string seen)
    {
        var screen = new Screen();
        var run = screen.Run("wait 0.1\n" + step);
        Assert.False(run.Passed);
        Assert.StartsWith($"automation: failed at line 2: {step}: {seen}", run.ResultLine);
        // SHOP is listed although the cover hides it: visible here means switched on, not free to
        // click.
        Assert.Contains("visible texts: \"PLAY\", \"SHOP\", \"MAIN MENU\"; open panels: Menu", run.ResultLine);
        Assert.Empty(screen.Clicks);
    }

    [Theory]
    [InlineData("expect text \"MAIN MENU\"", null)]
    [InlineData("expect text OPTIONS", "'OPTIONS' is not shown; scene")]
    [InlineData("expect no text OPTIONS", null)]
    [InlineData("expect no text PLAY", "'PLAY' is shown")]
    [InlineData("until MENU 1", null)]
    [InlineData("until OPTIONS 0.5", "'OPTIONS' did not show within 0.5 s; scene")]
    [InlineData("until scene Nowhere 0.25", "scene Nowhere did not open within 0.25 s")]
    [InlineData("expect scene Nowhere", "the scene is ")]
    [InlineData("expect log \"Menu ready\"", null)]
    [InlineData("until log \"Menu ready\" 1", null)]
    [InlineData("expect log \"Menu gone\"", "no log line holds 'Menu gone'; the last: \"Menu ready\"")]
    [InlineData("expect pref Coins 300", null)]
    [InlineData("expect pref Coins 30", "'Coins' is 300")]
    [InlineData("expect pref Gems 1", "the profile has no 'Gems'")]
    [InlineData("autoplay on", "this run has no automatic player")]
    [InlineData("screenshot menu", null)] // without a window it is passed over with a note
    public void Each_check_passes_or_fails_with_what_was_seen(string step, string? failure)
    {
        var screen = new Screen();
        // The preference and the log line must be there before the run, as the steps only read
        // them. The value has to match whole: 300 passes, while 30 fails although 300 begins with
        // it.
        screen.Host.World.Preferences.SetInt("Coins", 300);
        screen.Host.World.Log.Info("Menu ready");
        // Texts are matched by a part, so 'until MENU 1' is met by the title "MAIN MENU".
        var run = screen.Run(step);
        if (failure == null) Assert.True(run.Passed, run.ResultLine);
        else Assert.Contains($"line 1: {step}: {failure}", run.ResultLine);
    }

    [Fact]
    public void Waits_count_game_frames_and_keys_reach_the_game_through_the_bindings()
    {
        var screen = new Screen();
        var counter = new SceneObject("Keys").AddComponent<PauseCounter>();
        var run = screen.Run("wait 0.5\nkey Escape\nhold Escape 0.25\nexpect text MENU");
        Assert.True(run.Passed, run.ResultLine);
        // The tap and the hold are one press each, however many frames the key stays down.
        Assert.Equal(2, counter.presses);
        Assert.InRange(counter.framesHeld, 15, 17); // a quarter of a second at 60 frames, and the tap's one frame
        // The wait and the hold make 0.75 s of game time; up to five frames more are allowed for
        // the tap and the steps between.
        Assert.InRange(screen.Host.World.Clock.Time, 0.5f + 0.25f, 0.5f + 0.25f + 5 / 60f);
    }

    sealed class PauseCounter : Behaviour
    {
        public int presses, framesHeld;
        protected override void OnFrame()
        {
            // Asks for the button by its bound name, not the key, and counts the frame a press
            // begins apart from the frames it lasts.
            if (World.Input.GetButtonDown("Pause")) presses++;
            if (World.Input.GetButton("Pause")) framesHeld++;
        }
    }
}
