using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Desktop.Automation;

/// <summary>
/// What a person sees of the UI: the texts drawn, the panels open, and where a control stands, read from the
/// same layout the UI is drawn and hit-tested from.
/// </summary>
sealed class ScreenReader(World world)
{
    const float Invisible = 0.01f;

    /// <summary>The texts drawn this frame, top to bottom of the drawing order: shown, not see-through, inside the screen.</summary>
    public List<string> VisibleTexts()
    {
        var found = new List<string>();
        foreach (var n in world.GetSystem<UIServices>().BuildNodes())
        {
            var text = n.Object.GetComponent<Text>();
            if (text == null || !text.Enabled || string.IsNullOrWhiteSpace(text.text)) continue;
            if (n.Alpha * text.DrawColor.A < Invisible || !OnScreen(n)) continue;
            found.Add(text.text);
        }
        return found;
    }

    public bool Shows(string wanted) => VisibleTexts().Any(t => t.Contains(wanted, StringComparison.Ordinal));

    /// <summary>The UI's canvases and panel groups that show, by name.</summary>
    public List<string> OpenPanels()
    {
        var found = new List<string>();
        foreach (var n in world.GetSystem<UIServices>().BuildNodes())
        {
            bool canvas = n.Object.GetComponent<Canvas>() is { Enabled: true };
            bool group = n.Object.GetComponent<PanelGroup>() is { Enabled: true } && n.Alpha >= Invisible;
            if (canvas || group) found.Add(n.Object.Name);
        }
        return found;
    }

    /// <summary>"visible texts: "A", "B"; open panels: X, Y": what a failing step reports it saw.</summary>
    public string Describe()
    {
        var texts = VisibleTexts();
        var panels = OpenPanels();
        string shown = texts.Count == 0 ? "none" : string.Join(", ", texts.Select(t => $"\"{t.Replace("\n", " ")}\""));
        string open = panels.Count == 0 ? "none" : string.Join(", ", panels);
        return $"scene {world.ActiveScene.Name}; visible texts: {shown}; open panels: {open}";
    }

    /// <summary>
    /// The control a click on <paramref name="target"/> means, and the point a person would click it at: an
    /// object of that name that shows (its control, or itself if it is one), else the button whose text reads so.
    /// </summary>
    public bool TryFind(string target, out Selectable? control, out Vector2 point, out string problem)
    {
        control = null;
        point = default;
        UINode? byName = null, byText = null;
        foreach (var n in world.GetSystem<UIServices>().BuildNodes())
        {
            if (byName == null && n.Object.Name == target) byName = n;
            if (byText == null && n.Object.GetComponent<Text>() is { Enabled: true } t && t.text.Trim() == target && OwnerOf(n.Object) != null) byText = n;
        }
        var node = byName ?? byText;
        if (node is not { } found)
        {
            problem = $"nothing called '{target}' shows, and no button reads '{target}'";
            return false;
        }
        control = OwnerOf(found.Object);
        var visible = found.Rect.Intersect(found.Clip).Intersect(new ScreenRect(0, 0, world.ScreenSize.X, world.ScreenSize.Y));
        if (control == null || visible.Width <= 0 || visible.Height <= 0 || found.Alpha < Invisible)
        {
            problem = control == null ? $"'{target}' is not something to click" : $"'{target}' is not visible";
            return false;
        }
        point = visible.Center;
        problem = "";
        return true;
    }

    static bool OnScreen(UINode n) => n.Rect.Intersect(n.Clip).Width > 0 && n.Rect.Intersect(n.Clip).Height > 0;

    static Selectable? OwnerOf(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
        {
            if (x.GetComponent<Selectable>() is { Enabled: true } s) return s;
            if (x.GetComponent<Canvas>() != null) break;
        }
        return null;
    }
}
