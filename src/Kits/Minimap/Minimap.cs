using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Kits;

/// <summary>
/// The HUD's top-down map: a round or square panel in a corner of its canvas with the player's arrow at the
/// centre and a dot for every <see cref="MinimapItem"/>, placed by its position relative to the player. With
/// <see cref="rotateWithPlayer"/> the map turns so that the player's facing is up; otherwise north (+Z) is up
/// and the arrow turns. Items beyond the map's range sit on its edge. Everything is plain UI (images under a
/// clip rect), drawn by the host with the rest of the HUD.
/// </summary>
public sealed class Minimap : Behaviour
{
    public Transform? player;
    /// <summary>Metres from the centre to the edge of the map.</summary>
    public float range = 60f;
    /// <summary>Width and height of the map panel in canvas units.</summary>
    public float panelSize = 180f;
    /// <summary>Distance of the panel from the top-right corner.</summary>
    public float margin = 16f;
    public bool round = true;
    public bool rotateWithPlayer = true;
    public Color panelColor = new(0f, 0f, 0f, 0.45f);
    public string roundSprite = "minimap_round";
    public string squareSprite = "minimap_square";
    public string arrowSprite = "minimap_arrow";
    public Color arrowColor = Color.White;
    public float arrowSize = 16f;

    readonly List<MinimapItem> items = new();
    SceneObject? panel;
    UIRect? arrow;

    public IReadOnlyList<MinimapItem> Items => items;
    public SceneObject? Panel => panel;
    public UIRect? Arrow => arrow;

    /// <summary>Pixels (canvas units) per metre.</summary>
    public float Scale => range > 0 ? panelSize * 0.5f / range : 0f;

    public const string PanelName = "Minimap panel", ArrowName = "Player arrow", DotPrefix = "Dot ";

    protected override void OnFirstRun()
    {
        Build();
        player ??= World.FindObjectOfType<IPlayerStance>()?.BodyTransform ?? World.FindWithTag("Player")?.Transform;
        // Items that were enabled before the map existed.
        foreach (var item in World.FindObjectsOfType<MinimapItem>())
            if (item.IsActiveAndEnabled && !item.IsRemoved)
            {
                item.minimap = this;
                Register(item);
            }
    }

    // Built when first needed, after the scene has set the look fields. A copy of a built map brings its
    // panel along: that panel is taken over and the copied dots of the original's items are dropped.
    void Build()
    {
        if (panel != null) return;
        var existing = SceneObject.FindChild(PanelName);
        if (existing != null)
        {
            panel = existing;
            arrow = existing.FindChild(ArrowName)?.GetComponent<UIRect>();
            foreach (var child in existing.Children.ToArray())
                if (child.Name.StartsWith(DotPrefix, StringComparison.Ordinal))
                {
                    child.SetActive(false);
                    World.Destroy(child);
                }
            if (arrow != null) return;
            existing.SetActive(false);
            World.Destroy(existing);
        }
        panel = new SceneObject(PanelName);
        BuildPanel(panel);
    }

    void BuildPanel(SceneObject panel)
    {
        panel.SetParent(SceneObject, false);
        var rect = panel.AddComponent<UIRect>();
        rect.anchorMin = rect.anchorMax = new Vector2(1, 0);
        rect.pivot = new Vector2(1, 0);
        rect.anchoredPosition = new Vector2(-margin, margin);
        rect.sizeDelta = new Vector2(panelSize, panelSize);
        var back = panel.AddComponent<Image>();
        back.sprite = round ? roundSprite : squareSprite;
        back.color = panelColor;
        back.raycastTarget = false;
        panel.AddComponent<RectClip>();

        var arrowObj = new SceneObject(ArrowName);
        arrowObj.SetParent(panel, false);
        arrow = arrowObj.AddComponent<UIRect>();
        arrow.sizeDelta = new Vector2(arrowSize, arrowSize);
        var img = arrowObj.AddComponent<Image>();
        img.sprite = arrowSprite;
        img.color = arrowColor;
        img.raycastTarget = false;
    }

    public void Register(MinimapItem item)
    {
        if (item.IsRemoved || items.Contains(item)) return;
        Build();
        items.Add(item);
        var dot = new SceneObject(DotPrefix + item.SceneObject.Name);
        dot.SetParent(panel, false);
        var rect = dot.AddComponent<UIRect>();
        rect.sizeDelta = new Vector2(item.size, item.size);
        var img = dot.AddComponent<Image>();
        img.sprite = item.sprite;
        img.color = item.color;
        img.raycastTarget = false;
        item.Dot = dot;
        if (player != null) Place(item);
    }

    /// <summary>Takes the item's dot off the map at once.</summary>
    public void Unregister(MinimapItem item)
    {
        if (!items.Remove(item)) return;
        var dot = item.Dot;
        item.Dot = null;
        if (dot == null || dot.IsDestroyed) return;
        dot.SetActive(false);
        World.Destroy(dot);
    }

    /// <summary>Takes every item off the map at once.</summary>
    public void ClearItems()
    {
        for (int i = items.Count - 1; i >= 0; i--) Unregister(items[i]);
    }

    // After every component has moved this frame.
    protected override void OnAfterFrame()
    {
        if (player == null || player.SceneObject.IsDestroyed) return;
        if (arrow != null)
            arrow.Transform.LocalRotation = rotateWithPlayer ? Quaternion.Identity : MathUtil.FromEuler(0, 0, Yaw(player));
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.IsDestroyed || item.SceneObject.IsDestroyed)
            {
                Unregister(item);
                continue;
            }
            Place(item);
        }
    }

    void Place(MinimapItem item)
    {
        if (item.Dot == null || player == null) return;
        var rect = item.Dot.GetComponent<UIRect>()!;
        rect.anchoredPosition = MapOffset(item.Transform.Position);
        float turn = item.rotateIcon ? Yaw(item.Transform) - (rotateWithPlayer ? Yaw(player) : 0f) : 0f;
        rect.Transform.LocalRotation = turn == 0 ? Quaternion.Identity : MathUtil.FromEuler(0, 0, MathUtil.WrapSigned(turn));
    }

    /// <summary>
    /// Where a world point sits on the map, in canvas units from the centre (x right, y down), held inside
    /// the panel's circle or square.
    /// </summary>
    public Vector2 MapOffset(Vector3 worldPosition)
    {
        if (player == null) return Vector2.Zero;
        var rel = worldPosition - player.Position;
        float east = rel.X, north = rel.Z;
        if (rotateWithPlayer)
        {
            float yaw = Yaw(player) * MathUtil.Deg2Rad;
            float c = MathF.Cos(yaw), s = MathF.Sin(yaw);
            // Into the player's frame: his right and his facing, flat on the ground.
            (east, north) = (rel.X * c - rel.Z * s, rel.X * s + rel.Z * c);
        }
        var p = new Vector2(east, -north) * Scale;
        float edge = panelSize * 0.5f;
        if (round)
        {
            float len = p.Length();
            if (len > edge) p *= edge / len;
        }
        else
        {
            p = Vector2.Clamp(p, new Vector2(-edge), new Vector2(edge));
        }
        return p;
    }

    /// <summary>Heading in degrees, 0 along +Z, positive turning right.</summary>
    static float Yaw(Transform t)
    {
        var f = t.Forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }
}
