using Raylib_cs;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// The sound card through Raylib, plugged into the world's audio system with the player's volumes. With no
/// device the audio system keeps its silent backend, so the game runs the same without sound (and says so once
/// in the log).
/// </summary>
sealed class AudioDevice : IDisposable
{
    readonly RaylibAudioBackend? backend;
    readonly AudioSystem audio;
    readonly Log log;

    public AudioDevice(World world, float master, float music, float effects)
    {
        log = world.Log;
        audio = world.GetSystem<AudioSystem>();
        audio.MasterVolume = master;
        audio.MusicVolume = music;
        audio.EffectsVolume = effects;
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
        {
            world.Log.Warning("No audio device: the game runs without sound.");
            return;
        }
        backend = new RaylibAudioBackend();
        audio.Backend = backend;
        log.Info("Audio device ready.");
    }

    public bool IsReady { get; }

    public void Dispose()
    {
        if (backend == null) return;
        log.Info($"Sound: {backend.StartedCount} voices played.");
        audio.Backend = new SilentAudioBackend();
        backend.Dispose();
        Raylib.CloseAudioDevice();
    }
}
