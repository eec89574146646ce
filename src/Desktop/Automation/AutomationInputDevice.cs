using System.Numerics;
using Velmora.Desktop.Input;

namespace Velmora.Desktop.Automation;

/// <summary>
/// The keyboard and mouse as a script's steps work them: what the window and the headless loop read in place
/// of the real devices while a script runs, so its input takes the same path as a person's. A tap is down for
/// one frame; a look lasts its frame.
/// </summary>
public sealed class AutomationInputDevice : IInputDevice
{
    readonly HashSet<InputBinding> down = new();
    readonly HashSet<InputBinding> pressed = new();
    readonly List<InputBinding> tapped = new();

    /// <summary>What lasted one frame is over.</summary>
    public void BeginFrame(int frame)
    {
        pressed.Clear();
        foreach (var b in tapped) down.Remove(b);
        tapped.Clear();
        MouseDelta = Vector2.Zero;
    }

    public void Press(InputBinding b)
    {
        if (down.Add(b)) pressed.Add(b);
    }

    public void Release(InputBinding b) => down.Remove(b);

    public void Tap(InputBinding b)
    {
        Press(b);
        tapped.Add(b);
    }

    public void PointAt(Vector2 p) => MousePosition = p;

    public void Look(Vector2 delta)
    {
        MouseDelta += delta;
        MousePosition += delta;
    }

    public bool IsDown(InputBinding binding) => down.Contains(binding);
    public bool WasPressed(InputBinding binding) => pressed.Contains(binding);
    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float Wheel => 0;
    public bool HasGamepad => false;
    public float PadAxis(PadAxis axis) => 0;
}
