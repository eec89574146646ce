/*
 * Checks sound playback without a sound device: AudioSource components ask AudioSystem for voices,
 * and a SilentAudioBackend keeps track of them against the host's clock. Fixture builds the host
 * and exposes the system and its backend. Tests start sources, advance time and compare what the
 * source reports with the voices the backend holds. Further tests call AudioMath directly for
 * distance gain and spatial blend.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.Audio;

[Collection("World")]
public class AudioTests
{
    const int Rate = 8000;

    /// <summary>
    /// The samples are all zero, since only timing and gain are checked. With one channel the array
    /// length equals the frame count: 0.5 s gives 4000 samples.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => new(name, Rate, 1, new float[(int)(seconds * Rate)]);

    /// <summary>
    /// Backend is read once, in the constructor, so it still refers to the first backend after a
    /// test assigns another to Audio.Backend. The cast makes construction fail at once if the host
    /// comes with any other kind.
    /// </summary>
    sealed class Fixture
    {
        public readonly HeadlessHost Host = new();
        public readonly AudioSystem Audio;
        public readonly SilentAudioBackend Backend;

        public Fixture()
        {
            Audio = Host.World.GetSystem<AudioSystem>();
            Backend = (SilentAudioBackend)Audio.Backend;
        }

        /// <summary>
        /// The component is fully set up before AddComponent, because adding a source to a live
        /// object can start it playing. playOnAwake is turned off so tests call Play themselves,
        /// though the set callback may still change it.
        /// </summary>
        public AudioSource Source(AudioClip? clip = null, Action<AudioSource>? set = null, Vector3 position = default)
        {
            var o = new SceneObject("Speaker");
            o.Transform.Position = position;
            var s = new AudioSource { clip = clip, playOnAwake = false };
            set?.Invoke(s);
            o.AddComponent(s);
            return s;
        }
    }

    [Fact]
    public void A_clip_knows_its_length_from_frames_and_rate()
    {
        // 264600 samples over 2 channels are 132300 frames, which at 44100 per second last 3 s.
        // Three samples cannot be split evenly over two channels, so that clip is refused.
        var stereo = new AudioClip("s", 44100, 2, new float[44100 * 2 * 3]);
        Assert.Equal(44100 * 3, stereo.FrameCount);
        Assert.Equal(3f, stereo.Length, 4);
        Assert.Throws<ArgumentException>(() => new AudioClip("bad", 44100, 2, new float[3]));
    }

    [Fact]
    public void A_non_looping_clip_plays_to_its_end_and_then_stops()
    {
        var f = new Fixture();
        var s = f.Source(Clip("shot", 1f));
        s.Play();
        Assert.True(s.IsPlaying);
        // The voice exists as soon as Play returns, before any step.
        Assert.Equal(1, f.Backend.VoiceCount);
        var voice = f.Backend.Find("shot")!;
        Assert.Equal(voice.StartedAt + 1.0, voice.EndsAt, 3);
        f.Host.Advance(0.9f);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.PlaybackTime, 0.88f, 0.92f);
        // Brings the total to 1.05 s, just past the clip's end. Both the backend and the system
        // must then have let go of the voice.
        f.Host.Advance(0.15f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, f.Backend.VoiceCount);
        Assert.Equal(0, f.Audio.VoiceCount);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_time()
    {
        var f = new Fixture();
        var s = f.Source(Clip("music", 0.5f), s => s.loop = true);
        s.Play();
        // 1.6 s is three passes of 0.5 s and 0.1 s of a fourth, so the reported time has to wrap
        // to stay within the clip. Turning loop off leaves about 0.4 s to play, which the 0.55 s
        // below covers.
        f.Host.Advance(1.6f);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.PlaybackTime, 0f, 0.5f);
        Assert.True(double.IsPositiveInfinity(f.Backend.Find("music")!.EndsAt));
        s.loop = false; // the current pass is the last
        f.Host.Advance(0.55f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Stop_silences_main_clip_and_one_shots()
    {
        var f = new Fixture();
        var s = f.Source(Clip("music", 5f), s => s.loop = true);
        s.Play();
        // The one-shot gets a voice of its own beside the main clip; Stop has to end both, and
        // does so without a step.
        s.PlayOneShot(Clip("click", 1f));
        Assert.Equal(2, f.Backend.VoiceCount);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, f.Backend.VoiceCount);
    }

    [Fact]
    public void One_shots_overlap_end_on_their_own_and_count_as_playing()
    {
        var f = new Fixture();
        var s = f.Source();
        var shot = Clip("shot", 0.3f);
        s.PlayOneShot(shot);
        f.Host.Advance(0.1f);
        // The first shot ends at 0.3 s and this one, begun at 0.1 s, ends at 0.4 s. The checks at
        // 0.35 s and 0.45 s therefore find one voice and then none.
        s.PlayOneShot(shot, 0.2f);
        Assert.Equal(2, f.Backend.CountPlaying("shot"));
        // The source has no main clip, so it counts as playing through its one-shots alone.
        Assert.True(s.IsPlaying);
        var quiet = f.Backend.Voices.Single(v => v.State.Volume < 0.5f);
        Assert.Equal(0.2f, quiet.State.Volume, 4);
        f.Host.Advance(0.25f);
        Assert.Equal(1, f.Backend.CountPlaying("shot"));
        f.Host.Advance(0.1f);
        Assert.Equal(0, f.Backend.VoiceCount);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_again_restarts_the_main_clip_without_a_second_voice()
    {
        var f = new Fixture();
        var s = f.Source(Clip("typing", 1f));
        s.Play();
        f.Host.Advance(0.5f);
        s.Play();
        Assert.Equal(1, f.Backend.VoiceCount);
        Assert.Equal(0f, s.PlaybackTime);
        // The restart is a second start for the backend, though there is still one voice.
        Assert.Equal(2, f.Backend.StartedCount);
    }

    [Fact]
    public void Pause_holds_the_clip_and_un_pause_resumes_where_it_was()
    {
        var f = new Fixture();
        var s = f.Source(Clip("music", 1f));
        s.Play();
        f.Host.Advance(0.4f);
        s.Pause();
        float held = s.PlaybackTime;
        // The pause outlasts the whole clip, so a voice whose time still ran would be gone. The
        // backend keeps it with no end time instead.
        f.Host.Advance(2f);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        Assert.Equal(held, s.PlaybackTime);
        Assert.True(double.IsPositiveInfinity(f.Backend.Find("music")!.EndsAt));
        s.UnPause();
        // About 0.6 s is left after the pause: still playing after 0.5 s, finished after 0.7 s.
        f.Host.Advance(0.5f);
        Assert.True(s.IsPlaying);
        f.Host.Advance(0.2f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Real_time_voices_play_through_a_paused_game_and_game_time_voices_wait()
    {
        var f = new Fixture();
        var real = f.Source(Clip("menu", 0.5f));
        var game = f.Source(Clip("engine", 0.5f), s => s.followTimeScale = true);
        real.Play();
        game.Play();
        Assert.Equal(AudioClock.Game, f.Backend.Find("engine")!.State.Clock);
        f.Host.World.Clock.TimeScale = 0;
        // One second of real time finishes the 0.5 s menu clip, while the engine clip makes no
        // progress at scale 0. It then needs its full 0.5 s once the scale is 1 again.
        f.Host.Advance(1f);
        Assert.False(real.IsPlaying);
        Assert.True(game.IsPlaying);
        f.Host.World.Clock.TimeScale = 1;
        f.Host.Advance(0.55f);
        Assert.False(game.IsPlaying);
    }

    [Fact]
    public void Pitch_changes_how_long_a_clip_lasts()
    {
        var f = new Fixture();
        var s = f.Source(Clip("shot", 1f), s => s.pitch = 2f);
        s.Play();
        var v = f.Backend.Find("shot")!;
        // Twice the pitch plays 1 s of samples in 0.5 s.
        Assert.Equal(v.StartedAt + 0.5, v.EndsAt, 3);
        f.Host.Advance(0.55f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_a_source_added_at_run_time_and_disabling_stops_it()
    {
        var f = new Fixture();
        var npc = new SceneObject("NPC");
        f.Host.Step(3);
        // playOnAwake is left at its default, so adding the component to the live object starts
        // the clip at once, with no step between.
        var vocal = new AudioSource { clip = Clip("alert", 2f), spatialBlend = 1, maxDistance = 10, rolloffMode = AudioRolloff.Linear };
        npc.AddComponent(vocal);
        Assert.True(vocal.IsPlaying);
        var quiet = npc.AddComponent<AudioSource>();
        Assert.False(quiet.IsPlaying); // no clip yet
        quiet.PlayOneShot(Clip("taunt", 0.5f));
        Assert.Equal(2, f.Backend.VoiceCount);
        // Deactivating the object ends the main clip and the other source's one-shot immediately
        // in the backend; the system's own count is read after a step.
        npc.SetActive(false);
        Assert.False(vocal.IsPlaying);
        Assert.Equal(0, f.Backend.VoiceCount);
        f.Host.Step();
        Assert.Equal(0, f.Audio.VoiceCount);
    }

    [Fact]
    public void Destroying_the_object_stops_its_sounds()
    {
        var f = new Fixture();
        // Ten seconds long, so the voice cannot be gone just because the clip ran out.
        var s = f.Source(Clip("music", 10f));
        s.Play();
        f.Host.World.Destroy(s.SceneObject);
        f.Host.Step();
        Assert.Equal(0, f.Backend.VoiceCount);
    }

    [Fact]
    public void Playing_on_an_inactive_source_or_a_missing_clip_is_ignored_with_a_warning()
    {
        var f = new Fixture();
        var s = f.Source(Clip("x", 1f));
        s.SceneObject.SetActive(false);
        s.Play();
        // Repeats the ignored call to show that the warning is logged once.
        s.Play();
        // The source is made active again so that the null clip is what stops the one-shot, not
        // the inactive object.
        s.SceneObject.SetActive(true);
        s.PlayOneShot(null);
        Assert.Equal(0, f.Backend.VoiceCount);
        Assert.Equal(1, f.Host.World.Log.Count("is not active; Play is ignored"));
        Assert.True(f.Host.World.Log.Contains("missing clip"));
    }

    /// <summary>
    /// Both curves give full gain up to the minimum distance. Linear then falls evenly to zero at
    /// the maximum: at 11 it is (20 - 11) / (20 - 2) = 0.5. Logarithmic is minimum over distance: 2
    /// / 4 = 0.5 and 2 / 20 = 0.1.
    /// </summary>
    public static TheoryData<AudioRolloff, float, float> Curves => new()
    {
        // rolloff, distance, expected gain with min 2 and max 20
        { AudioRolloff.Linear, 0f, 1f },
        { AudioRolloff.Linear, 2f, 1f },
        { AudioRolloff.Linear, 11f, 0.5f },
        { AudioRolloff.Linear, 20f, 0f },
        { AudioRolloff.Linear, 50f, 0f },
        { AudioRolloff.Logarithmic, 1f, 1f },
        { AudioRolloff.Logarithmic, 4f, 0.5f },
        { AudioRolloff.Logarithmic, 8f, 0.25f },
        { AudioRolloff.Logarithmic, 20f, 0.1f },
        { AudioRolloff.Logarithmic, 200f, 0.1f }, // held beyond the maximum distance
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Attenuation_curves(AudioRolloff rolloff, float distance, float expected) =>
        Assert.Equal(expected, AudioMath.Attenuation(rolloff, distance, 2f, 20f), 4);

    /// <summary>
    /// Blend moves the gain from 1 towards the attenuation: at 0.5 it is halfway between 1 and
    /// 0.25, which is 0.625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f, 1f)]
    [InlineData(1f, 0.25f, 0.25f)]
    [InlineData(0.5f, 0.25f, 0.625f)]
    public void Spatial_blend_mixes_flat_and_placed_gain(float blend, float attenuation, float expected) =>
        Assert.Equal(expected, AudioMath.SpatialGain(attenuation, blend), 4);

    [Fact]
    public void Attenuation_survives_odd_distances()
    {
        // With the maximum below the minimum there is no slope left, so the gain drops from 1 to 0
        // just past the minimum.
        Assert.Equal(1f, AudioMath.Attenuation(AudioRolloff.Linear, 5f, 5f, 1f)); // max below min
        Assert.Equal(0f, AudioMath.Attenuation(AudioRolloff.Linear, 6f, 5f, 1f));
        // A minimum of 0 is checked for a gain within 0 to 1, without fixing the exact value.
        Assert.InRange(AudioMath.Attenuation(AudioRolloff.Logarithmic, 3f, 0f, 10f), 0f, 1f);
    }

    [Fact]
    public void A_3D_source_is_attenuated_and_panned_from_the_listener_and_follows_movement()
    {
        var f = new Fixture();
        var ears = new SceneObject("Camera");
        ears.AddComponent<AudioListener>();
        var s = f.Source(Clip("gun", 5f), s => { s.spatialBlend = 1; s.rolloffMode = AudioRolloff.Linear; s.minDistance = 1; s.maxDistance = 11; },
            position: new Vector3(6, 0, 0));
        s.Play();
        var v = f.Backend.Find("gun")!;
        // The listener is at the origin and the source 6 away: (11 - 6) / (11 - 1) = 0.5. It is
        // right straight after Play, before any step.
        Assert.Equal(0.5f, v.State.Attenuation, 3);
        Assert.Equal(1f, v.State.Pan, 3); // straight to the right
        s.Transform.Position = new Vector3(0, 0, -3);
        // A moved source reaches the voice on the next step: 3 away gives (11 - 3) / 10 = 0.8,
        // with no sideways offset and so no pan.
        f.Host.Step();
        Assert.Equal(0.8f, v.State.Attenuation, 3);
        Assert.Equal(0f, v.State.Pan, 3);
        ears.Transform.EulerAngles = new Vector3(0, 90, 0); // turned right: the source behind is now on the left
        s.Transform.Position = new Vector3(0, 0, 3);
        f.Host.Step();
        Assert.True(v.State.Pan < -0.9f, $"pan {v.State.Pan}");
    }

    [Fact]
    public void A_2D_source_ignores_distance()
    {
        var f = new Fixture();
        new SceneObject("Camera").AddComponent<AudioListener>();
        // spatialBlend stays at its default here; even 1000 units away the voice keeps full gain
        // and a centred pan.
        var s = f.Source(Clip("click", 1f), position: new Vector3(1000, 0, 0));
        s.Play();
        Assert.Equal(1f, f.Backend.Find("click")!.State.Attenuation);
        Assert.Equal(0f, f.Backend.Find("click")!.State.Pan);
    }

    [Fact]
    public void Bus_volumes_and_mute_reach_the_backend()
    {
        var f = new Fixture();
        f.Audio.MusicVolume = 0.5f;
        f.Audio.MasterVolume = 0.8f;
        f.Audio.EffectsVolume = 3f; // clamped
        var music = f.Source(Clip("menu", 5f), s => { s.bus = AudioBus.Music; s.volume = 0.7f; });
        music.Play();
        var v = f.Backend.Find("menu")!;
        // Source, bus and master volume multiply: 0.7 × 0.5 × 0.8 = 0.28.
        Assert.Equal(0.7f * 0.5f * 0.8f, f.Backend.HeardGain(v), 4);
        Assert.Equal(1f, f.Backend.GetBusVolume(AudioBus.Effects));
        // Muting takes the gain to zero on the next step but leaves the voice running, so the
        // source still counts as playing.
        music.mute = true;
        f.Host.Step();
        Assert.Equal(0f, f.Backend.HeardGain(v));
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void A_new_backend_takes_over_the_playing_voices()
    {
        var f = new Fixture();
        var s = f.Source(Clip("music", 5f), s => s.loop = true);
        s.Play();
        f.Audio.MusicVolume = 0.3f;
        f.Host.Advance(1f);
        var next = new SilentAudioBackend();
        // Assigning the backend moves the running voice across: the old one is emptied and the new
        // one continues about 1 s in. The music volume set earlier must come along too.
        f.Audio.Backend = next;
        Assert.Equal(0, f.Backend.VoiceCount);
        Assert.Equal(1, next.VoiceCount);
        Assert.InRange(next.Voices.Single().State.Position, 0.95, 1.05);
        Assert.Equal(0.3f, next.GetBusVolume(AudioBus.Music));
    }

    [Fact]
    public void Play_clip_at_point_plays_in_place_and_reuses_finished_sources()
    {
        var f = new Fixture();
        var source = f.Audio.PlayClipAtPoint(Clip("boom", 0.5f), new Vector3(3, 0, 0));
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.spatialBlend);
        Assert.Equal(new Vector3(3, 0, 0), source.Transform.Position);
        // The first source is still busy, so a second one has to be made.
        var overlapping = f.Audio.PlayClipAtPoint(Clip("bang", 0.5f), new Vector3(-3, 0, 0));
        Assert.NotSame(source, overlapping);
        f.Host.Advance(0.7f);
        Assert.False(source.IsPlaying);
        // A finished one-shot carries the next sound: no object is made for it.
        var next = f.Audio.PlayClipAtPoint(Clip("boom", 0.5f), new Vector3(0, 0, 9), 0.5f);
        // Both sources are free after 0.7 s, and either may be picked. The object count of 2 below
        // confirms that no third was created.
        Assert.True(ReferenceEquals(next, source) || ReferenceEquals(next, overlapping));
        Assert.Equal(new Vector3(0, 0, 9), next.Transform.Position);
        Assert.Equal(2, f.Host.World.AllObjects().Count(o => o.Name == AudioSystem.OneShotName));
    }

    [Fact]
    public void Playback_time_set_while_stopped_is_where_play_starts()
    {
        var f = new Fixture();
        var s = f.Source(Clip("music", 2f));
        // Starting at 1.5 s leaves 0.5 s of the 2 s clip, so 0.55 s is enough to finish it.
        s.PlaybackTime = 1.5f;
        s.Play();
        Assert.Equal(1.5f, s.PlaybackTime);
        f.Host.Advance(0.55f);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void The_clip_library_finds_clips_by_name()
    {
        var f = new Fixture();
        // Add takes no separate key: the clip is found by the name it was built with, and an
        // unknown name gives null instead of throwing.
        f.Audio.Clips.Add(Clip("Shot_Rifle", 0.2f));
        Assert.NotNull(f.Audio.Clips.Find("Shot_Rifle"));
        Assert.Null(f.Audio.Clips.Find("Shot_Pistol"));
    }
}
