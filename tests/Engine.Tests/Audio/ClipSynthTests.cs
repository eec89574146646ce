/*
 * Checks the sound synthesis helpers on plain sample buffers, then the recipes that build whole
 * clips. No stored audio is involved: pitch is judged by counting sign changes, loudness by peak
 * or root mean square, and repeatability by making the same sound twice. The helper tests own a
 * float array, pass it through ClipSynth calls that change it in place, and then measure it, so
 * the order of those calls matters. The recipe tests read the finished samples and length of an
 * AudioClip.
 */
namespace Velmora.Engine.Tests.Audio;

public class ClipSynthTests
{
    const int Rate = 22050;

    /// <summary>
    /// Zero counts as non-negative, so a silent span gives 0 and a sample exactly on zero is not
    /// counted twice. A full cycle changes sign twice, so a tone of f Hz gives about 2f changes a
    /// second.
    /// </summary>
    static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    [Theory]
    [InlineData(69, 440f)]
    [InlineData(57, 220f)]
    [InlineData(81, 880f)]
    [InlineData(60, 261.63f)]
    public void Note_numbers_give_their_frequencies(int note, float hz) => Assert.Equal(hz, ClipSynth.NoteFrequency(note), 1);

    [Fact]
    public void Envelope_rises_holds_and_releases()
    {
        // The asserted levels show attack 0.1, decay 0.1, sustain 0.5 and release 0.2. Release
        // ends at the total length of 1, so it starts at 0.8, and at 0.9 half of the sustain level
        // is left: 0.25.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, env.LevelAt(0, 1), 3);
        Assert.Equal(0.5f, env.LevelAt(0.05f, 1), 3);
        Assert.Equal(1f, env.LevelAt(0.1f, 1), 3);
        Assert.Equal(0.75f, env.LevelAt(0.15f, 1), 3);
        Assert.Equal(0.5f, env.LevelAt(0.5f, 1), 3);
        Assert.Equal(0.25f, env.LevelAt(0.9f, 1), 3);
        Assert.Equal(0f, env.LevelAt(1f, 1), 3);
        Assert.Equal(0f, env.LevelAt(1.5f, 1));
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void A_tone_has_its_frequency_and_amplitude(Waveform wave)
    {
        var buf = ClipSynth.Buffer(1f, Rate);
        ClipSynth.AddTone(buf, Rate, wave, 500f, 500f, 0.5f);
        // 500 Hz over one second gives 1000 sign changes; the margin of 10 covers the ends of the
        // buffer.
        Assert.InRange(ZeroCrossings(buf), 990, 1010);
        // Samples can miss the crest of a wave, so the lower bound is loose, while the upper one
        // leaves room for rounding only.
        Assert.InRange(ClipSynth.Peak(buf), 0.45f, 0.5001f);
    }

    [Fact]
    public void A_glide_moves_the_pitch_and_a_region_leaves_the_rest_silent()
    {
        var buf = ClipSynth.Buffer(1f, Rate);
        // The last two arguments confine the tone to the second half of the buffer, which is why
        // the first half must be exactly zero below.
        ClipSynth.AddTone(buf, Rate, Waveform.Sine, 200f, 800f, 1f, 0.5f, 0.5f);
        Assert.Equal(0f, ClipSynth.Peak(buf.AsSpan(0, Rate / 2)));
        var second = buf.AsSpan(Rate / 2);
        // A linear glide averages 350 Hz and then 650 Hz, a ratio of about 1.86, and one in equal
        // pitch steps gives 2. The factor 1.5 accepts both and rejects a steady tone.
        Assert.True(ZeroCrossings(second[(second.Length / 2)..]) > 1.5 * ZeroCrossings(second[..(second.Length / 2)]));
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_differs_between_seeds()
    {
        var a = ClipSynth.Buffer(0.2f, Rate);
        var b = ClipSynth.Buffer(0.2f, Rate);
        var c = ClipSynth.Buffer(0.2f, Rate);
        ClipSynth.AddNoise(a, Rate, 1f, 42);
        ClipSynth.AddNoise(b, Rate, 1f, 42);
        ClipSynth.AddNoise(c, Rate, 1f, 43);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.InRange(a.Average(), -0.05, 0.05);
        Assert.InRange(ClipSynth.Rms(a), 0.5f, 0.65f); // uniform white noise: 1/√3
    }

    [Fact]
    public void Low_pass_keeps_lows_and_high_pass_keeps_highs()
    {
        // The filter changes the buffer in place, and the first tenth of a second is left out of
        // the measurement so that the filter's settling does not count. An unfiltered sine of
        // amplitude 1 would give about 0.707.
        float Through(float hz, Action<float[]> filter)
        {
            var buf = ClipSynth.Buffer(0.5f, Rate);
            ClipSynth.AddTone(buf, Rate, Waveform.Sine, hz, hz, 1f);
            filter(buf);
            return ClipSynth.Rms(buf.AsSpan(Rate / 10));
        }
        float lowThroughLow = Through(100, b => ClipSynth.LowPass(b, Rate, 500));
        float highThroughLow = Through(6000, b => ClipSynth.LowPass(b, Rate, 500));
        float lowThroughHigh = Through(100, b => ClipSynth.HighPass(b, Rate, 2000));
        float highThroughHigh = Through(6000, b => ClipSynth.HighPass(b, Rate, 2000));
        // One-pole filters slope gently (6 dB an octave): what passes keeps most of its level, what is stopped loses most.
        Assert.True(lowThroughLow > 0.45f && lowThroughLow > 5 * highThroughLow, $"{lowThroughLow} {highThroughLow}");
        Assert.True(highThroughHigh > 0.45f && highThroughHigh > 5 * lowThroughHigh, $"{highThroughHigh} {lowThroughHigh}");
    }

    [Fact]
    public void Soft_clip_stays_in_range_and_keeps_sign_and_normalize_sets_the_peak()
    {
        var buf = new[] { -3f, -0.5f, 0f, 0.2f, 4f };
        ClipSynth.SoftClip(buf, 2f);
        Assert.All(buf, s => Assert.InRange(s, -1f, 1f));
        Assert.True(buf[0] < 0 && buf[1] < 0 && buf[2] == 0 && buf[3] > 0 && buf[4] > 0);
        ClipSynth.Normalize(buf, 0.5f);
        Assert.Equal(0.5f, ClipSynth.Peak(buf), 4);
        var silent = new float[10];
        // A silent buffer has a peak of 0, so scaling it up to a target would divide by zero. It
        // has to stay at zero and not turn into NaN.
        ClipSynth.Normalize(silent);
        Assert.All(silent, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Decay_halves_the_level_each_half_life()
    {
        // With every sample at 1, each one equals the gain applied to it afterwards. A half-life
        // of 0.25 s leaves 0.5 after a quarter of the buffer and 0.25 after half of it.
        var buf = Enumerable.Repeat(1f, Rate).ToArray();
        ClipSynth.ApplyDecay(buf, Rate, 0.25f);
        Assert.Equal(0.5f, buf[Rate / 4], 2);
        Assert.Equal(0.25f, buf[Rate / 2], 2);
    }

    [Fact]
    public void Mix_adds_at_an_offset_and_drops_what_falls_outside()
    {
        var into = new float[4];
        // With gain 0.5 and offset 2, the first two values land as 0.5 and 1 in slots 2 and 3. The
        // third would fall in slot 4, past the end, and must be dropped without an exception.
        ClipSynth.Mix(into, new[] { 1f, 2f, 3f }, 0.5f, 2);
        Assert.Equal(new[] { 0f, 0f, 0.5f, 1f }, into);
    }

    /// <summary>
    /// Rows hold functions and not finished clips, so that the test can build each sound twice and
    /// compare the results.
    /// </summary>
    public static TheoryData<string, Func<AudioClip>> Recipes => new()
    {
        { "rifle", () => SoundRecipes.Gunshot("rifle", new GunshotSound()) },
        { "shotgun", () => SoundRecipes.Gunshot("shotgun", new GunshotSound { Length = 0.7f, BodyHz = 70, TailHalfLife = 0.12f, Seed = 9 }) },
        { "explosion", () => SoundRecipes.Explosion("boom") },
        { "impact", () => SoundRecipes.Impact("hit") },
        { "footstep", () => SoundRecipes.Footstep("step") },
        { "click", () => SoundRecipes.Click("click") },
        { "tick", () => SoundRecipes.Tick("type") },
        { "reload", () => SoundRecipes.Reload("reload") },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Every_recipe_makes_a_clean_audible_clip_the_same_each_time(string _, Func<AudioClip> make)
    {
        var clip = make();
        var again = make();
        Assert.Equal(clip.Samples, again.Samples);
        Assert.True(clip.Length > 0.02f);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
        Assert.True(ClipSynth.Peak(clip.Samples) > 0.3f);
        // A first or last sample far from zero would be a jump from or to silence, which is heard
        // as a click.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f, "clicks at the edges");
    }

    [Fact]
    public void A_gunshot_hits_hard_and_dies_away()
    {
        var clip = SoundRecipes.Gunshot("rifle", new GunshotSound());
        int fifth = clip.Samples.Length / 5;
        float head = ClipSynth.Rms(clip.Samples.AsSpan(0, fifth));
        float tail = ClipSynth.Rms(clip.Samples.AsSpan(clip.Samples.Length - fifth));
        Assert.True(head > 5 * tail, $"head {head}, tail {tail}");
        Assert.NotEqual(clip.Samples, SoundRecipes.Gunshot("pistol", new GunshotSound { BodyHz = 160, Length = 0.4f, Seed = 2 }).Samples);
    }

    [Fact]
    public void A_music_loop_lasts_whole_bars_and_sounds_in_every_bar()
    {
        var loop = new MusicLoop { Bpm = 120, Bars = 4 };
        var clip = SoundRecipes.Music("menu", loop);
        // Eight seconds is 4 bars of 4 beats at 0.5 s a beat.
        Assert.Equal(8f, loop.Seconds, 4);
        Assert.Equal(8f, clip.Length, 3);
        int bar = clip.Samples.Length / 4;
        for (int i = 0; i < 4; i++) Assert.True(ClipSynth.Rms(clip.Samples.AsSpan(i * bar, bar)) > 0.05f, $"bar {i} is silent");
        Assert.True(ClipSynth.Peak(clip.Samples) <= loop.Level + 1e-4f);
    }
}
