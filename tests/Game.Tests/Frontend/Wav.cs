/*
 * Writes and reads one fixed WAV layout: a 44-byte header, with the data chunk right after the
 * format chunk, then the samples. Read takes the fields in the order Write puts them and throws
 * InvalidDataException at the first checked one that differs, so a file with extra chunks before
 * the data is refused.
 */
namespace Velmora.Game.Tests.Frontend;

/// <summary>16-bit mono PCM WAV files: enough to keep a recording of the game's sound and read it back.</summary>
static class Wav
{
    public static void Write(string path, ReadOnlySpan<float> samples, int rate)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size leaves out the eight bytes up to and including itself: 44 - 8 = 36, plus
        // the samples.
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        // Clamping comes first so that a loud sample cannot overflow the short: 2.0 is stored as
        // 32767, and -1 as -32767.
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
    }

    public static (float[] samples, int rate) Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException("not a RIFF file");
        r.ReadInt32();
        if (new string(r.ReadChars(8)) != "WAVEfmt ") throw new InvalidDataException("not a WAV file");
        r.ReadInt32();
        if (r.ReadInt16() != 1 || r.ReadInt16() != 1) throw new InvalidDataException("not mono PCM");
        int rate = r.ReadInt32();
        r.ReadInt32();
        r.ReadInt16();
        if (r.ReadInt16() != 16) throw new InvalidDataException("not 16-bit");
        if (new string(r.ReadChars(4)) != "data") throw new InvalidDataException("no data chunk");
        var samples = new float[r.ReadInt32() / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = r.ReadInt16() / (float)short.MaxValue;
        return (samples, rate);
    }
}
