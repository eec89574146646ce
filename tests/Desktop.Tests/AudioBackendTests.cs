/*
 * Checks two sums of the Raylib audio backend without playing a sound: the engine's pan turned
 * into Raylib's, and the gain of a voice.
 */
using Velmora.Engine;

namespace Velmora.Desktop.Tests;

public class AudioBackendTests
{
    [Theory]
    [InlineData(-1f, 1f)]   // Raylib's pan 1 is the left speaker
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(3f, 0f)]
    public void Engine_pan_maps_onto_Raylib_pan(float engine, float raylib) => Assert.Equal(raylib, RaylibAudioBackend.RaylibPan(engine), 4);

    [Fact]
    public void The_heard_gain_is_volume_times_distance_times_bus_times_master()
    {
        var backend = new RaylibAudioBackend();
        backend.SetBusVolume(AudioBus.Master, 0.5f);
        backend.SetBusVolume(AudioBus.Effects, 0.8f);
        var state = new AudioVoiceState(0.9f, 0.5f, 0, 1, AudioBus.Effects, false, false, 0, false, AudioClock.Game, 0);
        Assert.Equal(0.9f * 0.5f * 0.8f * 0.5f, backend.Gain(state), 5);
        // A voice on the master bus takes the master volume once: 0.225, not 0.1125.
        Assert.Equal(0.9f * 0.5f * 0.5f, backend.Gain(state with { Bus = AudioBus.Master }), 5);
    }
}
