using System.Numerics;

namespace Velmora.Engine;

/// <summary>Ready-made looks for the effects the game fires most.</summary>
public enum ParticlePreset { Custom, MuzzleFlash, Sparks, Smoke, Explosion }

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Progress => Lifetime <= 0 ? 1f : MathF.Min(Age / Lifetime, 1f);
}

/// <summary>
/// Emits particles from its object along its forward, inside a cone of <see cref="spreadAngle"/> degrees.
/// The engine simulates them in game time (slow motion slows them, a paused game freezes them) with the
/// world's random source, so headless runs repeat exactly; the host only draws <see cref="Particles"/>.
/// A non-looping emitter emits <see cref="burst"/> at once and <see cref="rate"/> per second for
/// <see cref="duration"/> seconds after each <see cref="Play"/>.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    /// <summary>Applied once when the emitter is created; it overwrites the look fields below.</summary>
    public ParticlePreset preset = ParticlePreset.Custom;
    public bool playOnEnable = true;
    public bool loop = true;
    public float duration = 1f;
    public float rate = 10f;
    public int burst;
    public float lifetime = 1f;
    /// <summary>Fraction by which each particle's lifetime and speed may vary.</summary>
    public float jitter = 0.25f;
    public float speed = 2f;
    public float spreadAngle = 20f;
    public float startSize = 0.2f;
    public float endSize = 0.4f;
    public Color startColor = Color.White;
    public Color endColor = Color.White.WithAlpha(0);
    public Vector3 gravity;
    /// <summary>Share of velocity lost per second.</summary>
    public float drag;
    /// <summary>Light adds up (flashes, sparks) instead of covering (smoke).</summary>
    public bool additive;
    public int maxParticles = 200;
    /// <summary>Destroys the object once a non-looping emitter has finished and its last particle died.</summary>
    public bool destroyWhenFinished;

    Particle[] particles = Array.Empty<Particle>();
    int count;
    float emitDebt;
    float playTime;
    bool playing;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);
    public int ParticleCount => count;
    public bool IsPlaying => playing;
    /// <summary>Not emitting and no particle left.</summary>
    public bool IsFinished => !playing && count == 0;

    public float SizeAt(in Particle p) => MathUtil.Lerp(startSize, endSize, p.Progress);
    public Color ColorAt(in Particle p) => Color.Lerp(startColor, endColor, p.Progress);

    protected internal override void OnCreated()
    {
        if (preset != ParticlePreset.Custom) ApplyPreset(preset);
        EnsureCapacity();
    }

    protected internal override void OnEnabled()
    {
        World.GetSystem<RenderRegistry>().Add(this);
        if (playOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        World.GetSystem<RenderRegistry>().Remove(this);
        playing = false;
        count = 0;
    }

    public void Play()
    {
        playing = true;
        playTime = 0;
        emitDebt = 0;
        Emit(burst);
    }

    public void Stop() => playing = false;

    public void Clear() => count = 0;

    /// <summary>Emits up to <paramref name="n"/> particles now; beyond <see cref="maxParticles"/> the rest are dropped.</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            var dir = Vector3.Transform(ConeDirection(), rotation);
            float s = speed * (1f + jitter * Random.Range(-1f, 1f));
            particles[count++] = new Particle
            {
                Position = origin,
                Velocity = dir * s,
                Age = 0,
                Lifetime = MathF.Max(0.01f, lifetime * (1f + jitter * Random.Range(-1f, 1f))),
            };
        }
    }

    /// <summary>Follows a changed <see cref="maxParticles"/>; live particles that still fit are kept.</summary>
    void EnsureCapacity()
    {
        int want = Math.Max(1, maxParticles);
        if (particles.Length == want) return;
        var grown = new Particle[want];
        count = Math.Min(count, want);
        Array.Copy(particles, grown, count);
        particles = grown;
    }

    /// <summary>A random unit direction around +Z within the spread cone.</summary>
    Vector3 ConeDirection()
    {
        float cosMax = MathF.Cos(Math.Clamp(spreadAngle, 0f, 180f) * MathUtil.Deg2Rad);
        float cos = MathUtil.Lerp(1f, cosMax, Random.Value);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = Random.Value * MathF.PI * 2f;
        return new Vector3(MathF.Cos(phi) * sin, MathF.Sin(phi) * sin, cos);
    }

    /// <summary>Moves, ages and retires particles, and emits for the time that passed. Called by the engine each frame.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        float keep = MathF.Max(0f, 1f - drag * dt);
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count]; // order does not matter to the drawing
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
        }

        if (playing)
        {
            float emitTime = dt;
            if (!loop)
            {
                emitTime = MathF.Max(0f, MathF.Min(dt, duration - playTime));
                playTime += dt;
                if (playTime >= duration) playing = false;
            }
            emitDebt += rate * emitTime;
            int n = (int)emitDebt;
            emitDebt -= n;
            if (n > 0) Emit(n);
        }

        if (destroyWhenFinished && !loop && IsFinished && !SceneObject.IsDestroyed) World.Destroy(SceneObject);
    }

    /// <summary>Sets the look fields to one of the ready-made effects.</summary>
    public void ApplyPreset(ParticlePreset kind)
    {
        preset = kind;
        switch (kind)
        {
            case ParticlePreset.MuzzleFlash:
                loop = false; duration = 0.05f; rate = 0; burst = 8; lifetime = 0.06f; jitter = 0.3f;
                speed = 4f; spreadAngle = 18f; startSize = 0.12f; endSize = 0.3f; drag = 0; gravity = Vector3.Zero;
                startColor = new Color(1f, 0.85f, 0.45f); endColor = new Color(1f, 0.4f, 0.1f, 0f);
                additive = true; maxParticles = 32;
                break;
            case ParticlePreset.Sparks:
                loop = false; duration = 0.05f; rate = 0; burst = 14; lifetime = 0.35f; jitter = 0.4f;
                speed = 6f; spreadAngle = 55f; startSize = 0.05f; endSize = 0.02f; drag = 1f;
                gravity = new Vector3(0, -9.81f, 0);
                startColor = new Color(1f, 0.9f, 0.5f); endColor = new Color(1f, 0.5f, 0.1f, 0f);
                additive = true; maxParticles = 48;
                break;
            case ParticlePreset.Smoke:
                loop = true; duration = 1f; rate = 12; burst = 0; lifetime = 2.5f; jitter = 0.3f;
                speed = 0.8f; spreadAngle = 25f; startSize = 0.4f; endSize = 1.6f; drag = 0.5f;
                gravity = new Vector3(0, 0.4f, 0);
                startColor = new Color(0.45f, 0.45f, 0.45f, 0.55f); endColor = new Color(0.6f, 0.6f, 0.6f, 0f);
                additive = false; maxParticles = 64;
                break;
            case ParticlePreset.Explosion:
                loop = false; duration = 0.1f; rate = 0; burst = 60; lifetime = 0.9f; jitter = 0.4f;
                speed = 9f; spreadAngle = 180f; startSize = 0.8f; endSize = 2.4f; drag = 2.5f;
                gravity = new Vector3(0, 1.5f, 0);
                startColor = new Color(1f, 0.75f, 0.3f); endColor = new Color(0.3f, 0.25f, 0.2f, 0f);
                additive = true; maxParticles = 96;
                break;
        }
    }
}
