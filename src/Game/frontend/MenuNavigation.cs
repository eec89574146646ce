using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>A dialog of the menu that covers the screens while it is open, with the button that closes it.</summary>
[Serializable]
public sealed class MenuLayer
{
    public SceneObject? panel;
    /// <summary>What the back button presses while the dialog is open; none for a dialog that cannot be left (loading).</summary>
    public Button? back;
}

/// <summary>
/// The menu from the keyboard and the gamepad: while a dialog is open (a pop-up, then the layers in order, the
/// top-most first) the focus stays inside it, and the back button (Escape, the pad's B) closes it; with no
/// dialog open the back button is the menu's own, which goes back a screen and at the main menu opens the
/// quit dialog. The focus moves into a dialog that opens while the keyboard is in use, and back to where it
/// was when the dialog closes.
/// </summary>
public sealed class MenuNavigation : Behaviour
{
    public const string CancelButton = InputNames.UICancel;

    public MainUIController? menu;
    /// <summary>The menu's dialogs, the top-most first.</summary>
    public MenuLayer[] layers = Array.Empty<MenuLayer>();

    readonly List<GenericPopUp> popUps = new();
    SceneObject? openDialog;
    Selectable? focusBeforeDialog;

    UIEventSystem Events => World.GetSystem<UIEventSystem>();

    protected override void OnCreated()
    {
        menu ??= World.FindObjectOfType<MainUIController>();
        layers ??= Array.Empty<MenuLayer>();
    }

    protected override void OnFrame()
    {
        var dialog = TopDialog(out var popUp, out var back);
        if (dialog != openDialog) FollowDialog(dialog);
        if (!World.Input.GetButtonDown(CancelButton)) return;
        if (popUp != null) popUp.ClosePopUp();
        else if (dialog != null) back?.Click();
        else menu?.BackButtonPressed();
    }

    /// <summary>The open dialog on top: the newest pop-up, else the first open layer; null when none is open.</summary>
    SceneObject? TopDialog(out GenericPopUp? popUp, out Button? back)
    {
        World.FindObjectsOfType(popUps);
        popUp = popUps.Count > 0 ? popUps[^1] : null;
        back = null;
        if (popUp != null) return popUp.SceneObject;
        foreach (var layer in layers)
        {
            if (layer?.panel is not { ActiveInHierarchy: true } panel) continue;
            back = layer.back;
            return panel;
        }
        return null;
    }

    void FollowDialog(SceneObject? dialog)
    {
        var events = Events;
        bool keyboard = events.Selected != null;
        if (openDialog == null && keyboard) focusBeforeDialog = events.Selected;
        openDialog = dialog;
        events.FocusScope = dialog;
        if (dialog != null)
        {
            if (keyboard && !events.InScope(events.Selected!)) events.Select(events.FirstControl());
        }
        else
        {
            // Closed from the keyboard (a click drops the focus): back to the button that opened it.
            if (keyboard && focusBeforeDialog is { IsInteractable: true } before) events.Select(before);
            focusBeforeDialog = null;
        }
    }

    protected override void OnDisabled()
    {
        if (Events.FocusScope == openDialog) Events.FocusScope = null;
        openDialog = null;
    }
}
