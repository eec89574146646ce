namespace Velmora.Engine;

public enum LightKind { Directional, Point }

/// <summary>
/// A light. A directional light (the sun) shines along its object's forward; the first enabled one lights
/// the scene and, with <see cref="shadows"/> on, casts the shadow map. Point lights add light within their
/// <see cref="range"/> (the host draws the nearest few).
/// </summary>
public sealed class Light : Behaviour
{
    public LightKind kind = LightKind.Directional;
    public Color color = new(1f, 0.96f, 0.88f);
    public float intensity = 1f;
    public float range = 10f;
    public bool shadows = true;

    protected internal override void OnEnabled() => World.GetSystem<RenderRegistry>().Add(this);
    protected internal override void OnDisabled() => World.GetSystem<RenderRegistry>().Remove(this);
}
