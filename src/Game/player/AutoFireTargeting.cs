using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// Auto-fire: while the switch is on, the player fires whenever the crosshair covers an enemy body part or a
/// vehicle, and the crosshair turns red over one. It runs in the kit player's per-frame update. During a
/// scripted walk nothing is aimed and the fire flag keeps the value it had when the walk began.
/// </summary>
public sealed class AutoFireTargeting : Behaviour
{
    /// <summary>Reach of the close-range weapon at position 1 of the weapon order.</summary>
    public const float CloseRange = 5f;
    public const float LongRange = 150f;
    public const int CloseRangeWeapon = 1;
    /// <summary>The semi-automatic weapon whose fire modes follow the switch.</summary>
    public const int SemiAutomaticWeapon = 2;

    /// <summary>The player's own layers (lean collider and body): the aim ray never stops on him.</summary>
    public const int PlayerLayers = (1 << PhysicsLayers.PlayerLean) | (1 << PhysicsLayers.PlayerBody);

    static readonly string[] TargetTags = { "Flesh", "HitBox", "Metal" };

    public FirstPersonPlayer? player;
    public InputControl? inputControl;

    protected override void OnCreated()
    {
        player ??= GetComponent<FirstPersonPlayer>();
        inputControl ??= GetComponent<InputControl>();
    }

    protected override void OnEnabled()
    {
        if (player != null) player.PlayerUpdate += Target;
    }

    protected override void OnDisabled()
    {
        if (player != null) player.PlayerUpdate -= Target;
    }

    /// <summary>The aim test of one frame (the kit calls it from the player's update).</summary>
    public void Target(FirstPersonPlayer p)
    {
        var input = inputControl;
        if (input == null || input.IsDestroyed) return;
        bool autoFire = InGameController.Instance?.isAutoFire ?? false;
        int current = p.Weapons?.currentWeapon ?? -1;
        if (current == SemiAutomaticWeapon && p.Weapons!.CurrentWeapon is { } weapon) SetFireModes(weapon, autoFire);
        if (!autoFire || input.isAgentMove) return;

        float range = current == CloseRangeWeapon ? CloseRange : LongRange;
        var eye = Camera.Main?.Transform ?? p.AimTransform;
        int mask = p.rayMask & ~PlayerLayers;
        bool onTarget = this.Physics().Raycast(eye.Position, eye.Forward, range, mask, out var hit) && IsTarget(hit.Transform);
        p.crosshairColor = onTarget ? Color.Red : Color.White;
        input.fireHold = onTarget;
    }

    static bool IsTarget(Transform t)
    {
        foreach (var tag in TargetTags)
            if (t.SceneObject.CompareTag(tag)) return true;
        return false;
    }

    /// <summary>
    /// With auto-fire on, the semi-automatic weapon fires continuously while fire is held (mode switching allowed,
    /// semi-automatic and burst off); with it off it is back to single shots in bursts. Never burst-and-auto.
    /// </summary>
    static void SetFireModes(Weapon weapon, bool autoFire)
    {
        weapon.fireModeSelectable = autoFire;
        weapon.semiAuto = !autoFire;
        weapon.burstFire = !autoFire;
        weapon.burstAndAuto = false;
    }
}
