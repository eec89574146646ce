using System.Text.Json.Serialization;
using Velmora.Desktop.Input;
using Velmora.Game;

namespace Velmora.Desktop.Settings;

/// <summary>The player's machine settings (not progress: that lives in the profile).</summary>
public sealed class GameSettings
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;
    /// <summary>Frames per second at most; 0 for no cap.</summary>
    public int FrameCap { get; set; } = 144;
    /// <summary>Vertical field of view of the player's view, in degrees.</summary>
    public float FieldOfView { get; set; } = 65f;
    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 0.8f;
    public float EffectsVolume { get; set; } = 1f;
    public float MouseSensitivity { get; set; } = 1f;
    public bool InvertMouse { get; set; }
    /// <summary>Side of the sun's shadow map in texels: 0 (no shadows), 512, 1024, 2048 or 4096.</summary>
    public int ShadowMapSize { get; set; } = 1024;
    /// <summary>"off", "low" (edges blended across one shadow texel) or "high" (softer edges filtered over three texels,
    /// sharper near the player; costs about a third of the frame rate on software OpenGL).</summary>
    public string Shadows { get; set; } = "low";
    /// <summary>"off" or "msaa" (four samples a pixel; costly on software OpenGL).</summary>
    public string AntiAliasing { get; set; } = "off";
    public Dictionary<string, List<string>> KeyBindings { get; set; } = DefaultBindings.Copy();

    /// <summary>The privacy policy the consent screen and the settings open.</summary>
    public string PrivacyPolicyUrl { get; set; } = MenuLinks.DefaultPrivacyPolicyUrl;
    /// <summary>The maker's page in the store ("MORE GAMES").</summary>
    public string DeveloperPageUrl { get; set; } = MenuLinks.DefaultDeveloperPageUrl;
    /// <summary>The store's page of a game up to "id=" ("RATE US" adds the game's identifier).</summary>
    public string StorePageUrl { get; set; } = MenuLinks.DefaultStorePageUrl;

    /// <summary>Hands the pages to the menus.</summary>
    public void ApplyLinks(MenuLinks links)
    {
        links.PrivacyPolicyUrl = PrivacyPolicyUrl;
        links.DeveloperPageUrl = DeveloperPageUrl;
        links.StorePageUrl = StorePageUrl;
    }

    /// <summary>Puts every value back into its range; returns what had to be corrected.</summary>
    public List<string> Sanitize()
    {
        var fixes = new List<string>();
        Width = ClampInt(Width, DesktopCommandLine.MinSize, DesktopCommandLine.MaxSize, 1280, "width", fixes);
        Height = ClampInt(Height, 240, 4320, 720, "height", fixes);
        FrameCap = FrameCap == 0 ? 0 : ClampInt(FrameCap, 20, 1000, 144, "frameCap", fixes);
        FieldOfView = ClampFloat(FieldOfView, 40f, 110f, 65f, "fieldOfView", fixes);
        MasterVolume = ClampFloat(MasterVolume, 0f, 1f, 1f, "masterVolume", fixes);
        MusicVolume = ClampFloat(MusicVolume, 0f, 1f, 0.8f, "musicVolume", fixes);
        EffectsVolume = ClampFloat(EffectsVolume, 0f, 1f, 1f, "effectsVolume", fixes);
        if (ShadowMapSize is not (0 or 512 or 1024 or 2048 or 4096))
        {
            fixes.Add($"shadowMapSize {ShadowMapSize} is not 0, 512, 1024, 2048 or 4096; corrected");
            ShadowMapSize = 1024;
        }
        Shadows = OneOf(Shadows, ShadowLevels, "low", "shadows", fixes);
        AntiAliasing = OneOf(AntiAliasing, AntiAliasingLevels, "off", "antiAliasing", fixes);
        MouseSensitivity = ClampFloat(MouseSensitivity, 0.05f, 10f, 1f, "mouseSensitivity", fixes);
        PrivacyPolicyUrl = CheckUrl(PrivacyPolicyUrl, MenuLinks.DefaultPrivacyPolicyUrl, "privacyPolicyUrl", fixes);
        DeveloperPageUrl = CheckUrl(DeveloperPageUrl, MenuLinks.DefaultDeveloperPageUrl, "developerPageUrl", fixes);
        StorePageUrl = CheckUrl(StorePageUrl, MenuLinks.DefaultStorePageUrl, "storePageUrl", fixes);

        // Actions the file does not mention keep their defaults, so a new control is bound after an update.
        var bindings = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        if (KeyBindings != null)
            foreach (var (action, keys) in KeyBindings)
                if (!string.IsNullOrWhiteSpace(action)) bindings[action] = keys?.Where(k => k != null).ToList() ?? new List<string>();
        foreach (var (action, keys) in DefaultBindings.All)
            if (!bindings.ContainsKey(action)) bindings[action] = new List<string>(keys);
        // Kept (a newer version may know it), but said: a misspelt action binds nothing.
        foreach (var action in bindings.Keys)
            if (!DefaultBindings.All.ContainsKey(action)) fixes.Add($"keyBindings names the unknown action \"{action}\", which does nothing");
        KeyBindings = bindings;
        return fixes;
    }

    /// <summary>
    /// A missing page gets its default; one that is not an absolute http or https address is kept as written
    /// (the player may mend it) but said, and the menus refuse to open it.
    /// </summary>
    static string CheckUrl(string? url, string fallback, string name, List<string> fixes)
    {
        if (string.IsNullOrWhiteSpace(url)) return fallback;
        if (!UrlOpener.IsOpenable(url, out _)) fixes.Add($"{name} \"{url}\" is not an http or https address; it will not be opened");
        return url;
    }

    public static readonly string[] ShadowLevels = ["off", "low", "high"];
    public static readonly string[] AntiAliasingLevels = ["off", "msaa"];

    /// <summary>The shadow quality the renderer draws with.</summary>
    public Rendering.ShadowQuality ShadowQuality => Shadows switch
    {
        "off" => Rendering.ShadowQuality.Off,
        "low" => Rendering.ShadowQuality.Low,
        "high" => Rendering.ShadowQuality.High,
        _ => Rendering.ShadowQuality.Low,
    };

    static string OneOf(string? v, string[] allowed, string fallback, string name, List<string> fixes)
    {
        var lower = v?.Trim().ToLowerInvariant();
        if (lower != null && allowed.Contains(lower)) return lower;
        fixes.Add($"{name} \"{v}\" is not one of {string.Join(", ", allowed)}; corrected");
        return fallback;
    }

    static int ClampInt(int v, int min, int max, int fallback, string name, List<string> fixes)
    {
        if (v >= min && v <= max) return v;
        fixes.Add($"{name} {v} is outside {min}..{max}; corrected");
        return v < min ? (v <= 0 ? fallback : min) : max;
    }

    static float ClampFloat(float v, float min, float max, float fallback, string name, List<string> fixes)
    {
        if (float.IsNaN(v) || float.IsInfinity(v)) { fixes.Add($"{name} is not a number; corrected"); return fallback; }
        if (v >= min && v <= max) return v;
        fixes.Add($"{name} {v} is outside {min}..{max}; corrected");
        return Math.Clamp(v, min, max);
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class SettingsJson : JsonSerializerContext { }
