namespace Velmora.Kits;

/// <summary>
/// The names of the input layer's axes and buttons, written once. The kit's and the game's input records and
/// HUD read them, the on-screen controls and the automatic player write them, and the desktop binds its keys,
/// mouse and gamepad to them. A name missing from <see cref="Actions"/> gets no default key.
/// </summary>
public static class InputNames
{
    // Axes.
    public const string Horizontal = "Horizontal", Vertical = "Vertical";
    public const string LookX = "Mouse X", LookY = "Mouse Y";
    public const string RightTrigger = "Xbox R Trigger", LeftTrigger = "Xbox L Trigger";
    public const string ScrollWheel = "Mouse Scroll Wheel";

    // Buttons: the player's actions.
    /// <summary>The four movement buttons; the desktop folds them into <see cref="Horizontal"/> and <see cref="Vertical"/>.</summary>
    public const string MoveForward = "Move Forward", MoveBack = "Move Back", MoveLeft = "Move Left", MoveRight = "Move Right";
    public const string Fire = "Fire", Zoom = "Zoom", Reload = "Reload", FireMode = "Fire Mode";
    public const string Jump = "Jump", Crouch = "Crouch", Prone = "Prone", Sprint = "Sprint";
    public const string LeanLeft = "Lean Left", LeanRight = "Lean Right", Melee = "Melee";
    public const string SelectNextWeapon = "Select Next Weapon", Grenade = "Grenade", Rocket = "Rocket", Use = "Use";
    /// <summary>Uses one medikit from the profile's stock.</summary>
    public const string MediKit = "MediKit";

    // Buttons: the game around the player.
    public const string Pause = "Pause", Back = "Back";
    /// <summary>Frees the mouse for the on-screen controls during play, and takes it back.</summary>
    public const string FreeMouse = "Free Mouse";
    /// <summary>Development keys, read only with the development switch on: skip the current wave, walk on.</summary>
    public const string DevNextWave = "Dev Next Wave", DevWalk = "Dev Walk";
    /// <summary>Shows and hides the combat NPCs' development overlay (only in development mode).</summary>
    public const string AIOverlay = "AI Overlay";
    /// <summary>Menu navigation; the engine's UI event system reads these names by default.</summary>
    public const string UIUp = "UIUp", UIDown = "UIDown", UILeft = "UILeft", UIRight = "UIRight", Submit = "Submit";
    /// <summary>The menus' back button (Escape, the pad's B): closes the open dialog, or goes back a screen.</summary>
    public const string UICancel = "UICancel";

    public static readonly IReadOnlyList<string> Axes = new[]
    {
        Horizontal, Vertical, LookX, LookY, RightTrigger, LeftTrigger, ScrollWheel,
    };

    /// <summary>Every button a player presses, each of which has a default control on the desktop.</summary>
    public static readonly IReadOnlyList<string> Actions = new[]
    {
        MoveForward, MoveBack, MoveLeft, MoveRight, Fire, Zoom, Reload, FireMode, Jump, Crouch, Prone, Sprint,
        LeanLeft, LeanRight, Melee, SelectNextWeapon, Grenade, Rocket, Use, MediKit, Pause, Back, FreeMouse,
        DevNextWave, DevWalk, AIOverlay, UIUp, UIDown, UILeft, UIRight, Submit, UICancel,
    };
}
