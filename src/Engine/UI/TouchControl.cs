using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// Base of the on-screen touch controls. The UI's pointer handling decides which control a press belongs to
/// (the top-most under the pointer, so a button drawn over the look pad takes its own presses) and keeps the
/// whole drag with that control until the pointer is released, captured for looking around, or the control
/// stops being interactable. A control writes its input while it is touched and undoes it once when the touch
/// ends; when untouched it writes nothing, so the keyboard and gamepad keep working.
/// </summary>
public abstract class TouchControl : Selectable
{
    bool touched;

    /// <summary>A touch that began on this control is going on.</summary>
    public bool IsTouched => touched;

    /// <summary>The touch began (screen pixels). Called before any component's frame step, like a drag.</summary>
    protected virtual void TouchBegan(Vector2 pointer) { }

    /// <summary>The touch goes on: called every frame while it lasts, moved or not.</summary>
    protected virtual void TouchMoved(Vector2 pointer) { }

    /// <summary>The touch is over: released, captured, or the control can no longer be used.</summary>
    protected virtual void TouchEnded() { }

    /// <summary>Whether the control may act now: usable, and the pointer is not looking around.</summary>
    bool MayAct => IsInteractable && !World.Input.PointerCaptured;

    protected internal sealed override void OnPointerDown(Vector2 pointer)
    {
        if (!MayAct) return;
        touched = true;
        TouchBegan(pointer);
    }

    protected internal sealed override void OnPointerDrag(Vector2 pointer)
    {
        if (!touched) return;
        if (!MayAct) { End(); return; }
        TouchMoved(pointer);
    }

    protected internal override void OnFrame()
    {
        // The pointer handling clears "held" on release and on capture; the end is noticed here.
        if (touched && (!held || !MayAct)) End();
    }

    protected internal override void OnDisabled()
    {
        if (touched) End();
        base.OnDisabled();
    }

    void End()
    {
        touched = false;
        TouchEnded();
    }

    /// <summary>Pixels per canvas unit of this control (its rect's width over its size in units).</summary>
    protected float PixelsPerUnit
    {
        get
        {
            var frame = UIFrame.Of(SceneObject);
            return frame.Size.X > 0 ? frame.ScreenRect.Width / frame.Size.X : 1f;
        }
    }
}
