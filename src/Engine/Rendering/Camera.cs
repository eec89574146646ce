using System.Numerics;

namespace Velmora.Engine;

/// <summary>What a camera does to the screen before it draws.</summary>
public enum CameraClearFlags { Skybox, SolidColor, DepthOnly, Nothing }

/// <summary>A ray in world space: where it starts and its unit direction.</summary>
public readonly record struct ViewRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A perspective view from its object's transform, looking along its forward (+Z). Cameras draw in order of
/// <see cref="depth"/>, lowest first: a weapon camera with a higher depth, <see cref="CameraClearFlags.DepthOnly"/>
/// and a culling mask of the weapon layer draws the gun over the world. Screen points are pixels of
/// <see cref="World.ScreenSize"/> with the origin at the top left; viewport points run 0 to 1 the same way.
/// The z of a projected point is its distance in front of the camera (negative behind it).
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClip = 0.1f;
    public float farClip = 1000f;
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Bit per layer of the objects this camera draws.</summary>
    public int cullingMask = -1;

    /// <summary>The camera tagged "MainCamera", else the lowest-depth camera of the current world.</summary>
    public static Camera? Main => World.Current?.FindSystem<RenderRegistry>()?.MainCamera;

    public float Aspect
    {
        get
        {
            var s = World.ScreenSize;
            return s.Y <= 0 ? 1f : s.X / s.Y;
        }
    }

    public bool DrawsLayer(int layer) => (cullingMask & (1 << layer)) != 0;

    float FocalLength => 1f / MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);

    /// <summary>The point in the camera's own frame: x right, y up, z forward.</summary>
    public Vector3 WorldToCameraPoint(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = WorldToCameraPoint(world);
        float f = FocalLength;
        // Behind the camera the division flips the point; keep the flip (as other engines do) but never divide by zero.
        float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        float ndcX = p.X * f / Aspect / z;
        float ndcY = p.Y * f / z;
        return new Vector3((ndcX + 1f) * 0.5f, (1f - ndcY) * 0.5f, p.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var s = World.ScreenSize;
        return new Vector3(v.X * s.X, v.Y * s.Y, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var dir = ViewportDirection(new Vector2(viewport.X, viewport.Y), out var local);
        return Transform.Position + dir * (viewport.Z / local.Z);
    }

    /// <summary>The ray from the near plane through a screen pixel (top-left origin).</summary>
    public ViewRay ScreenPointToRay(Vector2 screen)
    {
        var s = World.ScreenSize;
        return ViewportPointToRay(new Vector2(s.X <= 0 ? 0.5f : screen.X / s.X, s.Y <= 0 ? 0.5f : screen.Y / s.Y));
    }

    public ViewRay ViewportPointToRay(Vector2 viewport)
    {
        var dir = ViewportDirection(viewport, out var local);
        return new ViewRay(Transform.Position + dir * (nearClip / local.Z), dir);
    }

    Vector3 ViewportDirection(Vector2 viewport, out Vector3 localUnit)
    {
        float f = FocalLength;
        float ndcX = viewport.X * 2f - 1f;
        float ndcY = 1f - viewport.Y * 2f;
        localUnit = Vector3.Normalize(new Vector3(ndcX * Aspect / f, ndcY / f, 1f));
        return Vector3.Transform(localUnit, Transform.Rotation);
    }

    /// <summary>View matrix (world to camera) in the engine's left-handed frame, row-vector convention.</summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    protected internal override void OnEnabled() => World.GetSystem<RenderRegistry>().Add(this);
    protected internal override void OnDisabled() => World.GetSystem<RenderRegistry>().Remove(this);
}
