/*
 * Maps each action name to the texts of the controls that press it, in the form
 * InputBinding.TryParse reads. InputMapper's constructor takes lists keyed by action, which is the
 * shape Copy builds from the table, so the defaults can be handed on and edited without changing
 * All.
 */
using Velmora.Kits;

namespace Velmora.Desktop.Input;

/// <summary>
/// The default controls of the game's named buttons (<see cref="InputNames.Actions"/>); the four movement
/// buttons also make the "Horizontal" and "Vertical" axes.
/// </summary>
public static class DefaultBindings
{
    /// <summary>
    /// The controls of one action are alternatives: InputMapper presses the action while any one of
    /// them is down. A control may serve several actions, so "Escape" presses Pause, Back and
    /// UICancel together. The compiler does not check these texts; one that TryParse cannot read is
    /// reported and skipped by InputMapper, leaving the action with its other controls.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string[]> All = new Dictionary<string, string[]>(StringComparer.Ordinal)
    {
        [InputNames.MoveForward] = new[] { "W", "Up" },
        [InputNames.MoveBack] = new[] { "S", "Down" },
        [InputNames.MoveLeft] = new[] { "A", "Left" },
        [InputNames.MoveRight] = new[] { "D", "Right" },
        [InputNames.Fire] = new[] { "Mouse.Left" },
        [InputNames.Zoom] = new[] { "Mouse.Right" },
        [InputNames.Reload] = new[] { "R", "Pad.X" },
        [InputNames.Jump] = new[] { "Space", "Pad.A" },
        [InputNames.Crouch] = new[] { "C", "LeftControl", "Pad.B" },
        [InputNames.Sprint] = new[] { "LeftShift", "Pad.LeftThumb" },
        [InputNames.LeanLeft] = new[] { "X" },
        [InputNames.LeanRight] = new[] { "B" },
        [InputNames.Melee] = new[] { "T", "Pad.RightThumb" },
        [InputNames.SelectNextWeapon] = new[] { "Q", "Wheel.Down", "Pad.Y" },
        [InputNames.Grenade] = new[] { "G", "Pad.LB" },
        [InputNames.Rocket] = new[] { "F", "Pad.RB" },
        [InputNames.Use] = new[] { "E" },
        [InputNames.MediKit] = new[] { "H" },
        [InputNames.DevNextWave] = new[] { "N" },
        [InputNames.DevWalk] = new[] { "M" },
        [InputNames.Pause] = new[] { "Escape", "Pad.Start" },
        [InputNames.Back] = new[] { "Escape", "Pad.Back" },
        [InputNames.FireMode] = new[] { "V" },
        [InputNames.Prone] = new[] { "Z" },
        [InputNames.FreeMouse] = new[] { "Tab" },
        [InputNames.AIOverlay] = new[] { "F4" },
        [InputNames.UIUp] = new[] { "Up", "Pad.Up" },
        [InputNames.UIDown] = new[] { "Down", "Pad.Down" },
        [InputNames.UILeft] = new[] { "Left", "Pad.Left" },
        [InputNames.UIRight] = new[] { "Right", "Pad.Right" },
        [InputNames.Submit] = new[] { "Enter", "KpEnter", "Pad.A" },
        [InputNames.UICancel] = new[] { "Escape", "Pad.B" },
    };

    public static Dictionary<string, List<string>> Copy()
    {
        var d = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        // Each key array becomes a new list, so adding or removing a control in one copy reaches
        // neither All nor another copy.
        foreach (var (action, keys) in All) d[action] = new List<string>(keys);
        return d;
    }
}
