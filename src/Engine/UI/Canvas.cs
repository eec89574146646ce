using System.Numerics;

namespace Velmora.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.scaleFactor"/> pixels whatever the screen size.</summary>
    ConstantPixelSize,
    /// <summary>The layout is authored for <see cref="Canvas.referenceResolution"/> and scaled to the screen.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a piece of screen UI. Its rectangle is the whole screen; the UI under it is laid out in canvas
/// units, which are scaled to pixels so a layout authored at the reference resolution fits every window.
/// Canvases draw in <see cref="sortOrder"/> (higher on top), equal orders in hierarchy order. A canvas nested
/// under another is a plain container of its parent's layout.
/// </summary>
public sealed class Canvas : Behaviour
{
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1280, 720);
    /// <summary>0 follows the screen's width, 1 its height, values between blend the two.</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Pixels per canvas unit in constant-pixel mode.</summary>
    public float scaleFactor = 1f;
    public int sortOrder;

    protected internal override void OnCreated()
    {
        // Any canvas brings pointer handling with it, so content needs no extra object for clicks.
        World.GetSystem<UIEventSystem>();
    }

    protected internal override void OnEnabled() => World.GetSystem<UIServices>().Add(this);
    protected internal override void OnDisabled() => World.GetSystem<UIServices>().Remove(this);

    /// <summary>Pixels per canvas unit for a screen of that size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize)
            return scaleFactor > 0 && float.IsFinite(scaleFactor) ? scaleFactor : 1f;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        // Blend in log space so that matching halfway between a screen twice as wide and one half as tall
        // gives 1, not 1.25.
        float match = Math.Clamp(float.IsFinite(matchWidthOrHeight) ? matchWidthOrHeight : 0.5f, 0f, 1f);
        float logW = MathF.Log2(screen.X / referenceResolution.X);
        float logH = MathF.Log2(screen.Y / referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    /// <summary>Pixels per canvas unit for the current screen.</summary>
    public float CurrentScale => ScaleFor(World.ScreenSize);

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 SizeInUnits => World.ScreenSize / CurrentScale;
}
