using System.Numerics;

namespace Velmora.Engine;

/// <summary>Base of every collider. Shapes, bodies and queries build on it.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports contacts and blocks nothing.</summary>
    public bool isTrigger;

    /// <summary>Static level geometry marked as ground: the navigation bake walks on it.</summary>
    public bool walkable;

    /// <summary>
    /// Appends the collider's shape as world-space triangles (three points each), for the navigation bake
    /// and the drawing of debug shapes. Returns false when the shape has none.
    /// </summary>
    public virtual bool AppendWorldTriangles(List<Vector3> into) => false;

    /// <summary>No rigid body moves it: level geometry.</summary>
    public virtual bool IsStaticGeometry => true;
}
