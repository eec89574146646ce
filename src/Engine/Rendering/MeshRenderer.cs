using System.Numerics;

namespace Velmora.Engine;

/// <summary>The primitive shapes the game is built from. Each is one unit across before <see cref="MeshRenderer.size"/>.</summary>
public enum MeshKind { Box, Cylinder, Sphere, Plane, Ramp, Capsule }

/// <summary>
/// Draws a primitive shape at its object's transform. The shape is centred on the object; <see cref="size"/>
/// is its extent in local units (then the transform's scale applies). A ramp is a wedge whose slope climbs
/// from its back (-Z) bottom edge to its front (+Z) top edge, with a vertical face at the front. Static renderers never move, so the host may merge them into one batch per material.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public MeshKind mesh = MeshKind.Box;
    public Vector3 size = Vector3.One;
    public Material material = new();
    public bool castShadows = true;
    public bool receiveShadows = true;
    /// <summary>Never moves, never changes colour: the host may bake it into a merged batch.</summary>
    public bool isStatic;

    /// <summary>Local-to-world matrix of the drawn shape (the transform with <see cref="size"/> applied first).</summary>
    public Matrix4x4 DrawMatrix => Matrix4x4.CreateScale(size) * Transform.LocalToWorld;

    protected internal override void OnEnabled() => World.GetSystem<RenderRegistry>().Add(this);
    protected internal override void OnDisabled() => World.GetSystem<RenderRegistry>().Remove(this);
}
