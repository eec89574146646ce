using Raylib_cs;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// Plays the engine's voices on the sound card through Raylib. Each clip becomes one Raylib sound, made once;
/// each voice plays an alias of it, so one clip can sound many times at once. The engine mixes (volume,
/// distance, pan, pitch, bus); this turns each voice's state into Raylib's volume, pan and pitch. Raylib sounds
/// cannot loop or start mid-clip: a looping voice is restarted when it runs out, and a voice always starts at
/// the beginning of its clip. A clip made on demand (music) is rendered on a worker: its voice waits, silent,
/// and starts at the first frame its samples are ready, so a long clip never holds up a frame.
/// </summary>
sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> voices = new();
    readonly Stack<Voice> spare = new();
    readonly List<int> finished = new();
    readonly float[] busVolumes = { 1f, 1f, 1f };

    sealed class Voice
    {
        public Sound Sound;
        public AudioVoiceState State;
        public AudioClip Clip = null!;
        /// <summary>The Raylib sound exists; false while the clip is still being rendered.</summary>
        public bool Loaded;
    }

    public int VoiceCount => voices.Count;
    /// <summary>Voices started since the device opened.</summary>
    public int StartedCount { get; private set; }

    Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        fixed (float* data = clip.Samples)
        {
            // 32-bit samples are floats to Raylib; it copies them into the device's format.
            // Raylib-cs names the frame count field SampleCount; it holds frames (samples per channel).
            var wave = new Wave { SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = (uint)clip.Channels, Data = data };
            s = Raylib.LoadSoundFromWave(wave);
        }
        sounds[clip] = s;
        return s;
    }

    public void StartVoice(int voice, AudioClip clip, in AudioVoiceState state)
    {
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        StartedCount++;
        v.State = state;
        v.Clip = clip;
        v.Loaded = false;
        voices[voice] = v;
        if (clip.IsReady) Load(v);
        else clip.Prepare();
    }

    void Load(Voice v)
    {
        v.Sound = Raylib.LoadSoundAlias(SoundOf(v.Clip));
        v.Loaded = true;
        Apply(v);
        if (!v.State.Paused) Raylib.PlaySound(v.Sound);
    }

    public void UpdateVoice(int voice, in AudioVoiceState state)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        bool wasPaused = v.State.Paused;
        v.State = state;
        if (!v.Loaded) return;
        Apply(v);
        if (state.Paused && !wasPaused) Raylib.PauseSound(v.Sound);
        else if (!state.Paused && wasPaused) Raylib.ResumeSound(v.Sound);
        if (state.Seeked && state.Position <= 1e-3) { Raylib.StopSound(v.Sound); if (!state.Paused) Raylib.PlaySound(v.Sound); }
    }

    public void StopVoice(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        if (v.Loaded)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        v.Clip = null!;
        spare.Push(v);
    }

    public void SetBusVolume(AudioBus bus, float volume)
    {
        busVolumes[(int)bus] = Math.Clamp(volume, 0f, 1f);
        foreach (var v in voices.Values)
            if (v.Loaded) Apply(v);
    }

    public void EndFrame()
    {
        foreach (var v in voices.Values)
        {
            if (!v.Loaded)
            {
                if (v.Clip.IsReady) Load(v);
                continue;
            }
            // Raylib has no looping sounds: start a looping voice again when its clip has run out.
            if (v.State.Loop && !v.State.Paused && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
        }
    }

    /// <summary>The heard gain, as the engine defines it: volume × distance × bus × master.</summary>
    public float Gain(in AudioVoiceState s)
    {
        float bus = s.Bus == AudioBus.Master ? 1f : busVolumes[(int)s.Bus];
        return Math.Clamp(s.Volume * s.Attenuation * bus * busVolumes[(int)AudioBus.Master], 0f, 1f);
    }

    /// <summary>Engine pan runs from -1 (left) to 1 (right); Raylib's from 1 (left) to 0 (right), 0.5 centred.</summary>
    public static float RaylibPan(float enginePan) => Math.Clamp(0.5f - 0.5f * enginePan, 0f, 1f);

    void Apply(Voice v)
    {
        Raylib.SetSoundVolume(v.Sound, Gain(v.State));
        Raylib.SetSoundPan(v.Sound, RaylibPan(v.State.Pan));
        Raylib.SetSoundPitch(v.Sound, MathF.Max(0.01f, v.State.Pitch));
    }

    public void Dispose()
    {
        foreach (var id in voices.Keys.ToArray()) StopVoice(id);
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
    }
}
