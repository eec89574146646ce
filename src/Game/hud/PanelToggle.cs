using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// A button's "close this message" action on the HUD panels: shows the objects in <see cref="show"/> and hides
/// those in <see cref="hide"/> (a message pop-up goes away and the panel behind it comes back).
/// </summary>
public sealed class PanelToggle : Behaviour
{
    public SceneObject[] show = Array.Empty<SceneObject>();
    public SceneObject[] hide = Array.Empty<SceneObject>();

    public void Apply()
    {
        foreach (var o in hide) if (o is { IsDestroyed: false }) o.SetActive(false);
        foreach (var o in show) if (o is { IsDestroyed: false }) o.SetActive(true);
    }
}
