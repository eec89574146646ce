/*
 * Runs the start-up scene headless, from a stored consent value through to the loading of the main
 * menu. Open stores the value, mounts the content, registers an extra scene if given one and hooks
 * the scene-loaded event, all before it loads the scene, so that no menu load goes uncounted. The
 * tests cover consent still to be given, consent already stored, and a scene that has no panel to
 * ask with.
 */
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game.Tests.Frontend;

/// <summary>The first scene: consent asked once, the plugin managers placed, the menu loaded behind the loading screen.</summary>
[Collection("World")]
public class StartupTests
{
    sealed class Start
    {
        public HeadlessHost Host = null!;
        public World World => Host.World;
        public int MenuLoads;
        public SceneObject Canvas => World.Find("StartupCanvas")!;
        public bool Shown(string path) => Canvas.FindChild(path)!.ActiveInHierarchy;
        public void Click(string path) => Assert.True(Canvas.FindChild(path)!.GetComponent<Button>()!.Click());
        public bool InMenu => World.ActiveScene.Name == InGameController.MainMenuScene;
    }

    static Start Open(string? stored, Action<World>? register = null, string scene = "Startup")
    {
        var s = new Start { Host = new HeadlessHost() };
        // Null leaves the key unwritten, as on a fresh install, which is a different case from a
        // stored ConsentRequired.
        if (stored != null) s.World.Preferences.SetString(StarterScriptConsent.ConsentKey, stored);
        GameContent.Mount(s.World);
        register?.Invoke(s.World);
        s.World.Scenes.SceneLoaded += sc => { if (sc.Name == InGameController.MainMenuScene) s.MenuLoads++; };
        s.World.Scenes.LoadNow(scene);
        s.Host.Step();
        return s;
    }

    [Fact]
    public void The_first_start_asks_for_consent_and_nothing_loads_until_it_is_given()
    {
        var s = Open(stored: null);
        Assert.Equal(StarterScriptConsent.ConsentRequired, s.World.Preferences.GetString(StarterScriptConsent.ConsentKey));
        Assert.True(s.Shown("ConsentPanel"));
        Assert.False(s.Shown("LoadingPanel"));
        Assert.True(s.World.Platform.KeepScreenAwake);
        s.Host.Advance(10f);
        Assert.False(s.InMenu);
        // The copy is looked for under its plain name and with the clone suffix, so the check
        // holds whichever one instantiation gives it.
        Assert.Null(s.World.Find("PluginManagers(Clone)") ?? s.World.Find("PluginManagers"));

        s.Click("ConsentPanel/Window/ReadButton");
        Assert.Equal(new[] { MenuLinks.DefaultPrivacyPolicyUrl }, s.World.Platform.OpenedUrls);
        Assert.False(s.InMenu);

        s.Click("ConsentPanel/Window/AcceptButton");
        // Calling the handler directly, with no frame since the click, makes the second acceptance
        // arrive while the first is still being handled; MenuLoads must still end at 1.
        s.Canvas.GetComponent<StarterScriptConsent>()!.AcceptBtnClicked(); // pressed again before the panel went
        Assert.Equal(StarterScriptConsent.Consented, s.World.Preferences.GetString(StarterScriptConsent.ConsentKey));
        s.Host.Step();
        Assert.False(s.Shown("ConsentPanel"));
        Assert.True(s.Shown("LoadingPanel"));
        Assert.True(s.Host.StepUntil(() => s.InMenu, 600));
        // Two further seconds give a second load, if one had been started, time to show up in the
        // count.
        s.Host.Advance(2f);
        Assert.Equal(1, s.MenuLoads);
    }

    [Fact]
    public void The_loading_fill_follows_the_load_and_the_plugin_managers_are_placed_once()
    {
        var s = Open(stored: StarterScriptConsent.Consented);
        Assert.False(s.Shown("ConsentPanel"));
        Assert.True(s.Shown("LoadingPanel"));
        Assert.Single(s.World.AllObjects(), o => o.Name.StartsWith("PluginManagers", StringComparison.Ordinal));
        var fill = s.Canvas.FindChild("LoadingPanel/BarBack/Bar")!.GetComponent<Image>()!;
        var seen = new List<float>();
        // The condition runs once per check and doubles as the sampler. It stops sampling once the
        // menu is active, since the bar belongs to the start-up canvas.
        s.Host.StepUntil(() =>
        {
            if (!s.InMenu) seen.Add(fill.fillAmount);
            return s.InMenu;
        }, 600);
        Assert.True(s.InMenu);
        Assert.Contains(seen, f => f > 0f && f < 0.9f); // it moved while loading
        // A sequence equal to its own sorted copy never falls; equal neighbours are allowed, so
        // the bar may pause.
        Assert.Equal(seen.OrderBy(f => f), seen);          // and never went back
        Assert.Equal(1, s.MenuLoads);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(StarterScriptConsent.ConsentRequired)]
    [InlineData(StarterScriptConsent.Consented)]
    public void A_start_up_scene_without_a_consent_panel_loads_the_menu_at_once(string? stored)
    {
        var s = Open(stored, w => w.Scenes.Register("BareStartup", scene => new SceneObject("Starter").AddComponent<StarterScriptConsent>()), "BareStartup");
        // At about 17 ms a frame, 120 frames are some 2 s, well above the 0.7 s of waits.
        Assert.True(s.Host.StepUntil(() => s.InMenu, 120)); // 0.5 + 0.2 s of waits and the simulated load
        // Loading without a panel does not count as consent: an unwritten key becomes
        // ConsentRequired, and a stored value stays as it was.
        Assert.Equal(stored ?? StarterScriptConsent.ConsentRequired, s.World.Preferences.GetString(StarterScriptConsent.ConsentKey));
    }
}
