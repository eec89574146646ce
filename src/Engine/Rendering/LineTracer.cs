using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// A straight glowing line between two world points (a bullet's path, a laser), fading out over its
/// <see cref="lifetime"/> in game seconds; 0 keeps it. With <see cref="destroyWhenDone"/> its object goes when it ends.
/// For many short bullet tracers use <see cref="BulletTracers"/>, which pools them without objects.
/// </summary>
public sealed class LineTracer : Behaviour
{
    public Vector3 start;
    public Vector3 end;
    public float width = 0.03f;
    public Color color = new(1f, 0.9f, 0.6f);
    public float lifetime = 0.08f;
    public bool destroyWhenDone = true;

    public float Age { get; private set; }
    /// <summary>Colour with the fade applied.</summary>
    public Color CurrentColor => lifetime <= 0 ? color : color.WithAlpha(color.A * MathF.Max(0f, 1f - Age / lifetime));
    public bool IsDone => lifetime > 0 && Age >= lifetime;

    /// <summary>Shows the line again from the start of its lifetime.</summary>
    public void Show(Vector3 from, Vector3 to)
    {
        start = from;
        end = to;
        Age = 0;
    }

    public void Simulate(float dt)
    {
        if (lifetime <= 0 || IsDone) return;
        Age += dt;
        if (IsDone && destroyWhenDone && !SceneObject.IsDestroyed) World.Destroy(SceneObject);
    }

    protected internal override void OnEnabled() => World.GetSystem<RenderRegistry>().Add(this);
    protected internal override void OnDisabled() => World.GetSystem<RenderRegistry>().Remove(this);
}
