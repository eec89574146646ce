using System.Numerics;
using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// Gives the view the feel of walking: the camera bobs with each step (faster and deeper when sprinting),
/// dips on landing from a jump or a fall, and holds still while zoomed or standing.
/// </summary>
public sealed class PlayerViewBob : Behaviour
{
    /// <summary>The camera (its local position is moved about where it was placed).</summary>
    public Transform? view;
    /// <summary>Up-and-down travel at walking speed, metres.</summary>
    public float bobAmount = 0.035f;
    /// <summary>Steps per metre walked.</summary>
    public float stepsPerMetre = 0.55f;
    /// <summary>Deepest dip on landing, metres, and how fast the view comes back, m/s.</summary>
    public float landingDip = 0.12f;
    public float recoverSpeed = 0.6f;

    public PlayerWalker? walker;
    public PlayerWeapons? weapons;

    /// <summary>The view's offset from its rest position now.</summary>
    public Vector3 Offset { get; private set; }

    Vector3 rest;
    float phase, amplitude, dip;
    bool hooked;

    protected override void OnFirstRun()
    {
        walker ??= SceneObject.GetComponent<PlayerWalker>();
        weapons ??= SceneObject.GetComponentInChildren<PlayerWeapons>(includeInactive: true);
        if (view != null) rest = view.LocalPosition;
        if (walker != null && !hooked)
        {
            walker.Landed += OnLanded;
            hooked = true;
        }
    }

    protected override void OnDestroyed()
    {
        if (walker != null && hooked) walker.Landed -= OnLanded;
        hooked = false;
    }

    void OnLanded(float secondsInAir) => dip = MathF.Max(dip, MathF.Min(landingDip, secondsInAir * 0.15f));

    protected override void OnFrame()
    {
        if (view == null || walker == null) return;
        float dt = Time.DeltaTime;
        float speed = walker.IsGrounded ? walker.GroundSpeed : 0f;
        bool zoomed = weapons?.CurrentWeapon is { IsZoomed: true };
        float wanted = zoomed || speed < 0.2f ? 0f : bobAmount * Math.Clamp(speed / MathF.Max(walker.walkSpeed, 0.1f), 0f, 1.6f);
        // The bob fades in and out rather than snapping.
        amplitude = MathUtil.MoveTowards(amplitude, wanted, bobAmount * 4f * dt);
        phase += speed * stepsPerMetre * MathF.PI * 2f * dt;
        if (phase > MathF.PI * 4f) phase -= MathF.PI * 4f;
        dip = MathF.Max(0f, dip - recoverSpeed * dt);

        Offset = new Vector3(MathF.Cos(phase * 0.5f) * amplitude * 0.5f, -MathF.Abs(MathF.Sin(phase)) * amplitude - dip, 0f);
        view.LocalPosition = rest + Offset;
    }
}
