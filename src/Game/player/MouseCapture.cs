using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// Who owns the mouse in a mission: the view while the level is being played, the pointer whenever game time
/// stops or a panel, pop-up or offer is open, and after the end. "Free Mouse" (Tab on the desktop) hands the
/// pointer to the on-screen controls during play and takes it back.
/// </summary>
public sealed class MouseCapture : Behaviour
{
    public const string FreeMouseButton = InputNames.FreeMouse;

    /// <summary>Play with mouse look; off, the mouse drives the on-screen controls.</summary>
    public bool captureDuringPlay = true;

    InGameUIController? hud;

    // The HUD is part of the same mission session, so it is looked up once rather than every frame.
    protected override void OnFirstRun() => hud = World.FindObjectOfType<InGameUIController>();

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.GetButtonDown(FreeMouseButton)) captureDuringPlay = !captureDuringPlay;
        input.PointerCaptured = captureDuringPlay && IsPlaying();
    }

    bool IsPlaying()
    {
        if (Time.TimeScale <= 0f) return false;
        // The HUD refuses a pause exactly when a panel or offer is open or the level has ended.
        return hud == null || hud.IsDestroyed || hud.CanPause;
    }

    protected override void OnDisabled() => World.Input.PointerCaptured = false;
}
