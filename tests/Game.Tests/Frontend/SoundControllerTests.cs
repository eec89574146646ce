/*
 * Checks the sound switches and the sound player through a silent backend, which keeps the voices
 * that would be heard, with their clip, bus and gain. Start writes the profile and mounts the
 * content before it instantiates the session managers, so the player comes up with the switches
 * already set. The switches are integers in the preferences, where 0 means on and other values
 * off. The mission test goes through MissionRun instead, because it needs a level running.
 */
using Velmora.Engine;
using Velmora.Game.Tests.EndToEnd;

namespace Velmora.Game.Tests.Frontend;

[Collection("World")]
public class SoundControllerTests
{
    /// <summary>A run of the game with the real run-long managers; what would be heard is kept by the silent backend.</summary>
    static (HeadlessHost host, SoundController sounds, SilentAudioBackend heard) Start(Action<Preferences>? profile = null)
    {
        var host = new HeadlessHost();
        profile?.Invoke(host.World.Preferences);
        GameContent.Mount(host.World);
        var managers = host.World.Instantiate(host.World.Resources.Load("Session/GameManagers")!);
        // The cast relies on a headless host using the silent backend; with another one each test
        // would stop here with an InvalidCastException.
        return (host, managers.GetComponent<SoundController>()!, (SilentAudioBackend)host.World.GetSystem<AudioSystem>().Backend);
    }

    [Theory]
    [InlineData(null, true)] // a fresh install
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]   // only 0 means on
    public void A_switch_is_on_when_it_holds_0_or_was_never_written(int? stored, bool on)
    {
        // SoundManager is static and is handed no host, yet it reads the preferences of the one
        // made here, so the host must exist before any switch is read or set.
        var host = new HeadlessHost();
        if (stored is { } v)
        {
            host.World.Preferences.SetInt("music", v);
            host.World.Preferences.SetInt("sound", v);
        }
        Assert.Equal(on, SoundManager.isMusicOn());
        Assert.Equal(on, SoundManager.isSoundOn());
    }

    [Fact]
    public void The_switches_are_stored_in_the_profile()
    {
        var host = new HeadlessHost();
        SoundManager.setMusic(1);
        SoundManager.setSound(1);
        Assert.Equal((1, 1), (host.World.Preferences.GetInt("music"), host.World.Preferences.GetInt("sound")));
        Assert.False(SoundManager.isMusicOn() || SoundManager.isSoundOn());
        SoundManager.setMusic(0);
        Assert.True(SoundManager.isMusicOn());
    }

    [Fact]
    public void The_run_starts_on_the_menu_music_on_the_music_bus_at_seven_tenths_scaled_by_the_music_volume()
    {
        var (host, sounds, heard) = Start();
        host.World.GetSystem<AudioSystem>().MusicVolume = 0.5f;
        host.Step();
        var music = heard.Find(GameSounds.MenuMusic);
        Assert.NotNull(music);
        Assert.Equal(AudioBus.Music, music!.State.Bus);
        Assert.True(music.State.Loop);
        // The player's own 0.7 times the music volume of 0.5 gives 0.35, compared to four
        // decimals.
        Assert.Equal(0.35f, heard.HeardGain(music), 4);
        Assert.False(music.Clip.IsReady, "a headless run rendered the music");

        sounds.StopMusic();
        host.Step();
        Assert.False(heard.IsPlaying(GameSounds.MenuMusic));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_mission_starts_on_its_music_unless_music_is_off_and_effects_play_either_way(int musicSwitch, bool music)
    {
        var run = MissionRun.Start("Mission_2", 0, fight: false, profile: p => p.SetInt("music", musicSwitch));
        run.Host.Step(3);
        var heard = (SilentAudioBackend)run.World.GetSystem<AudioSystem>().Backend;
        Assert.Equal(music, heard.IsPlaying(GameSounds.MissionMusic));
        Assert.False(heard.IsPlaying(GameSounds.MenuMusic)); // the run went straight into the mission
        // With music on the condition is false for each voice, so this line only bites in the row
        // with music off: there no voice may sit on the music bus, whatever its clip.
        Assert.DoesNotContain(heard.Voices, v => v.State.Bus == AudioBus.Music && !music);

        SoundController.Instance!.PlayButtonClick();
        var click = heard.Find(GameSounds.ButtonClick);
        Assert.NotNull(click);
        Assert.Equal(AudioBus.Effects, click!.State.Bus);
    }

    [Fact]
    public void With_effects_off_nothing_but_the_music_plays()
    {
        var (host, sounds, heard) = Start(p => p.SetInt("sound", 1));
        host.Step();
        sounds.PlayButtonClick();
        sounds.PlayHitSound();
        sounds.PlaytypeSound();
        sounds.PlayerDeathSound();
        host.Step();
        // Comparing the whole list catches any of the four effects that slips through; the menu
        // music remains because only the effects switch was set to 1.
        Assert.Equal(new[] { GameSounds.MenuMusic }, heard.Voices.Select(v => v.Clip.Name));
    }

    [Fact]
    public void Each_effect_plays_its_own_clip()
    {
        // Music is switched off so that the list of voices holds the four effects and nothing
        // else.
        var (host, sounds, heard) = Start(p => p.SetInt("music", 1));
        sounds.PlayButtonClick();
        sounds.PlayHitSound();
        sounds.PlaytypeSound();
        sounds.PlayerDeathSound();
        // Both sides are in ordinal order of the clip names, not in the order of the calls above,
        // so renaming a clip may mean reordering this array.
        Assert.Equal(new[] { GameSounds.ButtonClick, GameSounds.PlayerDeath, GameSounds.ResultHit, GameSounds.ResultTyping },
            heard.Voices.Select(v => v.Clip.Name).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Typing_asked_for_every_frame_plays_again_only_after_the_last_click_has_ended()
    {
        var (host, sounds, heard) = Start(p => p.SetInt("music", 1));
        float length = host.World.GetSystem<AudioSystem>().Clips.Find(GameSounds.ResultTyping)!.Length;
        var starts = new List<double>();
        for (int frame = 0; frame < 60; frame++)
        {
            // A rise in StartedCount tells a call that began a click from one that was ignored
            // because the last click was still sounding.
            int before = heard.StartedCount;
            sounds.PlaytypeSound();
            if (heard.StartedCount > before) starts.Add(host.World.Clock.RealTime);
            Assert.True(heard.CountPlaying(GameSounds.ResultTyping) <= 1, "two typing clicks at once");
            host.Step();
        }
        // A click lasts 30 ms, a frame about 17: a new one every second frame, never sooner.
        Assert.InRange(starts.Count, 25, 31);
        // The small tolerance absorbs rounding in the subtraction of two clock times.
        for (int i = 1; i < starts.Count; i++) Assert.True(starts[i] - starts[i - 1] >= length - 1e-6, $"click {i} began before the last ended");
    }

    [Fact]
    public void A_second_sound_player_in_a_later_scene_destroys_its_object_and_the_first_plays_on()
    {
        var (host, first, heard) = Start();
        // The scene places a second copy of the managers, as a later scene would, while the first
        // copy lives on across the load.
        host.World.Scenes.Register("Menu", _ => host.World.Instantiate(host.World.Resources.Load("Session/GameManagers")!));
        host.Step();
        // The voice's Id is kept because a restarted track would have the same clip name but would
        // be another voice.
        var music = heard.Find(GameSounds.MenuMusic)!.Id;
        host.World.Scenes.LoadNow("Menu");
        // The frames let the second copy's destruction take effect before the players are counted.
        host.Step(2);
        Assert.Same(first, SoundController.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(host.World.FindObjectsOfType<SoundController>());
        Assert.Equal(music, heard.Find(GameSounds.MenuMusic)!.Id); // not restarted
        Assert.Equal(1, heard.CountPlaying(GameSounds.MenuMusic));
    }
}
