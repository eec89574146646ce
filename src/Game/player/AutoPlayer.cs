using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// The automatic player of the end-to-end runs: it presses what a person would press. Each frame it picks the
/// nearest soldier it can see from the player's eyes, turns the view towards him through the look axes, holds
/// fire while the aim is on him, reloads an empty magazine and now and then throws a grenade at a group.
/// It knows nothing the screen does not show: targets are found by line of sight, aim by the view's facing.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>Off: the bot stands still and never fires (the losing run).</summary>
    public bool fight = true;
    /// <summary>Degrees of aim error within which the bot fires.</summary>
    public float fireCone = 2.5f;
    /// <summary>Farthest target the bot shoots at.</summary>
    public float maxRange = 150f;
    public float grenadeEvery = 15f;
    public int sightMask = Layers.Mask(Layers.Default, Layers.LevelGeometry, Layers.ScriptedEnemy, Layers.VehicleAndCover);

    FirstPersonPlayer? player;
    PlayerWeapons? weapons;
    Transform? aimed;
    float degreesPerUnit = 2f;
    float lastYaw, lastPitch, lastAxisX, lastAxisY;
    bool haveLast;
    float nextGrenade;
    readonly List<Enemy_Health> soldiers = new();

    public Transform? CurrentTarget => aimed;

    protected override void OnFirstRun()
    {
        nextGrenade = Time.Time + grenadeEvery;
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (!FindPlayer())
        {
            Release(input);
            return;
        }
        var eye = player!.AimTransform;
        var forward = eye.Forward;
        float yaw = MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
        float pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        LearnLookScale(yaw, pitch);

        aimed = fight ? PickTarget(eye.Position) : null;
        if (aimed == null)
        {
            Release(input);
            Remember(yaw, pitch, 0, 0);
            return;
        }

        var to = aimed.Position - eye.Position;
        float wantYaw = MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg;
        float wantPitch = MathF.Asin(Math.Clamp(-to.Y / to.Length(), -1f, 1f)) * MathUtil.Rad2Deg;
        float errYaw = MathUtil.WrapSigned(wantYaw - yaw);
        float errPitch = wantPitch - pitch;

        // The look axes turn the view by an amount the bot learns as it goes; it asks for most of the
        // error each frame, so it settles without overshooting whatever the sensitivity.
        float axisX = Math.Clamp(0.7f * errYaw / degreesPerUnit, -20f, 20f);
        float axisY = Math.Clamp(-0.7f * errPitch / degreesPerUnit, -20f, 20f);
        input.SetAxis("Mouse X", axisX);
        input.SetAxis("Mouse Y", axisY);
        Remember(yaw, pitch, axisX, axisY);

        bool onTarget = MathF.Abs(errYaw) < fireCone && MathF.Abs(errPitch) < fireCone;
        var weapon = weapons?.CurrentWeapon;
        bool empty = weapon != null && weapon.bulletsLeft == 0;
        input.SetButton("Fire", onTarget && !empty);
        if (empty) input.Tap("Reload");
        if (onTarget && Time.Time >= nextGrenade && CountNear(aimed.Position, 6f) >= 2)
        {
            input.Tap("Grenade");
            nextGrenade = Time.Time + grenadeEvery;
        }
    }

    bool FindPlayer()
    {
        if (player != null && !player.IsDestroyed && !player.IsDead) return true;
        player = World.FindObjectOfType<FirstPersonPlayer>();
        weapons = player?.SceneObject.GetComponentInChildren<PlayerWeapons>(includeInactive: true);
        haveLast = false;
        return player != null && !player.IsDead;
    }

    void LearnLookScale(float yaw, float pitch)
    {
        if (!haveLast) return;
        float moved = MathUtil.WrapSigned(yaw - lastYaw);
        if (MathF.Abs(lastAxisX) > 0.05f && MathF.Abs(moved) > 0.01f && MathF.Sign(moved) == MathF.Sign(lastAxisX))
            degreesPerUnit = Math.Clamp(MathUtil.Lerp(degreesPerUnit, MathF.Abs(moved / lastAxisX), 0.3f), 0.01f, 50f);
    }

    void Remember(float yaw, float pitch, float axisX, float axisY)
    {
        lastYaw = yaw;
        lastPitch = pitch;
        lastAxisX = axisX;
        lastAxisY = axisY;
        haveLast = true;
    }

    /// <summary>The nearest living soldier whose chest the player's eyes can see.</summary>
    Transform? PickTarget(Vector3 eye)
    {
        World.FindObjectsOfType(soldiers);
        var physics = this.Physics();
        Transform? best = null;
        float bestDistance = maxRange;
        foreach (var s in soldiers)
        {
            if (s.enemyHealth <= 0) continue;
            var chest = s.SceneObject.FindDescendant(SoldierBones.Spine)?.Transform ?? s.Transform;
            var point = chest.Position + new Vector3(0, 0.25f, 0);
            float d = Vector3.Distance(eye, point);
            if (d >= bestDistance) continue;
            if (!physics.Raycast(eye, point - eye, d + 0.5f, sightMask, out var hit)) continue;
            if (!hit.Transform.IsChildOf(s.Transform)) continue;
            best = chest;
            bestDistance = d;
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

    static void Release(InputState input)
    {
        input.SetAxis("Mouse X", 0);
        input.SetAxis("Mouse Y", 0);
        input.SetButton("Fire", false);
    }
}
