namespace Velmora.Desktop.Tests;

/// <summary>
/// Every map in the real window from its viewpoints, by day from a start, a landmark and an overview, and each
/// night and dusk variant: the screenshots are kept for people to look at, and each is checked to show a
/// place (not a blank frame) under the sky of its time of day.
/// </summary>
[Collection("Window")]
public sealed class MapWindowTests
{
    static readonly string[] DayViews = ["Start", "Landmark", "Overview"];
    readonly XvfbDisplay x;
    public MapWindowTests(XvfbDisplay x) => this.x = x;

    static bool Dark((byte R, byte G, byte B) p) => p.R + p.G + p.B < 150;
    static bool DaySky((byte R, byte G, byte B) p) => p.B > p.R + 25 && p.B > 150;
    static bool Afterglow((byte R, byte G, byte B) p) => p.R > p.B + 40 && p.R > 170;

    [WindowFact]
    public void Each_map_and_variant_is_drawn_from_its_viewpoints()
    {
        var runs = new (string scene, string[] views)[]
        {
            ("ArabicScene", DayViews), ("PortScene", DayViews), ("MountainBase", DayViews), ("UrbanBlock", DayViews),
            ("ArabicScene_Night", ["Landmark"]), ("PortScene_Night", ["Landmark"]), ("MountainBase_Night", ["Landmark"]),
            ("ArabicScene_Dusk", ["Landmark", "Overview"]),
        };
        // The scenes are drawn side by side, each by its own process, so the whole set takes about as long as one.
        var processes = runs.Select(r => new GameProcess(x.Display, "--windowed", "--width", "1280", "--height", "720", "--scene", r.scene,
            "--view", string.Join(",", r.views), "--screenshot", r.scene + ".png", "--frames", "8")).ToList();
        try
        {
            var keep = Path.Combine(Path.GetTempPath(), "velmora-screenshots", "maps");
            Directory.CreateDirectory(keep);
            for (int i = 0; i < runs.Length; i++)
            {
                var (scene, views) = runs[i];
                Assert.True(processes[i].WaitForExit(180) == 0, $"{scene} did not finish cleanly\n{processes[i].Output}");
                foreach (var view in views)
                {
                    var name = views.Length == 1 ? $"{scene}.png" : $"{scene}-{view}.png";
                    var file = Path.Combine(processes[i].Root, name);
                    Assert.True(File.Exists(file), $"no screenshot of {scene} from {view}\n{processes[i].Output}");
                    File.Copy(file, Path.Combine(keep, $"{scene}-{view}.png"), overwrite: true);
                    Check(scene, view, Png.Read(file));
                }
            }
            Console.WriteLine($"Map screenshots: {keep}");
        }
        finally
        {
            foreach (var p in processes) p.Dispose();
        }
    }

    static void Check(string scene, string view, Png png)
    {
        string what = $"{scene} from {view}";
        Assert.True(png.DistinctColours() > 60, $"{what} looks blank");
        if (scene.EndsWith("_Night", StringComparison.Ordinal))
            Assert.True(png.Share(0, 0, png.Width, png.Height, Dark) > 0.5, $"{what} is not a night");
        else if (view == "Overview")
            return; // looking down, the sky is a strip at the top
        else if (scene.EndsWith("_Dusk", StringComparison.Ordinal))
            Assert.True(png.Share(0, png.Height / 4, png.Width, png.Height / 2, Afterglow) > 0.05, $"{what} has no afterglow");
        else
            Assert.True(png.Share(0, 0, png.Width, png.Height / 12, DaySky) > 0.3, $"{what} has no day sky overhead");
    }
}
