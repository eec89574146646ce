namespace Velmora.Desktop.Tests;

/// <summary>The combat NPCs as a player sees them in the real window, and their development overlay.</summary>
[Collection("Window")]
public sealed class NpcWindowTests
{
    readonly XvfbDisplay x;
    public NpcWindowTests(XvfbDisplay x) => this.x = x;

    // The uniforms against the sand: the ally's blue-grey, the riflemen's tan, the militia's red shirts.
    static bool AllyBlue((byte R, byte G, byte B) p) => p.B > p.R + 25 && p.B > p.G + 8 && p.B < 200;
    static bool RiflemanTan((byte R, byte G, byte B) p) => p.R > p.G + 10 && p.G > p.B + 15 && p.R is > 90 and < 170;
    static bool MilitiaRed((byte R, byte G, byte B) p) => p.R > p.G + 60 && p.R > p.B + 60 && p.R < 200;
    // The overlay's glowing colours: the green line to a target in sight, the faction labels and cones.
    static bool SightGreen((byte R, byte G, byte B) p) => p.G > 200 && p.R < 150 && p.B < 150;
    static bool Faction2Orange((byte R, byte G, byte B) p) => p.R > 225 && p.G is > 120 and < 190 && p.B < 100;

    static void Keep(string file, string name)
    {
        var keep = Path.Combine(Path.GetTempPath(), "velmora-screenshots");
        Directory.CreateDirectory(keep);
        File.Copy(file, Path.Combine(keep, name), overwrite: true);
        Console.WriteLine($"NPC screenshot: {Path.Combine(keep, name)}");
    }

    [WindowFact]
    public void An_ally_and_two_hostile_factions_are_drawn_in_their_colours_in_the_firefight()
    {
        using var window = GameWindow.Play(x, null, 150, "--seed", "3", "--scene", "NpcShowcase", "--screenshot", "npcs.png");
        var file = Path.Combine(window.Run.Root, "npcs.png");
        Keep(file, "npc-firefight.png");

        var png = Png.Read(file);
        Assert.True(png.DistinctColours() > 40, "the frame looks blank");
        Assert.True(png.Share(560, 390, 660, 600, AllyBlue) > 0.08, "no ally in front of the camera");
        Assert.True(png.Share(350, 280, 480, 370, RiflemanTan) > 0.05, "no riflemen on the left");
        Assert.True(png.Share(780, 280, 920, 370, MilitiaRed) > 0.005, "no militia on the right");
        Assert.True(png.Share(100, 450, 500, 600, AllyBlue) < 0.01, "the sand is not blue");
    }

    [WindowFact]
    public void With_the_development_switch_F4_draws_the_ai_overlay()
    {
        // A picture once the fight has settled, then F4 and another.
        using var window = GameWindow.Play(x, GameProcess.Sound.NoDevice, """
            180 tap F12
            185 tap F4
            245 tap F12
            """, 250, "--seed", "3", "--dev", "--scene", "NpcShowcase");
        var files = window.Run.Screenshots();
        Assert.Equal(2, files.Length);
        Keep(files[1], "npc-ai-overlay.png");

        var before = Png.Read(files[0]);
        var overlay = Png.Read(files[1]);
        Assert.True(before.Share(0, 150, 1280, 600, SightGreen) < 0.0005, "an overlay colour before F4");
        Assert.True(overlay.Share(0, 150, 1280, 600, SightGreen) > 0.001, "no line to a target in sight");
        Assert.True(overlay.Share(250, 150, 600, 380, Faction2Orange) > 0.002, "no faction-2 label or cone");
    }
}
