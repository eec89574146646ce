/*
 * Checks how Text breaks its string into lines, truncates it and scales its font on the way into
 * the draw list. Tests make a box of known size, call f.Draw() and compare the item's text, in
 * which line breaks stand where the wrapping put them. Widths come from a text measurer held by
 * UIServices, so the expected breaks hold only for the estimate described below or for the
 * measurer a test plugs in.
 */
using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

[Collection("World")]
public class TextTests
{
    // The headless estimate makes every character 0.55 of the font size wide and a line 1.2 of it high:
    // at 20 px a character is 11 px and a line 24 px, so a 110 px box holds ten characters a line.
    static Text Box(UIFixture f, string text, float w, float h)
    {
        var r = UIFixture.Rect(f.Canvas.SceneObject, "Msg", Vector2.Zero, Vector2.Zero, new Vector2(w, h));
        var t = r.SceneObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = 20;
        return t;
    }

    /// <summary>
    /// "HOLD THE SQUARE" needs 15 characters, so it breaks after the eighth. A height of 50 has
    /// room for two whole lines of 24 px, and Truncate drops the others.
    /// </summary>
    [Theory]
    [InlineData(TextOverflow.Overflow, 50f, "HOLD THE\nSQUARE\nAGAINST 4\nWAVES", 4)]
    [InlineData(TextOverflow.Truncate, 50f, "HOLD THE\nSQUARE", 2)]
    [InlineData(TextOverflow.Truncate, 10f, "HOLD THE", 1)] // too low for one line: the first stays
    public void Text_wraps_between_words_and_truncates_to_its_height(TextOverflow overflow, float height, string lines, int count)
    {
        var f = new UIFixture();
        var t = Box(f, "HOLD THE SQUARE AGAINST 4 WAVES", 110, height);
        t.verticalOverflow = overflow;
        var item = Assert.Single(f.Draw());
        Assert.Equal(UIDrawKind.Text, item.Kind);
        Assert.Equal(lines, item.Text);
        Assert.Equal(count, item.LineCount);
    }

    [Fact]
    public void Own_line_breaks_are_kept_and_a_long_word_stays_whole()
    {
        var f = new UIFixture();
        Box(f, "MISSION NO 3\nSUPERCALIFRAGILISTIC", 110, 500);
        // "MISSION NO" is exactly ten characters, or 110 px, so a line as wide as the box still
        // fits. The last word needs 220 px and runs over instead of being split.
        Assert.Equal("MISSION NO\n3\nSUPERCALIFRAGILISTIC", f.Draw()[0].Text);
    }

    [Fact]
    public void Without_wrapping_lines_run_past_the_box()
    {
        var f = new UIFixture();
        var t = Box(f, "HOLD THE SQUARE", 110, 500);
        t.wrap = false;
        Assert.Equal("HOLD THE SQUARE", f.Draw()[0].Text);
    }

    [Fact]
    public void Font_size_scales_with_the_canvas_and_the_wrap_follows()
    {
        var f = new UIFixture(1920, 1080);
        var t = Box(f, "HOLD THE SQUARE", 110, 500);
        t.alignment = TextAlignment.MiddleCenter;
        t.bold = true;
        var item = f.Draw()[0];
        // The item carries pixels, 20 x 1.5 = 30, while the component's fontSize stays in canvas
        // units.
        Assert.Equal(30f, item.FontSize, 1e-3f);
        Assert.Equal(TextAlignment.MiddleCenter, item.Alignment);
        Assert.True(item.Bold);
        // Bold estimate: 0.6 x 30 = 18 px a character in a 165 px box, so nine characters a line.
        Assert.Equal("HOLD THE\nSQUARE", item.Text);
    }

    sealed class WideMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Each character is as wide as the font size, so at 20 px the 110 px box holds five of
        /// them instead of ten.
        /// </summary>
        public float Width(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize;
        public float LineHeight(float fontSize, bool bold) => fontSize;
    }

    [Fact]
    public void The_host_can_plug_in_its_own_measurer()
    {
        var f = new UIFixture();
        var t = Box(f, "AB CD EF", 110, 500);
        // Drawing once with the estimate first makes sure that text already laid out is wrapped
        // again after the measurer is replaced.
        Assert.Equal("AB CD EF", f.Draw()[0].Text);
        f.World.GetSystem<UIServices>().TextMeasurer = new WideMeasurer();
        Assert.Equal("AB CD\nEF", f.Draw()[0].Text);
        // The preferred size ignores the wrapping: eight characters of 20 px on one line.
        Assert.Equal(new Vector2(160, 20), t.PreferredSize);
    }

    [Fact]
    public void Changed_text_is_laid_out_again()
    {
        var f = new UIFixture();
        var t = Box(f, "12", 110, 500);
        // This first draw matters, since a layout kept from it would show up as the old text
        // below.
        Assert.Equal("12", f.Draw()[0].Text);
        t.text = "TARGET: 14";
        Assert.Equal("TARGET: 14", f.Draw()[0].Text);
    }
}
