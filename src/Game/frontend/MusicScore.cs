namespace Velmora.Game;

/// <summary>
/// A piece of looping music written out as a score, sixteen steps to a 4/4 bar. The harmony is one chord a
/// bar, named by its degree in the key's minor scale ("i", "iv", "V", "VI", …). The melody is eight tokens a
/// bar (eighth notes): a scale degree 1–7 with '#' or 'b' before it to raise or lower it and ' or , after it
/// for an octave up or down, "-" to hold the note before and "." to rest; '|' between bars is only for the
/// reader. Bass, drums and the arpeggio are sixteen-step patterns repeated every bar: bass 'x' plays the
/// chord's root, 'o' its octave and 'f' its fifth; drums 'x' hit; the arpeggio names chord tones 0–3 (root,
/// third, fifth, octave). Every eighth bar the fill patterns take the place of the snare and kick.
/// </summary>
public sealed record MusicScore
{
    public int Bpm { get; init; } = 100;
    /// <summary>The key's tonic in the bass register, as a note number (45 is the A at 110 Hz).</summary>
    public int KeyNote { get; init; } = 45;
    public string Chords { get; init; } = "i";
    public string Melody { get; init; } = "";
    /// <summary>Semitones above <see cref="KeyNote"/> of the melody's degree 1.</summary>
    public int MelodyOctave { get; init; } = 24;
    public string Bass { get; init; } = "x...............";
    public string Kick { get; init; } = "x.......x.......";
    public string Snare { get; init; } = "....x.......x...";
    public string Hat { get; init; } = "x.x.x.x.x.x.x.x.";
    public string KickFill { get; init; } = "x.......x.......";
    public string SnareFill { get; init; } = "....x.......xxxx";
    public string Arpeggio { get; init; } = "";
    /// <summary>Semitones above <see cref="KeyNote"/> of the arpeggio's and the pad's chord roots.</summary>
    public int ChordOctave { get; init; } = 12;

    /// <summary>The melody's sound: its waveform, the brightness of its filter and its echo (0 for none).</summary>
    public Velmora.Engine.Waveform LeadWave { get; init; } = Velmora.Engine.Waveform.Saw;
    public float LeadCutoffHz { get; init; } = 2400f;
    public float LeadEcho { get; init; } = 0.3f;
    public Velmora.Engine.Waveform ArpeggioWave { get; init; } = Velmora.Engine.Waveform.Square;

    public float MelodyLevel { get; init; } = 0.5f;
    public float PadLevel { get; init; } = 0.25f;
    public float ArpeggioLevel { get; init; } = 0.2f;
    public float BassLevel { get; init; } = 0.5f;
    public float DrumLevel { get; init; } = 0.6f;

    /// <summary>Bars in the loop: one per chord.</summary>
    public int Bars => ChordNames.Length;

    public string[] ChordNames => Chords.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Seconds one step (a sixteenth note) lasts.</summary>
    public float StepSeconds => 60f / Bpm / 4f;

    /// <summary>Seconds the whole loop lasts.</summary>
    public float Seconds => Bars * 16 * StepSeconds;
}
