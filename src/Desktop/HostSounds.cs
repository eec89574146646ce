using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// The sounds the host makes at start-up for content files to name: "Gunshot", "Explosion", "Impact",
/// "Footstep" and "Click", synthesised (there are no sound files), made once per run.
/// </summary>
public static class HostSounds
{
    public static readonly string[] Names = { "Gunshot", "Explosion", "Impact", "Footstep", "Click" };

    public static void Register(World world)
    {
        var clips = world.GetSystem<AudioSystem>().Clips;
        clips.Add(SoundRecipes.Gunshot("Gunshot", new GunshotSound()));
        clips.Add(SoundRecipes.Explosion("Explosion"));
        clips.Add(SoundRecipes.Impact("Impact"));
        clips.Add(SoundRecipes.Footstep("Footstep"));
        clips.Add(SoundRecipes.Click("Click"));
    }
}
