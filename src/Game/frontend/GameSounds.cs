using Velmora.Engine;

namespace Velmora.Game;

/// <summary>
/// The game's sounds, by the names its content files use: "Gunshot", "Explosion", "Impact", "Footstep" and
/// "Click". They are synthesised (there are no sound files) and need no sound device, so a headless world has
/// them as well as the window; the desktop only plays them. Each is made once per run of the process and
/// shared by every world, as clips are shared assets.
/// </summary>
public static class GameSounds
{
    public const string Gunshot = "Gunshot", Explosion = "Explosion", Impact = "Impact", Footstep = "Footstep", Click = "Click";

    public static readonly string[] Names = { Gunshot, Explosion, Impact, Footstep, Click };

    static readonly Lazy<AudioClip[]> clips = new(() => new[]
    {
        SoundRecipes.Gunshot(Gunshot, new GunshotSound()),
        SoundRecipes.Explosion(Explosion),
        SoundRecipes.Impact(Impact),
        SoundRecipes.Footstep(Footstep),
        SoundRecipes.Click(Click),
    });

    /// <summary>Puts every game sound into the world's clips; content that names a sound is read after this.</summary>
    public static void Register(World world)
    {
        var library = world.GetSystem<AudioSystem>().Clips;
        foreach (var clip in clips.Value) library.Add(clip);
    }
}
