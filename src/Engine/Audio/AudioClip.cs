namespace Velmora.Engine;

/// <summary>
/// A sound: float PCM samples in [-1, 1], interleaved by channel. Clips are shared assets: sources and
/// copies of objects refer to the same clip. A clip may be made on demand: its length is known at once and
/// its samples are rendered the first time they are read (or ahead, on a worker, by <see cref="Prepare"/>),
/// so a long piece of music costs nothing until something actually plays it on a device.
/// </summary>
public sealed class AudioClip
{
    readonly Lazy<float[]> samples;

    public AudioClip(string name, int sampleRate, int channels, float[] samples)
        : this(name, sampleRate, channels, Check(samples, channels).Length / channels, null, samples)
    {
    }

    /// <summary>A clip whose <paramref name="frameCount"/> frames <paramref name="render"/> makes when first needed.</summary>
    public AudioClip(string name, int sampleRate, int channels, int frameCount, Func<float[]> render)
        : this(name, sampleRate, channels, frameCount, render ?? throw new ArgumentNullException(nameof(render)), null)
    {
    }

    AudioClip(string name, int sampleRate, int channels, int frameCount, Func<float[]>? render, float[]? made)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has at least one channel.");
        if (frameCount < 0) throw new ArgumentOutOfRangeException(nameof(frameCount), "A clip cannot have fewer than 0 frames.");
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = frameCount;
        this.samples = made != null
            ? new Lazy<float[]>(made)
            : new Lazy<float[]>(() => Checked(render!(), frameCount * channels), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>The samples; a clip made on demand renders them now if no one has yet (waiting for a render under way).</summary>
    public float[] Samples => samples.Value;

    /// <summary>The samples exist: reading them does not wait.</summary>
    public bool IsReady => samples.IsValueCreated;

    /// <summary>Starts rendering a clip made on demand on a worker thread, so its first play need not wait.</summary>
    public void Prepare()
    {
        if (!IsReady) ThreadPool.QueueUserWorkItem(_ => _ = samples.Value);
    }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount { get; }

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length => (float)LengthSeconds;

    internal double LengthSeconds => (double)FrameCount / SampleRate;

    public override string ToString() => $"AudioClip({Name}, {LengthSeconds:0.###} s)";

    static float[] Check(float[] samples, int channels)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has at least one channel.");
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length % channels != 0) throw new ArgumentException("The samples do not divide into whole frames.", nameof(samples));
        return samples;
    }

    static float[] Checked(float[] rendered, int expected) => rendered.Length == expected
        ? rendered
        : throw new InvalidOperationException($"The clip's render made {rendered.Length} samples instead of {expected}.");
}

/// <summary>Clips by name: the host registers the sounds it makes, content and game code look them up.</summary>
public sealed class AudioClipLibrary
{
    readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    /// <summary>Adds a clip, replacing any clip of the same name.</summary>
    public void Add(AudioClip clip) => clips[clip.Name] = clip;

    public AudioClip? Find(string name) => clips.TryGetValue(name, out var c) ? c : null;
    public bool Contains(string name) => clips.ContainsKey(name);
    public int Count => clips.Count;
    public IEnumerable<string> Names => clips.Keys;
}
