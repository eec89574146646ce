using System.Numerics;

namespace Velmora.Engine;

/// <summary>One playing clip of a source.</summary>
internal sealed class AudioVoice
{
    public int Id;
    public AudioSource Source = null!;
    public AudioClip Clip = null!;
    public float VolumeScale;
    public bool OneShot;
    public double Position;
    public bool Paused;
    public bool Seeked;
    public int StartFrame;
    public AudioVoiceState Sent;
}

/// <summary>
/// The game's sound: it keeps every playing voice, moves it on each frame (step 6) by real time or by game
/// time, ends voices whose clip has played out, mixes each from its source and the listener (volume,
/// distance attenuation, pan, pitch) and tells the backend. The backend is silent until a host sets one.
/// With no listener in the scene (a menu without a camera), 3D sounds are heard at full volume, centred.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    readonly List<AudioVoice> voices = new();
    readonly Stack<AudioVoice> pool = new();
    readonly List<AudioListener> listeners = new();
    readonly List<AudioSource> oneShots = new();
    readonly float[] busVolumes = { 1f, 1f, 1f };
    IAudioBackend backend = new SilentAudioBackend();
    int nextId = 1;
    bool warnedListeners;

    /// <summary>Clips by name, made or loaded by the host.</summary>
    public AudioClipLibrary Clips { get; } = new();

    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, backend)) return;
            foreach (var v in voices) backend.StopVoice(v.Id);
            backend = value;
            for (int b = 0; b < busVolumes.Length; b++) backend.SetBusVolume((AudioBus)b, busVolumes[b]);
            foreach (var v in voices)
            {
                v.Sent = Mix(v);
                backend.StartVoice(v.Id, v.Clip, v.Sent);
            }
        }
    }

    public int VoiceCount => voices.Count;

    public float MasterVolume { get => GetBusVolume(AudioBus.Master); set => SetBusVolume(AudioBus.Master, value); }
    public float MusicVolume { get => GetBusVolume(AudioBus.Music); set => SetBusVolume(AudioBus.Music, value); }
    public float EffectsVolume { get => GetBusVolume(AudioBus.Effects); set => SetBusVolume(AudioBus.Effects, value); }

    public float GetBusVolume(AudioBus bus) => busVolumes[(int)bus];

    public void SetBusVolume(AudioBus bus, float volume)
    {
        float v = float.IsNaN(volume) ? 0 : MathUtil.Clamp01(volume);
        busVolumes[(int)bus] = v;
        backend.SetBusVolume(bus, v);
    }

    /// <summary>The listener sounds are heard from: the first one enabled.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[0] : null;

    /// <summary>Plays a clip once at a point, on a one-shot source of the active scene.</summary>
    public AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f, float spatialBlend = 1f,
        float pitch = 1f, float minDistance = 1f, float maxDistance = 500f)
    {
        var source = IdleOneShot();
        source.Transform.Position = position;
        source.clip = clip;
        source.volume = volume;
        source.spatialBlend = spatialBlend;
        source.pitch = pitch;
        source.minDistance = minDistance;
        source.maxDistance = maxDistance;
        source.loop = false;
        source.SceneObject.SetActive(true);
        source.Play();
        return source;
    }

    /// <summary>
    /// A one-shot source that has finished, or a new one. Shots and blasts play many sounds a second: their
    /// objects are kept and reused rather than made and removed each time.
    /// </summary>
    AudioSource IdleOneShot()
    {
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var s = oneShots[i];
            if (s.IsDestroyed) { oneShots.RemoveAt(i); continue; }
            if (!s.IsPlaying) return s;
        }
        var obj = new SceneObject(OneShotName);
        var source = new AudioSource { playOnAwake = false };
        obj.AddComponent(source);
        oneShots.Add(source);
        return source;
    }

    public const string OneShotName = "One shot audio";

    // ---- listeners ----------------------------------------------------------------------------------------

    internal void AddListener(AudioListener l)
    {
        if (listeners.Contains(l)) return;
        listeners.Add(l);
        if (listeners.Count > 1 && !warnedListeners)
        {
            World.Log.Warning($"There are {listeners.Count} audio listeners; sounds are heard from '{listeners[0].SceneObject.Path}'.");
            warnedListeners = true;
        }
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    // ---- voices -------------------------------------------------------------------------------------------

    internal AudioVoice StartVoice(AudioSource source, AudioClip clip, float volumeScale, bool oneShot, double offset)
    {
        var v = pool.Count > 0 ? pool.Pop() : new AudioVoice();
        v.Id = nextId++;
        v.Source = source;
        v.Clip = clip;
        v.VolumeScale = volumeScale;
        v.OneShot = oneShot;
        v.Position = Math.Clamp(offset, 0, clip.LengthSeconds);
        v.Paused = false;
        v.Seeked = false;
        v.StartFrame = World.Clock.FrameCount;
        if (oneShot) source.OneShotCount++;
        voices.Add(v);
        v.Sent = Mix(v);
        backend.StartVoice(v.Id, clip, v.Sent);
        return v;
    }

    internal void StopVoice(AudioVoice v)
    {
        int i = voices.IndexOf(v);
        if (i >= 0) End(i);
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Source == source) End(i);
    }

    internal void PauseAll(AudioSource source, bool paused)
    {
        foreach (var v in voices)
            if (v.Source == source) v.Paused = paused;
        foreach (var v in voices)
            if (v.Source == source) Send(v);
    }

    internal void ResumeAll(AudioSource source) => PauseAll(source, false);

    internal void Seek(AudioVoice v, float seconds)
    {
        v.Position = Math.Clamp(seconds, 0, v.Clip.LengthSeconds);
        v.Seeked = true;
        Send(v);
    }

    /// <summary>Removes the voice at the index (swapping the last one into its place) and tells everyone.</summary>
    void End(int index)
    {
        var v = voices[index];
        int last = voices.Count - 1;
        voices[index] = voices[last];
        voices.RemoveAt(last);
        backend.StopVoice(v.Id);
        if (v.OneShot) v.Source.OneShotCount--;
        else if (v.Source.Main == v) v.Source.Main = null;
        v.Source = null!;
        v.Clip = null!;
        pool.Push(v);
    }

    protected internal override void Advance(float deltaTime, float unscaledDeltaTime)
    {
        int frame = World.Clock.FrameCount;
        // Backwards, so a voice that ends can take the last one's place safely.
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            var s = v.Source;
            if (!v.Paused && v.StartFrame != frame)
            {
                double dt = s.followTimeScale ? deltaTime : unscaledDeltaTime;
                v.Position += dt * Math.Max(0f, s.pitch);
                double length = v.Clip.LengthSeconds;
                if (v.Position >= length - 1e-7)
                {
                    if (!v.OneShot && s.loop && length > 0) v.Position %= length;
                    else { End(i); continue; }
                }
            }
            Send(v);
        }
        backend.EndFrame();
    }

    /// <summary>Tells the backend about a voice whose mix has changed.</summary>
    void Send(AudioVoice v)
    {
        var state = Mix(v);
        var old = v.Sent;
        bool changed = v.Seeked || state.Paused != old.Paused || state.Loop != old.Loop || state.Bus != old.Bus
                       || MathF.Abs(state.Volume - old.Volume) > 1e-4f || MathF.Abs(state.Attenuation - old.Attenuation) > 1e-4f
                       || MathF.Abs(state.Pan - old.Pan) > 1e-3f || MathF.Abs(state.Pitch - old.Pitch) > 1e-4f;
        v.Seeked = false;
        if (!changed) return;
        v.Sent = state;
        backend.UpdateVoice(v.Id, state);
    }

    AudioVoiceState Mix(AudioVoice v)
    {
        var s = v.Source;
        float volume = s.mute ? 0f : MathF.Max(0, s.volume) * v.VolumeScale;
        float attenuation = 1f, pan = 0f;
        var listener = Listener;
        if (s.spatialBlend > 0 && listener != null)
        {
            var lt = listener.Transform;
            var at = s.Transform.Position;
            float distance = Vector3.Distance(lt.Position, at);
            attenuation = AudioMath.SpatialGain(AudioMath.Attenuation(s.rolloffMode, distance, s.minDistance, s.maxDistance), s.spatialBlend);
            pan = AudioMath.Pan(lt.Position, lt.Right, at, s.spatialBlend);
        }
        var clock = s.followTimeScale ? AudioClock.Game : AudioClock.Real;
        double now = clock == AudioClock.Game ? World.Clock.Time : World.Clock.RealTime;
        return new AudioVoiceState(volume, attenuation, pan, MathF.Max(0, s.pitch), s.bus, !v.OneShot && s.loop,
            v.Paused, v.Position, v.Seeked, clock, now);
    }
}
