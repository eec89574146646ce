namespace Velmora.Engine;

/// <summary>
/// The headless backend: plays nothing, but keeps what would be playing, at what gain, and when each voice
/// would end on its clock, so tests and tools can check the sound of the game.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    readonly Dictionary<int, Voice> voices = new();
    readonly Stack<Voice> spare = new(); // records are reused: a busy fight starts voices every frame
    readonly float[] busVolumes = { 1f, 1f, 1f };

    /// <summary>What one voice would be playing. The record is reused once its voice stops: read it while it plays.</summary>
    public sealed class Voice
    {
        public int Id { get; internal set; }
        public AudioClip Clip { get; internal set; } = null!;
        public AudioVoiceState State { get; internal set; }
        /// <summary>Seconds on the voice's clock when it started.</summary>
        public double StartedAt { get; internal set; }
        /// <summary>Seconds on the voice's clock when it would end; infinite for a loop, a paused voice or pitch 0.</summary>
        public double EndsAt { get; internal set; }
    }

    public int VoiceCount => voices.Count;
    public IReadOnlyCollection<Voice> Voices => voices.Values;
    /// <summary>Voices started since the backend was made.</summary>
    public int StartedCount { get; private set; }
    public int FrameCount { get; private set; }

    public float GetBusVolume(AudioBus bus) => busVolumes[(int)bus];

    public int CountPlaying(string clipName)
    {
        int n = 0;
        foreach (var v in voices.Values) if (v.Clip.Name == clipName) n++;
        return n;
    }

    public bool IsPlaying(string clipName) => CountPlaying(clipName) > 0;

    public Voice? Find(string clipName)
    {
        foreach (var v in voices.Values) if (v.Clip.Name == clipName) return v;
        return null;
    }

    /// <summary>The gain a voice would be heard at, through its bus and the master.</summary>
    public float HeardGain(Voice v)
    {
        var s = v.State;
        if (s.Paused) return 0f;
        float bus = s.Bus == AudioBus.Master ? 1f : busVolumes[(int)s.Bus];
        return s.Volume * s.Attenuation * bus * busVolumes[(int)AudioBus.Master];
    }

    void IAudioBackend.StartVoice(int voice, AudioClip clip, in AudioVoiceState state)
    {
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Id = voice;
        v.Clip = clip;
        v.StartedAt = state.Now;
        Apply(v, state);
        voices[voice] = v;
        StartedCount++;
    }

    void IAudioBackend.UpdateVoice(int voice, in AudioVoiceState state)
    {
        if (voices.TryGetValue(voice, out var v)) Apply(v, state);
    }

    void IAudioBackend.StopVoice(int voice)
    {
        if (voices.Remove(voice, out var v)) spare.Push(v);
    }

    void IAudioBackend.SetBusVolume(AudioBus bus, float volume) => busVolumes[(int)bus] = volume;

    void IAudioBackend.EndFrame() => FrameCount++;

    static void Apply(Voice v, in AudioVoiceState state)
    {
        v.State = state;
        v.EndsAt = state.Loop || state.Paused || state.Pitch <= 0
            ? double.PositiveInfinity
            : state.Now + Math.Max(0, v.Clip.LengthSeconds - state.Position) / state.Pitch;
    }
}
