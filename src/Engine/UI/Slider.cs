using System.Numerics;

namespace Velmora.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, dragged with the pointer or stepped with
/// navigation. The value is always kept in range (and whole when <see cref="wholeNumbers"/> is set); a change
/// calls the content's bindings, then <see cref="ValueChanged"/>. The fill and handle rectangles, when set,
/// are anchored to show the value.
/// </summary>
public sealed class Slider : Selectable
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public UIRect? fillRect;
    public UIRect? handleRect;
    public BindingList onValueChanged = new();

    [SceneField] float value;

    public event Action<float>? ValueChanged;

    float Low => MathF.Min(minValue, maxValue);
    float High => MathF.Max(minValue, maxValue);

    public float Value
    {
        get => Constrain(value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 at <see cref="minValue"/>.</summary>
    public float NormalizedValue
    {
        get => High - Low <= 0 ? 0f : (Value - Low) / (High - Low);
        set => Value = Low + Math.Clamp(value, 0f, 1f) * (High - Low);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    float Constrain(float v)
    {
        if (float.IsNaN(v)) v = Low;
        v = Math.Clamp(v, Low, High);
        // Rounding can leave the range when a bound is fractional; clamp once more.
        return wholeNumbers ? Math.Clamp(MathF.Round(v), MathF.Ceiling(Low), MathF.Max(MathF.Ceiling(Low), MathF.Floor(High))) : v;
    }

    void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        float before = Value;
        value = Constrain(v);
        UpdateVisuals();
        if (!notify || value == before) return;
        ControlCalls.Invoke(onValueChanged, Log, this);
        ControlCalls.Raise(ValueChanged, value, Log, this);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        value = Constrain(value);
        UpdateVisuals();
    }

    /// <summary>Anchors the fill to cover the value and the handle to sit at it.</summary>
    public void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // Screen y grows downwards, so "bottom to top" starts at anchor y 1.
        bool reversed = direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        float start = reversed ? 1f - t : 0f, end = reversed ? 1f : t;
        float at = reversed ? 1f - t : t;
        if (fillRect != null)
        {
            if (horizontal)
            {
                fillRect.anchorMin = new Vector2(start, fillRect.anchorMin.Y);
                fillRect.anchorMax = new Vector2(end, fillRect.anchorMax.Y);
            }
            else
            {
                fillRect.anchorMin = new Vector2(fillRect.anchorMin.X, start);
                fillRect.anchorMax = new Vector2(fillRect.anchorMax.X, end);
            }
        }
        if (handleRect != null)
        {
            if (horizontal)
            {
                handleRect.anchorMin = new Vector2(at, handleRect.anchorMin.Y);
                handleRect.anchorMax = new Vector2(at, handleRect.anchorMax.Y);
            }
            else
            {
                handleRect.anchorMin = new Vector2(handleRect.anchorMin.X, at);
                handleRect.anchorMax = new Vector2(handleRect.anchorMax.X, at);
            }
        }
    }

    protected internal override void OnPointerDown(Vector2 pointer) => DragTo(pointer);
    protected internal override void OnPointerDrag(Vector2 pointer) => DragTo(pointer);

    void DragTo(Vector2 pointer)
    {
        var r = UIFrame.Of(SceneObject).ScreenRect;
        float t = direction switch
        {
            SliderDirection.LeftToRight => r.Width > 0 ? (pointer.X - r.X) / r.Width : 0,
            SliderDirection.RightToLeft => r.Width > 0 ? (r.Right - pointer.X) / r.Width : 0,
            SliderDirection.BottomToTop => r.Height > 0 ? (r.Bottom - pointer.Y) / r.Height : 0,
            _ => r.Height > 0 ? (pointer.Y - r.Y) / r.Height : 0,
        };
        NormalizedValue = t;
    }

    protected internal override bool OnNavigate(Vector2 dir)
    {
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float along = horizontal ? dir.X : -dir.Y; // up on the screen is negative y
        if (along == 0) return false;
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) along = -along;
        float step = wholeNumbers ? 1f : (High - Low) * 0.1f;
        Value += MathF.Sign(along) * step;
        return true;
    }
}
