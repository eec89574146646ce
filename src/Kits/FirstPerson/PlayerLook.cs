using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// Mouse look: the input record's <c>lookX</c> turns the body (yaw) and <c>lookY</c> tilts the camera holder
/// (pitch), both scaled by the look sensitivity, which the game may change at any time (its slider and its
/// scripted walks do). Pitch stays within <see cref="minimumPitch"/>…<see cref="maximumPitch"/>. Weapon recoil
/// is added as a kick that settles back over a short time.
/// </summary>
public sealed class PlayerLook : Behaviour
{
    /// <summary>Degrees turned per unit of look input.</summary>
    public float sensitivity = 1.5f;
    /// <summary>Lowest pitch, degrees; negative looks up.</summary>
    public float minimumPitch = -80f;
    /// <summary>Highest pitch, degrees; positive looks down.</summary>
    public float maximumPitch = 80f;
    /// <summary>Invert the vertical look.</summary>
    public bool invertY;
    /// <summary>Degrees per second a recoil kick settles back, once no kick came for <see cref="recoilSettleDelay"/> seconds.</summary>
    public float recoilRecovery = 20f;
    public float recoilSettleDelay = 0.15f;

    /// <summary>The camera holder pitched by <c>lookY</c>; the body (this object) is turned by <c>lookX</c>.</summary>
    public Transform? cameraHolder;
    public PlayerInputRecord? input;

    /// <summary>Current yaw of the body and pitch of the camera, degrees.</summary>
    [RuntimeOnly] public float yaw;
    [RuntimeOnly] public float pitch;

    /// <summary>The part of the pitch that is recoil (negative is up), settling back to 0.</summary>
    public float RecoilPitch { get; private set; }

    float lastKickTime = float.NegativeInfinity;
    FirstPersonPlayer? player;

    /// <summary>Sets the look sensitivity; a value that is not a positive number is refused.</summary>
    public void SetSensitivity(float value)
    {
        if (float.IsFinite(value) && value >= 0f) sensitivity = value;
    }

    /// <summary>Sets the view direction at once (a placed or respawned player).</summary>
    public void SetView(float newYaw, float newPitch)
    {
        yaw = MathUtil.WrapSigned(newYaw);
        pitch = Math.Clamp(newPitch, minimumPitch, maximumPitch);
        RecoilPitch = 0f;
        Apply();
    }

    /// <summary>A weapon's kick: <paramref name="up"/> degrees up and <paramref name="side"/> degrees sideways.</summary>
    public void AddRecoil(float up, float side)
    {
        if (!float.IsFinite(up) || !float.IsFinite(side)) return;
        float before = pitch;
        pitch = Math.Clamp(pitch - up, minimumPitch, maximumPitch);
        RecoilPitch += pitch - before;
        lastKickTime = Time.Time;
        yaw = MathUtil.WrapSigned(yaw + side);
        Apply();
    }

    protected override void OnCreated() => input ??= SceneObject.GetComponent<PlayerInputRecord>();

    protected override void OnFirstRun()
    {
        input ??= SceneObject.GetComponentInChildren<PlayerInputRecord>(includeInactive: true);
        yaw = MathUtil.WrapSigned(Transform.LocalEulerAngles.Y);
        if (cameraHolder != null) pitch = Math.Clamp(MathUtil.WrapSigned(cameraHolder.LocalEulerAngles.X), minimumPitch, maximumPitch);
    }

    protected override void OnFrame()
    {
        var rec = input;
        player ??= SceneObject.GetComponent<FirstPersonPlayer>();
        if (player is { IsDead: true } or { restarting: true }) rec = null;
        float dx = rec != null && float.IsFinite(rec.lookX) ? rec.lookX : 0f;
        float dy = rec != null && float.IsFinite(rec.lookY) ? rec.lookY : 0f;
        if (invertY) dy = -dy;

        // A turn too large to add up (a damaged sensitivity) is dropped rather than turning the view into NaN.
        float turnX = dx * sensitivity, turnY = dy * sensitivity;
        if (!float.IsFinite(turnX) || !float.IsFinite(turnY)) turnX = turnY = 0f;
        yaw = MathUtil.WrapSigned(yaw + turnX);
        // Looking up (positive lookY) is a negative pitch.
        bool settling = Time.Time - lastKickTime >= recoilSettleDelay;
        float settle = !settling ? 0f : MathF.Min(MathF.Abs(RecoilPitch), recoilRecovery * Time.DeltaTime) * MathF.Sign(RecoilPitch);
        RecoilPitch -= settle;
        pitch = Math.Clamp(pitch - turnY - settle, minimumPitch, maximumPitch);
        Apply();
    }

    void Apply()
    {
        Transform.LocalRotation = MathUtil.FromEuler(0f, yaw, 0f);
        if (cameraHolder != null) cameraHolder.LocalRotation = MathUtil.FromEuler(pitch, 0f, 0f);
    }
}
