namespace Velmora.Engine;

/// <summary>
/// The procedural patterns a surface can carry; the host makes each texture once. Windows is a facade of one
/// window per tile, Ribs the vertical corrugation of containers and sheds, Waves the ripples of open water.
/// </summary>
public enum TextureKind { None, Checker, Noise, Stripes, Windows, Ribs, Waves }

/// <summary>
/// How a surface looks: a base colour, an optional procedural pattern (tiled in world units, so a stretched
/// box keeps square checks) and an emissive glow that ignores light and fog. Copies of an object get their
/// own material, so tinting one soldier does not tint the template.
/// </summary>
[Serializable]
public sealed class Material
{
    public Color color = Color.White;
    public TextureKind texture = TextureKind.None;
    /// <summary>Pattern repeats per world unit.</summary>
    public float textureScale = 1f;
    /// <summary>0 lit normally, 1 full glow in its own colour.</summary>
    public float emissive;
    /// <summary>
    /// 0 one even colour; above it, large static surfaces get broad patches a little lighter and darker (up to
    /// about ±15 % at 1), so a yard of concrete or a cliff face is not one flat tone from afar.
    /// </summary>
    public float variation;

    public Material() { }

    public Material(Color color, TextureKind texture = TextureKind.None, float textureScale = 1f, float emissive = 0f)
    {
        this.color = color;
        this.texture = texture;
        this.textureScale = textureScale;
        this.emissive = emissive;
    }

    /// <summary>Two materials that draw alike may share one merged batch.</summary>
    public bool DrawsLike(Material other) =>
        color == other.color && texture == other.texture && textureScale == other.textureScale && emissive == other.emissive &&
        variation == other.variation;
}
