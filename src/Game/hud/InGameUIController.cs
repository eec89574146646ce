using System.Collections;
using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// The mission scene's HUD: the sensitivity slider, the auto-fire switch, the grenade counter, the pause
/// button, the tap-to-play overlay, the grenade video offer and the hostage-rescue bar; and the two end-of-level
/// sequences, which place a result panel under the HUD canvas.
/// </summary>
public sealed partial class InGameUIController : Behaviour
{
    public const string PausePanelPath = "PrefabUI/PausePanel";
    public const string MissionCompletedPath = "PrefabUI/MissionCompleted";
    public const string MissionFailedPath = "PrefabUI/MissionFailed";
    public const string SensitivityKey = InputControl.SensitivityKey;
    public const float DefaultSensitivity = 1.5f;
    /// <summary>Pause presses this soon after the scene starts are held back until the scene has settled.</summary>
    public const float StartUpSeconds = 3f;
    public const float EarlyPauseDelay = 2f;
    /// <summary>The pause key (Escape and the gamepad's Start button on the desktop).</summary>
    public const string PauseButton = InputNames.Pause;
    public const string GrenadeKey = InputNames.Grenade;
    public const string RocketKey = InputNames.Rocket;

    /// <summary>The auto-fire switch's picture.</summary>
    public Image? AutoFireImage;
    /// <summary>The fire button; hidden while auto-fire shoots for the player.</summary>
    public SceneObject? FireButton;
    /// <summary>Pictures of the switch: entry 0 auto-fire on, entry 1 off.</summary>
    public string[] AutoFireIMGs = Array.Empty<string>();
    SceneObject? currentPanel;
    /// <summary>The HUD canvas the panels are placed under.</summary>
    public SceneObject? Canvas_Ref;
    /// <summary>The minimap's canvas, hidden while a panel is shown.</summary>
    public PanelGroup? MapCanvas;
    public SceneObject? tapToPlay;
    /// <summary>The movement joystick; a stand-and-shoot level hides it.</summary>
    public SceneObject? JoyStick;
    public FirstPersonPlayer? FPSPlayerComponent;
    InputControl? fpsInputControlComponent;
    PlayerWeapons? playerWeapons;
    public PlayerLook? ref_SmoothMouseLook;
    public Slider? sensBar;
    public Text? Title;
    public Text? Msg;
    public Text? GrandeCount;
    public SceneObject? GrenadeVideoPanel;
    public SceneObject? VideoPanelRoot;
    public SceneObject? VideoNotAvaiblePanel;
    public SceneObject? VideoSuccessfulPanle;
    public SceneObject? HostageRescue;
    public Slider? rescueSlider;
    bool waitForSceneToLoadComplete;
    bool isPausePressOnStart;

    /// <summary>The on-screen grenade button: held down, it holds the throw (as the "Grenade" key does).</summary>
    public Button? grenadeButton;
    bool grenadeHeld;

    /// <summary>The panel shown last (pause or result), if it is still there.</summary>
    public SceneObject? CurrentPanel => currentPanel is { IsDestroyed: false } p ? p : null;

    /// <summary>The touch input of the player.</summary>
    public InputControl? PlayerInput => fpsInputControlComponent;

    static InGameController? Session => InGameController.Instance;

    protected override void OnCreated()
    {
        ref_SmoothMouseLook ??= World.FindObjectOfType<PlayerLook>();
        FPSPlayerComponent ??= World.FindObjectOfType<FirstPersonPlayer>();
        fpsInputControlComponent = FPSPlayerComponent?.SceneObject.GetComponent<InputControl>();

        var prefs = World.Preferences;
        if (!prefs.HasKey(SensitivityKey)) prefs.SetFloat(SensitivityKey, DefaultSensitivity);
        float sensitivity = InputControl.StoredSensitivity(World);
        sensBar?.SetValueWithoutNotify(sensitivity);
        ref_SmoothMouseLook?.SetSensitivity(sensitivity);
    }

    protected override void OnFirstRun()
    {
        var session = Session;
        if (session != null) session.ref_InGameUIController = this;
        if (ref_SmoothMouseLook == null)
        {
            // The look was created after the HUD: it gets the stored sensitivity now.
            ref_SmoothMouseLook = World.FindObjectOfType<PlayerLook>();
            ref_SmoothMouseLook?.SetSensitivity(InputControl.StoredSensitivity(World));
        }
        fpsInputControlComponent ??= (FPSPlayerComponent ??= World.FindObjectOfType<FirstPersonPlayer>())?.SceneObject.GetComponent<InputControl>();
        UpdateGrenadeText();
        StartRoutine(StartUpTimer());
    }

    // The kit tells of every grenade thrown; the counter follows the stock.
    protected override void OnEnabled()
    {
        playerWeapons = FPSPlayerComponent?.Weapons ?? World.FindObjectOfType<PlayerWeapons>();
        if (playerWeapons != null) playerWeapons.GrenadeThrown += OnGrenadeThrown;
    }

    protected override void OnDisabled()
    {
        if (playerWeapons != null) playerWeapons.GrenadeThrown -= OnGrenadeThrown;
        playerWeapons = null;
    }

    void OnGrenadeThrown(Grenade _) => UpdateGrenadeText();

    IEnumerator StartUpTimer()
    {
        yield return Wait.Seconds(StartUpSeconds);
        waitForSceneToLoadComplete = true;
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.GetButtonDown(PauseButton))
        {
            // The pause key closes the pause panel when it is open, else it is the pause button.
            if (CurrentPanel?.GetComponent<BaseUI>() is { IsPausePanel: true } pause) pause.Resume();
            else pauseClicked();
        }

        // The grenade is thrown on a press and a release, from the key or the on-screen button.
        bool held = Time.TimeScale > 0f && (input.GetButton(GrenadeKey) || (grenadeButton != null && grenadeButton.IsPressed));
        if (held != grenadeHeld)
        {
            grenadeHeld = held;
            GrenadeThrow(held);
        }

        // The rocket key works only while the level shows the rocket button.
        if (input.GetButtonDown(RocketKey) && Time.TimeScale > 0f && Session is { RPGButton.ActiveInHierarchy: true } session)
            session.PlayerRPGPressed();
    }

    // ---- sensitivity, auto-fire, grenades ---------------------------------------------------------------------

    /// <summary>The sensitivity slider moved: store its value and give it to the look at once.</summary>
    public void CHANGESensitivity()
    {
        if (sensBar != null) SetSensitivity(World, ref_SmoothMouseLook, sensBar.Value);
    }

    /// <summary>Stores a look sensitivity and hands it to the kit's look, if there is one.</summary>
    public static void SetSensitivity(World world, PlayerLook? look, float value)
    {
        if (!float.IsFinite(value) || value < 0f) return;
        world.Preferences.SetFloat(SensitivityKey, value);
        look?.SetSensitivity(value);
    }

    /// <summary>The auto-fire switch: flips the session's setting, stores it and shows it.</summary>
    public void IsAutoFire()
    {
        var session = Session;
        if (session == null) return;
        session.isAutoFire = !session.isAutoFire;
        World.Preferences.SetFloat(InGameController.AutoFireKey, session.isAutoFire ? 1f : 0f);
        ShowAutoFireState(session.isAutoFire);
    }

    /// <summary>Shows the auto-fire state the session read at level start.</summary>
    public void SetAutoFireOnStart()
    {
        var session = Session;
        if (session != null) ShowAutoFireState(session.isAutoFire);
    }

    void ShowAutoFireState(bool on)
    {
        if (AutoFireImage == null || FireButton == null) return;
        int picture = on ? 0 : 1;
        if (AutoFireIMGs != null && picture < AutoFireIMGs.Length) AutoFireImage.sprite = AutoFireIMGs[picture];
        FireButton.SetActive(!on);
    }

    /// <summary>Shows the stored grenade count.</summary>
    public void UpdateGrenadeText()
    {
        var stock = World.FindObjectOfType<IGrenadeStock>();
        if (GrandeCount == null || stock == null) return;
        GrandeCount.text = stock.GetGrenadeCount().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The grenade button: true on press, false on release.</summary>
    public void GrenadeThrow(bool throwGrenade)
    {
        fpsInputControlComponent ??= World.FindObjectOfType<InputControl>();
        fpsInputControlComponent?.GrenadeThrow(throwGrenade);
    }

    // ---- hostage-rescue bar -----------------------------------------------------------------------------------

    public void ResouceBar(bool isActive, float value)
    {
        if (HostageRescue == null) return;
        HostageRescue.SetActive(isActive);
        if (rescueSlider != null) rescueSlider.Value = isActive ? value : 0f;
    }

    /// <summary>Back to the menu at once: no loading screen, the menu opens where it was told to.</summary>
    public void Home()
    {
        Time.TimeScale = 1f;
        World.Scenes.Load(InGameController.MainMenuScene);
    }

    public void DistroyThis()
    {
        if (CurrentPanel != null) Destroy(currentPanel);
    }

    // ---- shared helpers ------------------------------------------------------------------------------------

    internal static IHudSounds? Sounds(World world) =>
        SoundManager.isSoundOn(world.Preferences) ? world.FindObjectOfType<IHudSounds>() : null;

    internal void PlayButtonClick() => Sounds(World)?.PlayButtonClick();

    /// <summary>Places a panel template under the HUD canvas; null (and logged) when the template is missing.</summary>
    SceneObject? PlacePanel(string path)
    {
        var template = World.Resources.Load(path);
        if (template == null)
        {
            Log.Error($"InGameUIController: the panel template '{path}' is missing.");
            return null;
        }
        currentPanel = Instantiate(template, Canvas_Ref?.Transform);
        if (!currentPanel.ActiveSelf) currentPanel.SetActive(true);
        return currentPanel;
    }

    void ShowMap(bool on)
    {
        if (MapCanvas == null) return;
        MapCanvas.alpha = on ? 1f : 0f;
        MapCanvas.interactable = on;
    }

    internal void ShowMapCanvas() => ShowMap(true);
}
