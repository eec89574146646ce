using System.Numerics;
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Turns its object steadily about one of its own axes: a helicopter's rotors.</summary>
public sealed class RotorSpin : Behaviour
{
    /// <summary>The axis in the object's own space.</summary>
    public Vector3 axis = Vector3.UnitY;
    public float degreesPerSecond = 720f;

    protected override void OnFrame()
    {
        if (axis.LengthSquared() < 1e-8f) return;
        var step = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degreesPerSecond * MathUtil.Deg2Rad * Time.DeltaTime);
        Transform.LocalRotation *= step;
    }
}
