using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// The scene seen from one of its viewpoints (--view NAME): a map places inactive cameras under its root
/// "Views" for the places worth looking at; the chosen one is switched on, every other camera off, and the
/// window leaves the HUD out. For looking at maps, their screenshots and frame-rate measures.
/// </summary>
static class SceneView
{
    public const string Root = "Views";

    /// <summary>Switches to the viewpoint; null when done, else the message saying which viewpoints there are.</summary>
    public static string? Apply(World world, string name)
    {
        var views = world.Find(Root);
        var view = views?.FindChild(name);
        var camera = view?.GetComponent<Camera>();
        if (view == null || camera == null)
        {
            var names = views?.Children.Where(c => c.GetComponent<Camera>() != null).Select(c => c.Name).ToList() ?? [];
            return names.Count == 0
                ? $"The scene has no viewpoints (no cameras under '{Root}'), so there is no view '{name}'."
                : $"Unknown view '{name}'. Views of this scene: {string.Join(", ", names)}.";
        }
        foreach (var other in world.FindObjectsOfType<Camera>()) other.Enabled = false;
        view.SetActive(true);
        camera.Enabled = true;
        world.Log.Info($"Looking from the view '{name}'.");
        return null;
    }
}
