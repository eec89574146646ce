using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The game's two themes. The menu's is calm: A minor at 88 beats a minute, a singing triangle lead over a
/// warm pad, bass on the beat, a half-time beat with soft hats. The mission's is tense: D minor at 132, a
/// biting saw lead with echo over a driving sixteenth bass, a pulsing arpeggio and a full beat, leaning on the
/// dominant (A major) at each phrase end. Both are sixteen bars, two eight-bar phrases, each ending in a fill.
/// </summary>
public static class GameMusic
{
    public static readonly MusicScore Menu = new()
    {
        Bpm = 88,
        KeyNote = 45, // A
        Chords = "i VI III VII  i VI III VII  iv i VI III  iv VI VII VII",
        Melody =
            "5 - - - 3 - 4 - | 3 - - - 1 - - - | 5 - 3 - 5 - 1' - | 7 - - - 2' - - - |" +
            "1' - 7 - 5 - 3 - | 4 - 3 - 1 - 3 - | 5 - - - 6 - 5 - | 4 - - - - - . . |" +
            "6 - - - 4 - 6 - | 5 - - - 1' - - - | 6 - 5 - 3 - 1 - | 5 - - - 3 - - - |" +
            "4 - 6 - 1' - 6 - | 5 - 3 - 1 - 3 - | 2 - - - 4 - 7, - | 2 - - - - - . .",
        MelodyOctave = 24,
        Bass = "x.......x...o...",
        Kick = "x.........x.....",
        Snare = "........x.......",
        Hat = "x...x...x...x...",
        KickFill = "x.........x.....",
        SnareFill = "........x.....xx",
        Arpeggio = "0.1.2.1.3.2.1.2.",
        LeadWave = Waveform.Triangle,
        LeadCutoffHz = 3200f,
        LeadEcho = 0.35f,
        ArpeggioWave = Waveform.Triangle,
        MelodyLevel = 0.55f,
        PadLevel = 0.4f,
        ArpeggioLevel = 0.22f,
        BassLevel = 0.45f,
        DrumLevel = 0.4f,
    };

    public static readonly MusicScore Mission = new()
    {
        Bpm = 132,
        KeyNote = 38, // D
        Chords = "i i VI VII  i i iv V  VI VII i i  VI VII V V",
        Melody =
            "5 - - 5 6 5 3 - | 1 - - 1 2 3 2 - | 3 - - 3 4 3 1 - | 2 - - 2 3 2 7, - |" +
            "5 - - 5 6 5 1' - | 7 - 6 - 5 - 3 - | 4 - 6 - 1' - 6 - | #7 - - - 5 - - - |" +
            "1' - - 6 3' - 1' - | 7 - - 5 2' - 7 - | 1' - 7 6 5 - 3 - | 5 - 6 5 3 - 2 - |" +
            "6 - 5 6 1' - 6 - | 7 - 6 7 2' - 7 - | #7 - 1' 2' 3' - 2' - | #7 - - - - - . .",
        MelodyOctave = 24,
        Bass = "x.xxx.xxo.xxx.fx",
        Kick = "x.....x...x.x...",
        Snare = "....x.......x...",
        Hat = "x.xxx.xxx.xxx.xx",
        KickFill = "x.....x.x.x.x.x.",
        SnareFill = "....x.......xxxx",
        Arpeggio = "0120012001200121",
        LeadWave = Waveform.Saw,
        LeadCutoffHz = 2200f,
        LeadEcho = 0.28f,
        ArpeggioWave = Waveform.Square,
        MelodyLevel = 0.5f,
        PadLevel = 0.22f,
        ArpeggioLevel = 0.16f,
        BassLevel = 0.55f,
        DrumLevel = 0.65f,
    };
}
