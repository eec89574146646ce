using System.Numerics;

namespace Velmora.Desktop.Input;

public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>The raw state of keyboard, mouse and gamepad for one frame (Raylib in the game, a script or a fake in tests).</summary>
public interface IInputDevice
{
    /// <summary>Called once at the start of every frame, before the frame is read (frames counted from 0).</summary>
    void BeginFrame(int frame) { }

    bool IsDown(InputBinding binding);
    /// <summary>Went down since the last frame, even if it came up again before this frame was read.</summary>
    bool WasPressed(InputBinding binding);
    Vector2 MousePosition { get; }
    Vector2 MouseDelta { get; }
    /// <summary>Wheel steps this frame, positive away from the user.</summary>
    float Wheel { get; }
    bool HasGamepad { get; }
    /// <summary>Sticks −1…1 (down is positive Y, as pads report it); triggers 0…1.</summary>
    float PadAxis(PadAxis axis);
}
