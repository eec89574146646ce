using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// The on-screen movement stick. While a touch that began on it lasts, its knob follows the pointer within
/// <see cref="radius"/> and the two axes get the knob's deflection, −1 to 1, right and up positive. On release
/// the axes are zeroed once and the knob springs back to the centre.
/// </summary>
public sealed class TouchJoystick : TouchControl
{
    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";
    /// <summary>How far the knob travels from the centre, in canvas units; 0 uses half the stick's width.</summary>
    public float radius;
    /// <summary>A deflection shorter than this share of the radius is no input; beyond it the axes are rescaled from 0.</summary>
    public float deadZone;
    /// <summary>The knob moved with the pointer; the first child with a rect when not set.</summary>
    public UIRect? knob;
    /// <summary>How fast the released knob returns, canvas units per (real) second.</summary>
    public float springBackSpeed = 2000f;

    Vector2 knobOffset;

    /// <summary>The stick's deflection as written to the axes (up positive).</summary>
    public Vector2 Value { get; private set; }

    float Radius => radius > 0 ? radius : UIFrame.Of(SceneObject).Size.X * 0.5f;

    protected override void TouchBegan(Vector2 pointer) => Follow(pointer);

    protected override void TouchMoved(Vector2 pointer) => Follow(pointer);

    void Follow(Vector2 pointer)
    {
        float r = Radius;
        // The pointer's offset from the stick's centre, in canvas units (y down).
        var offset = (pointer - UIFrame.Of(SceneObject).ScreenRect.Center) / PixelsPerUnit;
        float length = offset.Length();
        if (!float.IsFinite(length) || r <= 0) offset = Vector2.Zero;
        else if (length > r) offset *= r / length;
        knobOffset = offset;
        PlaceKnob();

        var deflection = r > 0 ? new Vector2(offset.X, -offset.Y) / r : Vector2.Zero;
        Value = ApplyDeadZone(deflection, deadZone);
        World.Input.SetAxis(horizontalAxis, Value.X);
        World.Input.SetAxis(verticalAxis, Value.Y);
    }

    protected override void TouchEnded()
    {
        Value = Vector2.Zero;
        World.Input.SetAxis(horizontalAxis, 0f);
        World.Input.SetAxis(verticalAxis, 0f);
    }

    protected internal override void OnFrame()
    {
        base.OnFrame();
        if (IsTouched || knobOffset == Vector2.Zero) return;
        // Real time, so the knob comes back while the game is paused too.
        float step = springBackSpeed * World.Clock.UnscaledDeltaTime;
        float left = knobOffset.Length();
        knobOffset = left <= step || !float.IsFinite(left) ? Vector2.Zero : knobOffset * ((left - step) / left);
        PlaceKnob();
    }

    void PlaceKnob()
    {
        if (knob == null)
        {
            // Looked up when first needed: the knob may be added after the stick.
            foreach (var child in SceneObject.Children)
                if (child.GetComponent<UIRect>() is { } r) { knob = r; break; }
        }
        if (knob != null) knob.anchoredPosition = knobOffset;
    }

    static Vector2 ApplyDeadZone(Vector2 v, float zone)
    {
        float length = v.Length();
        if (zone <= 0) return v;
        if (zone >= 1 || length < zone) return Vector2.Zero;
        return v / length * ((length - zone) / (1f - zone));
    }
}
