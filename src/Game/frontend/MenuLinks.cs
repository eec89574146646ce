using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The web pages the menus open: the privacy policy, the maker's developer page in the store and the store's
/// page of this game (an address ending in "id=" that the app's identifier completes). The host fills them
/// from its settings; these defaults hold until it does. Only absolute http and https addresses are opened;
/// any other is refused and the log says so.
/// </summary>
public sealed class MenuLinks : WorldSystem
{
    public const string DefaultPrivacyPolicyUrl = "https://brivanta.example/privacy";
    public const string DefaultDeveloperPageUrl = "https://brivanta.example/games";
    public const string DefaultStorePageUrl = "https://brivanta.example/store/details?id=";

    public string PrivacyPolicyUrl { get; set; } = DefaultPrivacyPolicyUrl;
    public string DeveloperPageUrl { get; set; } = DefaultDeveloperPageUrl;
    /// <summary>The store's app-details page up to and including "id=".</summary>
    public string StorePageUrl { get; set; } = DefaultStorePageUrl;

    public static MenuLinks Of(World world) => world.GetSystem<MenuLinks>();

    /// <summary>This game's page in the store: the app's identifier, as the platform reports it, after "id=".</summary>
    public string StorePageOfThisApp => StorePageUrl + Uri.EscapeDataString(World.Platform.ApplicationId);

    public bool OpenPrivacyPolicy() => Open(PrivacyPolicyUrl);
    public bool OpenDeveloperPage() => Open(DeveloperPageUrl);
    public bool OpenStorePage() => Open(StorePageOfThisApp);

    bool Open(string url)
    {
        if (World.Platform.OpenUrl(url)) return true;
        World.Log.Warning($"Refused to open '{url}': only absolute http and https addresses are opened.");
        return false;
    }
}
