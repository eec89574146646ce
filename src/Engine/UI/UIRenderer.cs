using System.Numerics;

namespace Velmora.Engine.UI;

public enum UIDrawKind
{
    /// <summary>A plain coloured rectangle (an image without a picture).</summary>
    Rect,
    Image,
    Text,
}

/// <summary>One thing for the host to draw, in screen pixels, with every colour and opacity already applied.</summary>
public struct UIDrawItem
{
    public UIDrawKind Kind;
    /// <summary>The whole element's rectangle (for a picture that keeps its proportions, the fitted part).</summary>
    public ScreenRect Rect;
    /// <summary>Draw nothing outside this rectangle.</summary>
    public ScreenRect Clip;
    /// <summary>The element's colour times its control tint times the opacity of its panel groups.</summary>
    public Color Color;
    /// <summary>Degrees about the rectangle's centre, clockwise on the screen.</summary>
    public float Rotation;

    public string? Sprite;
    /// <summary>Whether only <see cref="FillAmount"/> of the image is shown.</summary>
    public bool Filled;
    public FillMethod FillMethod;
    public float FillAmount;
    public int FillOrigin;
    public bool FillClockwise;
    /// <summary>A sliced picture: its corners are drawn this many pixels wide and high, the middle stretched (0: not sliced).</summary>
    public float SliceBorder;

    /// <summary>The lines of the text, wrapped for the rectangle, joined by '\n'.</summary>
    public string? Text;
    public int LineCount;
    /// <summary>Font size in pixels.</summary>
    public float FontSize;
    public TextAlignment Alignment;
    public bool Bold;

    public SceneObject Source;

    /// <summary>
    /// The part of <see cref="Rect"/> a horizontal or vertical fill shows (the whole rectangle otherwise; a
    /// radial fill is drawn by the host as a pie over the whole rectangle).
    /// </summary>
    public readonly ScreenRect FilledRect
    {
        get
        {
            if (!Filled) return Rect;
            float a = FillAmount;
            switch (FillMethod)
            {
                case FillMethod.Horizontal:
                    return FillOrigin == 1
                        ? new ScreenRect(Rect.Right - Rect.Width * a, Rect.Y, Rect.Width * a, Rect.Height)
                        : new ScreenRect(Rect.X, Rect.Y, Rect.Width * a, Rect.Height);
                case FillMethod.Vertical:
                    // Origin 0 fills from the bottom of the screen rectangle up, 1 from the top down.
                    return FillOrigin == 1
                        ? new ScreenRect(Rect.X, Rect.Y, Rect.Width, Rect.Height * a)
                        : new ScreenRect(Rect.X, Rect.Bottom - Rect.Height * a, Rect.Width, Rect.Height * a);
                default:
                    return Rect;
            }
        }
    }
}

/// <summary>Turns the world's UI into a draw list for the host.</summary>
public static class UIRenderer
{
    /// <summary>
    /// Appends, in draw order (canvas sort order, then hierarchy order, parents before children), an item for
    /// every enabled image and text on an active object that is not fully transparent.
    /// </summary>
    public static void Collect(World world, List<UIDrawItem> into)
    {
        var services = world.GetSystem<UIServices>();
        var nodes = services.BuildNodes();
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            var comps = n.Object.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
                var col = g.DrawColor;
                col = col with { A = col.A * n.Alpha };
                if (col.A <= 0f) continue;
                var item = new UIDrawItem { Rect = n.Rect, Clip = n.Clip, Color = col, Rotation = n.Rotation, Source = n.Object };
                if (g is Image img) FillImage(ref item, img, n, services);
                else if (g is Text t)
                {
                    if (!FillText(ref item, t, n, services)) continue;
                }
                else continue;
                into.Add(item);
            }
        }
    }

    static void FillImage(ref UIDrawItem item, Image img, in UINode n, UIServices services)
    {
        bool hasSprite = !string.IsNullOrEmpty(img.sprite);
        item.Kind = hasSprite ? UIDrawKind.Image : UIDrawKind.Rect;
        item.Sprite = hasSprite ? img.sprite : null;
        item.Filled = img.imageType == ImageType.Filled;
        item.FillMethod = img.fillMethod;
        item.FillAmount = item.Filled ? img.FillAmount : 1f;
        item.FillOrigin = img.fillOrigin;
        item.FillClockwise = img.fillClockwise;
        if (hasSprite && img.imageType == ImageType.Sliced && img.sliceBorder > 0f)
            item.SliceBorder = MathF.Min(img.sliceBorder * MathF.Abs(n.Frame.Scale.X), MathF.Min(item.Rect.Width, item.Rect.Height) * 0.5f);
        if (hasSprite && img.preserveAspect && services.TryGetSpriteSize(img.sprite, out var size) && size.X > 0 && size.Y > 0)
            item.Rect = Fit(item.Rect, size.X / size.Y);
    }

    /// <summary>The largest rectangle of that aspect (width / height) centred in the given one.</summary>
    static ScreenRect Fit(ScreenRect r, float aspect)
    {
        if (r.Width <= 0 || r.Height <= 0) return r;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new ScreenRect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new ScreenRect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    static bool FillText(ref UIDrawItem item, Text t, in UINode n, UIServices services)
    {
        if (string.IsNullOrEmpty(t.text)) return false;
        float fontPx = t.fontSize * MathF.Abs(n.Frame.Scale.Y);
        if (fontPx <= 0) return false;
        item.Kind = UIDrawKind.Text;
        item.Text = t.LayoutLines(fontPx, n.Rect.Width, n.Rect.Height, services.TextMeasurer, out item.LineCount);
        item.FontSize = fontPx;
        item.Alignment = t.alignment;
        item.Bold = t.bold;
        return true;
    }
}
