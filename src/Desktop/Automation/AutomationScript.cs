using System.Globalization;
using System.Text;
using Velmora.Desktop.Input;

namespace Velmora.Desktop.Automation;

/// <summary>What one line of an automation script does.</summary>
public enum AutomationStepKind
{
    Click, Key, Hold, Move, Look, Type,
    Wait, WaitReal, UntilText, UntilScene, UntilLog,
    ExpectText, ExpectNoText, ExpectPref, ExpectScene, ExpectLog,
    Screenshot, Autoplay,
}

/// <summary>
/// One step of a script, with the line it came from (numbered from 1) and that line's text, so a failure
/// names both. <see cref="Text"/> is the step's text argument (a name, a key's name, a pref's key),
/// <see cref="Value"/> a second text (a pref's value), <see cref="X"/> and <see cref="Y"/> its numbers
/// (seconds, a position), <see cref="Keys"/> the keys it presses.
/// </summary>
public sealed record AutomationStep(int Line, string Source, AutomationStepKind Kind)
{
    public string Text { get; init; } = "";
    public string Value { get; init; } = "";
    public float X { get; init; }
    public float Y { get; init; }
    public bool On { get; init; }
    public InputBinding[] Keys { get; init; } = [];

    public override string ToString() => $"line {Line}: {Source}";
}

/// <summary>A script that cannot be used: every line at fault, each with its number and the reason.</summary>
public sealed class AutomationScriptException(IReadOnlyList<string> problems)
    : Exception(string.Join("\n", problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}

/// <summary>
/// A script of steps that drives the game as a person would and checks what it shows (see the README beside
/// this file for the language). Reading it checks every line before anything runs: an unknown step or a bad
/// argument is reported with its line number, all of them at once.
/// </summary>
public sealed class AutomationScript
{
    /// <summary>How long a step that waits for something may take when the script names no timeout.</summary>
    public const float DefaultTimeoutSeconds = 30f;

    AutomationScript(IReadOnlyList<AutomationStep> steps) => Steps = steps;

    public IReadOnlyList<AutomationStep> Steps { get; }

    /// <summary>Reads a file; <see cref="IOException"/> and the like when it cannot be read, <see cref="AutomationScriptException"/> when a line is at fault.</summary>
    public static AutomationScript Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    public static AutomationScript Parse(string text, string source = "script")
    {
        var steps = new List<AutomationStep>();
        var problems = new List<string>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].TrimEnd('\r');
            try
            {
                var words = Words(line);
                if (words.Count == 0) continue;
                steps.Add(Step(new AutomationStep(n + 1, line.Trim(), default), words));
            }
            catch (FormatException e)
            {
                problems.Add($"{source}, line {n + 1}: {e.Message}");
            }
        }
        if (problems.Count > 0) throw new AutomationScriptException(problems);
        return new AutomationScript(steps);
    }

    /// <summary>The words of a line: split at spaces, a "double-quoted text" is one word, '#' outside quotes starts a comment.</summary>
    static List<string> Words(string line)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        bool quoted = false, inWord = false;
        foreach (char c in line)
        {
            if (quoted)
            {
                if (c == '"') { quoted = false; continue; }
                word.Append(c);
            }
            else if (c == '#') break;
            else if (c == '"') { quoted = true; inWord = true; }
            else if (char.IsWhiteSpace(c))
            {
                if (inWord) words.Add(word.ToString());
                word.Clear();
                inWord = false;
            }
            else { word.Append(c); inWord = true; }
        }
        if (quoted) throw new FormatException("a quoted text is not closed (a second \" is missing).");
        if (inWord) words.Add(word.ToString());
        return words;
    }

    const string StepNames = "click, key, hold, move, look, type, wait, until, expect, screenshot or autoplay";

    static AutomationStep Step(AutomationStep at, List<string> w)
    {
        string verb = w[0].ToLowerInvariant();
        var args = w.Skip(1).ToArray();
        return verb switch
        {
            "click" => One(at, AutomationStepKind.Click, args, "a UI object's name or a button's text"),
            "key" => Takes(args, 1, "key KEY", () => at with { Kind = AutomationStepKind.Key, Text = args[0], Keys = [Key(args[0])] }),
            "hold" => Takes(args, 2, "hold KEY SECONDS", () => at with { Kind = AutomationStepKind.Hold, Text = args[0], Keys = [Key(args[0])], X = Seconds(args[1]) }),
            "move" => Takes(args, 2, "move X Y (window pixels)", () => at with { Kind = AutomationStepKind.Move, X = Number(args[0]), Y = Number(args[1]) }),
            "look" => Takes(args, 2, "look DX DY (mouse pixels)", () => at with { Kind = AutomationStepKind.Look, X = Number(args[0]), Y = Number(args[1]) }),
            "type" => Takes(args, 1, "type TEXT (quote a text with spaces)", () => at with { Kind = AutomationStepKind.Type, Text = args[0], Keys = TypedKeys(args[0]) }),
            "wait" => Wait(at, args),
            "until" => Until(at, args),
            "expect" => Expect(at, args),
            "screenshot" => Takes(args, 1, "screenshot NAME", () => at with { Kind = AutomationStepKind.Screenshot, Text = ScreenshotName(args[0]) }),
            "autoplay" => Takes(args, 1, "autoplay on|off", () => at with { Kind = AutomationStepKind.Autoplay, On = OnOff(args[0]) }),
            _ => throw new FormatException($"'{w[0]}' is not a step ({StepNames})."),
        };
    }

    static AutomationStep One(AutomationStep at, AutomationStepKind kind, string[] args, string what)
    {
        if (args.Length != 1 || args[0].Length == 0) throw new FormatException($"'{at.Source.Split(' ')[0]}' takes {what} (quote a text with spaces).");
        return at with { Kind = kind, Text = args[0] };
    }

    /// <summary>The step built once its count of arguments is right (the builder reads them, so it runs only then).</summary>
    static AutomationStep Takes(string[] args, int count, string form, Func<AutomationStep> build)
    {
        if (args.Length != count) throw new FormatException($"the step is written {form}.");
        return build();
    }

    static AutomationStep Wait(AutomationStep at, string[] a)
    {
        if (a.Length == 2 && a[0].Equals("real", StringComparison.OrdinalIgnoreCase))
            return at with { Kind = AutomationStepKind.WaitReal, X = Seconds(a[1]) };
        return Takes(a, 1, "wait SECONDS or wait real SECONDS", () => at with { Kind = AutomationStepKind.Wait, X = Seconds(a[0]) });
    }

    static AutomationStep Until(AutomationStep at, string[] a)
    {
        string first = a.Length >= 1 ? a[0].ToLowerInvariant() : "";
        var kind = first switch { "scene" => AutomationStepKind.UntilScene, "log" => AutomationStepKind.UntilLog, _ => AutomationStepKind.UntilText };
        var rest = kind == AutomationStepKind.UntilText ? a : a[1..];
        if (rest.Length is < 1 or > 2 || rest[0].Length == 0)
            throw new FormatException("the step is written until TEXT [TIMEOUT], until scene NAME [TIMEOUT] or until log TEXT [TIMEOUT] (quote a text with spaces).");
        float timeout = rest.Length == 2 ? Seconds(rest[1]) : DefaultTimeoutSeconds;
        return at with { Kind = kind, Text = rest[0], X = timeout };
    }

    static AutomationStep Expect(AutomationStep at, string[] a)
    {
        const string forms = "expect text TEXT, expect no text TEXT, expect pref KEY VALUE, expect scene NAME or expect log TEXT";
        string what = a.Length > 0 ? a[0].ToLowerInvariant() : "";
        if (what == "no" && a.Length == 3 && a[1].Equals("text", StringComparison.OrdinalIgnoreCase))
            return at with { Kind = AutomationStepKind.ExpectNoText, Text = a[2] };
        return what switch
        {
            "text" when a.Length == 2 => at with { Kind = AutomationStepKind.ExpectText, Text = a[1] },
            "scene" when a.Length == 2 => at with { Kind = AutomationStepKind.ExpectScene, Text = a[1] },
            "log" when a.Length == 2 => at with { Kind = AutomationStepKind.ExpectLog, Text = a[1] },
            "pref" when a.Length == 3 => at with { Kind = AutomationStepKind.ExpectPref, Text = a[1], Value = a[2] },
            _ => throw new FormatException($"the step is written {forms} (quote a text with spaces)."),
        };
    }

    static InputBinding Key(string name)
    {
        if (InputBinding.TryParse(name, out var b) && b.Kind is BindingKind.Key or BindingKind.Mouse or BindingKind.PadButton) return b;
        throw new FormatException($"'{name}' is not a key, mouse or gamepad button (names as in the settings: \"Escape\", \"W\", \"Mouse.Left\", \"Pad.A\").");
    }

    static readonly string[] DigitKeys = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];

    /// <summary>The keys that type a text: letters, digits and spaces, one key a character.</summary>
    static InputBinding[] TypedKeys(string text)
    {
        var keys = new InputBinding[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            char c = char.ToUpperInvariant(text[i]);
            string name = c == ' ' ? "Space" : char.IsAsciiDigit(c) ? DigitKeys[c - '0'] : c.ToString();
            if (!char.IsAsciiLetterOrDigit(c) && c != ' ' || !InputBinding.TryParse(name, out keys[i]))
                throw new FormatException($"'{text[i]}' cannot be typed (letters, digits and spaces can).");
        }
        return keys;
    }

    /// <summary>A screenshot's name is a file name in the screenshots folder, never a path that leads elsewhere.</summary>
    static string ScreenshotName(string name)
    {
        if (name.Contains("..", StringComparison.Ordinal) || name.IndexOfAny(['/', '\\', ':']) >= 0 || Path.IsPathRooted(name)
            || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Trim().Length == 0)
            throw new FormatException($"'{name}' is not a screenshot name: a file name only, without '..', folders or a drive.");
        return name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png";
    }

    static bool OnOff(string word) => word.ToLowerInvariant() switch
    {
        "on" => true,
        "off" => false,
        _ => throw new FormatException($"'{word}' is not on or off."),
    };

    static float Seconds(string text)
    {
        float v = Number(text);
        if (v < 0) throw new FormatException($"'{text}' is not a number of seconds (0 or more).");
        return v;
    }

    static float Number(string text)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) return v;
        throw new FormatException($"'{text}' is not a number.");
    }
}
