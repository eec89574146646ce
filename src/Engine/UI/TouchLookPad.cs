using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// An area to look around by dragging, usually the right half of the screen behind the buttons (a press on a
/// button belongs to the button). Each frame of a drag writes how far the pointer moved, in canvas units times
/// <see cref="sensitivity"/>, into the look axes, right and up positive; the end of the drag writes 0 once.
/// </summary>
public sealed class TouchLookPad : TouchControl
{
    public string horizontalAxis = "Mouse X";
    public string verticalAxis = "Mouse Y";
    /// <summary>Look axis units per canvas unit dragged.</summary>
    public float sensitivity = 0.1f;

    Vector2 last;

    /// <summary>The look delta written this frame.</summary>
    public Vector2 Delta { get; private set; }

    protected override void TouchBegan(Vector2 pointer)
    {
        last = pointer;
        Write(Vector2.Zero);
    }

    protected override void TouchMoved(Vector2 pointer)
    {
        var moved = (pointer - last) / PixelsPerUnit;
        last = pointer;
        Write(new Vector2(moved.X, -moved.Y) * sensitivity);
    }

    protected override void TouchEnded() => Write(Vector2.Zero);

    void Write(Vector2 delta)
    {
        if (!float.IsFinite(delta.X) || !float.IsFinite(delta.Y)) delta = Vector2.Zero;
        Delta = delta;
        World.Input.SetAxis(horizontalAxis, delta.X);
        World.Input.SetAxis(verticalAxis, delta.Y);
    }
}
