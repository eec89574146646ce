namespace Velmora.Desktop.Tests;

/// <summary>The enemy vehicles and the paratrooper as a player sees them in the real window.</summary>
[Collection("Window")]
public sealed class VehicleWindowTests
{
    readonly XvfbDisplay x;
    public VehicleWindowTests(XvfbDisplay x) => this.x = x;

    static bool Sky((byte R, byte G, byte B) p) => p.B > p.R + 30 && p.B > 150;
    static bool Flame((byte R, byte G, byte B) p) => p.R > 220 && p.G > 110 && p.B < 150 && p.R > p.B + 90;
    static bool Smoke((byte R, byte G, byte B) p) => p.R < 110 && p.G < 110 && p.B < 110 && Math.Abs(p.R - p.B) < 30;
    /// <summary>The truck's khaki paint: darker and less blue than the sand and the dunes behind it.</summary>
    static bool Khaki((byte R, byte G, byte B) p) => p.R is > 70 and < 150 && p.B < 80 && p.R > p.B + 30 && p.G > p.B + 15;

    static void Expect(double share, double atLeast, string fault) =>
        Assert.True(share > atLeast, $"{fault} (share {share:0.#####}, wanted more than {atLeast})");

    [WindowFact]
    public void A_truck_drives_a_helicopter_fires_a_wreck_burns_and_a_paratrooper_comes_down()
    {
        using var window = GameWindow.Play(x, null, 180, "--seed", "7", "--scene", "VehicleShowcase", "--screenshot", "vehicles.png");
        var file = Path.Combine(window.Run.Root, "vehicles.png");
        var keep = Path.Combine(Path.GetTempPath(), "velmora-screenshots");
        Directory.CreateDirectory(keep);
        File.Copy(file, Path.Combine(keep, "vehicles.png"), overwrite: true);
        Console.WriteLine($"Vehicle screenshot: {Path.Combine(keep, "vehicles.png")}");

        var png = Png.Read(file);
        Assert.True(png.DistinctColours() > 40, "the frame looks blank");
        // The sky holds the helicopter, the paratrooper under his canopy and the wreck's smoke.
        Expect(png.Share(300, 150, 1000, 380, p => !Sky(p)), 0.02, "nothing flies in the sky");
        Expect(png.Share(780, 150, 1050, 420, Smoke), 0.01, "no smoke rises from the wreck");
        Expect(png.Share(760, 300, 1080, 470, Flame), 0.0005, "the wreck does not burn");
        // The khaki truck somewhere on its drive across.
        Expect(png.Share(0, 370, 1280, 460, Khaki), 0.002, "no truck on the road");
    }
}
