namespace Velmora.Desktop.Tests;

/// <summary>The soldiers as a player sees them in the real window.</summary>
[Collection("Window")]
public sealed class SoldierWindowTests
{
    readonly XvfbDisplay x;
    public SoldierWindowTests(XvfbDisplay x) => this.x = x;

    /// <summary>The soldiers' olive uniforms against sand and mud walls.</summary>
    static bool Uniform((byte R, byte G, byte B) p) => p.G > p.R + 8 && p.G > p.B + 12 && p.G is > 50 and < 150;

    [WindowFact]
    public void A_firing_a_crouching_and_a_dying_soldier_are_drawn_where_they_stand()
    {
        using var window = GameWindow.Play(x, null, 150, "--seed", "7", "--scene", "SoldierShowcase", "--screenshot", "soldiers.png");
        var file = Path.Combine(window.Run.Root, "soldiers.png");
        var keep = Path.Combine(Path.GetTempPath(), "velmora-screenshots");
        Directory.CreateDirectory(keep);
        File.Copy(file, Path.Combine(keep, "soldiers.png"), overwrite: true);
        Console.WriteLine($"Soldier screenshot: {Path.Combine(keep, "soldiers.png")}");

        var png = Png.Read(file);
        Assert.True(png.DistinctColours() > 40, "the frame looks blank");
        // Left of centre the standing rifleman, in the middle the corpse on the ground, right the crouching gunner.
        Assert.True(png.Share(380, 250, 560, 440, Uniform) > 0.04, "no standing soldier on the left");
        Assert.True(png.Share(560, 330, 720, 420, Uniform) > 0.02, "no corpse on the ground in the middle");
        Assert.True(png.Share(720, 270, 900, 440, Uniform) > 0.04, "no crouching soldier on the right");
    }
}
