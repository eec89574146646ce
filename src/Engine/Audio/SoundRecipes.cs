/*
 * Builds sound effects and music as sample buffers and turns them into clips. Each recipe adds
 * noise and tones to a buffer, shapes them with filters and decays, and hands the result to
 * Finish, which sets the loudness and makes the clip. GunshotSound and MusicLoop only carry
 * settings, for Gunshot and Music. Filters and decays rework a whole buffer in place, so a layer
 * needing its own shaping gets its own buffer or is shaped before the next layer is added. Nothing
 * is kept between calls, and noise comes from seeds, so equal arguments give equal samples.
 */
namespace Velmora.Engine;

/// <summary>The shape of a gunshot: a sharp crack of filtered noise, a low body thump and a noisy tail.</summary>
public sealed record GunshotSound
{
    public float Length { get; init; } = 0.4f;
    public float CrackLowHz { get; init; } = 1200f;
    public float CrackHighHz { get; init; } = 7000f;
    public float BodyHz { get; init; } = 110f;
    /// <summary>
    /// BodyLevel and TailLevel set only the balance against the crack, which has a fixed gain:
    /// Finish rescales the sum, so raising them does not raise the clip's peak.
    /// </summary>
    public float BodyLevel { get; init; } = 0.8f;
    public float TailLevel { get; init; } = 0.5f;
    public float TailHalfLife { get; init; } = 0.06f;
    public float TailCutoffHz { get; init; } = 1100f;
    /// <summary>
    /// Zero or less skips the saturation, because SoftClip then returns at once.
    /// </summary>
    public float Drive { get; init; } = 2.5f;
    public uint Seed { get; init; } = 1;
}

/// <summary>
/// A looping piece of music in 16 steps a bar: a pad of triads over the bar's chord root, a bass line and
/// drums, each pattern a string with 'x' on the steps that sound.
/// </summary>
public sealed record MusicLoop
{
    public int Bpm { get; init; } = 96;
    public int Bars { get; init; } = 8;
    /// <summary>The key's root as a note number (45 is the A two octaves below 440 Hz).</summary>
    public int RootNote { get; init; } = 45;
    /// <summary>Semitones from the root of each bar's chord, repeated over the bars.</summary>
    public int[] ChordRoots { get; init; } = { 0, 0, -4, -2 };
    public bool Minor { get; init; } = true;
    public string Kick { get; init; } = "x.......x.......";
    public string Snare { get; init; } = "....x.......x...";
    public string Hat { get; init; } = "..x...x...x...x.";
    public string Bass { get; init; } = "x..x..x.x..x..x.";
    public float PadLevel { get; init; } = 0.3f;
    public float BassLevel { get; init; } = 0.45f;
    public float DrumLevel { get; init; } = 0.6f;
    /// <summary>
    /// The peak of the finished loop, not a gain on the layers; the pad, bass and drum levels above
    /// only balance against each other.
    /// </summary>
    public float Level { get; init; } = 0.7f;
    public uint Seed { get; init; } = 7;

    /// <summary>Seconds the loop lasts: a whole number of bars.</summary>
    public float Seconds => Bars * 4 * 60f / Bpm;
}

/// <summary>
/// Ready recipes for the usual kinds of game sound, made with <see cref="ClipSynth"/>. Every recipe takes a
/// seed or shape, so one recipe gives a family of distinct sounds.
/// </summary>
public static class SoundRecipes
{
    public static AudioClip Gunshot(string name, GunshotSound shape, int rate = ClipSynth.DefaultSampleRate)
    {
        var buf = ClipSynth.Buffer(shape.Length, rate);
        var crack = ClipSynth.Buffer(0.08f, rate);
        ClipSynth.AddNoise(crack, rate, 1f, shape.Seed);
        ClipSynth.BandPass(crack, rate, shape.CrackLowHz, shape.CrackHighHz);
        ClipSynth.ApplyDecay(crack, rate, 0.012f);
        ClipSynth.Mix(buf, crack, 2.5f);

        // With the defaults the pitch falls from 220 Hz towards 55 Hz over 0.24 s, but the
        // envelope is silent after about 0.16 s, so the fall is heard only down to about 87 Hz.
        ClipSynth.AddTone(buf, rate, Waveform.Sine, shape.BodyHz * 2f, shape.BodyHz * 0.5f, shape.BodyLevel, 0, shape.Length * 0.6f,
            Envelope.Pluck(shape.Length * 0.4f));

        var tail = ClipSynth.Buffer(shape.Length, rate);
        // The derived seed (1 gives 7920) keeps the tail's noise from repeating the crack's, which
        // would make the two layers rise and fall together.
        ClipSynth.AddNoise(tail, rate, shape.TailLevel, shape.Seed * 7919 + 1);
        ClipSynth.LowPass(tail, rate, shape.TailCutoffHz);
        ClipSynth.ApplyDecay(tail, rate, shape.TailHalfLife);
        ClipSynth.Mix(buf, tail, 2f);
        return Finish(name, buf, rate, shape.Drive, 0.95f);
    }

    /// <summary>A blast: a falling thump, a long low rumble and crackle.</summary>
    public static AudioClip Explosion(string name, float seconds = 1.8f, uint seed = 3, int rate = ClipSynth.DefaultSampleRate)
    {
        var buf = ClipSynth.Buffer(seconds, rate);
        ClipSynth.AddTone(buf, rate, Waveform.Sine, 90f, 28f, 1f, 0, 0.6f, Envelope.Pluck(0.55f));
        var rumble = ClipSynth.Buffer(seconds, rate);
        ClipSynth.AddNoise(rumble, rate, 1f, seed);
        ClipSynth.LowPass(rumble, rate, 260f);
        // A second one-pole pass steepens the roll-off. The two passes take out much of the
        // noise's level, hence the gain of 4 when the rumble is mixed in.
        ClipSynth.LowPass(rumble, rate, 400f);
        // The half-life follows the length, so the rumble passes through five half-lives and ends
        // near 1/32 of its level whatever the duration: 0.36 s each for 1.8 s.
        ClipSynth.ApplyDecay(rumble, rate, seconds * 0.2f);
        ClipSynth.Mix(buf, rumble, 4f);
        var crackle = ClipSynth.Buffer(seconds * 0.5f, rate);
        ClipSynth.AddNoise(crackle, rate, 0.6f, seed * 31 + 5);
        ClipSynth.BandPass(crackle, rate, 900f, 5000f);
        ClipSynth.ApplyDecay(crackle, rate, 0.06f);
        ClipSynth.Mix(buf, crackle);
        return Finish(name, buf, rate, 3f, 0.95f);
    }

    /// <summary>A bullet striking a body or a wall: a short dull thud.</summary>
    public static AudioClip Impact(string name, uint seed = 5, float brightnessHz = 2500f, int rate = ClipSynth.DefaultSampleRate)
    {
        var buf = ClipSynth.Buffer(0.18f, rate);
        ClipSynth.AddNoise(buf, rate, 1f, seed);
        ClipSynth.BandPass(buf, rate, 200f, brightnessHz);
        ClipSynth.ApplyDecay(buf, rate, 0.025f);
        // Added after the filter and decay on purpose: the 200 Hz high-pass above would thin out
        // this 180 to 80 Hz thump.
        ClipSynth.AddTone(buf, rate, Waveform.Sine, 180f, 80f, 0.6f, 0, 0.12f, Envelope.Pluck(0.1f));
        return Finish(name, buf, rate, 1.5f, 0.8f);
    }

    /// <summary>A boot on the ground; vary the seed for left and right steps.</summary>
    public static AudioClip Footstep(string name, uint seed = 11, int rate = ClipSynth.DefaultSampleRate)
    {
        var buf = ClipSynth.Buffer(0.2f, rate);
        // Noise and thump both start 5 ms in, after the 2 ms fade in Finish is over, so the fade
        // does not blunt the attack.
        ClipSynth.AddNoise(buf, rate, 1f, seed, 0.005f);
        ClipSynth.BandPass(buf, rate, 150f, 1400f);
        ClipSynth.ApplyDecay(buf, rate, 0.035f);
        ClipSynth.AddTone(buf, rate, Waveform.Sine, 95f, 60f, 0.4f, 0.005f, 0.1f, Envelope.Pluck(0.08f));
        return Finish(name, buf, rate, 1.2f, 0.6f);
    }

    /// <summary>A crisp interface click.</summary>
    public static AudioClip Click(string name, float hz = 1800f, float seconds = 0.05f, int rate = ClipSynth.DefaultSampleRate)
    {
        var buf = ClipSynth.Buffer(seconds, rate);
        ClipSynth.AddTone(buf, rate, Waveform.Square, hz, hz * 0.7f, 0.5f, 0, seconds, Envelope.Pluck(seconds * 0.5f));
        // The seed is fixed, so clicks differ only by pitch, length and rate.
        ClipSynth.AddNoise(buf, rate, 0.4f, 17, 0, 0.01f, Envelope.Pluck(0.008f));
        ClipSynth.LowPass(buf, rate, 6000f);
        return Finish(name, buf, rate, 0f, 0.7f);
    }

    /// <summary>A typewriter tick: short, bright and quiet, for text that types itself.</summary>
    public static AudioClip Tick(string name, uint seed = 23, int rate = ClipSynth.DefaultSampleRate)
    {
        var buf = ClipSynth.Buffer(0.03f, rate);
        ClipSynth.AddNoise(buf, rate, 1f, seed);
        ClipSynth.HighPass(buf, rate, 2500f);
        ClipSynth.ApplyDecay(buf, rate, 0.004f);
        ClipSynth.AddTone(buf, rate, Waveform.Triangle, 2600f, 2200f, 0.3f, 0, 0.015f, Envelope.Pluck(0.012f));
        return Finish(name, buf, rate, 0f, 0.45f);
    }

    /// <summary>A weapon reload: metal clacks at the given times (magazine out, magazine in, bolt).</summary>
    public static AudioClip Reload(string name, float seconds = 1.3f, float[]? clackTimes = null, uint seed = 13, int rate = ClipSynth.DefaultSampleRate)
    {
        var buf = ClipSynth.Buffer(seconds, rate);
        var times = clackTimes ?? new[] { 0.1f, 0.6f, 1.0f };
        var clack = ClipSynth.Buffer(0.12f, rate);
        for (int i = 0; i < times.Length; i++)
        {
            // AddNoise and AddTone add to what is there, so without clearing, each clack would
            // carry the remains of the one before.
            Array.Clear(clack);
            ClipSynth.AddNoise(clack, rate, 1f, seed + (uint)i * 101);
            ClipSynth.BandPass(clack, rate, 900f, 6000f);
            ClipSynth.ApplyDecay(clack, rate, 0.012f);
            ClipSynth.AddTone(clack, rate, Waveform.Square, 700f - 120f * i, 500f - 80f * i, 0.25f, 0, 0.05f, Envelope.Pluck(0.04f));
            // The last entry of the list gets the heavier gain. Times need not be sorted, clacks
            // may overlap, and what runs past the clip's end is dropped.
            ClipSynth.Mix(buf, clack, i == times.Length - 1 ? 1.2f : 0.9f, (int)(times[i] * rate));
        }
        return Finish(name, buf, rate, 1.5f, 0.75f);
    }

    /// <summary>A seamless music loop; its length is exactly <see cref="MusicLoop.Seconds"/>.</summary>
    public static AudioClip Music(string name, MusicLoop loop, int rate = ClipSynth.DefaultSampleRate)
    {
        // A step is a quarter of a beat. At 96 bpm it lasts 0.15625 s, a bar 2.5 s and eight bars
        // 20 s. Bpm must be above zero, as it divides here and in Seconds.
        float step = 60f / loop.Bpm / 4f;
        var buf = ClipSynth.Buffer(loop.Seconds, rate);
        var pad = ClipSynth.Buffer(loop.Seconds, rate);
        var bass = ClipSynth.Buffer(loop.Seconds, rate);
        var drums = ClipSynth.Buffer(loop.Seconds, rate);
        int third = loop.Minor ? 3 : 4;
        for (int bar = 0; bar < loop.Bars; bar++)
        {
            // The chord list wraps: by default bars 0 to 3 have roots 45, 45, 41 and 43, and bar 4
            // starts over.
            int root = loop.RootNote + loop.ChordRoots[bar % Math.Max(1, loop.ChordRoots.Length)];
            float barStart = bar * 16 * step;
            // Octave, third and fifth, all an octave above the bass root: root 45 in minor gives
            // notes 57, 60 and 64.
            foreach (int interval in new[] { 12, 12 + third, 19 })
            {
                float hz = ClipSynth.NoteFrequency(root + interval);
                ClipSynth.AddTone(pad, rate, Waveform.Triangle, hz, hz, loop.PadLevel / 3f, barStart, 16 * step, new Envelope(0.4f, 0.3f, 0.7f, 0.35f));
                // A copy 0.3% sharp beats slowly against the triangle, about 0.66 times a second
                // at 220 Hz, which keeps the held chord moving. Both layers fade out within their
                // bar, so chords do not overlap and the pad is silent at the loop's seam.
                ClipSynth.AddTone(pad, rate, Waveform.Sine, hz * 1.003f, hz * 1.003f, loop.PadLevel / 4f, barStart, 16 * step, new Envelope(0.6f, 0.2f, 0.8f, 0.35f));
            }
            for (int s = 0; s < 16; s++)
            {
                float at = barStart + s * step;
                // The sum wraps around in 32 bits. The multiplier is odd, so different steps of a
                // loop get different seeds and repeated drum hits do not sound identical.
                uint seed = loop.Seed + (uint)(bar * 16 + s) * 2654435761u;
                if (On(loop.Bass, s))
                {
                    // Steps 6 and 14 play the fifth, seven semitones up, when the pattern sounds
                    // there.
                    float hz = ClipSynth.NoteFrequency(root + (s % 8 == 6 ? 7 : 0));
                    // A note lasts 1.6 steps, so it overlaps one on the very next step; the
                    // default pattern leaves at least two steps between notes. Near the loop's end
                    // AddTone shortens the note and fits its release into what is left.
                    ClipSynth.AddTone(bass, rate, Waveform.Square, hz, hz, loop.BassLevel, at, step * 1.6f, new Envelope(0.005f, step, 0.4f, 0.03f));
                }
                if (On(loop.Kick, s))
                    ClipSynth.AddTone(drums, rate, Waveform.Sine, 120f, 42f, loop.DrumLevel, at, 0.3f, Envelope.Pluck(0.26f));
                if (On(loop.Snare, s))
                {
                    AddFilteredHit(drums, rate, at, 0.22f, loop.DrumLevel * 0.55f, seed, 400f, 5000f, 0.05f);
                    ClipSynth.AddTone(drums, rate, Waveform.Triangle, 200f, 160f, loop.DrumLevel * 0.3f, at, 0.1f, Envelope.Pluck(0.08f));
                }
                // The XOR gives a hat that falls on the same step as a snare its own noise.
                if (On(loop.Hat, s))
                    AddFilteredHit(drums, rate, at, 0.06f, loop.DrumLevel * 0.25f, seed ^ 0x5bd1e995u, 6000f, 11000f, 0.012f);
            }
        }
        // Pad and bass are filtered before the mix; filtering the sum would dull the snare and
        // hats too.
        ClipSynth.LowPass(pad, rate, 2200f);
        ClipSynth.LowPass(bass, rate, 500f);
        ClipSynth.LowPass(bass, rate, 900f);
        ClipSynth.Mix(buf, pad);
        ClipSynth.Mix(buf, bass);
        ClipSynth.Mix(buf, drums);
        return Finish(name, buf, rate, 1.1f, loop.Level);
    }

    /// <summary>
    /// A short pattern repeats within the bar ("x..." sounds on steps 0, 4, 8 and 12) and an empty
    /// one is silent. Steps restart at 0 in each bar, so characters after the sixteenth are not
    /// read.
    /// </summary>
    static bool On(string pattern, int step) => pattern.Length > 0 && pattern[step % pattern.Length] is 'x' or 'X';

    /// <summary>
    /// Makes the hit in a buffer of its own, so that the filters and decay do not touch drums
    /// already in the target, then adds it at its offset.
    /// </summary>
    static void AddFilteredHit(float[] into, int rate, float at, float seconds, float level, uint seed, float low, float high, float halfLife)
    {
        int offset = (int)(at * rate);
        int n = Math.Min((int)(seconds * rate), into.Length - offset);
        // A hit starting at or past the end has no room; a negative count would make the array
        // allocation throw.
        if (n <= 0) return;
        var span = new float[n];
        ClipSynth.AddNoise(span, rate, level, seed);
        ClipSynth.BandPass(span, rate, low, high);
        ClipSynth.ApplyDecay(span, rate, halfLife);
        ClipSynth.Mix(into, span, 1f, offset);
    }

    /// <summary>
    /// The last step of each recipe, and the order matters. Scaling to full level first makes the
    /// drive act alike however many layers were summed: at drive 2.5 a sample of 0.5 becomes about
    /// 0.86. The second scaling sets the final peak. The fades come last and bring both ends to
    /// zero, which also lets a loop's end meet its start without a jump. A silent buffer passes
    /// through as silence.
    /// </summary>
    static AudioClip Finish(string name, float[] buf, int rate, float drive, float peak)
    {
        ClipSynth.Normalize(buf, 1f);
        ClipSynth.SoftClip(buf, drive);
        ClipSynth.Normalize(buf, peak);
        ClipSynth.FadeEdges(buf, rate, 0.002f);
        return ClipSynth.ToClip(name, buf, rate);
    }
}
