namespace Velmora.Desktop.Input;

/// <summary>
/// The game's named buttons and their default controls. The names are the ones the game's input layer reads;
/// the four movement buttons also make the "Horizontal" and "Vertical" axes.
/// </summary>
public static class DefaultBindings
{
    public const string MoveForward = "Move Forward", MoveBack = "Move Back", MoveLeft = "Move Left", MoveRight = "Move Right";
    public const string Fire = "Fire", Zoom = "Zoom", Reload = "Reload", Jump = "Jump", Crouch = "Crouch";
    public const string SelectNextWeapon = "Select Next Weapon", Grenade = "Grenade", Rocket = "Rocket", Use = "Use";
    public const string Pause = "Pause", Back = "Back", FireMode = "Fire Mode", Prone = "Prone";
    /// <summary>Frees the mouse for the on-screen controls during play, and takes it back.</summary>
    public const string FreeMouse = "Free Mouse";
    /// <summary>Menu navigation, as the UI's event system reads it.</summary>
    public const string UIUp = "UIUp", UIDown = "UIDown", UILeft = "UILeft", UIRight = "UIRight", Submit = "Submit";

    public static readonly IReadOnlyDictionary<string, string[]> All = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        [MoveForward] = new[] { "W", "Up" },
        [MoveBack] = new[] { "S", "Down" },
        [MoveLeft] = new[] { "A", "Left" },
        [MoveRight] = new[] { "D", "Right" },
        [Fire] = new[] { "Mouse.Left" },
        [Zoom] = new[] { "Mouse.Right" },
        [Reload] = new[] { "R", "Pad.X" },
        [Jump] = new[] { "Space", "Pad.A" },
        [Crouch] = new[] { "C", "LeftControl", "Pad.B" },
        [SelectNextWeapon] = new[] { "Q", "Wheel.Down", "Pad.Y" },
        [Grenade] = new[] { "G", "Pad.LB" },
        [Rocket] = new[] { "F", "Pad.RB" },
        [Use] = new[] { "E" },
        [Pause] = new[] { "Escape", "Pad.Start" },
        [Back] = new[] { "Escape", "Pad.Back" },
        [FireMode] = new[] { "V" },
        [Prone] = new[] { "Z" },
        [FreeMouse] = new[] { "Tab" },
        [UIUp] = new[] { "Up", "Pad.Up" },
        [UIDown] = new[] { "Down", "Pad.Down" },
        [UILeft] = new[] { "Left", "Pad.Left" },
        [UIRight] = new[] { "Right", "Pad.Right" },
        [Submit] = new[] { "Enter", "KpEnter", "Pad.A" },
    };

    public static Dictionary<string, List<string>> Copy()
    {
        var d = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var (action, keys) in All) d[action] = new List<string>(keys);
        return d;
    }
}
