using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// A plain input record for scenes without the game's touch input (the kit's test range): the buttons and
/// axes of <see cref="InputNames"/> straight into the record. Moving at all sprints, as on the game's
/// joystick, unless <see cref="sprintWhenMoving"/> is off, when the "Sprint" button does.
/// </summary>
public sealed class KeyboardInputRecord : PlayerInputRecord
{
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
            if (input.GetButtonDown(InputNames.Back)) input.PointerCaptured = false;
            else if (!input.PointerCaptured && input.GetButtonDown(InputState.Pointer))
            {
                input.PointerCaptured = true;
                clickTakesPointer = true; // that click only brings the mouse back
            }
        }
        var stick = new Vector2(Axis(input, InputNames.Horizontal), Axis(input, InputNames.Vertical));
        moveInput = DeadZone(stick, deadzone);
        moveX = Math.Clamp(moveXButton + moveInput.X, -1f, 1f);
        moveY = Math.Clamp(moveYButton + moveInput.Y, -1f, 1f);
        lookX = Axis(input, InputNames.LookX) + lookInput.X;
        lookY = Axis(input, InputNames.LookY) + lookInput.Y;

        fireHold = !clickTakesPointer && (input.GetButton(InputNames.Fire) || input.GetAxis(InputNames.RightTrigger) > 0.1f);
        firePress = !clickTakesPointer && input.GetButtonDown(InputNames.Fire);
        zoomHold = input.GetButton(InputNames.Zoom) || input.GetAxis(InputNames.LeftTrigger) > 0.1f;
        zoomPress = input.GetButtonDown(InputNames.Zoom);
        reloadPress = input.GetButtonDown(InputNames.Reload);
        fireModePress = input.GetButtonDown(InputNames.FireMode);
        jumpHold = input.GetButton(InputNames.Jump);
        jumpPress = input.GetButtonDown(InputNames.Jump);
        crouchHold = input.GetButton(InputNames.Crouch);
        proneHold = input.GetButton(InputNames.Prone);
        sprintHold = sprintWhenMoving ? moveInput != Vector2.Zero : input.GetButton(InputNames.Sprint);
        leanLeftHold = input.GetButton(InputNames.LeanLeft);
        leanRightHold = input.GetButton(InputNames.LeanRight);
        meleePress = input.GetButtonDown(InputNames.Melee);
        grenadeHold = input.GetButton(InputNames.Grenade);
        selectNextPress = input.GetButtonDown(InputNames.SelectNextWeapon);
        useHold = input.GetButton(InputNames.Use);
        usePress = input.GetButtonDown(InputNames.Use);
        usePressUp = input.GetButtonUp(InputNames.Use);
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
