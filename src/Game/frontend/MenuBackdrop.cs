using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The menu's backdrop camera: it circles a point of the map slowly, high up and looking down at it, so the
/// menu has a living view behind its buttons. Turns in real time.
/// </summary>
public sealed class MenuBackdrop : Behaviour
{
    /// <summary>The point looked at (world position).</summary>
    public Vector3 focus = Vector3.Zero;
    public float radius = 48f;
    public float height = 20f;
    /// <summary>Degrees a second, clockwise seen from above.</summary>
    public float degreesPerSecond = 3f;
    /// <summary>Where on the circle the view starts, in degrees from north.</summary>
    public float startAngle = 200f;

    float angle;

    protected override void OnCreated()
    {
        angle = startAngle;
        Place();
    }

    protected override void OnFrame()
    {
        angle = (angle + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        Place();
    }

    void Place()
    {
        float a = angle * MathF.PI / 180f;
        var position = focus + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        var forward = Vector3.Normalize(focus - position);
        Transform.SetPositionAndRotation(position, MathUtil.LookRotation(forward, Vector3.UnitY));
    }
}
