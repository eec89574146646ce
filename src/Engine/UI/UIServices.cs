using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>One laid-out UI object, in draw order, with what its panel groups and clips make of it.</summary>
public struct UINode
{
    public SceneObject Object;
    public UIFrame Frame;
    public ScreenRect Rect;
    /// <summary>What may be drawn or hit: the screen, narrowed by every <see cref="RectClip"/> above.</summary>
    public ScreenRect Clip;
    /// <summary>Product of the opacity of every panel group on the object and above it.</summary>
    public float Alpha;
    public bool GroupInteractable;
    public bool GroupBlocksRaycasts;
    /// <summary>Index of the object's canvas in draw order.</summary>
    public int CanvasIndex;
    /// <summary>Sum of the rotations about the screen's z axis of the object and its UI parents, in degrees.</summary>
    public float Rotation;
}

/// <summary>
/// The world's UI bookkeeping: the canvases, the text measurer and picture sizes the host supplies, and the
/// flattened list of UI objects in draw order that drawing and pointer hits both read.
/// </summary>
public sealed class UIServices : WorldSystem
{
    readonly List<Canvas> canvases = new();
    readonly List<Canvas> ordered = new();
    readonly List<UINode> nodes = new();
    readonly Dictionary<string, Vector2> spriteSizes = new(StringComparer.Ordinal);

    /// <summary>Text metrics; a fixed-width estimate until the host sets real font metrics.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new FixedWidthTextMeasurer();

    /// <summary>Tells the UI a picture's size in pixels (for images that keep their proportions).</summary>
    public void SetSpriteSize(string sprite, Vector2 size) => spriteSizes[sprite] = size;

    public bool TryGetSpriteSize(string sprite, out Vector2 size) => spriteSizes.TryGetValue(sprite, out size);

    internal void Add(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Remove(Canvas c) => canvases.Remove(c);

    protected internal override void ComponentRemoved(Behaviour component)
    {
        if (component is Canvas c) canvases.Remove(c);
    }

    /// <summary>The top-level canvases that are showing, in draw order (sort order, then hierarchy order).</summary>
    public IReadOnlyList<Canvas> OrderedCanvases
    {
        get
        {
            ordered.Clear();
            foreach (var c in canvases)
                if (c.IsActiveAndEnabled && !HasCanvasAbove(c.SceneObject)) ordered.Add(c);
            // Insertion sort: stable, allocation-free, and there are only a few canvases.
            for (int i = 1; i < ordered.Count; i++)
            {
                var x = ordered[i];
                int j = i - 1;
                while (j >= 0 && Before(x, ordered[j])) { ordered[j + 1] = ordered[j]; j--; }
                ordered[j + 1] = x;
            }
            return ordered;
        }
    }

    static bool Before(Canvas a, Canvas b) =>
        a.sortOrder != b.sortOrder ? a.sortOrder < b.sortOrder : HierarchyOrder.Compare(a.SceneObject, b.SceneObject) < 0;

    static bool HasCanvasAbove(SceneObject o)
    {
        // As in layout: any canvas above makes this one a plain container of it.
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.GetComponent<Canvas>() != null) return true;
        return false;
    }

    /// <summary>
    /// Lays out every showing UI object, in draw order, into a list that stays valid until the next call.
    /// Inactive objects and everything under them are left out.
    /// </summary>
    public List<UINode> BuildNodes()
    {
        nodes.Clear();
        var screen = World.ScreenSize;
        var canvasList = OrderedCanvases;
        var screenRect = new ScreenRect(0, 0, screen.X, screen.Y);
        for (int i = 0; i < canvasList.Count; i++)
        {
            var c = canvasList[i];
            var frame = UIFrame.ForCanvas(screen, c.ScaleFor(screen));
            Visit(c.SceneObject, frame, 1f, true, true, screenRect, i, 0f);
        }
        return nodes;
    }

    void Visit(SceneObject o, UIFrame frame, float alpha, bool interactable, bool blocks, ScreenRect clip, int canvas, float rotation)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var g = o.GetComponent<PanelGroup>();
        if (g != null && g.Enabled)
        {
            if (g.ignoreParentGroups) { alpha = g.Alpha; interactable = g.interactable; blocks = g.blocksRaycasts; }
            else { alpha *= g.Alpha; interactable &= g.interactable; blocks &= g.blocksRaycasts; }
        }
        var rect = frame.ScreenRect;
        var rot = o.Transform.LocalRotation;
        if (rot != Quaternion.Identity) rotation += MathUtil.ToEuler(rot).Z;
        var clipHere = o.GetComponent<RectClip>();
        if (clipHere != null && clipHere.Enabled) clip = clip.Intersect(rect);
        nodes.Add(new UINode
        {
            Object = o, Frame = frame, Rect = rect, Clip = clip, Alpha = alpha,
            GroupInteractable = interactable, GroupBlocksRaycasts = blocks, CanvasIndex = canvas, Rotation = rotation,
        });
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveInHierarchy) Visit(child, frame.Child(child), alpha, interactable, blocks, clip, canvas, rotation);
        }
    }
}

/// <summary>Order of objects in the hierarchy: scenes in load order, roots in order, parents before children.</summary>
public static class HierarchyOrder
{
    public static int Compare(SceneObject a, SceneObject b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        SceneObject x = a, y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (x == y) return Depth(a) < Depth(b) ? -1 : 1; // one is the other's ancestor
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        if (x.Parent != null) return IndexOf(x.Parent.Children, x).CompareTo(IndexOf(x.Parent.Children, y));
        var sx = x.Scene; var sy = y.Scene;
        if (sx != sy && sx != null && sy != null)
        {
            var loaded = sx.World.Scenes.Loaded;
            return IndexOf(loaded, sx).CompareTo(IndexOf(loaded, sy));
        }
        return sx == null ? 0 : IndexOf(sx.Roots, x).CompareTo(IndexOf(sx.Roots, y));
    }

    static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    static int IndexOf<T>(IReadOnlyList<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }
}
