using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// On a wreck: the wheels come off as loose objects at once, and after <see cref="DestoryTime"/> seconds the
/// wheels and the wreck are removed.
/// </summary>
public sealed class DestroyThis : Behaviour
{
    public float DestoryTime = 5f;
    public SceneObject?[] Wheels = System.Array.Empty<SceneObject?>();
    /// <summary>Speed (m/s) a loose wheel is sent off with, outward from the wreck and a little up, so it rolls away.</summary>
    public float wheelPush;

    protected override void OnFirstRun()
    {
        UnParentWheels();
        InvokeLater(nameof(DestroyThisObject), DestoryTime);
    }

    public void UnParentWheels()
    {
        foreach (var wheel in Wheels)
        {
            if (wheel == null || wheel.IsDestroyed) continue;
            wheel.SetParent(null);
            Push(wheel);
        }
    }

    void Push(SceneObject wheel)
    {
        var body = wheel.GetComponent<RigidBody>();
        if (body == null || !(wheelPush > 0)) return;
        var outward = wheel.Transform.Position - Transform.Position;
        outward.Y = 0;
        outward = outward.LengthSquared() > 1e-6f ? Vector3.Normalize(outward) : Transform.Right;
        body.Velocity = (outward + new Vector3(0, 0.6f, 0)) * wheelPush;
    }

    public void DestroyThisObject()
    {
        foreach (var wheel in Wheels)
            if (wheel != null) Destroy(wheel);
        Destroy(SceneObject);
    }
}
