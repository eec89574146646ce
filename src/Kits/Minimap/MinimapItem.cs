using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>Marks an object (an enemy, a vehicle) to be shown as a dot on the minimap while it is active.</summary>
public sealed class MinimapItem : Behaviour
{
    public Color color = new(0.9f, 0.15f, 0.1f);
    public float size = 8f;
    public string sprite = "minimap_dot";
    /// <summary>The dot turns with the object (an arrow-shaped icon).</summary>
    public bool rotateIcon;

    [RuntimeOnly] public Minimap? minimap;

    bool removed;

    /// <summary>The map dot standing for this item, while it is shown.</summary>
    public SceneObject? Dot { get; internal set; }
    public bool IsRemoved => removed;

    protected override void OnEnabled()
    {
        if (removed) return;
        if (minimap is { IsDestroyed: true }) minimap = null;
        minimap ??= World.FindObjectOfType<Minimap>();
        minimap?.Register(this);
    }

    protected override void OnDisabled() => minimap?.Unregister(this);

    /// <summary>Takes the item off the map at once (a dead NPC): its dot is not drawn again.</summary>
    public void RemoveNow()
    {
        removed = true;
        minimap?.Unregister(this);
        Enabled = false;
    }
}
