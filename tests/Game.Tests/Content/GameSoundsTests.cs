/*
 * Mounts the game content on headless worlds and looks at the audio system's clips: each listed
 * name must find a clip that isn't empty, and a second world must hand out the very same clip
 * object as the first.
 */
using Velmora.Engine;

namespace Velmora.Game.Tests.Content;

[Collection("World")]
public class GameSoundsTests
{
    [Fact]
    public void A_headless_world_has_every_sound_the_content_names()
    {
        var host = new HeadlessHost();
        var content = GameContent.Mount(host.World);
        var clips = host.World.GetSystem<AudioSystem>().Clips;
        foreach (var name in GameSounds.Names)
            Assert.True(clips.Find(name)?.Length > 0, name);

        content.CheckAll();
        // An unknown sound shows up as a log entry, so the log is searched after CheckAll has run.
        var missing = host.World.Log.Entries.Where(e => e.Text.Contains("there is no sound named")).Select(e => e.Text).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_world_shares_the_same_clips_made_once()
    {
        var first = new HeadlessHost();
        GameContent.Mount(first.World);
        var clip = first.World.GetSystem<AudioSystem>().Clips.Find(GameSounds.Gunshot);
        var second = new HeadlessHost();
        GameContent.Mount(second.World);
        Assert.Same(clip, second.World.GetSystem<AudioSystem>().Clips.Find(GameSounds.Gunshot));
    }
}
