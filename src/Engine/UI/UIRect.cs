using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle. Everything is in canvas units with the origin at
/// the top left and y growing downwards, like the screen: anchor (0, 0) is the parent's top-left corner and
/// (1, 1) its bottom-right; a positive anchored y moves the object down.
/// The anchors mark a region of the parent (a point when min equals max); <see cref="sizeDelta"/> is added to
/// that region's size, and <see cref="anchoredPosition"/> moves the <see cref="pivot"/> from its place in the
/// region. The transform's local scale (x and y) scales the object and its children about the pivot, so a
/// scale tween pops a panel in place.
/// </summary>
public sealed class UIRect : Behaviour
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The rectangle on the screen in pixels, with every parent's layout and scale applied.</summary>
    public ScreenRect ScreenRect => UIFrame.Of(SceneObject).ScreenRect;

    /// <summary>The laid-out size in this object's parent's canvas units (before its own scale).</summary>
    public Vector2 Size => UIFrame.Of(SceneObject).Size;

    /// <summary>
    /// Moves the object so its pivot lands on a screen point in pixels (a health bar kept over its owner), by
    /// changing <see cref="anchoredPosition"/> only.
    /// </summary>
    public void SetScreenPosition(Vector2 screenPoint)
    {
        var parent = SceneObject.Parent;
        var frame = parent != null ? UIFrame.Of(parent) : new UIFrame(Vector2.Zero, Vector2.One, Vector2.Zero, World.ScreenSize);
        if (frame.Scale.X == 0 || frame.Scale.Y == 0) return;
        var regionMin = frame.Min + frame.Size * anchorMin;
        var regionSize = frame.Size * (anchorMax - anchorMin);
        anchoredPosition = (screenPoint - frame.Origin) / frame.Scale - regionMin - regionSize * pivot;
    }

    /// <summary>Anchors both corners at one point of the parent, with the pivot there too.</summary>
    public void SetAnchor(Vector2 point, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = point;
        anchoredPosition = position;
        sizeDelta = size;
    }

    /// <summary>Stretches over the parent, inset by the given margins (left, top, right, bottom).</summary>
    public void SetStretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }
}

/// <summary>
/// A laid-out UI object: its rectangle (<see cref="Min"/>, <see cref="Size"/>) in its parent's canvas units and
/// the mapping of those units to screen pixels (pixel = Origin + Scale * unit). Its children are laid out in
/// the same units, inside its rectangle, and mapped through its own scale.
/// </summary>
public readonly struct UIFrame
{
    public readonly Vector2 Origin;
    public readonly Vector2 Scale;
    public readonly Vector2 Min;
    public readonly Vector2 Size;

    public UIFrame(Vector2 origin, Vector2 scale, Vector2 min, Vector2 size)
    {
        Origin = origin;
        Scale = scale;
        Min = min;
        Size = size;
    }

    public ScreenRect ScreenRect => ScreenRect.FromMinMax(Origin + Scale * Min, Origin + Scale * (Min + Size));

    /// <summary>The frame of the whole screen for a canvas that scales by <paramref name="scale"/>.</summary>
    public static UIFrame ForCanvas(Vector2 screen, float scale) =>
        new(Vector2.Zero, new Vector2(scale), Vector2.Zero, screen / scale);

    /// <summary>Lays out a child object inside this frame.</summary>
    public UIFrame Child(SceneObject child)
    {
        var r = child.GetComponent<UIRect>();
        Vector2 aMin = Vector2.Zero, aMax = Vector2.One, pivot = new(0.5f, 0.5f), pos = Vector2.Zero, delta = Vector2.Zero;
        if (r != null)
        {
            aMin = r.anchorMin;
            aMax = r.anchorMax;
            pivot = r.pivot;
            pos = r.anchoredPosition;
            delta = r.sizeDelta;
        }
        var regionMin = Min + Size * aMin;
        var regionMax = Min + Size * aMax;
        var size = regionMax - regionMin + delta;
        var pivotPoint = regionMin + (regionMax - regionMin) * pivot + pos;
        var min = pivotPoint - size * pivot;

        // Scaling about the pivot: a point p of the child maps to pivotPoint + (p - pivotPoint) * localScale
        // in this frame's units, then through this frame's mapping.
        var s = child.Transform.LocalScale;
        var ls = new Vector2(s.X, s.Y);
        return new UIFrame(Origin + Scale * pivotPoint * (Vector2.One - ls), Scale * ls, min, size);
    }

    /// <summary>
    /// The frame of any object: laid out from its top-most canvas down. An object under no canvas is laid out
    /// against the screen at one pixel per unit.
    /// </summary>
    public static UIFrame Of(SceneObject obj) => Resolve(obj, out _);

    static UIFrame Resolve(SceneObject obj, out bool underCanvas)
    {
        var screen = obj.World?.ScreenSize ?? World.Current?.ScreenSize ?? new Vector2(1280, 720);
        UIFrame parent;
        if (obj.Parent == null)
        {
            underCanvas = false;
            parent = new UIFrame(Vector2.Zero, Vector2.One, Vector2.Zero, screen);
        }
        else parent = Resolve(obj.Parent, out underCanvas);

        if (!underCanvas && obj.GetComponent<Canvas>() is { } canvas)
        {
            underCanvas = true;
            return ForCanvas(screen, canvas.ScaleFor(screen));
        }
        return parent.Child(obj);
    }
}
