namespace Velmora.Engine;

/// <summary>
/// Everything the host draws, kept as the components are enabled and disabled so the host never searches the
/// scene per frame. At frame step 6 it advances particles and line tracers in game time.
/// <see cref="StaticVersion"/> changes whenever the set of static meshes changes, so the host knows when to
/// rebuild its merged batches.
/// </summary>
public sealed class RenderRegistry : WorldSystem
{
    readonly List<MeshRenderer> renderers = new();
    readonly List<Camera> cameras = new();
    readonly List<Light> lights = new();
    readonly List<RenderSettings> settings = new();
    readonly List<ParticleEmitter> emitters = new();
    readonly List<LineTracer> lines = new();

    public IReadOnlyList<MeshRenderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<ParticleEmitter> Emitters => emitters;
    public IReadOnlyList<LineTracer> Lines => lines;
    public int StaticVersion { get; private set; }

    /// <summary>Enabled cameras, lowest depth first (ties keep the order they were enabled in).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            // Insertion sort: stable, no allocation, and the list is a handful long and nearly always sorted.
            for (int i = 1; i < cameras.Count; i++)
            {
                var c = cameras[i];
                int j = i - 1;
                while (j >= 0 && cameras[j].depth > c.depth) { cameras[j + 1] = cameras[j]; j--; }
                cameras[j + 1] = c;
            }
            return cameras;
        }
    }

    public Camera? MainCamera
    {
        get
        {
            var sorted = Cameras;
            // An index loop: enumerating the read-only list would box its enumerator on every lookup.
            for (int i = 0; i < sorted.Count; i++) if (sorted[i].CompareTag("MainCamera")) return sorted[i];
            return sorted.Count > 0 ? sorted[0] : null;
        }
    }

    /// <summary>The sun: the first enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            foreach (var l in lights) if (l.kind == LightKind.Directional) return l;
            return null;
        }
    }

    public RenderSettings? Settings => settings.Count > 0 ? settings[0] : null;

    internal void Add(MeshRenderer r)
    {
        if (renderers.Contains(r)) return;
        renderers.Add(r);
        if (r.isStatic) StaticVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        if (renderers.Remove(r) && r.isStatic) StaticVersion++;
    }

    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(RenderSettings s) { if (!settings.Contains(s)) settings.Add(s); }
    internal void Remove(RenderSettings s) => settings.Remove(s);
    internal void Add(ParticleEmitter e) { if (!emitters.Contains(e)) emitters.Add(e); }
    internal void Remove(ParticleEmitter e) => emitters.Remove(e);
    internal void Add(LineTracer t) { if (!lines.Contains(t)) lines.Add(t); }
    internal void Remove(LineTracer t) => lines.Remove(t);

    protected internal override void Advance(float deltaTime, float unscaledDeltaTime)
    {
        // Backwards: a finished effect may destroy itself, which disables and removes it at the end of the frame.
        for (int i = emitters.Count - 1; i >= 0; i--) if (i < emitters.Count) emitters[i].Simulate(deltaTime);
        for (int i = lines.Count - 1; i >= 0; i--) if (i < lines.Count) lines[i].Simulate(deltaTime);
    }
}
