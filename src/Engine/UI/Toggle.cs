/*
 * Clicks and both setters go through Set, which stores the state, updates the mark and then,
 * unless silenced, notifies bindings before handlers.
 */
namespace Velmora.Engine.UI;

/// <summary>An on/off switch: a click flips it; its <see cref="graphic"/> (the check mark) shows while on.</summary>
public sealed class Toggle : Selectable
{
    public Graphic? graphic;
    public BindingList onValueChanged = new();

    [SceneField] bool isOn = true;

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool on) => Set(on, notify: false);

    void Set(bool on, bool notify)
    {
        // Compared before the store: setting true while already on refreshes the mark but notifies
        // nobody.
        bool changed = on != isOn;
        isOn = on;
        if (graphic != null) graphic.Enabled = on;
        if (!notify || !changed) return;
        ControlCalls.Invoke(onValueChanged, Log, this);
        ControlCalls.Raise(ValueChanged, on, Log, this);
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (graphic != null) graphic.Enabled = isOn;
    }

    protected internal override void OnPointerClick()
    {
        // Submit also arrives here through the base class, so this check covers both routes.
        if (IsInteractable) IsOn = !IsOn;
    }
}
