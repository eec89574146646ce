namespace Velmora.Engine;

/// <summary>
/// A sound: float PCM samples in [-1, 1], interleaved by channel. Clips are shared assets: sources and
/// copies of objects refer to the same clip.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "The sample rate must be positive.");
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has at least one channel.");
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length % channels != 0) throw new ArgumentException("The samples do not divide into whole frames.", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public float[] Samples { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length => (float)LengthSeconds;

    internal double LengthSeconds => (double)FrameCount / SampleRate;

    public override string ToString() => $"AudioClip({Name}, {LengthSeconds:0.###} s)";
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
