namespace Velmora.Engine;

/// <summary>
/// Everything a backend needs to play one voice as the engine mixes it. The heard gain is
/// <see cref="Volume"/> × <see cref="Attenuation"/> × the voice's bus volume × the master volume.
/// </summary>
/// <param name="Position">Seconds into the clip the voice is at (where it starts, for a start).</param>
/// <param name="Seeked">Set on the update in which the game moved the voice to another point of the clip.</param>
/// <param name="Now">Seconds on <paramref name="Clock"/> at which this state holds.</param>
public readonly record struct AudioVoiceState(
    float Volume,
    float Attenuation,
    float Pan,
    float Pitch,
    AudioBus Bus,
    bool Loop,
    bool Paused,
    double Position,
    bool Seeked,
    AudioClock Clock,
    double Now);

/// <summary>
/// A sound output. The engine decides what plays, where each voice is and when it ends; a backend turns
/// that into sound. Voices are numbered by the engine and never reused within a run.
/// </summary>
public interface IAudioBackend
{
    void StartVoice(int voice, AudioClip clip, in AudioVoiceState state);
    /// <summary>Volume, attenuation, pan, pitch, loop or pause changed, or the voice was moved (see Seeked).</summary>
    void UpdateVoice(int voice, in AudioVoiceState state);
    /// <summary>The voice ended or was stopped.</summary>
    void StopVoice(int voice);
    void SetBusVolume(AudioBus bus, float volume);
    /// <summary>Called once a frame after all the frame's voice changes.</summary>
    void EndFrame();
}
