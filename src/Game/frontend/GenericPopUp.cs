using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The game's one pop-up for offers and messages: a title, a message, one action button and an optional exit
/// button. The menus place a copy of the template and set it up; the action button does what its action name
/// says, and a pop-up with an action it does not know stays open until closed.
/// </summary>
public sealed class GenericPopUp : Behaviour
{
    public const string MessageVideoUnavailable = "VIDEO IS NOT CURRENTLY AVAILABLE TRY LATER";

    public Text? popUpTitleText;
    public Text? MsgText;
    public Text? ButtonText;
    public Text? ExitButtonText;
    /// <summary>What the action button does: "FreeCash", "OK", "RATEUS", "PrivacyPolicy" or "WatchVideo".</summary>
    public string ButtonAction = "";
    public SceneObject? ExitButton;

    public void SetPopUp(string Title, string Msg, string buttonText, string Action, bool HasExitButton) =>
        SetUp(Title, Msg, buttonText, Action, HasExitButton, "EXIT");

    public void SetPopUpWithExit(string Title, string Msg, string buttonText, string Action, bool HasExitButton) =>
        SetUp(Title, Msg, buttonText, Action, HasExitButton, "LATER");

    void SetUp(string title, string msg, string buttonText, string action, bool hasExitButton, string exitText)
    {
        if (popUpTitleText != null) popUpTitleText.text = title;
        if (MsgText != null) MsgText.text = msg;
        if (ButtonText != null) ButtonText.text = buttonText;
        if (ExitButtonText != null) ExitButtonText.text = exitText;
        ButtonAction = action;
        ExitButton?.SetActive(hasExitButton);
    }

    /// <summary>The action button.</summary>
    public void PopUpAction()
    {
        switch (ButtonAction)
        {
            case "FreeCash":
                World.FindObjectOfType<MainUIController>()?.ShowVideoIFAvailble();
                ClosePopUp();
                break;
            case "OK":
                ClosePopUp();
                break;
            case "RATEUS":
                MenuLinks.Of(World).OpenStorePage();
                ClosePopUp();
                break;
            case "PrivacyPolicy":
                MenuLinks.Of(World).OpenPrivacyPolicy();
                ClosePopUp();
                break;
            case "WatchVideo":
                var ads = World.FindObjectOfType<IMenuAds>();
                if (ads != null && ads.isAnyRewardedVideoAvailable("FreeCash200")) ClosePopUp();
                else if (MsgText != null) MsgText.text = MessageVideoUnavailable;
                break;
        }
    }

    /// <summary>The exit button; also what closes the pop-up after an action.</summary>
    public void ClosePopUp()
    {
        MainUIController.PlayClick(World);
        Destroy(SceneObject);
    }
}
