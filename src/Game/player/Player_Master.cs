using Velmora.Engine;

namespace Velmora.Game;

public delegate void AmmoPickupEventHandler(string ammoName, int quantity);
public delegate void PlayerHealthEventHandler(int healthChange);

/// <summary>
/// The player object's own event hub, the player-side twin of the soldiers' hub: inventory, ammunition and
/// health events. Listeners on the player subscribe when enabled and unsubscribe when disabled; each raiser
/// calls them in subscription order and does nothing when nobody listens.
/// </summary>
public sealed class Player_Master : Behaviour
{
    public event GeneralEventHandler? EventInventoryChanged;
    public event GeneralEventHandler? EventHandsEmpty;
    public event GeneralEventHandler? EventAmmoChanged;
    public event AmmoPickupEventHandler? EventPickedUpAmmo;
    public event PlayerHealthEventHandler? EventPlayerHealthDeduction;
    public event PlayerHealthEventHandler? EventPlayerHealthIncerase;

    public void CallEventInventoryChanged() => EventInventoryChanged?.Invoke();
    public void CallEventHandsEmpty() => EventHandsEmpty?.Invoke();
    public void CallEventAmmoChanged() => EventAmmoChanged?.Invoke();
    public void CallEventPickedUpAmmo(string ammoName, int quantity) => EventPickedUpAmmo?.Invoke(ammoName, quantity);
    public void CallEventPlayerHealthDeduction(int dmg) => EventPlayerHealthDeduction?.Invoke(dmg);
    public void CallEventPlayerHealthIncrease(int increase) => EventPlayerHealthIncerase?.Invoke(increase);
}
