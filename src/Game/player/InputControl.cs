using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// The player's input record, filled every frame from the on-screen controls for the kit's player, walker,
/// look and weapons. Three duties of its own besides the plain mapping: it walks the player along a navigation
/// path when a level moves him to his next position, it refuses a grenade throw when he has no grenade (and
/// offers the grenade video instead), and it leaves firing to the auto-fire targeting while auto-fire is on.
/// </summary>
public sealed partial class InputControl : PlayerInputRecord
{
    public const string SensitivityKey = "Sensitivity";
    /// <summary>The range of the sensitivity slider; a stored value outside it is pulled into it when read.</summary>
    public const float MinSensitivity = 0.2f, MaxSensitivity = 5f;

    /// <summary>
    /// The stored look sensitivity, kept inside the slider's range: a value edited by hand or damaged (3e38, NaN)
    /// is corrected in the profile once, with a warning, instead of spinning the view into numbers that are not.
    /// </summary>
    public static float StoredSensitivity(World world)
    {
        var prefs = world.Preferences;
        float stored = prefs.GetFloat(SensitivityKey, DefaultSensitivity);
        float value = float.IsFinite(stored) ? Math.Clamp(stored, MinSensitivity, MaxSensitivity) : DefaultSensitivity;
        if (prefs.HasKey(SensitivityKey) && !value.Equals(stored))
        {
            world.Log.Warning($"The stored look sensitivity {stored} is outside {MinSensitivity}–{MaxSensitivity}; it is now {value}.");
            prefs.SetFloat(SensitivityKey, value);
        }
        return value;
    }
    public const string UnlockedAllKey = "unlockedAll";

    /// <summary>A trigger counts as pulled above this much.</summary>
    const float TriggerThreshold = 0.1f;

    /// <summary>The kit's player on the same object; without it (or while it restarts) no input is produced.</summary>
    [RuntimeOnly] public FirstPersonPlayer? FPSPlayerComponent;
    /// <summary>The navigation agent on the same object, used for scripted walks.</summary>
    [RuntimeOnly] public NavAgent? agent;
    public InGameUIController? ref_InGameUIController;
    [RuntimeOnly] public PlayerWalker? FPSWalkerComponent;
    /// <summary>The kit's mouse look, whose sensitivity a walk raises and the stored setting restores.</summary>
    public PlayerLook? MouseLookComponent;

    /// <summary>The last walk target; a repeated request for it does nothing. Only the wave manager's set-up clears it.</summary>
    [RuntimeOnly] public Transform? playerLastPos;
    /// <summary>A scripted walk is under way.</summary>
    [RuntimeOnly] public bool isAgentMove;

    protected override void OnCreated()
    {
        MouseLookComponent ??= World.FindObjectOfType<PlayerLook>();
    }

    protected override void OnFirstRun()
    {
        FPSWalkerComponent = GetComponent<PlayerWalker>();
        FPSPlayerComponent = GetComponent<FirstPersonPlayer>();
        agent = GetComponent<NavAgent>();
        ref_InGameUIController ??= World.FindObjectOfType<InGameUIController>();
        // The look may have been created after this component: look again, on the player first.
        MouseLookComponent ??= GetComponentInChildren<PlayerLook>(includeInactive: true) ?? World.FindObjectOfType<PlayerLook>();
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (FPSPlayerComponent == null || FPSPlayerComponent.IsDestroyed || FPSPlayerComponent.restarting)
        {
            fireHold = false;
            usePress = false;
            return;
        }

        if (!isAgentMove) crouchHold = input.GetButton(InputNames.Crouch);
        if (isAgentMove) PlayerMove();

        var joyStick = InGameController.Instance?.JoyStick;
        if (joyStick != null && joyStick.ActiveInHierarchy)
            moveInput = ApplyDeadZone(new Vector2(input.GetAxis(InputNames.Horizontal), input.GetAxis(InputNames.Vertical)), deadzone);

        moveX = Math.Clamp(moveXButton + moveInput.X, -1f, 1f);
        moveY = Math.Clamp(moveYButton + moveInput.Y, -1f, 1f);

        if (!isAgentMove)
        {
            lookX = input.GetAxis(InputNames.LookX) + lookInput.X;
            lookY = input.GetAxis(InputNames.LookY) + lookInput.Y;
        }

        // With auto-fire on, the targeting ray alone decides fireHold.
        if (!IsAutoFireOn)
            fireHold = input.GetAxis(InputNames.RightTrigger) > TriggerThreshold || input.GetButton(InputNames.Fire);

        zoomHold = !isAgentMove && (input.GetAxis(InputNames.LeftTrigger) > TriggerThreshold || input.GetButton(InputNames.Zoom));
        mouseWheel = input.GetAxis(InputNames.ScrollWheel);
        firePress = input.GetButtonDown(InputNames.Fire);
        zoomPress = !isAgentMove && input.GetButtonDown(InputNames.Zoom);
        reloadPress = !isAgentMove && input.GetButtonDown(InputNames.Reload);
        fireModePress = input.GetButtonDown(InputNames.FireMode);
        proneHold = input.GetButton(InputNames.Prone);
        jumpHold = input.GetButton(InputNames.Jump);
        jumpPress = input.GetButtonDown(InputNames.Jump);
        // Any deflection past the dead zone sprints; a scripted walk sprints all the way.
        sprintHold = moveInput != Vector2.Zero || isAgentMove;
        selectNextPress = input.GetButtonDown(InputNames.SelectNextWeapon);
        useHold = input.GetButton(InputNames.Use);
        usePress = input.GetButtonDown(InputNames.Use);
        usePressUp = input.GetButtonUp(InputNames.Use);
    }

    static bool IsAutoFireOn => InGameController.Instance?.isAutoFire ?? false;

    /// <summary>
    /// The radial dead zone: a deflection shorter than <paramref name="deadzone"/> is no input; a longer one keeps
    /// its direction and is rescaled so that the edge of the zone is 0 and full deflection is 1.
    /// </summary>
    public static Vector2 ApplyDeadZone(Vector2 stick, float deadzone)
    {
        float length = stick.Length();
        if (!float.IsFinite(length) || length < deadzone) return Vector2.Zero;
        return stick / length * ((length - deadzone) / (1f - deadzone));
    }

    // ---- grenades ----------------------------------------------------------------------------------------------

    /// <summary>
    /// The grenade button: held while pressed when the player owns a grenade (or everything is unlocked);
    /// otherwise nothing is thrown and the grenade video is offered.
    /// </summary>
    public void GrenadeThrow(bool throwGrenade)
    {
        var stock = World.FindObjectOfType<IGrenadeStock>();
        bool mayThrow = (stock != null && stock.GetGrenadeCount() > 0) || ProfileFlags.IsOn(World.Preferences, UnlockedAllKey);
        if (mayThrow)
        {
            grenadeHold = throwGrenade;
            return;
        }
        grenadeHold = false;
        Hud?.OpenGrenadeVideoPanel();
    }

    InGameUIController? Hud
    {
        get
        {
            if (ref_InGameUIController == null || ref_InGameUIController.IsDestroyed)
                ref_InGameUIController = World.FindObjectOfType<InGameUIController>();
            return ref_InGameUIController;
        }
    }
}
