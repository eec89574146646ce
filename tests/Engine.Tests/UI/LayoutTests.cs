/*
 * Checks how anchors, pivots, offsets and scales turn into screen rectangles in pixels. Tests
 * build a UIFixture for a screen size, place UIRects in canvas units and read ScreenRect straight
 * away, without stepping the host. Positions run right and down from the top-left corner, and an
 * anchor of (0, 0) is the parent's top-left while (1, 1) is its bottom-right. The Screens table
 * feeds the same set of sizes and scales to the tests of scaling and anchoring, and the last class
 * checks the opposite direction, from a screen point back to a rect.
 */
using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

[Collection("World")]
public class LayoutTests
{
    const float Eps = 1e-3f;

    /// <summary>
    /// Compares each component within a tolerance, because scales such as 0.7217 are rounded and
    /// exact equality of floats would fail.
    /// </summary>
    static void AssertRect(ScreenRect r, float x, float y, float w, float h)
    {
        Assert.Equal(x, r.X, Eps);
        Assert.Equal(y, r.Y, Eps);
        Assert.Equal(w, r.Width, Eps);
        Assert.Equal(h, r.Height, Eps);
    }

    // Scales worked out by hand for a 1280x720 reference: 1920x1080 is 1.5 either way; 800x600 is 0.625 wide,
    // 0.8333 tall, and their geometric mean 0.7217 when matched halfway.
    public static TheoryData<float, float, float, float> Screens => new()
    {
        { 1280, 720, 0.5f, 1f },
        { 1920, 1080, 0.5f, 1.5f },
        { 800, 600, 0f, 0.625f },
        { 800, 600, 1f, 0.8333333f },
        { 800, 600, 0.5f, 0.7216878f },
    };

    [Theory, MemberData(nameof(Screens))]
    public void Canvas_scales_from_its_reference_resolution(float w, float h, float match, float scale)
    {
        var f = new UIFixture(w, h, match);
        Assert.Equal(scale, f.Canvas.CurrentScale, 1e-4f);
        // Dividing by the scale gives the canvas width in units: 800 / 0.625 is the full 1280 when
        // the width is matched, but 800 / 0.8333 is only 960 when the height is.
        Assert.Equal(w / scale, f.Canvas.SizeInUnits.X, Eps);
    }

    [Theory, MemberData(nameof(Screens))]
    public void Stretched_rect_keeps_its_margins_in_canvas_units(float w, float h, float match, float s)
    {
        var f = new UIFixture(w, h, match);
        var o = f.Child(f.Canvas.SceneObject, "Panel");
        var r = o.AddComponent<UIRect>();
        r.SetStretch(left: 10, top: 20, right: 30, bottom: 40);
        // The margins of opposite sides add up, 10 + 30 across and 20 + 40 down. On a 1920 x 1080
        // screen with scale 1.5 the rect is therefore 15, 30, 1860, 990.
        AssertRect(r.ScreenRect, 10 * s, 20 * s, w - 40 * s, h - 60 * s);
    }

    [Theory, MemberData(nameof(Screens))]
    public void Corner_anchored_rect_stays_at_its_corner(float w, float h, float match, float s)
    {
        var f = new UIFixture(w, h, match);
        // Top-right corner, 20 units in from the right and down from the top.
        var r = UIFixture.Rect(f.Canvas.SceneObject, "Pause", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 100));
        // The left edge lies the offset plus the width away from the right side, (20 + 200) x s.
        // At 1280 x 720 that puts the rect at 1060, 20.
        AssertRect(r.ScreenRect, w - 220 * s, 20 * s, 200 * s, 100 * s);
    }

    [Theory, MemberData(nameof(Screens))]
    public void Centred_rect_stays_centred_and_its_offset_scales(float w, float h, float match, float s)
    {
        var f = new UIFixture(w, h, match);
        var r = UIFixture.Rect(f.Canvas.SceneObject, "Title", new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(300, 80));
        // Half the width goes to the left of the centre. Vertically, the offset of 50 less half
        // the height of 40 leaves 10 below the centre, so at 1280 x 720 the rect starts at 490,
        // 370.
        AssertRect(r.ScreenRect, w / 2 - 150 * s, h / 2 + 10 * s, 300 * s, 80 * s);
    }

    [Fact]
    public void Region_anchors_with_a_pivot_lay_out_inside_the_parent()
    {
        var f = new UIFixture();
        var panel = UIFixture.Rect(f.Canvas.SceneObject, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        // The bottom half of the panel, its pivot on the bottom edge, lifted by 10.
        var o = f.Child(panel.SceneObject, "Bar");
        var bar = o.AddComponent<UIRect>();
        bar.anchorMin = new Vector2(0, 0.5f);
        bar.anchorMax = new Vector2(1, 1);
        bar.pivot = new Vector2(0.5f, 1);
        // With anchors apart, sizeDelta is added to the anchored region instead of being the size
        // itself: the region is 400 wide, so -20 gives 380, and a height delta of 0 keeps the 100
        // of the lower half.
        bar.sizeDelta = new Vector2(-20, 0);
        bar.anchoredPosition = new Vector2(0, -10);
        AssertRect(panel.ScreenRect, 440, 260, 400, 200);
        // The region spans y 360 to 460. The bottom pivot lifted by 10 puts the lower edge at 450
        // and the top at 350, while the centred pivot takes 10 off each side, so x is 450.
        AssertRect(bar.ScreenRect, 450, 350, 380, 100);
    }

    [Fact]
    public void Local_scale_scales_the_rect_and_its_children_about_the_pivot()
    {
        var f = new UIFixture();
        var panel = UIFixture.Rect(f.Canvas.SceneObject, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var corner = UIFixture.Rect(panel.SceneObject, "Corner", Vector2.Zero, Vector2.Zero, new Vector2(20, 20));
        // Unscaled, the panel is 540, 310, 200, 100. Halving it about its centre at 640, 360 gives
        // 590, 335, 100, 50, and the child shrinks and moves along with it.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        AssertRect(panel.ScreenRect, 590, 335, 100, 50);
        AssertRect(corner.ScreenRect, 590, 335, 10, 10);

        // A pivot at the top-left corner keeps that corner in place while scaling.
        panel.pivot = Vector2.Zero;
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        AssertRect(panel.ScreenRect, 640, 360, 400, 200);
    }

    [Fact]
    public void Rect_follows_field_and_screen_changes_without_any_frame()
    {
        var f = new UIFixture();
        var r = UIFixture.Rect(f.Canvas.SceneObject, "Box", Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        r.anchoredPosition = new Vector2(50, 60);
        AssertRect(r.ScreenRect, 50, 60, 100, 100);
        // No host step follows either change, so ScreenRect must not return a value kept from
        // before. The new scale of 1.5 turns 50, 60 into 75, 90.
        f.World.ScreenSize = new Vector2(1920, 1080);
        AssertRect(r.ScreenRect, 75, 90, 150, 150);
    }

    [Fact]
    public void Constant_pixel_size_canvas_ignores_the_screen_size()
    {
        var f = new UIFixture(1920, 1080);
        f.Canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        // Here 10 units are 20 px from the factor alone; scaling from the reference resolution
        // would give 15. The rect ends in the bottom-right corner, so it starts at 1920 - 20 and
        // 1080 - 20.
        f.Canvas.scaleFactor = 2;
        var r = UIFixture.Rect(f.Canvas.SceneObject, "Box", new Vector2(1, 1), Vector2.Zero, new Vector2(10, 10));
        AssertRect(r.ScreenRect, 1900, 1060, 20, 20);
    }

    [Fact]
    public void Objects_without_a_rect_fill_their_parent()
    {
        var f = new UIFixture();
        var panel = UIFixture.Rect(f.Canvas.SceneObject, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var group = f.Child(panel.SceneObject, "Group");
        var inner = UIFixture.Rect(group, "Inner", Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        // The group has no UIRect, yet it passes the panel's frame on to its children. Without
        // that, "Inner" would not line up with the panel's top-left corner.
        AssertRect(UIFrame.Of(group).ScreenRect, 540, 310, 200, 100);
        AssertRect(inner.ScreenRect, 540, 310, 10, 10);
    }
}

[Collection("World")]
public class ScreenPositionTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void A_rect_placed_at_a_screen_point_has_its_pivot_there(float w, float h)
    {
        // The parent is offset and scaled by half, the bar's anchor is off centre and the second
        // screen size adds a canvas scale. SetScreenPosition has to undo all of these to land on
        // the requested pixel, so a step left out of the conversion shows up as a shifted pivot.
        var f = new UIFixture(w, h);
        var panel = UIFixture.Rect(f.Canvas.SceneObject, "World bars", new Vector2(0.5f, 0.5f), new Vector2(30, 40), new Vector2(600, 400));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var bar = UIFixture.Rect(panel.SceneObject, "Health", new Vector2(0.2f, 0.7f), Vector2.Zero, new Vector2(80, 10));
        bar.pivot = new Vector2(0.5f, 1f); // bottom centre over the head
        bar.SetScreenPosition(new Vector2(123, 234));
        var r = bar.ScreenRect;
        Assert.Equal(123f, r.X + r.Width * 0.5f, 1e-3f);
        Assert.Equal(234f, r.Bottom, 1e-3f);
    }
}
