using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// Uses a medikit from the profile during play: the HUD's medikit button and the key H ("MediKit") take one
/// and heal the player by <see cref="HealAmount"/> hit points (never above his maximum) when he owns one, is
/// alive, is hurt and the level is still being played; otherwise nothing happens. The count beside the button
/// follows the profile.
/// </summary>
public sealed class MediKitUse : Behaviour
{
    public const float HealAmount = 50f;

    public Text? countText;

    int shownCount = int.MinValue;

    protected override void OnFrame()
    {
        if (World.Input.GetButtonDown(InputNames.MediKit)) UseMediKit();
        ShowCount();
    }

    /// <summary>Bound to the HUD button as well; true when a medikit was used.</summary>
    public bool UseMediKit()
    {
        var store = StoreManager.Instance;
        var session = InGameController.Instance;
        var player = session?.Player?.SceneObject.GetComponent<FirstPersonPlayer>() ?? World.FindObjectOfType<FirstPersonPlayer>();
        if (store == null || player == null || store.GetMediKit() <= 0) return false;
        if (player.IsDead || player.hitPoints >= player.maximumHitPoints) return false;
        if (session == null || session.isMissionComplete || session.isGameOver || Time.TimeScale == 0f) return false;
        store.consumeMediKit(1);
        player.HealPlayer(HealAmount);
        ShowCount();
        return true;
    }

    void ShowCount()
    {
        int count = StoreManager.Instance?.GetMediKit() ?? 0;
        if (count == shownCount || countText == null) return;
        shownCount = count;
        countText.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
