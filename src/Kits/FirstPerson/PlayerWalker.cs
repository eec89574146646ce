using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// Moves the player's body (a <see cref="CharacterBody"/> capsule) from the input record: walk, sprint,
/// crouch, prone, jump, and leaning left and right around corners. Leaning slides and tilts the lean point
/// (the camera's parent) sideways and carries the lean collider (layer 11) with it, so enemies can see and
/// shoot the part of the player that sticks out. A stand-and-shoot level freezes the body in place: while
/// <see cref="IsBodyFrozen"/> is set, the body neither walks, jumps nor falls (looking and shooting go on).
/// </summary>
public sealed class PlayerWalker : Behaviour, IPlayerStance
{
    public float walkSpeed = 4f;
    public float sprintSpeed = 6.5f;
    public float crouchSpeed = 2f;
    public float proneSpeed = 0.9f;
    /// <summary>Side and back movement go at this fraction of the speed (sprinting is forward only).</summary>
    public float strafeFactor = 0.85f;
    /// <summary>Upward speed of a jump, m/s.</summary>
    public float jumpSpeed = 4.5f;

    public float standingHeight = 1.8f;
    public float crouchHeight = 1.15f;
    /// <summary>Lying down: no lower than the capsule's diameter.</summary>
    public float proneHeight = 0.8f;
    /// <summary>How fast the capsule grows and shrinks, m/s.</summary>
    public float heightChangeSpeed = 4f;
    /// <summary>The eyes are this far below the top of the capsule.</summary>
    public float eyeBelowTop = 0.15f;

    /// <summary>The lean point: the camera's parent, slid and tilted when leaning.</summary>
    public Transform? leanPoint;
    /// <summary>A collider moved with the lean point (layer 11).</summary>
    public Collider? leanCollider;
    public float leanDistance = 0.4f;
    public float leanAngle = 12f;
    public float leanSpeed = 5f;

    public PlayerInputRecord? input;
    public CharacterBody? body;

    [RuntimeOnly] public bool bodyFrozen;

    /// <summary>Game time the body last left the ground (a jump or a fall), or −1 before it ever did.</summary>
    [RuntimeOnly] public float dropTime = -1f;

    public bool IsBodyFrozen => bodyFrozen;
    public bool IsSprinting { get; private set; }
    public bool IsCrouching { get; private set; }
    public bool IsProne { get; private set; }
    public bool IsGrounded => body?.IsGrounded ?? true;
    /// <summary>−1 full left … 1 full right.</summary>
    public float LeanAmount { get; private set; }
    /// <summary>The body's speed over the ground, m/s.</summary>
    public float GroundSpeed { get; private set; }
    /// <summary>Current height of the body capsule.</summary>
    public float BodyHeight => body?.height ?? standingHeight;
    /// <summary>Seconds in the air since the last drop, 0 on the ground.</summary>
    public float AirTime => IsGrounded || dropTime < 0 ? 0f : Time.Time - dropTime;

    Transform IPlayerStance.BodyTransform => Transform;
    float IPlayerStance.CapsuleHeight => body?.height ?? 0f;

    /// <summary>Raised when the freeze switch changes, with its new state.</summary>
    public event Action<bool>? BodyFreezeChanged;
    /// <summary>Raised when the body leaves the ground by a jump.</summary>
    public event Action? Jumped;
    /// <summary>Raised on touching the ground again, with the seconds spent in the air.</summary>
    public event Action<float>? Landed;

    FirstPersonPlayer? player;
    Vector3 leanRest;
    bool wasGrounded = true;

    /// <summary>Freezes (true) or frees all position and rotation movement of the player's body.</summary>
    public void FreezeBody(bool frozen)
    {
        if (bodyFrozen == frozen) return;
        bodyFrozen = frozen;
        if (frozen && body != null) body.VerticalSpeed = 0f;
        BodyFreezeChanged?.Invoke(frozen);
    }

    protected override void OnCreated()
    {
        body ??= SceneObject.GetComponent<CharacterBody>();
        input ??= SceneObject.GetComponent<PlayerInputRecord>();
    }

    protected override void OnFirstRun()
    {
        input ??= SceneObject.GetComponentInChildren<PlayerInputRecord>(includeInactive: true);
        if (leanPoint != null) leanRest = leanPoint.LocalPosition;
        if (leanCollider != null) leanCollider.SceneObject.Layer = PhysicsLayers.PlayerLean;
        if (body != null)
        {
            body.SetHeight(standingHeight);
            wasGrounded = body.IsGrounded;
        }
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (body == null || dt <= 0f) return;
        var rec = input;
        // A dead or restarting player takes no input, but still falls and stands where he is.
        player ??= SceneObject.GetComponent<FirstPersonPlayer>();
        bool alive = player is not ({ IsDead: true } or { restarting: true });

        UpdateStance(rec, alive, dt);
        UpdateLean(rec, alive, dt);
        if (bodyFrozen)
        {
            IsSprinting = false;
            GroundSpeed = 0f;
            return;
        }
        Move(rec, alive, dt);
    }

    void Move(PlayerInputRecord? rec, bool alive, float dt)
    {
        var wish = alive && rec != null ? new Vector2(Clean(rec.moveX), Clean(rec.moveY)) : Vector2.Zero;
        if (wish.LengthSquared() > 1f) wish = Vector2.Normalize(wish);

        IsSprinting = alive && rec != null && rec.sprintHold && !IsCrouching && !IsProne && wish.Y > 0.1f && body!.IsGrounded;
        float speed = IsProne ? proneSpeed : IsCrouching ? crouchSpeed : IsSprinting ? sprintSpeed : walkSpeed;
        // Backward and sideways steps are a little slower than forward ones.
        var scaled = new Vector2(wish.X * strafeFactor, wish.Y >= 0 ? wish.Y : wish.Y * strafeFactor);

        var forward = Flat(Transform.Forward);
        var right = Flat(Transform.Right);
        var velocity = (right * scaled.X + forward * scaled.Y) * speed;

        if (alive && rec != null && rec.jumpPress && !IsProne && !IsCrouching && body!.Jump(jumpSpeed))
        {
            dropTime = Time.Time;
            Jumped?.Invoke();
        }

        body!.Walk(velocity, dt);
        GroundSpeed = new Vector2(body.Velocity.X, body.Velocity.Z).Length();

        bool grounded = body.IsGrounded;
        if (wasGrounded && !grounded && dropTime < Time.Time - dt * 0.5f) dropTime = Time.Time; // walked off an edge
        if (!wasGrounded && grounded) Landed?.Invoke(dropTime >= 0 ? Time.Time - dropTime : 0f);
        wasGrounded = grounded;
    }

    void UpdateStance(PlayerInputRecord? rec, bool alive, float dt)
    {
        bool wantProne = alive && rec != null && rec.proneHold;
        bool wantCrouch = alive && rec != null && rec.crouchHold && !wantProne;
        float target = wantProne ? proneHeight : wantCrouch ? crouchHeight : standingHeight;
        float height = body!.height;
        if (MathF.Abs(target - height) > 1e-4f)
        {
            float step = MathF.Max(heightChangeSpeed, 0.01f) * dt;
            float next = target > height ? MathF.Min(target, height + step) : MathF.Max(target, height - step);
            body.SetHeight(next); // standing up under a low ceiling is refused: he stays down
        }
        height = body.height;
        IsProne = height <= MathF.Max(proneHeight, 2f * body.radius) + 0.05f;
        IsCrouching = !IsProne && height < standingHeight - 0.05f;

        if (leanPoint != null)
        {
            // The eyes follow the top of the capsule.
            var p = leanPoint.LocalPosition;
            leanPoint.LocalPosition = new Vector3(p.X, body.center.Y + height * 0.5f - eyeBelowTop, p.Z);
        }
    }

    void UpdateLean(PlayerInputRecord? rec, bool alive, float dt)
    {
        float want = 0f;
        if (alive && rec != null && !IsSprinting)
        {
            if (rec.leanLeftHold) want -= 1f;
            if (rec.leanRightHold) want += 1f;
        }
        LeanAmount = MathUtil.MoveTowards(LeanAmount, want, MathF.Max(leanSpeed, 0.01f) * dt);
        if (leanPoint == null) return;
        var p = leanPoint.LocalPosition;
        leanPoint.LocalPosition = new Vector3(leanRest.X + LeanAmount * leanDistance, p.Y, p.Z);
        // Leaning right rolls the view clockwise (negative roll about the forward axis).
        leanPoint.LocalRotation = MathUtil.FromEuler(0f, 0f, -LeanAmount * leanAngle);
        if (leanCollider != null && leanCollider.SceneObject.Parent != leanPoint.SceneObject)
            leanCollider.Transform.Position = leanPoint.Position;
    }

    static float Clean(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }
}
