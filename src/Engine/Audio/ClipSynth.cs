namespace Velmora.Engine;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>
/// Attack, decay, sustain level and release of a sound, in seconds (sustain is a level 0–1). The sound is held
/// at the sustain level between its decay and its release.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Full level from start to end, with 2 ms edges against clicks.</summary>
    public static Envelope Flat => new(0.002f, 0f, 1f, 0.002f);

    /// <summary>A hit: instant rise, then a fall to silence over <paramref name="decay"/> seconds.</summary>
    public static Envelope Pluck(float decay) => new(0.001f, decay, 0f, 0.005f);

    /// <summary>The level at <paramref name="t"/> seconds into a sound lasting <paramref name="length"/> seconds.</summary>
    public float LevelAt(float t, float length)
    {
        if (t < 0 || t > length) return 0f;
        float a = MathF.Max(Attack, 0), d = MathF.Max(Decay, 0), r = MathF.Max(Release, 0);
        float s = MathUtil.Clamp01(Sustain);
        float level;
        if (t < a) level = t / a;
        else if (t < a + d) level = 1f + (s - 1f) * ((t - a) / d);
        else level = s;
        float untilEnd = length - t;
        if (r > 0 && untilEnd < r) level *= untilEnd / r;
        return level;
    }
}

/// <summary>
/// Small tools for making sounds from nothing: tones with a pitch glide, seeded noise, envelopes, one-pole
/// filters, soft clipping and mixing, on plain float buffers. Everything is deterministic: the same call
/// gives the same samples on every machine.
/// </summary>
public static class ClipSynth
{
    public const int DefaultSampleRate = 22050;
    const float Tau = MathF.PI * 2f;

    /// <summary>A silent buffer of the given length.</summary>
    public static float[] Buffer(float seconds, int rate = DefaultSampleRate) => new float[Math.Max(0, (int)MathF.Round(seconds * rate))];

    public static AudioClip ToClip(string name, float[] samples, int rate = DefaultSampleRate) => new(name, rate, 1, samples);

    /// <summary>Frequency in Hz of a note numbered as MIDI does (69 is A at 440 Hz, 60 middle C).</summary>
    public static float NoteFrequency(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>
    /// Adds a tone gliding exponentially from <paramref name="startHz"/> to <paramref name="endHz"/>, starting
    /// at <paramref name="start"/> seconds and lasting <paramref name="seconds"/> (to the end when negative).
    /// </summary>
    public static void AddTone(Span<float> buffer, int rate, Waveform wave, float startHz, float endHz, float amplitude,
        float start = 0, float seconds = -1, Envelope? envelope = null)
    {
        var (first, count) = Region(buffer.Length, rate, start, seconds);
        if (count <= 0) return;
        float length = count / (float)rate;
        var env = envelope ?? Envelope.Flat;
        double phase = 0;
        float ratio = startHz > 0 && endHz > 0 ? endHz / startHz : 1f;
        bool glides = startHz != endHz; // a held pitch (every note of the music) needs no power per sample
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)rate;
            float hz = !glides ? startHz
                : startHz > 0 && endHz > 0 ? startHz * MathF.Pow(ratio, t / length) : startHz + (endHz - startHz) * (t / length);
            phase += hz / rate;
            phase -= Math.Floor(phase);
            buffer[first + i] += amplitude * env.LevelAt(t, length) * Wave(wave, (float)phase);
        }
    }

    /// <summary>One cycle of a waveform at a phase in [0, 1).</summary>
    public static float Wave(Waveform wave, float phase) => wave switch
    {
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        Waveform.Saw => 2f * phase - 1f,
        _ => MathF.Sin(Tau * phase),
    };

    /// <summary>Adds white noise from a seed (the same seed makes the same noise).</summary>
    public static void AddNoise(Span<float> buffer, int rate, float amplitude, uint seed, float start = 0, float seconds = -1, Envelope? envelope = null)
    {
        var (first, count) = Region(buffer.Length, rate, start, seconds);
        if (count <= 0) return;
        float length = count / (float)rate;
        var env = envelope ?? Envelope.Flat;
        uint state = seed == 0 ? 0x9E3779B9u : seed;
        for (int i = 0; i < count; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float white = state / (float)uint.MaxValue * 2f - 1f;
            buffer[first + i] += amplitude * env.LevelAt(i / (float)rate, length) * white;
        }
    }

    /// <summary>Shapes the whole buffer by an envelope over its length.</summary>
    public static void ApplyEnvelope(Span<float> buffer, int rate, Envelope envelope)
    {
        float length = buffer.Length / (float)rate;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= envelope.LevelAt(i / (float)rate, length);
    }

    /// <summary>Lets the sound die away: its level halves every <paramref name="halfLife"/> seconds.</summary>
    public static void ApplyDecay(Span<float> buffer, int rate, float halfLife)
    {
        if (halfLife <= 0) { buffer.Clear(); return; }
        float perSample = MathF.Pow(0.5f, 1f / (halfLife * rate));
        float level = 1f;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= level;
            level *= perSample;
        }
    }

    /// <summary>One-pole low-pass filter: keeps what is below the cutoff, softens what is above.</summary>
    public static void LowPass(Span<float> buffer, int rate, float cutoffHz)
    {
        float a = 1f - MathF.Exp(-Tau * MathF.Max(cutoffHz, 1f) / rate);
        float y = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    /// <summary>One-pole high-pass filter: removes rumble below the cutoff.</summary>
    public static void HighPass(Span<float> buffer, int rate, float cutoffHz)
    {
        float a = 1f - MathF.Exp(-Tau * MathF.Max(cutoffHz, 1f) / rate);
        float low = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            low += a * (buffer[i] - low);
            buffer[i] -= low;
        }
    }

    /// <summary>Keeps the band between two frequencies (filtered noise becomes hiss, crack or rumble).</summary>
    public static void BandPass(Span<float> buffer, int rate, float lowHz, float highHz)
    {
        HighPass(buffer, rate, lowHz);
        LowPass(buffer, rate, highHz);
    }

    /// <summary>
    /// Saturates loud parts smoothly, like an overdriven speaker: gives shots and blasts their punch. Full
    /// scale stays full scale; anything louder is held at ±1.
    /// </summary>
    public static void SoftClip(Span<float> buffer, float drive)
    {
        if (drive <= 0) return;
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Math.Clamp(MathF.Tanh(buffer[i] * drive) * norm, -1f, 1f);
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public static void Normalize(Span<float> buffer, float peak = 0.9f)
    {
        float max = 0;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    /// <summary>Adds another buffer into this one at a sample offset (what falls outside is dropped).</summary>
    public static void Mix(Span<float> into, ReadOnlySpan<float> from, float gain = 1f, int offset = 0)
    {
        for (int i = 0; i < from.Length; i++)
        {
            int j = offset + i;
            if (j < 0) continue;
            if (j >= into.Length) break;
            into[j] += from[i] * gain;
        }
    }

    /// <summary>Fades the first and last few milliseconds to zero so a clip starts and ends without a click.</summary>
    public static void FadeEdges(Span<float> buffer, int rate, float seconds = 0.003f)
    {
        int n = Math.Min(buffer.Length / 2, (int)(seconds * rate));
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            buffer[i] *= k;
            buffer[buffer.Length - 1 - i] *= k;
        }
    }

    /// <summary>Peak absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float max = 0;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        return max;
    }

    /// <summary>Root-mean-square level.</summary>
    public static float Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.Length == 0) return 0;
        double sum = 0;
        foreach (var s in buffer) sum += s * s;
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    static (int first, int count) Region(int length, int rate, float start, float seconds)
    {
        int first = Math.Clamp((int)MathF.Round(start * rate), 0, length);
        int count = seconds < 0 ? length - first : Math.Min(length - first, (int)MathF.Round(seconds * rate));
        return (first, count);
    }
}
