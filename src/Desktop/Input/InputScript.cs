using System.Globalization;
using System.Numerics;
using System.Text;

namespace Velmora.Desktop.Input;

/// <summary>What one line of an input script does to the devices.</summary>
public enum InputStepKind
{
    /// <summary>A control goes down and stays down.</summary>
    Down,
    /// <summary>A control comes up.</summary>
    Up,
    /// <summary>A control goes down for this one frame.</summary>
    Tap,
    /// <summary>The mouse pointer stands at (X, Y) in window pixels from this frame on.</summary>
    Pointer,
    /// <summary>The mouse moves by (X, Y) pixels during this frame (what turns a captured view).</summary>
    Look,
    /// <summary>The wheel turns by X steps during this frame, positive away from the user.</summary>
    Wheel,
    /// <summary>A gamepad stick or trigger stands at X from this frame on.</summary>
    Pad,
}

/// <summary>One line of an input script: at frame <see cref="Frame"/> (counted from 0), something happens to the devices.</summary>
public readonly record struct InputStep(int Frame, InputStepKind Kind, InputBinding Control = default, Vector2 Value = default, PadAxis Axis = default);

/// <summary>
/// Input laid down frame by frame, for a run that must play the same way every time (a window test, a replay):
/// one step a line, "FRAME WHAT ARGUMENTS", frames counted from 0, '#' starts a comment:
/// <code>
///   10 down W          # a control by the settings' names: "W", "F12", "Mouse.Left", "Pad.A"
///   40 up W
///   45 tap F12         # down for one frame
///   50 pointer 640 360 # the mouse stands there (window pixels)
///   51 look 150 0      # the mouse moves by this much during the frame
///   60 wheel -1
///   70 pad LeftX 0.5   # a stick or trigger (LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger)
/// </code>
/// Steps of one frame happen in the order written; the text form reads back as the same script.
/// </summary>
public sealed class InputScript
{
    readonly List<InputStep> steps = new();

    /// <summary>The steps, by frame (a stable order: steps of one frame keep the order they were added in).</summary>
    public IReadOnlyList<InputStep> Steps => steps;

    /// <summary>Adds a step after the others of its frame.</summary>
    public void Add(InputStep step)
    {
        if (step.Frame < 0) throw new ArgumentOutOfRangeException(nameof(step), "A step's frame is 0 or more.");
        int at = steps.Count;
        while (at > 0 && steps[at - 1].Frame > step.Frame) at--;
        steps.Insert(at, step);
    }

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    /// <summary>Reads the text form; a line that cannot be read throws a <see cref="FormatException"/> naming it.</summary>
    public static InputScript Parse(string text, string source = "input script")
    {
        var script = new InputScript();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            try
            {
                script.Add(ParseStep(words));
            }
            catch (FormatException e)
            {
                throw new FormatException($"{source}, line {n + 1}: {e.Message}");
            }
        }
        return script;
    }

    static InputStep ParseStep(string[] w)
    {
        if (!int.TryParse(w[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            throw new FormatException($"'{w[0]}' is not a frame number (a whole number from 0).");
        if (w.Length < 2) throw new FormatException("a frame number needs a step after it (down, up, tap, pointer, look, wheel or pad).");
        var kind = w[1].ToLowerInvariant() switch
        {
            "down" => InputStepKind.Down,
            "up" => InputStepKind.Up,
            "tap" => InputStepKind.Tap,
            "pointer" => InputStepKind.Pointer,
            "look" => InputStepKind.Look,
            "wheel" => InputStepKind.Wheel,
            "pad" => InputStepKind.Pad,
            _ => throw new FormatException($"'{w[1]}' is not a step (down, up, tap, pointer, look, wheel or pad)."),
        };
        switch (kind)
        {
            case InputStepKind.Down or InputStepKind.Up or InputStepKind.Tap:
                Expect(w, 3, "a control");
                if (!InputBinding.TryParse(w[2], out var control) || control.Kind is BindingKind.WheelUp or BindingKind.WheelDown)
                    throw new FormatException($"'{w[2]}' is not a key, mouse or gamepad button (the wheel turns with 'wheel').");
                return new InputStep(frame, kind, control);
            case InputStepKind.Pointer or InputStepKind.Look:
                Expect(w, 4, "two numbers, X and Y");
                return new InputStep(frame, kind, Value: new Vector2(Number(w[2]), Number(w[3])));
            case InputStepKind.Wheel:
                Expect(w, 3, "a number of steps");
                return new InputStep(frame, kind, Value: new Vector2(Number(w[2]), 0));
            default:
                Expect(w, 4, "an axis and a value");
                if (!Enum.TryParse<PadAxis>(w[2], ignoreCase: true, out var axis) || !Enum.IsDefined(axis) || char.IsDigit(w[2][0]))
                    throw new FormatException($"'{w[2]}' is not a gamepad axis ({string.Join(", ", Enum.GetNames<PadAxis>())}).");
                return new InputStep(frame, kind, Value: new Vector2(Number(w[3]), 0), Axis: axis);
        }
    }

    static void Expect(string[] w, int count, string what)
    {
        if (w.Length != count) throw new FormatException($"'{w[1]}' takes {what}.");
    }

    static float Number(string text)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) return v;
        throw new FormatException($"'{text}' is not a number.");
    }

    /// <summary>The text form, one step a line.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var s in steps)
        {
            sb.Append(s.Frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(s.Kind.ToString().ToLowerInvariant());
            switch (s.Kind)
            {
                case InputStepKind.Down or InputStepKind.Up or InputStepKind.Tap: sb.Append(' ').Append(s.Control); break;
                case InputStepKind.Pointer or InputStepKind.Look: sb.Append(' ').Append(Text(s.Value.X)).Append(' ').Append(Text(s.Value.Y)); break;
                case InputStepKind.Wheel: sb.Append(' ').Append(Text(s.Value.X)); break;
                default: sb.Append(' ').Append(s.Axis).Append(' ').Append(Text(s.Value.X)); break;
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    static string Text(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
