namespace Velmora.Engine.UI;

/// <summary>
/// A push button. A click calls the content's bindings in order, then the code's <see cref="Clicked"/> handlers; a
/// failing call is logged and the rest still run.
/// </summary>
public sealed class Button : Selectable
{
    public BindingList onClick = new();

    /// <summary>Raised after the bindings on every click.</summary>
    public event Action? Clicked;

    /// <summary>Clicks the button as the player would; does nothing (and returns false) when it is not interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable) return false;
        ControlCalls.Invoke(onClick, Log, this);
        ControlCalls.Raise(Clicked, Log, this);
        return true;
    }

    protected internal override void OnPointerClick() => Click();
}
