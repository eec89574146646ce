using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// A box collider of no size in some direction stops nothing and is hit by nothing: a wall the player walks
/// through, a target no bullet finds. Its size must be above zero along every axis.
/// </summary>
public sealed class ColliderSizeRule : IContentRule
{
    public void Check(Behaviour component, ContentCheck check)
    {
        if (component is BoxCollider box && !(box.size.X > 0 && box.size.Y > 0 && box.size.Z > 0))
            check.Problem(nameof(BoxCollider.size), FormattableString.Invariant($"is ({box.size.X}, {box.size.Y}, {box.size.Z}); a collider needs a size above 0 along every axis"));
    }
}
