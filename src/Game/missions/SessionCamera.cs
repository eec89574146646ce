using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A camera's far clipping distance, as the begin-game panel narrows it: a stand-in holding only that value
/// until the engine's camera is part of the game, which then takes its place.
/// </summary>
public sealed class SessionCamera : Behaviour
{
    public float farClip = 1000f;
}
