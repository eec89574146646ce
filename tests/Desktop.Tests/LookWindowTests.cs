namespace Velmora.Desktop.Tests;

/// <summary>The sky and the sun's shadows as they come out of the real window.</summary>
[Collection("Window")]
public sealed class LookWindowTests
{
    readonly XvfbDisplay x;
    public LookWindowTests(XvfbDisplay x) => this.x = x;

    static double Brightness(Png png, int x0, int y0, int size)
    {
        double sum = 0;
        for (int y = y0 - size; y <= y0 + size; y++)
            for (int x = x0 - size; x <= x0 + size; x++)
            {
                var p = png[x, y];
                sum += p.R + p.G + p.B;
            }
        return sum / ((2 * size + 1) * (2 * size + 1) * 3);
    }

    static string Keep(string file, string name)
    {
        var keep = Path.Combine(Path.GetTempPath(), "velmora-screenshots");
        Directory.CreateDirectory(keep);
        var to = Path.Combine(keep, name);
        File.Copy(file, to, overwrite: true);
        Console.WriteLine($"Screenshot: {to}");
        return to;
    }

    [WindowFact]
    public void The_sun_shines_in_the_sky_and_a_shadow_edge_blends_from_shade_to_light()
    {
        // SkyShadowTest: a low sun straight ahead (25 degrees up, drawn at about (640, 187) in 1280 x 720) and a
        // block whose shadow runs from the block towards the camera, its right edge crossing x 800 … 860 low down.
        using var window = GameWindow.Play(x, null, 20, "--scene", "SkyShadowTest", "--screenshot", "sky.png");
        var png = Png.Read(Keep(Path.Combine(window.Run.Root, "sky.png"), "sky-and-shadow.png"));

        double sun = Brightness(png, 640, 187, 6);
        double left = Brightness(png, 340, 187, 6), right = Brightness(png, 940, 187, 6);
        Assert.True(sun > left + 25 && sun > right + 25, $"the sun ({sun:F0}) is not brighter than the sky beside it ({left:F0}, {right:F0})");

        // Along a row across the shadow's edge: shaded pixels, lit pixels and, between them, a ramp of others.
        const int row = 660;
        double shade = Brightness(png, 640, row, 3), light = Brightness(png, 1100, row, 3);
        Assert.True(light > shade + 40, $"no shadow under the block (shade {shade:F0}, light {light:F0})");
        int between = 0;
        for (int px = 700; px < 1000; px++)
        {
            var p = png[px, row];
            double b = (p.R + p.G + p.B) / 3.0;
            if (b > shade + 0.15 * (light - shade) && b < light - 0.15 * (light - shade)) between++;
        }
        Assert.True(between >= 3, $"the shadow's edge jumps from shade to light ({between} pixels between)");
    }
}
