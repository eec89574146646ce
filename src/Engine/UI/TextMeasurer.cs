using System.Text;

namespace Velmora.Engine.UI;

/// <summary>Measures text for layout; the desktop gives real font metrics, headless runs use an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of one line drawn at <paramref name="fontSize"/> pixels.</summary>
    float Width(ReadOnlySpan<char> text, float fontSize, bool bold);
    /// <summary>Distance in pixels from one line to the next.</summary>
    float LineHeight(float fontSize, bool bold);
}

/// <summary>A fixed-width estimate: every character is the same fraction of the font size wide.</summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    public float charWidth = 0.55f;
    public float boldCharWidth = 0.6f;
    public float lineHeight = 1.2f;

    public float Width(ReadOnlySpan<char> text, float fontSize, bool bold) =>
        text.Length * fontSize * (bold ? boldCharWidth : charWidth);

    public float LineHeight(float fontSize, bool bold) => fontSize * lineHeight;
}

/// <summary>Breaks text into the lines that are drawn in a rectangle.</summary>
public static class TextWrap
{
    /// <summary>
    /// Breaks <paramref name="text"/> at its own line breaks and, when <paramref name="maxWidth"/> is finite,
    /// between words so no line is wider (a single word wider than the line stays whole). When
    /// <paramref name="maxHeight"/> is finite, lines below it are dropped, but the first line is always kept so
    /// a text a little larger than its box never vanishes. Returns the lines joined by '\n'.
    /// </summary>
    public static string Wrap(string text, float fontSize, bool bold, float maxWidth, float maxHeight, ITextMeasurer m, out int lineCount)
    {
        lineCount = 0;
        if (string.IsNullOrEmpty(text)) return "";
        float lineHeight = m.LineHeight(fontSize, bold);
        int maxLines = float.IsFinite(maxHeight) && lineHeight > 0 ? Math.Max(1, (int)MathF.Floor(maxHeight / lineHeight + 1e-3f)) : int.MaxValue;
        bool wraps = float.IsFinite(maxWidth);
        if (!wraps && maxLines == int.MaxValue && !text.Contains('\r'))
        {
            lineCount = CountLines(text);
            return text;
        }

        var sb = new StringBuilder(text.Length + 8);
        var span = text.AsSpan();
        int count = 0;
        while (count < maxLines)
        {
            int nl = span.IndexOf('\n');
            var para = nl < 0 ? span : span[..nl];
            if (para.Length > 0 && para[^1] == '\r') para = para[..^1];
            if (!wraps) AddLine(sb, para, ref count);
            else WrapParagraph(sb, para, fontSize, bold, maxWidth, m, ref count, maxLines);
            if (nl < 0) break;
            span = span[(nl + 1)..];
        }
        lineCount = count;
        return sb.ToString();
    }

    static void WrapParagraph(StringBuilder sb, ReadOnlySpan<char> para, float fontSize, bool bold, float maxWidth,
        ITextMeasurer m, ref int count, int maxLines)
    {
        if (para.Length == 0) { AddLine(sb, para, ref count); return; }
        int lineStart = 0, lastBreak = -1, i = 0;
        while (i <= para.Length && count < maxLines)
        {
            bool end = i == para.Length;
            if (end || para[i] == ' ')
            {
                var candidate = para[lineStart..i];
                if (lastBreak >= 0 && m.Width(candidate, fontSize, bold) > maxWidth)
                {
                    // The word that just ended does not fit: the line ends at the previous space.
                    AddLine(sb, para[lineStart..lastBreak], ref count);
                    lineStart = lastBreak + 1;
                    lastBreak = -1;
                    continue; // measure the same word again on the new line
                }
                if (end) { AddLine(sb, candidate, ref count); break; }
                lastBreak = i;
            }
            i++;
        }
    }

    static void AddLine(StringBuilder sb, ReadOnlySpan<char> line, ref int count)
    {
        if (count > 0) sb.Append('\n');
        sb.Append(line);
        count++;
    }

    static int CountLines(string s)
    {
        int n = 1;
        foreach (var c in s) if (c == '\n') n++;
        return n;
    }
}
