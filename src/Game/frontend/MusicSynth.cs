using Velmora.Engine;

namespace Velmora.Game;

/// <summary>The parts of a piece, to render them alone (a part's level can be checked by ear or by a test).</summary>
[Flags]
public enum MusicParts
{
    Melody = 1,
    Bass = 2,
    Drums = 4,
    /// <summary>The pad's held chords and the arpeggio.</summary>
    Harmony = 8,
    All = Melody | Bass | Drums | Harmony,
}

/// <summary>
/// Renders a <see cref="MusicScore"/> into a seamless loop. Every part is written into a buffer a little longer
/// than the loop and what rings past its end (the last notes' release, the echo, a cymbal) is folded back
/// onto its start, so the end runs into the beginning exactly as it would if the piece went on: no cut, no
/// fade and no click at the seam. Filters act on single notes, which begin in silence, never on the
/// whole loop; the echo wraps around the loop.
/// </summary>
public static class MusicSynth
{
    const float TailSeconds = 2.5f;

    /// <summary>Chord degrees of the minor key: semitones above the tonic and whether the chord is minor.</summary>
    static readonly Dictionary<string, (int root, bool minor)> Degrees = new(StringComparer.Ordinal)
    {
        ["i"] = (0, true), ["ii"] = (2, true), ["III"] = (3, false), ["iv"] = (5, true), ["IV"] = (5, false),
        ["v"] = (7, true), ["V"] = (7, false), ["VI"] = (8, false), ["VII"] = (10, false),
    };

    /// <summary>The natural minor scale, degree 1 to 7, in semitones above the tonic.</summary>
    static readonly int[] MinorScale = { 0, 2, 3, 5, 7, 8, 10 };

    /// <summary>A clip that renders the score when first played (the samples take a moment to make).</summary>
    public static AudioClip Clip(string name, MusicScore score, int rate = ClipSynth.DefaultSampleRate) =>
        new(name, rate, 1, LoopFrames(score, rate), () => Render(score, rate));

    public static int LoopFrames(MusicScore score, int rate) => (int)MathF.Round(score.Seconds * rate);

    public static float[] Render(MusicScore score, int rate = ClipSynth.DefaultSampleRate, MusicParts parts = MusicParts.All)
    {
        int loop = LoopFrames(score, rate);
        var chords = score.ChordNames.Select(Chord).ToArray();
        var mix = new float[loop];
        if (parts.HasFlag(MusicParts.Harmony))
        {
            Add(mix, Fold(Pad(score, chords, rate, loop), loop), score.PadLevel);
            Add(mix, Fold(Arpeggio(score, chords, rate, loop), loop), score.ArpeggioLevel);
        }
        if (parts.HasFlag(MusicParts.Bass)) Add(mix, Fold(Bass(score, chords, rate, loop), loop), score.BassLevel);
        if (parts.HasFlag(MusicParts.Drums)) Add(mix, Fold(Drums(score, rate, loop), loop), score.DrumLevel);
        if (parts.HasFlag(MusicParts.Melody))
        {
            var lead = Fold(Melody(score, rate, loop), loop);
            Add(mix, Echo(lead, (int)MathF.Round(3 * score.StepSeconds * rate), score.LeadEcho), score.MelodyLevel);
        }
        // Loudness and saturation work sample by sample, so they keep the seam whole.
        ClipSynth.Normalize(mix, 1f);
        ClipSynth.SoftClip(mix, 1.4f);
        ClipSynth.Normalize(mix, 0.9f);
        return mix;
    }

    // ---- parts -----------------------------------------------------------------------------------------------

    static float[] Pad(MusicScore score, (int root, bool minor)[] chords, int rate, int loop)
    {
        var buf = Long(loop, rate);
        float bar = 16 * score.StepSeconds;
        for (int b = 0; b < chords.Length; b++)
        {
            var (root, minor) = chords[b];
            int note = score.KeyNote + score.ChordOctave + root;
            foreach (int interval in new[] { 0, minor ? 3 : 4, 7, 12 })
            {
                float hz = ClipSynth.NoteFrequency(note + interval);
                // Two slightly detuned voices make the chord breathe; the release overlaps the next bar's attack.
                var env = new Envelope(0.35f, 0.4f, 0.75f, 0.5f);
                Note(buf, rate, b * bar, bar + 0.4f, Waveform.Triangle, hz, 0.25f, env, 1800f);
                Note(buf, rate, b * bar, bar + 0.4f, Waveform.Saw, hz * 1.004f, 0.08f, env, 1200f);
            }
        }
        return buf;
    }

    static float[] Arpeggio(MusicScore score, (int root, bool minor)[] chords, int rate, int loop)
    {
        var buf = Long(loop, rate);
        if (score.Arpeggio.Length == 0) return buf;
        float step = score.StepSeconds;
        for (int b = 0; b < chords.Length; b++)
        {
            var (root, minor) = chords[b];
            int[] tones = { 0, minor ? 3 : 4, 7, 12 };
            for (int s = 0; s < 16; s++)
            {
                char c = score.Arpeggio[s % score.Arpeggio.Length];
                if (c < '0' || c > '3') continue;
                float hz = ClipSynth.NoteFrequency(score.KeyNote + score.ChordOctave + 12 + root + tones[c - '0']);
                Note(buf, rate, (b * 16 + s) * step, step * 1.8f, score.ArpeggioWave, hz, 0.5f, new Envelope(0.003f, step * 1.2f, 0.15f, 0.04f), 2600f);
            }
        }
        return buf;
    }

    static float[] Bass(MusicScore score, (int root, bool minor)[] chords, int rate, int loop)
    {
        var buf = Long(loop, rate);
        float step = score.StepSeconds;
        for (int b = 0; b < chords.Length; b++)
        {
            int root = score.KeyNote + chords[b].root;
            for (int s = 0; s < 16; s++)
            {
                char c = score.Bass[s % score.Bass.Length];
                int note = c switch { 'x' => root, 'o' => root + 12, 'f' => root + 7, _ => -1 };
                if (note < 0) continue;
                // A note lasts until the next one of the pattern, at most a beat.
                int length = 1;
                while (length < 4 && s + length < 16 && score.Bass[(s + length) % score.Bass.Length] == '.') length++;
                float seconds = length * step;
                float hz = ClipSynth.NoteFrequency(note);
                var env = new Envelope(0.004f, seconds * 0.6f, 0.55f, 0.03f);
                Note(buf, rate, (b * 16 + s) * step, seconds, Waveform.Saw, hz, 0.6f, env, 700f);
                Note(buf, rate, (b * 16 + s) * step, seconds, Waveform.Sine, hz, 0.7f, env, 0f);
            }
        }
        return buf;
    }

    static float[] Drums(MusicScore score, int rate, int loop)
    {
        var buf = Long(loop, rate);
        float step = score.StepSeconds;
        for (int b = 0; b < score.Bars; b++)
        {
            bool fill = b % 8 == 7;
            string kick = fill ? score.KickFill : score.Kick, snare = fill ? score.SnareFill : score.Snare;
            for (int s = 0; s < 16; s++)
            {
                float at = (b * 16 + s) * step;
                uint seed = (uint)(b * 16 + s + 1) * 2654435761u;
                if (Hit(kick, s)) Kick(buf, rate, at);
                if (Hit(snare, s)) Snare(buf, rate, at, seed, fill && s >= 12 ? 0.7f : 1f);
                if (Hit(score.Hat, s)) Hat(buf, rate, at, seed ^ 0x5bd1e995u, s % 4 == 0 ? 1f : 0.6f);
            }
            // A soft cymbal opens each eight-bar phrase.
            if (b % 8 == 0) Cymbal(buf, rate, b * 16 * step, (uint)b + 77);
        }
        return buf;
    }

    static float[] Melody(MusicScore score, int rate, int loop)
    {
        var buf = Long(loop, rate);
        var tokens = score.Melody.Split(new[] { ' ', '|', '\n' }, StringSplitOptions.RemoveEmptyEntries);
        if (tokens.Length != score.Bars * 8)
            throw new FormatException($"The melody has {tokens.Length} eighth notes; {score.Bars} bars need {score.Bars * 8}.");
        float eighth = 2 * score.StepSeconds;
        for (int i = 0; i < tokens.Length; i++)
        {
            if (tokens[i] is "-" or ".") continue;
            int held = 1;
            while (i + held < tokens.Length && tokens[i + held] == "-") held++;
            float hz = ClipSynth.NoteFrequency(score.KeyNote + score.MelodyOctave + Degree(tokens[i]));
            float seconds = held * eighth;
            var env = new Envelope(0.012f, 0.15f, 0.7f, MathF.Min(0.12f, seconds * 0.4f));
            Note(buf, rate, i * eighth, seconds, score.LeadWave, hz, 0.5f, env, score.LeadCutoffHz);
            Note(buf, rate, i * eighth, seconds, Waveform.Sine, hz * 2f, 0.12f, env, 0f); // a little air above
        }
        return buf;
    }

    // ---- notes and hits --------------------------------------------------------------------------------------

    /// <summary>
    /// Adds one note: an oscillator under its envelope through a one-pole low-pass (none for a cutoff of 0).
    /// The filter starts from silence with the note, so it adds no step; a piece has thousands of notes, so
    /// this is one tight loop with no power or exponential per sample.
    /// </summary>
    static void Note(float[] into, int rate, float at, float seconds, Waveform wave, float hz, float level, Envelope env, float cutoffHz)
    {
        int first = (int)MathF.Round(at * rate);
        int count = Math.Min((int)MathF.Round(seconds * rate), into.Length - first);
        if (count <= 0) return;
        int attack = Math.Max(1, (int)(env.Attack * rate)), decay = Math.Max(0, (int)(env.Decay * rate));
        int release = Math.Clamp((int)(env.Release * rate), 1, count);
        int releaseFrom = count - release;
        float sustain = MathUtil.Clamp01(env.Sustain);
        float a = cutoffHz > 0 ? 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / rate) : 1f;
        float step = hz / rate, phase = 0f, y = 0f;
        for (int i = 0; i < count; i++)
        {
            float e = i < attack ? i / (float)attack
                : i < attack + decay ? 1f + (sustain - 1f) * ((i - attack) / (float)decay)
                : sustain;
            if (i >= releaseFrom) e *= (count - i) / (float)release;
            y += a * (level * e * ClipSynth.Wave(wave, phase) - y);
            into[first + i] += y;
            phase += step;
            if (phase >= 1f) phase -= 1f;
        }
    }

    static void Kick(float[] into, int rate, float at)
    {
        var hit = ClipSynth.Buffer(0.32f, rate);
        ClipSynth.AddTone(hit, rate, Waveform.Sine, 140f, 42f, 1f, 0, -1, Envelope.Pluck(0.3f));
        ClipSynth.AddNoise(hit, rate, 0.25f, 91, 0, 0.01f, Envelope.Pluck(0.008f));
        ClipSynth.LowPass(hit, rate, 3000f);
        ClipSynth.Mix(into, hit, 1f, (int)MathF.Round(at * rate));
    }

    static void Snare(float[] into, int rate, float at, uint seed, float level)
    {
        var hit = ClipSynth.Buffer(0.22f, rate);
        ClipSynth.AddNoise(hit, rate, 0.6f * level, seed);
        ClipSynth.BandPass(hit, rate, 500f, 6000f);
        ClipSynth.ApplyDecay(hit, rate, 0.045f);
        ClipSynth.AddTone(hit, rate, Waveform.Triangle, 210f, 170f, 0.35f * level, 0, 0.12f, Envelope.Pluck(0.09f));
        ClipSynth.Mix(into, hit, 1f, (int)MathF.Round(at * rate));
    }

    static void Hat(float[] into, int rate, float at, uint seed, float level)
    {
        var hit = ClipSynth.Buffer(0.06f, rate);
        ClipSynth.AddNoise(hit, rate, 0.22f * level, seed, 0, -1, new Envelope(0.001f, 0.05f, 0f, 0.005f));
        ClipSynth.HighPass(hit, rate, 6500f);
        ClipSynth.Mix(into, hit, 1f, (int)MathF.Round(at * rate));
    }

    static void Cymbal(float[] into, int rate, float at, uint seed)
    {
        var hit = ClipSynth.Buffer(1.6f, rate);
        ClipSynth.AddNoise(hit, rate, 0.16f, seed, 0, -1, new Envelope(0.002f, 1.5f, 0f, 0.05f));
        ClipSynth.HighPass(hit, rate, 4000f);
        ClipSynth.Mix(into, hit, 1f, (int)MathF.Round(at * rate));
    }

    static bool Hit(string pattern, int step) => pattern.Length > 0 && pattern[step % pattern.Length] is 'x' or 'X';

    // ---- the score's words -------------------------------------------------------------------------------------

    static (int root, bool minor) Chord(string name) =>
        Degrees.TryGetValue(name, out var chord) ? chord : throw new FormatException($"'{name}' is not a chord of the key (i, ii, III, iv, IV, v, V, VI, VII).");

    /// <summary>Semitones above degree 1 of a melody token such as "5", "#7," or "1'".</summary>
    static int Degree(string token)
    {
        int i = 0, shift = 0;
        for (; i < token.Length && token[i] is '#' or 'b'; i++) shift += token[i] == '#' ? 1 : -1;
        if (i >= token.Length || token[i] < '1' || token[i] > '7') throw new FormatException($"'{token}' is not a note of the melody.");
        int semis = MinorScale[token[i] - '1'] + shift;
        for (i++; i < token.Length; i++)
            semis += token[i] switch { '\'' => 12, ',' => -12, _ => throw new FormatException($"'{token}' is not a note of the melody.") };
        return semis;
    }

    // ---- buffers ---------------------------------------------------------------------------------------------

    static float[] Long(int loop, int rate) => new float[loop + (int)(TailSeconds * rate)];

    /// <summary>What rang past the loop's end is added onto its start; the loop is what remains.</summary>
    static float[] Fold(float[] buffer, int loop)
    {
        var folded = new float[loop];
        Array.Copy(buffer, folded, loop);
        for (int i = loop; i < buffer.Length; i++) folded[(i - loop) % loop] += buffer[i];
        return folded;
    }

    /// <summary>Two fading repeats of a part, <paramref name="delay"/> samples apart, wrapping round the loop.</summary>
    static float[] Echo(float[] part, int delay, float gain)
    {
        if (gain <= 0 || delay <= 0) return part;
        var wet = (float[])part.Clone();
        int n = part.Length;
        for (int i = 0; i < n; i++)
            wet[i] += gain * part[((i - delay) % n + n) % n] + gain * gain * part[((i - 2 * delay) % n + n) % n];
        return wet;
    }

    static void Add(float[] into, float[] part, float level)
    {
        for (int i = 0; i < into.Length; i++) into[i] += part[i] * level;
    }
}
