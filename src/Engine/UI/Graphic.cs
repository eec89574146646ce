namespace Velmora.Engine.UI;

/// <summary>Something the UI draws: an image, a plain rectangle or a text.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.White;
    /// <summary>Whether the pointer hits it; a hit graphic hides what lies below it from the pointer.</summary>
    public bool raycastTarget = true;

    /// <summary>The control whose state tints this graphic (normal, highlighted, pressed, disabled).</summary>
    [RuntimeOnly] public Selectable? tintedBy;

    /// <summary>The colour drawn: own colour times the control's tint (group opacity is applied on top).</summary>
    public Color DrawColor
    {
        get
        {
            if (tintedBy == null || tintedBy.IsDestroyed || !tintedBy.Enabled) return color;
            var t = tintedBy.CurrentTint;
            return new Color(color.R * t.R, color.G * t.G, color.B * t.B, color.A * t.A);
        }
    }

    /// <summary>Sets only the opacity of the colour.</summary>
    public void SetAlpha(float a) => color = color.WithAlpha(a);
}
