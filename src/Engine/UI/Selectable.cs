using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// A control the player can point at, press and select with the keyboard or gamepad. Its graphic is tinted by
/// its state: normal, highlighted (pointed at or selected), pressed, or disabled (not interactable, itself or
/// through a panel group).
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;
    /// <summary>The graphic tinted by the state; the graphic on the same object when not set.</summary>
    public Graphic? targetGraphic;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    internal bool hovered;
    internal bool held;
    internal bool selected;

    /// <summary>Responds to the player: interactable, active and enabled, and every panel group above allows it.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled && PanelGroup.AllowsInteraction(SceneObject);

    public bool IsHighlighted => hovered || selected;
    public bool IsPressed => held && hovered;

    public Color CurrentTint =>
        !IsInteractable ? disabledColor
        : IsPressed ? pressedColor
        : IsHighlighted ? highlightedColor
        : normalColor;

    protected internal override void OnEnabled()
    {
        targetGraphic ??= GetComponent<Graphic>();
        if (targetGraphic != null) targetGraphic.tintedBy = this;
    }

    protected internal override void OnDisabled()
    {
        hovered = held = selected = false;
    }

    /// <summary>The pointer went down on the control (position in screen pixels).</summary>
    protected internal virtual void OnPointerDown(Vector2 pointer) { }

    /// <summary>The pointer moved while held after going down on the control.</summary>
    protected internal virtual void OnPointerDrag(Vector2 pointer) { }

    /// <summary>The pointer went down and up on the control.</summary>
    protected internal virtual void OnPointerClick() { }

    /// <summary>The submit button while the control is selected.</summary>
    protected internal virtual void OnSubmit() => OnPointerClick();

    /// <summary>A navigation press while selected; returns true when the control used it itself.</summary>
    protected internal virtual bool OnNavigate(Vector2 direction) => false;
}
