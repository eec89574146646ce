using Velmora.Engine;
using Xunit.Abstractions;

namespace Velmora.Game.Tests.Frontend;

public class GameMusicTests
{
    const int Rate = ClipSynth.DefaultSampleRate;
    readonly ITestOutputHelper output;

    public GameMusicTests(ITestOutputHelper output) => this.output = output;

    public static TheoryData<string> Themes => new() { GameSounds.MenuMusic, GameSounds.MissionMusic };

    static MusicScore Score(string name) => name == GameSounds.MenuMusic ? GameMusic.Menu : GameMusic.Mission;

    /// <summary>Each theme rendered once for the tests that listen to the whole loop.</summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<float[]>> loops = new();

    static float[] Loop(string name) => loops.GetOrAdd(name, n => new Lazy<float[]>(() => MusicSynth.Render(Score(n), Rate))).Value;

    /// <summary>Where the recordings are kept, beside the test assembly.</summary>
    static string RecordingPath(string name) => Path.Combine(AppContext.BaseDirectory, "recordings", name + ".wav");

    [Theory]
    [MemberData(nameof(Themes))]
    public void A_recording_across_the_loop_seam_has_the_length_and_level_and_no_click(string name)
    {
        var score = Score(name);
        var loop = Loop(name);
        output.WriteLine($"{name}: {score.Bars} bars at {score.Bpm} bpm, {loop.Length / (float)Rate:0.00} s");

        Assert.True(score.Bars >= 16);
        Assert.Equal(score.Bars * 4 * 60.0 / score.Bpm, loop.Length / (double)Rate, 3);

        // The last two seconds run into the first two, as the loop plays them.
        int two = 2 * Rate;
        var recording = loop.AsSpan(loop.Length - two).ToArray().Concat(loop.AsSpan(0, two).ToArray()).ToArray();
        var path = RecordingPath(name);
        Wav.Write(path, recording, Rate);
        var (heard, rate) = Wav.Read(path);

        Assert.Equal(Rate, rate);
        Assert.Equal(4 * Rate, heard.Length);
        float rms = ClipSynth.Rms(heard), peak = ClipSynth.Peak(heard);
        output.WriteLine($"recording {path}: rms {rms:0.000}, peak {peak:0.000}");
        Assert.InRange(rms, 0.08f, 0.45f);
        Assert.InRange(peak, 0.3f, 0.91f);
        Assert.True(SeamIsSmooth(heard, two, out var why), why);
    }

    [Fact]
    public void The_seam_check_hears_a_loop_cut_in_the_wrong_place()
    {
        var loop = Loop(GameSounds.MenuMusic);
        // A loop cut a little after a bar line instead of at its end: its end no longer leads into its start.
        int cut = loop.Length / 2 + Rate / 10;
        var wrong = loop.AsSpan(cut - 2 * Rate, 2 * Rate).ToArray().Concat(loop.AsSpan(0, 2 * Rate).ToArray()).ToArray();
        Assert.False(SeamIsSmooth(wrong, 2 * Rate, out _));
    }

    public static TheoryData<string, MusicParts> Parts => new()
    {
        { GameSounds.MenuMusic, MusicParts.Melody }, { GameSounds.MenuMusic, MusicParts.Bass }, { GameSounds.MenuMusic, MusicParts.Drums },
        { GameSounds.MissionMusic, MusicParts.Melody }, { GameSounds.MissionMusic, MusicParts.Bass }, { GameSounds.MissionMusic, MusicParts.Drums },
    };

    [Theory]
    [MemberData(nameof(Parts))]
    public void Melody_bass_and_drums_each_play_in_every_four_bars(string name, MusicParts part)
    {
        var score = Score(name);
        var alone = MusicSynth.Render(score, Rate, part);
        int phrase = alone.Length / (score.Bars / 4);
        for (int p = 0; p < score.Bars / 4; p++)
            Assert.True(ClipSynth.Rms(alone.AsSpan(p * phrase, phrase)) > 0.05f, $"{part} is silent in bars {p * 4 + 1}-{p * 4 + 4}");
    }

    [Fact]
    public void The_mission_theme_is_faster_and_busier_than_the_menu_theme()
    {
        static int Onsets(MusicScore s) => (s.Kick + s.Snare + s.Hat + s.Bass).Count(c => c != '.');
        Assert.True(GameMusic.Mission.Bpm > GameMusic.Menu.Bpm);
        Assert.True(Onsets(GameMusic.Mission) > 1.5 * Onsets(GameMusic.Menu));
    }

    [Fact]
    public void A_bad_score_says_what_is_wrong()
    {
        var shortMelody = GameMusic.Menu with { Melody = "1 - - - 5 - - -" };
        Assert.Contains("eighth notes", Assert.Throws<FormatException>(() => MusicSynth.Render(shortMelody, Rate)).Message);
        var badChord = GameMusic.Menu with { Chords = "i VI III VIII" };
        Assert.Contains("'VIII'", Assert.Throws<FormatException>(() => MusicSynth.Render(badChord, Rate)).Message);
    }

    [Fact]
    public void The_themes_wait_to_be_rendered_until_something_reads_them()
    {
        var score = new MusicScore { Bpm = 120, Chords = "i VI", Melody = "1 - - - 5 - - - | 3 - - - 1 - - -" };
        var clip = MusicSynth.Clip("test", score);
        Assert.False(clip.IsReady);
        Assert.Equal(4f, clip.Length, 3); // two bars at 120
        Assert.Equal(clip.Length, score.Seconds, 3);
        Assert.Equal(clip.FrameCount, clip.Samples.Length);
        Assert.True(clip.IsReady);
    }

    /// <summary>
    /// A click is a jump the music around it does not make: the change from sample to sample (its second
    /// difference, which a step or a kink makes stand out) at the seam must be no larger than the largest
    /// found in the 30 ms on either side of it.
    /// </summary>
    static bool SeamIsSmooth(float[] s, int seam, out string why)
    {
        static float D2(float[] s, int i) => MathF.Abs(s[i + 1] - 2 * s[i] + s[i - 1]);
        float atSeam = MathF.Max(D2(s, seam - 1), D2(s, seam));
        int window = (int)(0.03f * Rate);
        float around = 0;
        for (int i = seam - window; i < seam + window; i++)
            if (i < seam - 2 || i > seam + 1) around = MathF.Max(around, D2(s, i));
        why = $"at the seam {atSeam:0.0000}, around it at most {around:0.0000}";
        return atSeam <= around;
    }
}
