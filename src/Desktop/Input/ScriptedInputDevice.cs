using System.Numerics;

namespace Velmora.Desktop.Input;

/// <summary>
/// The devices as an <see cref="InputScript"/> lays them down, frame by frame: what the window reads in
/// place of the real keyboard, mouse and gamepad when a run must play the same way every time. A control held
/// down stays down until its "up"; a tap is down for its one frame; a look and a wheel turn last their frame.
/// The script has a gamepad if any of its steps moves one.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    readonly IReadOnlyList<InputStep> steps;
    readonly HashSet<InputBinding> down = new();
    readonly HashSet<InputBinding> pressed = new();
    readonly List<InputBinding> tapped = new();
    readonly float[] axes = new float[Enum.GetValues<PadAxis>().Length];
    int next;

    public ScriptedInputDevice(InputScript script)
    {
        steps = script.Steps;
        foreach (var s in steps)
            if (s.Kind == InputStepKind.Pad || s.Kind is InputStepKind.Down or InputStepKind.Up or InputStepKind.Tap && s.Control.Kind == BindingKind.PadButton)
                HasGamepad = true;
    }

    /// <summary>Every step has been played.</summary>
    public bool Finished => next >= steps.Count;

    /// <summary>Plays the steps up to this frame; what lasts a frame is over once the next one begins.</summary>
    public void BeginFrame(int frame)
    {
        pressed.Clear();
        foreach (var b in tapped) down.Remove(b);
        tapped.Clear();
        MouseDelta = Vector2.Zero;
        Wheel = 0;
        while (next < steps.Count && steps[next].Frame <= frame) Play(steps[next++]);
    }

    void Play(InputStep s)
    {
        switch (s.Kind)
        {
            case InputStepKind.Down:
                if (down.Add(s.Control)) pressed.Add(s.Control);
                break;
            case InputStepKind.Up:
                down.Remove(s.Control);
                break;
            case InputStepKind.Tap:
                down.Add(s.Control);
                pressed.Add(s.Control);
                tapped.Add(s.Control);
                break;
            case InputStepKind.Pointer:
                MousePosition = s.Value;
                break;
            case InputStepKind.Look:
                MouseDelta += s.Value;
                MousePosition += s.Value;
                break;
            case InputStepKind.Wheel:
                Wheel += s.Value.X;
                break;
            case InputStepKind.Pad:
                axes[(int)s.Axis] = s.Value.X;
                break;
        }
    }

    public bool IsDown(InputBinding binding) => down.Contains(binding);
    public bool WasPressed(InputBinding binding) => pressed.Contains(binding);
    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float Wheel { get; private set; }
    public bool HasGamepad { get; }
    public float PadAxis(PadAxis axis) => axes[(int)axis];
}
