using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// The player's input record: the flags and axes that the player, walker, look and weapons read every frame.
/// A game-side component derives from it and fills it from whatever controls the game has (touch pad,
/// keyboard, a scripted walk). The kit only reads it; everything is false or zero until someone writes it.
/// </summary>
public abstract class PlayerInputRecord : Behaviour
{
    // Buttons, in the order the kit reads them.
    [RuntimeOnly] public bool fireHold;
    [RuntimeOnly] public bool firePress;
    [RuntimeOnly] public bool reloadPress;
    [RuntimeOnly] public bool fireModePress;
    [RuntimeOnly] public bool jumpHold;
    [RuntimeOnly] public bool jumpPress;
    [RuntimeOnly] public bool crouchHold;
    [RuntimeOnly] public bool proneHold;
    [RuntimeOnly] public bool sprintHold;
    [RuntimeOnly] public bool zoomHold;
    [RuntimeOnly] public bool zoomPress;
    [RuntimeOnly] public bool leanLeftHold;
    [RuntimeOnly] public bool leanRightHold;
    [RuntimeOnly] public bool useHold;
    [RuntimeOnly] public bool usePress;
    [RuntimeOnly] public bool usePressUp;
    [RuntimeOnly] public bool toggleCameraHold;
    [RuntimeOnly] public bool toggleCameraDown;
    [RuntimeOnly] public bool grenadeHold;
    [RuntimeOnly] public bool deadzonePress;
    [RuntimeOnly] public bool meleePress;
    [RuntimeOnly] public bool flashlightPress;
    [RuntimeOnly] public bool holsterPress;
    [RuntimeOnly] public bool dropPress;
    [RuntimeOnly] public bool bulletTimePress;
    [RuntimeOnly] public bool moveHold;
    [RuntimeOnly] public bool movePress;
    [RuntimeOnly] public bool throwHold;
    [RuntimeOnly] public bool helpPress;
    [RuntimeOnly] public bool menuPress;
    [RuntimeOnly] public bool pausePress;
    [RuntimeOnly] public bool selectNextPress;
    [RuntimeOnly] public bool selectPrevPress;
    [RuntimeOnly] public bool selectGrenPress;
    [RuntimeOnly] public bool selectWeap1Press;
    [RuntimeOnly] public bool selectWeap2Press;
    [RuntimeOnly] public bool selectWeap3Press;
    [RuntimeOnly] public bool selectWeap4Press;
    [RuntimeOnly] public bool selectWeap5Press;
    [RuntimeOnly] public bool selectWeap6Press;
    [RuntimeOnly] public bool selectWeap7Press;
    [RuntimeOnly] public bool selectWeap8Press;
    [RuntimeOnly] public bool selectWeap9Press;
    [RuntimeOnly] public bool selectWeap0Press;
    [RuntimeOnly] public float mouseWheel;
    [RuntimeOnly] public bool leftHold;
    [RuntimeOnly] public bool rightHold;
    [RuntimeOnly] public bool forwardHold;
    [RuntimeOnly] public bool backHold;

    // Axes.
    /// <summary>Steering added by a scripted walk (0 otherwise).</summary>
    [RuntimeOnly] public float moveXButton;
    [RuntimeOnly] public float moveYButton;

    /// <summary>Radial dead zone of the movement stick.</summary>
    public float deadzone = 0.2f;

    /// <summary>Stick input after the dead zone.</summary>
    [RuntimeOnly] public Vector2 moveInput;

    /// <summary>Extra look input added to the look axes.</summary>
    [RuntimeOnly] public Vector2 lookInput;

    /// <summary>Movement handed to the walker, each in −1…1 (x right, y forward).</summary>
    [RuntimeOnly] public float moveX;
    [RuntimeOnly] public float moveY;

    /// <summary>Look handed to the mouse look (x turns right, y looks up).</summary>
    [RuntimeOnly] public float lookX;
    [RuntimeOnly] public float lookY;

    // D-pad: held and pressed flags, and the latched state of each direction.
    [RuntimeOnly] public bool xboxDpadLeftHold;
    [RuntimeOnly] public bool xboxDpadRightHold;
    [RuntimeOnly] public bool xboxDpadUpHold;
    [RuntimeOnly] public bool xboxDpadDownHold;
    [RuntimeOnly] public bool xboxDpadLeftPress;
    [RuntimeOnly] public bool xboxDpadRightPress;
    [RuntimeOnly] public bool xboxDpadUpPress;
    [RuntimeOnly] public bool xboxDpadDownPress;
    [RuntimeOnly] public bool xbdpLstate;
    [RuntimeOnly] public bool xbdpRstate;
    [RuntimeOnly] public bool xbdpUstate;
    [RuntimeOnly] public bool xbdpDstate;

    /// <summary>The number key pressed this frame as a weapon position (1…9, 0 = tenth), or −1.</summary>
    public int SelectedWeaponKey()
    {
        if (selectWeap1Press) return 1;
        if (selectWeap2Press) return 2;
        if (selectWeap3Press) return 3;
        if (selectWeap4Press) return 4;
        if (selectWeap5Press) return 5;
        if (selectWeap6Press) return 6;
        if (selectWeap7Press) return 7;
        if (selectWeap8Press) return 8;
        if (selectWeap9Press) return 9;
        if (selectWeap0Press) return 0;
        return -1;
    }
}
