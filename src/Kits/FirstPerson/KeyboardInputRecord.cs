using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// A plain input record for scenes without the game's touch input (the kit's test range): the engine's named
/// buttons and axes straight into the record. Moving at all sprints, as on the game's joystick, unless
/// <see cref="sprintWhenMoving"/> is off, when the "Sprint" button does.
/// </summary>
public sealed class KeyboardInputRecord : PlayerInputRecord
{
    public const string Horizontal = "Horizontal", Vertical = "Vertical", MouseX = "Mouse X", MouseY = "Mouse Y";
    public const string Fire = "Fire", Zoom = "Zoom", Reload = "Reload", Jump = "Jump", Crouch = "Crouch", Prone = "Prone";
    public const string FireMode = "Fire Mode", SelectNextWeapon = "Select Next Weapon", Grenade = "Grenade";
    public const string Sprint = "Sprint", LeanLeft = "Lean Left", LeanRight = "Lean Right", Melee = "Melee", Use = "Use";
    public const string RightTrigger = "Xbox R Trigger", LeftTrigger = "Xbox L Trigger";

    public const string Back = "Back";

    public bool sprintWhenMoving = true;
    /// <summary>Hold the mouse pointer for looking; "Back" lets it go and a click takes it again.</summary>
    public bool capturePointer = true;

    protected override void OnFirstRun()
    {
        if (capturePointer) World.Input.PointerCaptured = true;
    }

    protected override void OnDisabled()
    {
        if (capturePointer) World.Input.PointerCaptured = false;
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        bool clickTakesPointer = false;
        if (capturePointer)
        {
            if (input.GetButtonDown(Back)) input.PointerCaptured = false;
            else if (!input.PointerCaptured && input.GetButtonDown(InputState.Pointer))
            {
                input.PointerCaptured = true;
                clickTakesPointer = true; // that click only brings the mouse back
            }
        }
        var stick = new Vector2(Axis(input, Horizontal), Axis(input, Vertical));
        moveInput = DeadZone(stick, deadzone);
        moveX = Math.Clamp(moveXButton + moveInput.X, -1f, 1f);
        moveY = Math.Clamp(moveYButton + moveInput.Y, -1f, 1f);
        lookX = Axis(input, MouseX) + lookInput.X;
        lookY = Axis(input, MouseY) + lookInput.Y;

        fireHold = !clickTakesPointer && (input.GetButton(Fire) || input.GetAxis(RightTrigger) > 0.1f);
        firePress = !clickTakesPointer && input.GetButtonDown(Fire);
        zoomHold = input.GetButton(Zoom) || input.GetAxis(LeftTrigger) > 0.1f;
        zoomPress = input.GetButtonDown(Zoom);
        reloadPress = input.GetButtonDown(Reload);
        fireModePress = input.GetButtonDown(FireMode);
        jumpHold = input.GetButton(Jump);
        jumpPress = input.GetButtonDown(Jump);
        crouchHold = input.GetButton(Crouch);
        proneHold = input.GetButton(Prone);
        sprintHold = sprintWhenMoving ? moveInput != Vector2.Zero : input.GetButton(Sprint);
        leanLeftHold = input.GetButton(LeanLeft);
        leanRightHold = input.GetButton(LeanRight);
        meleePress = input.GetButtonDown(Melee);
        grenadeHold = input.GetButton(Grenade);
        selectNextPress = input.GetButtonDown(SelectNextWeapon);
        useHold = input.GetButton(Use);
        usePress = input.GetButtonDown(Use);
        usePressUp = input.GetButtonUp(Use);
    }

    static float Axis(InputState input, string name)
    {
        float v = input.GetAxis(name);
        return float.IsFinite(v) ? v : 0f;
    }

    /// <summary>A radial dead zone: below it nothing, above it rescaled so full deflection stays full.</summary>
    public static Vector2 DeadZone(Vector2 stick, float zone)
    {
        zone = Math.Clamp(float.IsFinite(zone) ? zone : 0f, 0f, 0.95f);
        float length = stick.Length();
        if (length < zone || length < 1e-6f) return Vector2.Zero;
        float scaled = Math.Min((length - zone) / (1f - zone), 1f);
        return stick / length * scaled;
    }
}
