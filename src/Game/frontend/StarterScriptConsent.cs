using System.Collections;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The first scene of the game: keeps the screen on, asks once for consent to the privacy policy, places the
/// object holding the ad and analytics managers, and loads the main menu behind a loading screen whose fill
/// follows the load.
/// </summary>
public sealed class StarterScriptConsent : Behaviour
{
    public const string ConsentKey = "PrivacyPolicy";
    public const string ConsentRequired = "consentRequired";
    public const string Consented = "Consented";
    public const string MenuScene = InGameController.MainMenuScene;

    /// <summary>The object with the ad placement manager and the ad and analytics adapters, placed once.</summary>
    public SceneObject? pluginMangers;
    /// <summary>The consent panel.</summary>
    public SceneObject? panel;
    public SceneObject? loadingPanel;
    /// <summary>Its fill shows the load's progress.</summary>
    public Image? loadingFiller;

    /// <summary>The loading routine runs once, however often accept is pressed.</summary>
    bool loadingStarted;

    Preferences Prefs => World.Preferences;

    protected override void OnCreated()
    {
        if (!Prefs.HasKey(ConsentKey)) Prefs.SetString(ConsentKey, ConsentRequired);
        loadingPanel?.SetActive(false);
    }

    protected override void OnFirstRun()
    {
        World.Platform.KeepScreenAwake = true;
        if (panel == null || Prefs.GetString(ConsentKey) == Consented) StartLoading();
        else panel.SetActive(true);
    }

    /// <summary>The consent panel's read button: the privacy policy in the browser.</summary>
    public void ReadBtnClicked() => MenuLinks.Of(World).OpenPrivacyPolicy();

    public void AcceptBtnClicked()
    {
        Prefs.SetString(ConsentKey, Consented);
        StartLoading();
    }

    void StartLoading()
    {
        if (loadingStarted) return;
        loadingStarted = true;
        StartRoutine(LoadMenu());
    }

    IEnumerator LoadMenu()
    {
        loadingPanel?.SetActive(true);
        panel?.SetActive(false);
        if (pluginMangers != null) Instantiate(pluginMangers);
        yield return Wait.RealSeconds(0.5f);

        var load = World.Scenes.LoadAsync(MenuScene);
        if (load == null) yield break; // the scene manager has logged it; nothing else can be shown
        load.AllowActivation = false;
        yield return Wait.RealSeconds(0.2f);

        while (!load.IsDone)
        {
            if (loadingFiller != null) loadingFiller.fillAmount = load.Progress;
            if (load.Progress >= 0.9f) load.AllowActivation = true;
            yield return Wait.RealSeconds(0.1f);
        }
    }
}
