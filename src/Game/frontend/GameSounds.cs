using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The game's sounds, by the names its content files use. They are synthesised (there are no sound files) and
/// need no sound device, so a headless world has them as well as the window; the desktop only plays them.
/// Each is made once per run of the process and shared by every world, as clips are shared assets. The two
/// themes are made on demand: their length is known at once, their samples only when a device first plays
/// them, so start-up does not wait for the music and headless worlds never render it.
/// </summary>
public static class GameSounds
{
    // Weapons and blasts.
    public const string Gunshot = "Gunshot", Explosion = "Explosion", Impact = "Impact", Footstep = "Footstep", Click = "Click";
    // Music, the menus and the result screens.
    public const string MenuMusic = "MenuMusic", MissionMusic = "MissionMusic", ButtonClick = "ButtonClick";
    public const string ResultHit = "ResultHit", ResultTyping = "ResultTyping", PlayerDeath = "PlayerDeath";

    public static readonly string[] Names =
    {
        Gunshot, Explosion, Impact, Footstep, Click, MenuMusic, MissionMusic, ButtonClick, ResultHit, ResultTyping, PlayerDeath,
    };

    static readonly Lazy<AudioClip[]> clips = new(() => new[]
    {
        SoundRecipes.Gunshot(Gunshot, new GunshotSound()),
        SoundRecipes.Explosion(Explosion),
        SoundRecipes.Impact(Impact),
        SoundRecipes.Footstep(Footstep),
        SoundRecipes.Click(Click),
        MusicSynth.Clip(MenuMusic, GameMusic.Menu),
        MusicSynth.Clip(MissionMusic, GameMusic.Mission),
        SoundRecipes.Click(ButtonClick, 1150f, 0.06f),
        Hit(ResultHit),
        SoundRecipes.Tick(ResultTyping),
        Death(PlayerDeath),
    });

    /// <summary>Puts every game sound into the world's clips; content that names a sound is read after this.</summary>
    public static void Register(World world)
    {
        var library = world.GetSystem<AudioSystem>().Clips;
        foreach (var clip in clips.Value) library.Add(clip);
    }

    /// <summary>A result line landing: a soft low thump under a short metallic ping.</summary>
    static AudioClip Hit(string name, int rate = ClipSynth.DefaultSampleRate)
    {
        var buf = ClipSynth.Buffer(0.35f, rate);
        ClipSynth.AddTone(buf, rate, Waveform.Sine, 190f, 60f, 0.9f, 0, 0.22f, Envelope.Pluck(0.2f));
        ClipSynth.AddTone(buf, rate, Waveform.Triangle, 1320f, 1300f, 0.3f, 0, 0.35f, Envelope.Pluck(0.3f));
        ClipSynth.AddTone(buf, rate, Waveform.Sine, 1980f, 1960f, 0.15f, 0, 0.25f, Envelope.Pluck(0.22f));
        var snap = ClipSynth.Buffer(0.05f, rate);
        ClipSynth.AddNoise(snap, rate, 0.5f, 41);
        ClipSynth.BandPass(snap, rate, 1500f, 7000f);
        ClipSynth.ApplyDecay(snap, rate, 0.008f);
        ClipSynth.Mix(buf, snap);
        return Finish(name, buf, rate, 0.8f);
    }

    /// <summary>The player going down: a heavy body thud, a falling groan and the ringing in his ears.</summary>
    static AudioClip Death(string name, int rate = ClipSynth.DefaultSampleRate)
    {
        var buf = ClipSynth.Buffer(1.8f, rate);
        ClipSynth.AddTone(buf, rate, Waveform.Sine, 120f, 38f, 1f, 0, 0.5f, Envelope.Pluck(0.45f));
        var thud = ClipSynth.Buffer(0.25f, rate);
        ClipSynth.AddNoise(thud, rate, 1f, 57);
        ClipSynth.LowPass(thud, rate, 500f);
        ClipSynth.ApplyDecay(thud, rate, 0.05f);
        ClipSynth.Mix(buf, thud, 1.5f);
        var groan = ClipSynth.Buffer(0.9f, rate);
        ClipSynth.AddTone(groan, rate, Waveform.Saw, 165f, 70f, 0.45f, 0, -1, new Envelope(0.06f, 0.3f, 0.6f, 0.4f));
        ClipSynth.LowPass(groan, rate, 700f);
        ClipSynth.LowPass(groan, rate, 900f);
        ClipSynth.Mix(buf, groan, 1f, (int)(0.05f * rate));
        ClipSynth.AddTone(buf, rate, Waveform.Sine, 3400f, 3350f, 0.07f, 0.1f, 1.7f, new Envelope(0.2f, 0.3f, 0.6f, 1.1f));
        return Finish(name, buf, rate, 0.85f);
    }

    static AudioClip Finish(string name, float[] buf, int rate, float peak)
    {
        ClipSynth.Normalize(buf, peak);
        ClipSynth.FadeEdges(buf, rate, 0.002f);
        return ClipSynth.ToClip(name, buf, rate);
    }
}
