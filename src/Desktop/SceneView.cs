using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// The scene seen from its viewpoints (--view NAME or --view A,B,C): a map places inactive cameras under its
/// root "Views" for the places worth looking at. The current one is switched on and every other camera off,
/// the window leaves the HUD out and, after the first frame has set the scene up, only draws it (nothing
/// moves, so a frame-rate measure is the map's drawing alone). Several views are shown in turn, --frames frames each, and with
/// --screenshot each is saved beside the named file with the view's name added ("port-Start.png"). For looking
/// at maps, their screenshots and frame-rate measures.
/// </summary>
sealed class SceneView
{
    public const string Root = "Views";
    readonly World world;
    readonly string[] names;
    int index;

    SceneView(World world, string[] names)
    {
        this.world = world;
        this.names = names;
    }

    public int Count => names.Length;
    public string Current => names[index];

    /// <summary>Switches to the first view; null and the message saying which views there are when one is unknown.</summary>
    public static SceneView? Start(World world, string list, out string? problem)
    {
        var names = list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var views = world.Find(Root);
        var known = views?.Children.Where(c => c.GetComponent<Camera>() != null).Select(c => c.Name).ToList() ?? [];
        var unknown = names.FirstOrDefault(n => !known.Contains(n));
        problem = unknown == null ? null
            : known.Count == 0 ? $"The scene has no viewpoints (no cameras under '{Root}'), so there is no view '{unknown}'."
            : $"Unknown view '{unknown}'. Views of this scene: {string.Join(", ", known)}.";
        if (problem != null || names.Length == 0) return null;
        var tour = new SceneView(world, names);
        tour.Show();
        return tour;
    }

    /// <summary>The next view, if there is one.</summary>
    public bool Next()
    {
        if (index + 1 >= names.Length) return false;
        index++;
        Show();
        return true;
    }

    /// <summary>The screenshot file of the current view: the asked-for file itself for a single view.</summary>
    public string ShotFile(string asked) =>
        names.Length == 1 ? asked
            : Path.Combine(Path.GetDirectoryName(asked) ?? "", $"{Path.GetFileNameWithoutExtension(asked)}-{Current}{Path.GetExtension(asked)}");

    void Show()
    {
        var view = world.Find(Root)!.FindChild(Current)!;
        foreach (var other in world.FindObjectsOfType<Camera>()) other.Enabled = false;
        view.SetActive(true);
        view.GetComponent<Camera>()!.Enabled = true;
        world.Log.Info($"Looking from the view '{Current}'.");
    }
}
