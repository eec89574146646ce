using Raylib_cs;
using Velmora.Engine.UI;

namespace Velmora.Desktop.Rendering;

/// <summary>
/// The UI's fonts: DejaVu Sans and DejaVu Sans Bold, from the "fonts" folder beside the game (a released
/// package carries them) or else from the system (Debian's fonts-dejavu-core), loaded once
/// large and filtered so every size looks smooth, with Raylib's built-in font when they are missing. Also
/// measures text for the UI's layout from the glyph advances, without allocating.
/// </summary>
sealed class Fonts : ITextMeasurer, IDisposable
{
    public const string SystemFolder = "/usr/share/fonts/truetype/dejavu/";
    static readonly string OwnFolder = Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>Where the fonts are read from: the game's own folder when it has them, else the system's.</summary>
    public static string Folder => File.Exists(Path.Combine(OwnFolder, "DejaVuSans.ttf")) ? OwnFolder : SystemFolder;
    const int LoadSize = 64;
    const float LineSpacing = 1.2f;

    readonly Font regular, bold;
    readonly bool ownRegular, ownBold;
    readonly float[] regularAdvance = new float[256], boldAdvance = new float[256];

    public Fonts(Action<string> report)
    {
        string folder = Folder;
        ownRegular = TryLoad(Path.Combine(folder, "DejaVuSans.ttf"), out regular);
        ownBold = TryLoad(Path.Combine(folder, "DejaVuSans-Bold.ttf"), out bold);
        if (!ownRegular) regular = Raylib.GetFontDefault();
        if (!ownBold) bold = regular;
        if (!ownRegular || !ownBold) report($"The DejaVu fonts were not found in {folder} (package fonts-dejavu-core); using {(ownRegular ? "the regular face for bold" : "the built-in font")}.");
        FillAdvances(regular, regularAdvance);
        FillAdvances(bold, boldAdvance);
    }

    public bool HasTrueTypeFont => ownRegular;

    static bool TryLoad(string path, out Font font)
    {
        font = default;
        if (!File.Exists(path)) return false;
        font = Raylib.LoadFontEx(path, LoadSize, null!, 0);
        if (font.Texture.Id == 0) return false;
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    static unsafe void FillAdvances(Font font, float[] advance)
    {
        for (int c = 0; c < advance.Length; c++)
        {
            int i = Raylib.GetGlyphIndex(font, c);
            var g = font.Glyphs[i];
            float w = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            advance[c] = w / font.BaseSize;
        }
    }

    public Font Get(bool isBold) => isBold ? bold : regular;

    public static float Spacing(float size) => size / 16f;

    public float Width(ReadOnlySpan<char> text, float fontSize, bool isBold)
    {
        var adv = isBold ? boldAdvance : regularAdvance;
        float w = 0;
        foreach (var ch in text) w += ch < 256 ? adv[ch] : adv['M'];
        return w * fontSize + (text.Length > 1 ? (text.Length - 1) * Spacing(fontSize) : 0);
    }

    public float LineHeight(float fontSize, bool isBold) => fontSize * LineSpacing;

    public void Dispose()
    {
        if (ownRegular) Raylib.UnloadFont(regular);
        if (ownBold) Raylib.UnloadFont(bold);
    }
}
