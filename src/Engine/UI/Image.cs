namespace Velmora.Engine.UI;

public enum ImageType { Simple, Filled, Sliced }

public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>
/// A picture or a plain coloured rectangle. A filled image shows only <see cref="fillAmount"/> of itself:
/// horizontally from the left (origin 0) or right (1), vertically from the bottom (0) or top (1), or radially
/// as a pie starting at the top (origin 0), right (1), bottom (2) or left (3), clockwise or not. A sliced image
/// stretches only the middle of its picture: the picture's four corners keep their shape at
/// <see cref="sliceBorder"/> canvas units, so one rounded-box picture serves panels and buttons of any size.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>The picture's name as the host knows it; empty draws a plain rectangle.</summary>
    public string sprite = "";
    public ImageType imageType = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float fillAmount = 1f;
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Keeps the picture's proportions inside the rectangle (needs the picture's size, see <see cref="UIServices"/>).</summary>
    public bool preserveAspect;
    /// <summary>Size of a sliced image's corners in canvas units (at most half the rectangle's shorter side).</summary>
    public float sliceBorder = 16f;

    /// <summary>The fill kept within 0 to 1 (an unset or broken value shows nothing).</summary>
    public float FillAmount => float.IsNaN(fillAmount) ? 0f : Math.Clamp(fillAmount, 0f, 1f);
}
