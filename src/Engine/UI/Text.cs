using System.Numerics;

namespace Velmora.Engine.UI;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum TextOverflow
{
    /// <summary>Lines that do not fit in the rectangle's height are dropped (the first is always kept).</summary>
    Truncate,
    /// <summary>Every line is drawn, below the rectangle if need be.</summary>
    Overflow,
}

/// <summary>A text drawn in its rectangle with a font size in canvas units.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 14;
    public TextAlignment alignment = TextAlignment.UpperLeft;
    /// <summary>Breaks lines between words to fit the rectangle's width; off lets lines run past it.</summary>
    public bool wrap = true;
    public TextOverflow verticalOverflow = TextOverflow.Truncate;
    public bool bold;

    // The last layout, kept while nothing that shapes it changes, so drawing a still text costs nothing.
    string? laidSource;
    float laidFont, laidWidth, laidHeight;
    bool laidWrap, laidBold;
    TextOverflow laidOverflow;
    ITextMeasurer? laidMeasurer;
    string laidText = "";
    int laidLines;

    /// <summary>The lines drawn for a rectangle of that pixel size at that pixel font size, joined by '\n'.</summary>
    public string LayoutLines(float fontPixels, float widthPixels, float heightPixels, ITextMeasurer measurer, out int lines)
    {
        var source = text ?? "";
        if (!ReferenceEquals(source, laidSource) || fontPixels != laidFont || widthPixels != laidWidth || heightPixels != laidHeight
            || wrap != laidWrap || bold != laidBold || verticalOverflow != laidOverflow || measurer != laidMeasurer)
        {
            laidSource = source;
            laidFont = fontPixels;
            laidWidth = widthPixels;
            laidHeight = heightPixels;
            laidWrap = wrap;
            laidBold = bold;
            laidOverflow = verticalOverflow;
            laidMeasurer = measurer;
            laidText = TextWrap.Wrap(source, fontPixels, bold, wrap ? widthPixels : float.PositiveInfinity,
                verticalOverflow == TextOverflow.Truncate ? heightPixels : float.PositiveInfinity, measurer, out laidLines);
        }
        lines = laidLines;
        return laidText;
    }

    /// <summary>The size the text wants in canvas units: its widest line and all its lines, without wrapping.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var m = World.GetSystem<UIServices>().TextMeasurer;
            var source = text ?? "";
            float width = 0;
            int lines = 0;
            foreach (var line in source.Split('\n'))
            {
                width = MathF.Max(width, m.Width(line.TrimEnd('\r'), fontSize, bold));
                lines++;
            }
            return new Vector2(width, lines * m.LineHeight(fontSize, bold));
        }
    }
}
