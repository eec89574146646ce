/*
 * Turns the text of a control into a small value and back. TryParse picks the kind from the prefix
 * and stores the Raylib enum number in Code, and ToString casts that number back to a name.
 * InputMapper parses its bindings once, when constructed, and then works with the values each
 * frame.
 */
using Raylib_cs;

namespace Velmora.Desktop.Input;

/// <summary>
/// The wheel's directions are kinds of their own because InputMapper reads them from the sign of
/// the wheel movement, not from a button that is held; their Code is 0.
/// </summary>
public enum BindingKind { Key, Mouse, WheelUp, WheelDown, PadButton }

/// <summary>
/// One physical control a game button can be bound to, written in the settings file as text: a key by its
/// name ("W", "Space", "LeftControl", "F"), "Mouse.Left" / "Mouse.Right" / "Mouse.Middle", "Wheel.Up" /
/// "Wheel.Down", or a gamepad button "Pad.A", "Pad.B", "Pad.X", "Pad.Y", "Pad.LB", "Pad.RB", "Pad.Start",
/// "Pad.Back" (or "Pad." and any other gamepad button name).
/// </summary>
public readonly record struct InputBinding(BindingKind Kind, int Code)
{
    /// <summary>
    /// Read in both directions: TryParse looks up a button by alias, and PadName searches for the
    /// alias of a button. Keep each button under one alias only, or the name written back depends
    /// on which entry is found first.
    /// </summary>
    static readonly Dictionary<string, GamepadButton> padAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["A"] = GamepadButton.RightFaceDown,
        ["B"] = GamepadButton.RightFaceRight,
        ["X"] = GamepadButton.RightFaceLeft,
        ["Y"] = GamepadButton.RightFaceUp,
        ["LB"] = GamepadButton.LeftTrigger1,
        ["RB"] = GamepadButton.RightTrigger1,
        ["Start"] = GamepadButton.MiddleRight,
        ["Back"] = GamepadButton.MiddleLeft,
        ["Up"] = GamepadButton.LeftFaceUp,
        ["Down"] = GamepadButton.LeftFaceDown,
        ["Left"] = GamepadButton.LeftFaceLeft,
        ["Right"] = GamepadButton.LeftFaceRight,
    };

    public static InputBinding Key(KeyboardKey k) => new(BindingKind.Key, (int)k);
    public static InputBinding Mouse(MouseButton b) => new(BindingKind.Mouse, (int)b);
    public static InputBinding Pad(GamepadButton b) => new(BindingKind.PadButton, (int)b);

    /// <summary>
    /// On false, binding stays at its default, a Key with code 0, so test the result before using
    /// it. Text without a known prefix is tried as a key name.
    /// </summary>
    public static bool TryParse(string? text, out InputBinding binding)
    {
        binding = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim();
        if (t.Equals("Wheel.Up", StringComparison.OrdinalIgnoreCase)) { binding = new(BindingKind.WheelUp, 0); return true; }
        if (t.Equals("Wheel.Down", StringComparison.OrdinalIgnoreCase)) { binding = new(BindingKind.WheelDown, 0); return true; }
        if (t.StartsWith("Mouse.", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryEnum<MouseButton>(t[6..], out var mb)) return false;
            binding = Mouse(mb);
            return true;
        }
        if (t.StartsWith("Pad.", StringComparison.OrdinalIgnoreCase))
        {
            var name = t[4..];
            if (padAliases.TryGetValue(name, out var alias)) { binding = Pad(alias); return true; }
            // "LeftThumb" has no alias and is found here by its enum name. Unknown is a defined
            // member that would otherwise pass, so it is refused by name, as Null is for keys.
            if (!TryEnum<GamepadButton>(name, out var pb) || pb == GamepadButton.Unknown) return false;
            binding = Pad(pb);
            return true;
        }
        if (!TryEnum<KeyboardKey>(t, out var key) || key == KeyboardKey.Null) return false;
        binding = Key(key);
        return true;
    }

    /// <summary>Names only; a number such as "87" is not a key name.</summary>
    static bool TryEnum<T>(string name, out T value) where T : struct, Enum
    {
        value = default;
        // Enum.TryParse also accepts numbers: without this test "Mouse.0" would bind the left
        // button. The length check comes first because "Mouse." alone leaves an empty name, and
        // name[0] would throw.
        if (name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-') return false;
        return Enum.TryParse(name, ignoreCase: true, out value) && Enum.IsDefined(value);
    }

    public override string ToString() => Kind switch
    {
        BindingKind.Key => ((KeyboardKey)Code).ToString(),
        BindingKind.Mouse => "Mouse." + (MouseButton)Code,
        BindingKind.WheelUp => "Wheel.Up",
        BindingKind.WheelDown => "Wheel.Down",
        _ => PadName((GamepadButton)Code),
    };

    static string PadName(GamepadButton b)
    {
        // The alias wins over the enum name, so "Pad.RightFaceDown" is written back as "Pad.A".
        foreach (var (alias, button) in padAliases) if (button == b) return "Pad." + alias;
        return "Pad." + b;
    }
}
