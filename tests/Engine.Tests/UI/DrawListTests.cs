/*
 * Checks the list of draw items the UI produces: which elements appear, in what order, and with
 * which rectangle, colour, clip and fill. A test builds its own UIFixture, hangs objects under the
 * fixture's canvas, sets component fields and then calls f.Draw(), whose items it compares with
 * values worked out by hand. Fields are often changed between two Draw calls with no host step
 * between them, so the list has to reflect the state at the moment of the call. The last class
 * covers a canvas nested in another one.
 */
using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other. That matters here
/// because new SceneObject(...) is not told which world it belongs to, so two fixtures running at
/// once could not be told apart.
/// </summary>
[Collection("World")]
public class DrawListTests
{
    const float Eps = 1e-3f;

    /// <summary>
    /// The bar covers x 100 to 500 and y 200 to 240 in canvas units, which are also pixels at the
    /// fixture's default size. The expected numbers of the fill tests are derived from this
    /// rectangle, so changing it means recalculating them.
    /// </summary>
    static Image Bar(UIFixture f, FillMethod method, float amount, int origin = 0)
    {
        var r = UIFixture.Rect(f.Canvas.SceneObject, "Bar", Vector2.Zero, new Vector2(100, 200), new Vector2(400, 40));
        var img = r.SceneObject.AddComponent<Image>();
        img.sprite = "bar";
        img.imageType = ImageType.Filled;
        img.fillMethod = method;
        img.fillAmount = amount;
        img.fillOrigin = origin;
        return img;
    }

    [Theory]
    [InlineData(1280, 720, 16f, 16f)]     // canvas units are pixels at the reference size
    [InlineData(1920, 1080, 16f, 24f)]    // the corners grow with the canvas
    [InlineData(1280, 720, 60f, 20f)]     // never more than half the shorter side (40 high)
    [InlineData(1280, 720, 0f, 0f)]       // no border: stretched whole
    public void Sliced_images_carry_their_corner_size_in_pixels(float width, float height, float border, float pixels)
    {
        var f = new UIFixture(width, height);
        var r = UIFixture.Rect(f.Canvas.SceneObject, "Button", Vector2.Zero, new Vector2(100, 200), new Vector2(400, 40));
        var img = r.SceneObject.AddComponent<Image>();
        img.sprite = "UI/Box";
        img.imageType = ImageType.Sliced;
        img.sliceBorder = border;
        // The border is scaled first and then limited: 16 units at scale 1.5 give 24 px, while 60
        // px on a 40 px high box is cut to 20 so that opposite corners cannot overlap.
        var item = Assert.Single(f.Draw());
        Assert.Equal(pixels, item.SliceBorder, Eps);
        Assert.False(item.Filled);
        img.sprite = "";   // a plain rectangle has no corners to keep
        Assert.Equal(0f, Assert.Single(f.Draw()).SliceBorder);
    }

    /// <summary>
    /// A quarter of 400 is 100 wide; with origin 1 the visible part ends at the right edge, so it
    /// starts at 100 + 400 - 100 = 400. Vertical fill with origin 0 grows from the bottom, so half
    /// of 40 starts at 200 + 20 = 220. Amounts are held to 0..1, and NaN counts as 0 rather than
    /// spreading into the rectangle.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 0, 0.25f, 100, 200, 100, 40)]
    [InlineData(FillMethod.Horizontal, 0.25f, 1, 0.25f, 400, 200, 100, 40)]  // from the right
    [InlineData(FillMethod.Vertical, 0.5f, 0, 0.5f, 100, 220, 400, 20)]     // from the bottom up
    [InlineData(FillMethod.Vertical, 0.5f, 1, 0.5f, 100, 200, 400, 20)]     // from the top down
    [InlineData(FillMethod.Horizontal, 1.7f, 0, 1f, 100, 200, 400, 40)]     // clamped
    [InlineData(FillMethod.Horizontal, -0.3f, 0, 0f, 100, 200, 0, 40)]
    [InlineData(FillMethod.Horizontal, float.NaN, 0, 0f, 100, 200, 0, 40)]
    [InlineData(FillMethod.Radial, 0.6f, 0, 0.6f, 100, 200, 400, 40)]       // a pie over the whole rect
    public void Filled_images_carry_their_fill_into_the_draw_list(FillMethod method, float amount, int origin,
        float expected, float x, float y, float w, float h)
    {
        var f = new UIFixture();
        Bar(f, method, amount, origin);
        var item = Assert.Single(f.Draw());
        Assert.Equal(UIDrawKind.Image, item.Kind);
        Assert.True(item.Filled);
        Assert.Equal(method, item.FillMethod);
        Assert.Equal(expected, item.FillAmount, Eps);
        // Rect stays whole whatever the fill is; only FilledRect shrinks. Radial fill leaves
        // FilledRect whole too, because a pie cannot be expressed as a smaller rectangle.
        Assert.Equal(new ScreenRect(100, 200, 400, 40), item.Rect);
        var shown = item.FilledRect;
        Assert.Equal(x, shown.X, Eps);
        Assert.Equal(y, shown.Y, Eps);
        Assert.Equal(w, shown.Width, Eps);
        Assert.Equal(h, shown.Height, Eps);
    }

    [Fact]
    public void Fill_set_at_run_time_shows_in_the_next_list_and_simple_images_are_whole()
    {
        var f = new UIFixture();
        var img = Bar(f, FillMethod.Horizontal, 0.1f);
        img.fillAmount = 0.8f;
        Assert.Equal(0.8f, f.Draw()[0].FillAmount, Eps);
        // The image still stores a fill amount of 0.8 here. A Simple image must ignore it and
        // report 1, otherwise a leftover value would cut a picture that is not meant to be filled.
        img.imageType = ImageType.Simple;
        var item = f.Draw()[0];
        Assert.False(item.Filled);
        Assert.Equal(1f, item.FillAmount);
        Assert.Equal(item.Rect, item.FilledRect);
    }

    [Fact]
    public void Nested_panel_groups_multiply_their_opacity_unless_one_ignores_its_parents()
    {
        var f = new UIFixture();
        var outer = f.Child(f.Canvas.SceneObject, "Outer");
        outer.AddComponent<PanelGroup>().alpha = 0.5f;
        var inner = f.Child(outer, "Inner");
        var innerGroup = inner.AddComponent<PanelGroup>();
        innerGroup.alpha = 0.5f;
        var img = f.Child(inner, "Picture").AddComponent<Image>();
        img.color = new Color(1, 0, 0, 0.8f);

        // The two groups and the picture's own alpha multiply: 0.5 x 0.5 x 0.8 = 0.2.
        // EffectiveAlpha covers the groups alone, hence 0.25, and opacity leaves the red channel
        // untouched.
        Assert.Equal(0.2f, f.Draw()[0].Color.A, Eps);
        Assert.Equal(0.25f, PanelGroup.EffectiveAlpha(img.SceneObject), Eps);
        Assert.Equal(1f, f.Draw()[0].Color.R, Eps);

        // Ignoring the parents drops the outer group but keeps the inner one's own alpha: 0.5 x
        // 0.8 = 0.4.
        innerGroup.ignoreParentGroups = true;
        Assert.Equal(0.4f, f.Draw()[0].Color.A, Eps);

        // The same 0.4 now comes from the outer group. The ignore flag is cleared as well, so a
        // result of 0.2 would mean that the disabled group still multiplies.
        innerGroup.Enabled = false;
        innerGroup.ignoreParentGroups = false;
        Assert.Equal(0.4f, f.Draw()[0].Color.A, Eps);
    }

    [Fact]
    public void Invisible_inactive_and_disabled_things_are_not_drawn()
    {
        // Each unwanted object has one reason to be left out: a group alpha of 0, an inactive
        // object, a disabled component, or a Text that was given no text. Only "Shown" has none of
        // them.
        var f = new UIFixture();
        var hidden = f.Child(f.Canvas.SceneObject, "Hidden");
        hidden.AddComponent<PanelGroup>().alpha = 0;
        f.Child(hidden, "A").AddComponent<Image>();
        var off = f.Child(f.Canvas.SceneObject, "Off");
        off.AddComponent<Image>();
        off.SetActive(false);
        f.Child(f.Canvas.SceneObject, "Disabled").AddComponent<Image>().Enabled = false;
        f.Child(f.Canvas.SceneObject, "Empty").AddComponent<Text>();
        var shown = f.Child(f.Canvas.SceneObject, "Shown").AddComponent<Image>();
        var list = f.Draw();
        Assert.Equal(shown.SceneObject, Assert.Single(list).Source);
        // An image without a sprite is listed as a plain Rect, whereas one with a sprite is listed
        // as an Image.
        Assert.Equal(UIDrawKind.Rect, list[0].Kind);
    }

    [Fact]
    public void Draw_order_is_canvas_sort_order_then_hierarchy_order()
    {
        var f = new UIFixture();
        // The fixture's canvas is created first but has the highest order, so it must come out
        // last. The two canvases that share order 1 keep their scene order, and inside a canvas a
        // parent precedes its children, which precede the parent's next sibling: A, A1, B.
        f.Canvas.sortOrder = 5;
        var a = f.Child(f.Canvas.SceneObject, "A");
        a.AddComponent<Image>();
        f.Child(a, "A1").AddComponent<Image>();
        f.Child(f.Canvas.SceneObject, "B").AddComponent<Image>();

        var second = new SceneObject("Back canvas");
        second.AddComponent<Canvas>().sortOrder = 1;
        f.Child(second, "Back").AddComponent<Image>();
        var third = new SceneObject("Same order as back");
        third.AddComponent<Canvas>().sortOrder = 1;
        f.Child(third, "Later").AddComponent<Text>().text = "x";

        var names = f.Draw().ConvertAll(i => i.Source.Name);
        Assert.Equal(new[] { "Back", "Later", "A", "A1", "B" }, names);
    }

    [Fact]
    public void Disabled_control_is_drawn_with_its_disabled_tint()
    {
        var f = new UIFixture();
        var b = f.CentredButton();
        b.SceneObject.GetComponent<Image>()!.color = new Color(1, 1, 1, 0.8f);
        b.disabledColor = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        // While the button can be used and is not pointed at, its tint leaves the image's colour
        // as it is. Once disabled, the tint multiplies channel by channel: 1 x 0.5 for red and 0.8
        // x 0.5 = 0.4 for alpha.
        Assert.Equal(new Color(1, 1, 1, 0.8f), f.Draw()[0].Color);
        b.interactable = false;
        var c = f.Draw()[0].Color;
        Assert.Equal(0.5f, c.R, Eps);
        Assert.Equal(0.4f, c.A, Eps);
    }

    [Fact]
    public void Clip_rect_narrows_to_clipping_parents()
    {
        var f = new UIFixture();
        var view = UIFixture.Rect(f.Canvas.SceneObject, "View", Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        view.SceneObject.AddComponent<RectClip>();
        var big = UIFixture.Rect(view.SceneObject, "Content", Vector2.Zero, new Vector2(-50, 0), new Vector2(1000, 50));
        big.SceneObject.AddComponent<Image>();
        var item = Assert.Single(f.Draw());
        // The content starts at 100 - 50 = 50 and sticks out of the view on both sides. Its
        // rectangle is still reported uncut, with the view's area given separately in Clip, so
        // whoever draws the item has to apply both.
        Assert.Equal(new ScreenRect(50, 100, 1000, 50), item.Rect);
        Assert.Equal(new ScreenRect(100, 100, 200, 200), item.Clip);
    }

    [Fact]
    public void Preserve_aspect_fits_the_picture_in_the_middle_of_its_rect()
    {
        var f = new UIFixture();
        // The aspect ratio comes from the sprite size registered with UIServices. A square sprite
        // in a 200 x 100 rect is limited by the height to 100 x 100, and the 100 px left over are
        // split evenly, giving x = 50.
        f.World.GetSystem<UIServices>().SetSpriteSize("star", new Vector2(64, 64));
        var r = UIFixture.Rect(f.Canvas.SceneObject, "Star", Vector2.Zero, Vector2.Zero, new Vector2(200, 100));
        var img = r.SceneObject.AddComponent<Image>();
        img.sprite = "star";
        img.preserveAspect = true;
        Assert.Equal(new ScreenRect(50, 0, 100, 100), f.Draw()[0].Rect);
    }
}

[Collection("World")]
public class NestedCanvasTests
{
    [Fact]
    public void A_canvas_inside_a_canvas_is_laid_out_and_drawn_as_part_of_it()
    {
        var f = new UIFixture(1920, 1080);
        var panel = UIFixture.Rect(f.Canvas.SceneObject, "Panel", Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        var inner = panel.SceneObject.AddComponent<Canvas>();
        // The order of an inner canvas must have no effect. If 99 counted, "Dot" would be drawn
        // after "After" instead of in its hierarchy place before it.
        inner.sortOrder = 99;
        var dot = UIFixture.Rect(panel.SceneObject, "Dot", Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        dot.SceneObject.AddComponent<Image>();
        f.Child(f.Canvas.SceneObject, "After").AddComponent<Image>();

        // The outer canvas's scale of 1.5 is applied once: 100 x 1.5 = 150 for the position and 10
        // x 1.5 = 15 for the size. A second scaling by the inner canvas would make the dot larger.
        Assert.Equal(new ScreenRect(150, 150, 15, 15), dot.ScreenRect);
        var names = f.Draw().ConvertAll(i => i.Source.Name);
        Assert.Equal(new[] { "Dot", "After" }, names);
        Assert.Equal(new ScreenRect(150, 150, 15, 15), f.Draw()[0].Rect);
    }
}
