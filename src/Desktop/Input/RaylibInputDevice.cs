/*
 * Answers most input queries by asking Raylib at the moment of the call; only key presses are
 * kept, in a list that BeginFrame refills. BeginFrame therefore has to run each frame before
 * WasPressed is asked about a key, or the answer is the previous frame's.
 */
using System.Numerics;
using Raylib_cs;

namespace Velmora.Desktop.Input;

/// <summary>Keyboard, mouse and the first gamepad as Raylib reports them this frame.</summary>
sealed class RaylibInputDevice : IInputDevice
{
    const int Pad = 0;
    readonly List<KeyboardKey> pressed = new();

    /// <summary>Reads the queue of key presses once a frame, so a tap shorter than a frame still counts.</summary>
    public void BeginFrame(int frame)
    {
        pressed.Clear();
        // GetKeyPressed takes one key off Raylib's queue and returns 0 when it is empty, so a
        // second reader elsewhere would steal presses from this list.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) pressed.Add((KeyboardKey)k);
    }

    /// <summary>
    /// Wheel bindings end in the false case here and in IsDown; wheel movement is read through
    /// Wheel.
    /// </summary>
    public bool WasPressed(InputBinding b) => b.Kind switch
    {
        BindingKind.Key => pressed.Contains((KeyboardKey)b.Code),
        BindingKind.Mouse => Raylib.IsMouseButtonPressed((MouseButton)b.Code),
        BindingKind.PadButton => HasGamepad && Raylib.IsGamepadButtonPressed(Pad, (GamepadButton)b.Code),
        _ => false,
    };

    /// <summary>
    /// Keys are read live, not from the list, so a key pressed and released within one frame can be
    /// WasPressed without being down.
    /// </summary>
    public bool IsDown(InputBinding b) => b.Kind switch
    {
        BindingKind.Key => Raylib.IsKeyDown((KeyboardKey)b.Code),
        BindingKind.Mouse => Raylib.IsMouseButtonDown((MouseButton)b.Code),
        BindingKind.PadButton => HasGamepad && Raylib.IsGamepadButtonDown(Pad, (GamepadButton)b.Code),
        _ => false,
    };

    public Vector2 MousePosition => Raylib.GetMousePosition();
    public Vector2 MouseDelta => Raylib.GetMouseDelta();
    public float Wheel => Raylib.GetMouseWheelMove();
    public bool HasGamepad => Raylib.IsGamepadAvailable(Pad);

    /// <summary>
    /// Sticks pass through unchanged, while triggers are mapped to 0..1: -1 gives 0, 0 gives 0.5, 1
    /// gives 1. The enum needs its Input prefix because this method's name hides it.
    /// </summary>
    public float PadAxis(PadAxis axis) => axis switch
    {
        Input.PadAxis.LeftX => Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX),
        Input.PadAxis.LeftY => Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY),
        Input.PadAxis.RightX => Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX),
        Input.PadAxis.RightY => Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY),
        // Triggers rest at -1 and reach 1 when pulled.
        Input.PadAxis.LeftTrigger => (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f,
        Input.PadAxis.RightTrigger => (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) + 1f) * 0.5f,
        _ => 0f,
    };
}
