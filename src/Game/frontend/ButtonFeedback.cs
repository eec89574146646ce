using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// Makes a menu button answer the player: it grows a little and shows its focus frame while pointed at or
/// focused, sinks while held, and gives a short punch when it is pressed (also from the keyboard or pad).
/// Eased in real time, so it answers in a paused game too.
/// </summary>
public sealed class ButtonFeedback : Behaviour
{
    /// <summary>Shown while the button is pointed at or has the focus (a frame around it).</summary>
    public SceneObject? focusFrame;
    public float highlightScale = 1.06f;
    public float pressedScale = 0.92f;
    /// <summary>How quickly the size follows (per second; higher is snappier).</summary>
    public float sharpness = 18f;

    const float PunchSeconds = 0.09f;

    Button? button;
    float punch;

    protected override void OnEnabled()
    {
        button = GetComponent<Button>();
        if (button != null) button.Clicked += Punch;
        Transform.LocalScale = Vector3.One;
        focusFrame?.SetActive(false);
        punch = 0f;
    }

    protected override void OnDisabled()
    {
        if (button != null) button.Clicked -= Punch;
    }

    void Punch() => punch = PunchSeconds;

    protected override void OnFrame()
    {
        if (button == null) return;
        float dt = Time.UnscaledDeltaTime;
        punch = MathF.Max(0f, punch - dt);
        bool live = button.IsInteractable;
        bool highlighted = live && button.IsHighlighted;
        float target = punch > 0f || (live && button.IsPressed) ? pressedScale : highlighted ? highlightScale : 1f;
        float s = Transform.LocalScale.X;
        s += (target - s) * (1f - MathF.Exp(-sharpness * dt));
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (focusFrame != null && focusFrame.ActiveSelf != highlighted) focusFrame.SetActive(highlighted);
    }
}
