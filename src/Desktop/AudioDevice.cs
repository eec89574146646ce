using Raylib_cs;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>The sound card through Raylib; with no device the game runs silent (and says so once in the log).</summary>
sealed class AudioDevice : IDisposable
{
    public AudioDevice(Log log)
    {
        Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady) log.Warning("No audio device: the game runs without sound.");
    }

    public bool IsReady { get; }

    public void SetVolume(float master)
    {
        if (IsReady) Raylib.SetMasterVolume(Math.Clamp(master, 0f, 1f));
    }

    public void Dispose()
    {
        if (IsReady) Raylib.CloseAudioDevice();
    }
}
