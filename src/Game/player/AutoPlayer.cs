using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// The automatic player of the end-to-end runs and of the desktop's autoplay: it presses what a person would
/// press. Each frame it picks the nearest soldier it can see from the player's eyes, turns the view towards
/// him through the look axes, and pulls the trigger while the crosshair is on him: in short bursts with an
/// automatic weapon, one pull at a time with a semi-automatic one, zoomed in at a distance. It reloads an empty
/// magazine, changes weapon when one is out of rounds, and now and then throws a grenade at a group when the
/// player has grenades. It knows nothing the screen does not show: targets are found by line of sight, hits
/// by the crosshair's ray.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>Off: the bot stands still and never fires (the losing run).</summary>
    public bool fight = true;
    /// <summary>Farthest target the bot shoots at.</summary>
    public float maxRange = 150f;
    /// <summary>Longest an automatic weapon is held down, then it rests for <see cref="burstRest"/>.</summary>
    public float burstSeconds = 0.35f;
    public float burstRest = 0.2f;
    /// <summary>Targets farther than this are shot zoomed in.</summary>
    public float zoomBeyond = 18f;
    public float grenadeEvery = 15f;
    public int sightMask = Layers.Mask(Layers.Default, Layers.LevelGeometry, Layers.ScriptedEnemy, Layers.VehicleAndCover);

    // Input names a person's keys fill.
    public const string LookX = InputControl.LookXAxis, LookY = InputControl.LookYAxis;
    public const string Fire = InputControl.FireButton, Zoom = InputControl.ZoomButton, Reload = InputControl.ReloadButton;
    public const string NextWeapon = InputControl.SelectNextButton, Grenade = InputGrenade;
    const string InputGrenade = InGameUIController.GrenadeKey;

    FirstPersonPlayer? player;
    PlayerWeapons? weapons;
    Enemy_Health? aimedSoldier;
    Transform? aimed;
    Vector3 aimPoint;
    float degreesPerUnit = 1.5f;
    float lastYaw, lastAxisX;
    bool haveLast;
    float nextGrenade, burstStart = -1f, restUntil, nextSwitch;
    bool pulled;
    readonly List<Enemy_Health> soldiers = new();
    readonly string[] aimBones = { SoldierBones.Spine, SoldierBones.Head, SoldierBones.Hips };

    public Transform? CurrentTarget => aimed;

    /// <summary>Shots the bot fired (trigger pulls that left a round).</summary>
    [RuntimeOnly] public int shots;

    protected override void OnFirstRun()
    {
        nextGrenade = Time.Time + grenadeEvery;
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (Time.TimeScale == 0f || !FindPlayer())
        {
            Release(input);
            return;
        }
        var eye = player!.AimTransform;
        var forward = eye.Forward;
        float yaw = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        float pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        LearnLookScale(yaw);

        aimed = fight ? PickTarget(eye.Position) : null;
        if (aimed == null)
        {
            Release(input);
            Remember(yaw, 0);
            KeepArmed(input, null);
            return;
        }

        var to = aimPoint - eye.Position;
        float distance = to.Length();
        float wantYaw = MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg;
        float wantPitch = MathF.Asin(Math.Clamp(-to.Y / distance, -1f, 1f)) * MathUtil.Rad2Deg;
        float errYaw = MathUtil.WrapSigned(wantYaw - yaw);
        float errPitch = wantPitch - pitch;

        // The look axes turn the view by an amount the bot learns as it goes; it asks for most of the
        // error each frame, so it settles without overshooting whatever the sensitivity or zoom.
        float axisX = Math.Clamp(0.6f * errYaw / degreesPerUnit, -20f, 20f);
        float axisY = Math.Clamp(-0.6f * errPitch / degreesPerUnit, -20f, 20f);
        input.SetAxis(LookX, axisX);
        input.SetAxis(LookY, axisY);
        Remember(yaw, axisX);

        var weapon = weapons?.CurrentWeapon;
        input.SetButton(Zoom, distance > zoomBeyond && MathF.Abs(errYaw) < 10f);
        bool onTarget = CrosshairOn(eye);
        PullTrigger(input, weapon, onTarget);
        KeepArmed(input, weapon);
        MaybeThrowGrenade(input, onTarget);
    }

    bool FindPlayer()
    {
        if (player != null && !player.IsDestroyed && !player.IsDead && player.SceneObject.ActiveInHierarchy) return true;
        player = World.FindObjectOfType<FirstPersonPlayer>();
        weapons = player?.SceneObject.GetComponentInChildren<PlayerWeapons>(includeInactive: true);
        haveLast = false;
        return player != null && !player.IsDead && player.SceneObject.ActiveInHierarchy;
    }

    /// <summary>The crosshair's ray (the view's centre) meets the chosen soldier first.</summary>
    bool CrosshairOn(Transform eye)
    {
        if (aimedSoldier == null) return false;
        var range = weapons?.CurrentWeapon?.range ?? maxRange;
        if (!this.Physics().Raycast(eye.Position, eye.Forward, Math.Min(range, maxRange), player!.rayMask, out var hit)) return false;
        return hit.Transform.IsChildOf(aimedSoldier.Transform);
    }

    /// <summary>
    /// Automatic weapons are held in bursts so the aim can settle between them; any other weapon fires once
    /// per pull, so the trigger is let go every other frame.
    /// </summary>
    void PullTrigger(InputState input, Weapon? weapon, bool onTarget)
    {
        bool canShoot = onTarget && weapon != null && weapon.bulletsLeft > 0 && !weapon.IsReloading;
        bool fire;
        if (!canShoot)
        {
            fire = false;
            burstStart = -1f;
        }
        else if (weapon!.Mode != FireMode.Automatic)
        {
            fire = !pulled;
        }
        else if (Time.Time < restUntil)
        {
            fire = false;
        }
        else
        {
            if (burstStart < 0f) burstStart = Time.Time;
            fire = Time.Time - burstStart < burstSeconds;
            if (!fire)
            {
                burstStart = -1f;
                restUntil = Time.Time + burstRest;
            }
        }
        if (fire && !pulled) shots++;
        pulled = fire;
        input.SetButton(Fire, fire);
    }

    /// <summary>Reloads an empty magazine; a weapon out of rounds altogether is swapped for the next one.</summary>
    void KeepArmed(InputState input, Weapon? weapon)
    {
        weapon ??= weapons?.CurrentWeapon;
        if (weapon == null || weapon.IsReloading) return;
        if (weapon.bulletsLeft == 0 && weapon.ammo > 0)
        {
            input.Tap(Reload);
        }
        else if (weapon.bulletsLeft == 0 && weapon.ammo == 0 && Time.Time >= nextSwitch)
        {
            input.Tap(NextWeapon);
            nextSwitch = Time.Time + 1f;
        }
    }

    /// <summary>A grenade for two or more soldiers close together, when the player has one to throw.</summary>
    void MaybeThrowGrenade(InputState input, bool onTarget)
    {
        bool held = input.GetButton(Grenade);
        if (held)
        {
            input.SetButton(Grenade, false);
            return;
        }
        if (!onTarget || Time.Time < nextGrenade || aimed == null) return;
        if (CountNear(aimed.Position, 5f) < 2) return;
        var stock = World.FindObjectOfType<IGrenadeStock>();
        bool have = (stock != null && stock.GetGrenadeCount() > 0) || ProfileFlags.IsOn(World.Preferences, InputControl.UnlockedAllKey);
        if (!have) return;
        input.SetButton(Grenade, true);
        nextGrenade = Time.Time + grenadeEvery;
    }

    void LearnLookScale(float yaw)
    {
        if (!haveLast) return;
        float moved = MathUtil.WrapSigned(yaw - lastYaw);
        if (MathF.Abs(lastAxisX) > 0.05f && MathF.Abs(moved) > 0.01f && MathF.Sign(moved) == MathF.Sign(lastAxisX))
            degreesPerUnit = Math.Clamp(MathUtil.Lerp(degreesPerUnit, MathF.Abs(moved / lastAxisX), 0.3f), 0.01f, 50f);
    }

    void Remember(float yaw, float axisX)
    {
        lastYaw = yaw;
        lastAxisX = axisX;
        haveLast = true;
    }

    /// <summary>The nearest living soldier with a part the player's eyes can see: chest first, then head, then hips.</summary>
    Transform? PickTarget(Vector3 eye)
    {
        World.FindObjectsOfType(soldiers);
        var physics = this.Physics();
        Transform? best = null;
        aimedSoldier = null;
        float bestDistance = maxRange;
        foreach (var s in soldiers)
        {
            if (s.enemyHealth <= 0 || !s.SceneObject.ActiveInHierarchy) continue;
            foreach (var bone in aimBones)
            {
                var part = s.SceneObject.FindDescendant(bone)?.Transform;
                if (part == null) continue;
                var point = part.Position + (bone == SoldierBones.Spine ? new Vector3(0, 0.2f, 0) : Vector3.Zero);
                float d = Vector3.Distance(eye, point);
                if (d >= bestDistance) break;
                if (!physics.Raycast(eye, point - eye, d + 0.5f, sightMask, out var hit)) continue;
                if (!hit.Transform.IsChildOf(s.Transform)) continue;
                best = part;
                aimPoint = point;
                aimedSoldier = s;
                bestDistance = d;
                break;
            }
        }
        return best;
    }

    int CountNear(Vector3 at, float radius)
    {
        int n = 0;
        foreach (var s in soldiers)
            if (s.enemyHealth > 0 && Vector3.Distance(s.Transform.Position, at) <= radius) n++;
        return n;
    }

    void Release(InputState input)
    {
        input.SetAxis(LookX, 0);
        input.SetAxis(LookY, 0);
        input.SetButton(Fire, false);
        input.SetButton(Zoom, false);
        input.SetButton(Grenade, false);
        pulled = false;
        burstStart = -1f;
    }
}
