using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Desktop.Input;

/// <summary>
/// Turns one frame of raw device state into the game's named buttons and axes: every bound action becomes a
/// button, the movement buttons and the left stick the "Horizontal"/"Vertical" axes, the mouse (while the game
/// has captured the pointer) and the right stick "Mouse X"/"Mouse Y", the pad triggers "Xbox R Trigger" and
/// "Xbox L Trigger", the wheel "Mouse Scroll Wheel"; the left stick pushed well over also presses the menus'
/// arrows. The left mouse button is always also "Pointer" for the UI;
/// mouse buttons press the game's actions (fire, zoom) only while the game has captured the pointer, so a click
/// on a panel or an on-screen control never also fires the gun.
/// </summary>
public sealed class InputMapper
{
    /// <summary>Look axis units per pixel of mouse movement at sensitivity 1.</summary>
    public const float MouseScale = 0.1f;
    /// <summary>Look axis units per frame at full right-stick deflection.</summary>
    public const float StickLookScale = 2.5f;
    const float StickDeadZone = 0.15f;

    readonly List<(string action, InputBinding[] bindings)> actions = new();
    readonly Dictionary<string, InputBinding[]> byName = new(StringComparer.Ordinal);

    public float MouseSensitivity { get; set; } = 1f;
    public bool InvertMouse { get; set; }
    public IReadOnlyList<(string action, InputBinding[] bindings)> Actions => actions;

    /// <summary>Binds actions from the settings' text form; a control name it cannot read is reported and skipped.</summary>
    public InputMapper(IReadOnlyDictionary<string, List<string>> bindings, Action<string>? report = null)
    {
        foreach (var (action, names) in bindings)
        {
            var list = new List<InputBinding>();
            foreach (var n in names)
            {
                if (InputBinding.TryParse(n, out var b)) list.Add(b);
                else report?.Invoke($"Key binding '{n}' for '{action}' is not a known control; ignored.");
            }
            actions.Add((action, list.ToArray()));
            byName[action] = list.ToArray();
        }
    }

    public void Apply(IInputDevice device, InputState input)
    {
        bool mouseForGame = input.PointerCaptured;
        foreach (var (action, bindings) in actions)
        {
            // A press that was already released still gives the game one frame of the button held.
            if (AnyPressed(device, bindings, mouseForGame)) input.SetButton(action, true);
            input.SetButton(action, AnyDown(device, bindings, mouseForGame) || StickPushes(device, action));
        }
        input.SetButton(InputState.Pointer, device.IsDown(InputBinding.Mouse(Raylib_cs.MouseButton.Left)));
        input.PointerPosition = device.MousePosition;
        if (device.Wheel != 0) input.AddScroll(device.Wheel);

        float h = Held(device, InputNames.MoveRight) - Held(device, InputNames.MoveLeft);
        float v = Held(device, InputNames.MoveForward) - Held(device, InputNames.MoveBack);
        float lookX = 0, lookY = 0, rt = 0, lt = 0;
        if (device.HasGamepad)
        {
            h += DeadZone(device.PadAxis(PadAxis.LeftX));
            v -= DeadZone(device.PadAxis(PadAxis.LeftY));
            lookX += DeadZone(device.PadAxis(PadAxis.RightX)) * StickLookScale;
            lookY -= DeadZone(device.PadAxis(PadAxis.RightY)) * StickLookScale;
            rt = Math.Clamp(device.PadAxis(PadAxis.RightTrigger), 0f, 1f);
            lt = Math.Clamp(device.PadAxis(PadAxis.LeftTrigger), 0f, 1f);
        }
        if (input.PointerCaptured)
        {
            var d = device.MouseDelta * (MouseScale * MouseSensitivity);
            lookX += d.X;
            lookY -= d.Y; // moving the mouse away from the user looks up
        }
        if (InvertMouse) lookY = -lookY;

        input.SetAxis(InputNames.Horizontal, Math.Clamp(h, -1f, 1f));
        input.SetAxis(InputNames.Vertical, Math.Clamp(v, -1f, 1f));
        input.SetAxis(InputNames.LookX, lookX);
        input.SetAxis(InputNames.LookY, lookY);
        input.SetAxis(InputNames.RightTrigger, rt);
        input.SetAxis(InputNames.LeftTrigger, lt);
        input.SetAxis(InputNames.ScrollWheel, device.Wheel);
    }

    /// <summary>1 while any control of the action is down (read raw: the world latches at the start of its frame).</summary>
    float Held(IInputDevice device, string action) =>
        byName.TryGetValue(action, out var bindings) && AnyDown(device, bindings, mouseForGame: false) ? 1f : 0f;

    static bool AnyDown(IInputDevice device, InputBinding[] bindings, bool mouseForGame)
    {
        foreach (var b in bindings)
        {
            if (b.Kind == BindingKind.Mouse && !mouseForGame) continue;
            bool down = b.Kind switch
            {
                BindingKind.WheelUp => device.Wheel > 0,
                BindingKind.WheelDown => device.Wheel < 0,
                _ => device.IsDown(b),
            };
            if (down) return true;
        }
        return false;
    }

    static bool AnyPressed(IInputDevice device, InputBinding[] bindings, bool mouseForGame)
    {
        foreach (var b in bindings)
        {
            if (b.Kind == BindingKind.Mouse && !mouseForGame) continue;
            if (b.Kind is BindingKind.Key or BindingKind.Mouse or BindingKind.PadButton && device.WasPressed(b)) return true;
        }
        return false;
    }

    static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : v;

    /// <summary>How far the left stick must be pushed to move the menus' focus as the pad's arrows do.</summary>
    public const float StickMenuPush = 0.5f;

    /// <summary>The left stick held well over to one side presses that side's menu arrow.</summary>
    static bool StickPushes(IInputDevice device, string action)
    {
        if (!device.HasGamepad) return false;
        return action switch
        {
            InputNames.UIUp => device.PadAxis(PadAxis.LeftY) <= -StickMenuPush,
            InputNames.UIDown => device.PadAxis(PadAxis.LeftY) >= StickMenuPush,
            InputNames.UILeft => device.PadAxis(PadAxis.LeftX) <= -StickMenuPush,
            InputNames.UIRight => device.PadAxis(PadAxis.LeftX) >= StickMenuPush,
            _ => false,
        };
    }
}
