/*
 * Checks scripted input in three stages: InputScript.Parse turns text into steps ordered by frame,
 * ScriptedInputDevice plays those steps, and InputMapper carries the device's state into the
 * game's input. The device only moves on when BeginFrame is called with a frame number, so that
 * call must come before anything is read from it. The sample script serves both the parsing test
 * and the frame-by-frame playback test.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Desktop.Input;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Desktop.Tests;

/// <summary>Input laid down frame by frame: the script's text form and the device that plays it.</summary>
[Collection("World")]
public class InputScriptTests
{
    static readonly InputBinding W = InputBinding.Key(KeyboardKey.W), F12 = InputBinding.Key(KeyboardKey.F12);
    static readonly InputBinding Left = InputBinding.Mouse(MouseButton.Left);

    /// <summary>
    /// Holds nine steps; the comment line and the comment after the tap are not steps. Two steps
    /// share frame 12 and two share frame 20, and the tests count on these frame numbers and this
    /// order.
    /// </summary>
    const string Sample = """
        # walk forward, look right, take a picture
        10 down W
        12 tap F12      # one frame
        12 look 150 -2.5
        20 pointer 640 360
        20 down Mouse.Left
        22 up Mouse.Left
        25 wheel -1
        30 pad LeftX 0.5
        40 up W
        """;

    [Fact]
    public void The_text_form_is_read_and_written_back_as_the_same_script()
    {
        var script = InputScript.Parse(Sample);
        Assert.Equal(9, script.Steps.Count);
        Assert.Equal(new InputStep(12, InputStepKind.Look, Value: new Vector2(150, -2.5f)), script.Steps[2]);
        // A pad step keeps its single number in X and leaves Y at 0.
        Assert.Equal(new InputStep(30, InputStepKind.Pad, Value: new Vector2(0.5f, 0), Axis: PadAxis.LeftX), script.Steps[7]);
        // Writing the script out and reading it again must give equal steps, so the text form
        // loses nothing.
        var again = InputScript.Parse(script.ToString());
        Assert.Equal(script.Steps, again.Steps);
    }

    [Fact]
    public void Steps_are_kept_by_frame_and_in_the_order_written_within_a_frame()
    {
        // The sort by frame must be stable: if "up B" came before "down B" within frame 5, the key
        // would stay down.
        var script = InputScript.Parse("20 down A\n5 down B\n20 up A\n5 up B\n");
        Assert.Equal(["5 down B", "5 up B", "20 down A", "20 up A"], script.ToString().TrimEnd().Split('\n'));
    }

    /// <summary>
    /// Each row breaks one rule. Wheel.Up is a valid control name elsewhere, but a script refuses
    /// it after "down" because the wheel has its own step.
    /// </summary>
    [Theory]
    [InlineData("ten down W", "'ten' is not a frame number")]
    [InlineData("-3 down W", "'-3' is not a frame number")]
    [InlineData("10", "needs a step after it")]
    [InlineData("10 press W", "'press' is not a step")]
    [InlineData("10 down Banana", "'Banana' is not a key, mouse or gamepad button")]
    [InlineData("10 down Wheel.Up", "the wheel turns with 'wheel'")]
    [InlineData("10 down", "'down' takes a control")]
    [InlineData("10 look 5", "'look' takes two numbers")]
    [InlineData("10 pointer 5 NaN", "'NaN' is not a number")]
    [InlineData("10 wheel 1 2", "'wheel' takes a number of steps")]
    [InlineData("10 pad Stick 1", "'Stick' is not a gamepad axis")]
    public void A_line_that_cannot_be_read_is_named_with_its_problem(string line, string problem)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("# first line\n\n" + line, "test.txt"));
        Assert.Contains(problem, e.Message);
        Assert.StartsWith("test.txt, line 3: ", e.Message);
    }

    [Fact]
    public void The_device_holds_taps_for_one_frame_and_downs_until_their_up()
    {
        var device = new ScriptedInputDevice(InputScript.Parse(Sample));
        var seen = new List<string>();
        // Starts at 0 so that seen[n] is frame n, and runs one frame past the last step at 40.
        for (int frame = 0; frame <= 41; frame++)
        {
            device.BeginFrame(frame);
            // WasPressed is asked first because a control is also down in the frame it is pressed.
            // W thus reads "W!" in frame 10, "W" from 11 to 39 and nothing from 40.
            string Flag(InputBinding b, string name) => device.WasPressed(b) ? name + "!" : device.IsDown(b) ? name : "";
            seen.Add($"{frame}:{Flag(W, "W")}{Flag(F12, "F12")}{Flag(Left, "L")} {device.MouseDelta.X} {device.Wheel}");
        }
        Assert.Equal("9: 0 0", seen[9]);
        Assert.Equal("10:W! 0 0", seen[10]);          // pressed in the frame it goes down
        Assert.Equal("11:W 0 0", seen[11]);
        Assert.Equal("12:WF12! 150 0", seen[12]);     // a tap and a look last their frame
        Assert.Equal("13:W 0 0", seen[13]);
        Assert.Equal("20:WL! 0 0", seen[20]);
        // The button released at 22 is already up in that same frame.
        Assert.Equal("22:W 0 0", seen[22]);
        Assert.Equal("25:W 0 -1", seen[25]);
        Assert.Equal("26:W 0 0", seen[26]);
        Assert.Equal("40: 0 0", seen[40]);
        Assert.Equal(new Vector2(640, 360), device.MousePosition); // stays where it was put
        // The stick was set at frame 30 and keeps its value until another step changes it.
        Assert.Equal(0.5f, device.PadAxis(PadAxis.LeftX));
        Assert.True(device.HasGamepad);
        Assert.True(device.Finished);
    }

    [Fact]
    public void A_frame_the_window_skipped_still_plays_its_steps_at_the_next_one()
    {
        var device = new ScriptedInputDevice(InputScript.Parse("3 down W\n4 tap F12\n"));
        device.BeginFrame(0);
        // Jumps from frame 0 to 5, so the steps for 3 and 4 are both overdue. They play together,
        // and W still counts as newly pressed.
        device.BeginFrame(5);
        Assert.True(device.IsDown(W) && device.WasPressed(W));
        Assert.True(device.WasPressed(F12));
        Assert.False(device.HasGamepad);
    }

    [Fact]
    public void Played_through_the_mapper_a_script_moves_presses_and_turns_the_game()
    {
        var host = new HeadlessHost();
        // Without the capture the mapper would ignore both the look and the left button as fire.
        host.World.Input.PointerCaptured = true;
        var mapper = new InputMapper(DefaultBindings.Copy());
        var device = new ScriptedInputDevice(InputScript.Parse("0 down W\n0 look 100 0\n1 tap Mouse.Left\n"));
        var readings = new List<(float v, float lookX, bool fire)>();
        for (int frame = 0; frame < 3; frame++)
        {
            // The order matters: the device moves to the frame, the mapper copies its state, the
            // step makes it current, and only then are the readings taken.
            device.BeginFrame(frame);
            mapper.Apply(device, host.World.Input);
            host.Step();
            var input = host.World.Input;
            readings.Add((input.GetAxis(InputNames.Vertical), input.GetAxis(InputNames.LookX), input.GetButton(InputNames.Fire)));
        }
        // W is held throughout. The look of 100 lasts only through frame 0 and the tap only
        // through frame 1, so each reading differs from the next.
        Assert.Equal((1f, 100 * InputMapper.MouseScale, false), readings[0]);
        Assert.Equal((1f, 0f, true), readings[1]);
        Assert.Equal((1f, 0f, false), readings[2]);
    }
}
