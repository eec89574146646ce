using System.Numerics;

namespace Velmora.Engine;

/// <summary>One pooled tracer line.</summary>
public struct Tracer
{
    public Vector3 Start;
    public Vector3 End;
    public Color Color;
    public float Width;
    public float Age;
    public float Lifetime;

    public readonly Color CurrentColor => Color.WithAlpha(Color.A * MathF.Max(0f, 1f - Age / Lifetime));
}

/// <summary>
/// Short-lived bullet tracers without scene objects: a weapon calls <see cref="Add"/> per shot and the lines
/// fade over their lifetime in game time. The pool holds <see cref="Capacity"/>; when full the oldest goes.
/// </summary>
public sealed class BulletTracers : WorldSystem
{
    public const int Capacity = 256;
    readonly Tracer[] tracers = new Tracer[Capacity];
    int count;

    public ReadOnlySpan<Tracer> Active => tracers.AsSpan(0, count);
    public int Count => count;

    public void Add(Vector3 from, Vector3 to, Color color, float width = 0.025f, float lifetime = 0.06f)
    {
        if (count == Capacity)
        {
            int oldest = 0;
            for (int i = 1; i < count; i++) if (tracers[i].Age > tracers[oldest].Age) oldest = i;
            tracers[oldest] = tracers[--count];
        }
        tracers[count++] = new Tracer { Start = from, End = to, Color = color, Width = width, Lifetime = MathF.Max(lifetime, 1e-3f) };
    }

    protected internal override void Advance(float deltaTime, float unscaledDeltaTime)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            tracers[i].Age += deltaTime;
            if (tracers[i].Age >= tracers[i].Lifetime) tracers[i] = tracers[--count];
        }
    }

    protected internal override void SceneUnloaded(Scene scene) => count = 0;
}
