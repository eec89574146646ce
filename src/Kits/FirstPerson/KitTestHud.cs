using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Kits;

/// <summary>
/// The test range's HUD: a crosshair tinted with the player's crosshair colour, which this HUD sets red over
/// anything that takes hits (through the player's per-frame hook, the way the game's targeting does), and a
/// line with the weapon, its rounds, fire mode, hit points and grenades.
/// </summary>
public sealed class KitTestHud : Behaviour
{
    public FirstPersonPlayer? player;
    public List<Graphic> crosshair = new();
    public Text? status;
    public GrenadeStock? grenades;

    FirstPersonPlayer? subscribed;
    readonly Action<FirstPersonPlayer> aim;
    (int weapon, int left, int spare, FireMode mode, int hp, int grenades, bool reloading) shown = (-2, 0, 0, 0, 0, 0, false);

    public KitTestHud() => aim = Aim;

    protected override void OnEnabled() => Subscribe();

    protected override void OnFirstRun()
    {
        player ??= World.FindObjectOfType<FirstPersonPlayer>();
        grenades ??= World.FindObjectOfType<GrenadeStock>();
        Subscribe();
    }

    protected override void OnDisabled()
    {
        if (subscribed != null) subscribed.PlayerUpdate -= aim;
        subscribed = null;
    }

    void Subscribe()
    {
        if (player == null || subscribed == player) return;
        if (subscribed != null) subscribed.PlayerUpdate -= aim;
        player.PlayerUpdate += aim;
        subscribed = player;
    }

    void Aim(FirstPersonPlayer p)
    {
        var weapon = p.Weapons?.CurrentWeapon;
        float reach = weapon != null ? weapon.range : 100f;
        var eye = p.AimTransform;
        bool onTarget = this.Physics().Raycast(eye.Position, eye.Forward, reach, p.rayMask, out var hit)
                        && HitDelivery.FindReceiver(hit.Collider) != null;
        p.crosshairColor = onTarget ? Color.Red : Color.White;
    }

    protected override void OnAfterFrame()
    {
        var p = player;
        if (p == null) return;
        foreach (var g in crosshair)
            if (g != null) g.color = p.crosshairColor;
        if (status == null) return;

        var weapons = p.Weapons;
        var w = weapons?.CurrentWeapon;
        var now = (weapons?.currentWeapon ?? -1, w?.bulletsLeft ?? 0, w?.ammo ?? 0, w?.Mode ?? FireMode.Automatic,
            (int)MathF.Ceiling(p.hitPoints), grenades?.grenades ?? -1, w?.IsReloading ?? false);
        if (now == shown) return; // the text is rebuilt only when something on it changed
        shown = now;
        string name = w?.SceneObject.Name ?? "—";
        string rounds = w == null || w.isMelee ? "" : w.IsReloading ? "  reloading" : $"  {w.bulletsLeft}/{w.ammo}";
        string mode = w == null || w.isMelee ? "" : $"  {w.Mode}";
        string nades = grenades != null ? $"  grenades {grenades.grenades}" : "";
        status.text = $"{name}{rounds}{mode}   HP {now.Item5}{nades}";
    }
}
