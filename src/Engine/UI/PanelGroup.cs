namespace Velmora.Engine.UI;

/// <summary>
/// Controls a whole panel at once: its opacity, whether its controls respond, and whether it catches the
/// pointer at all. Groups inside groups multiply their opacity and both flags must allow, unless a group
/// ignores its parents.
/// </summary>
public sealed class PanelGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    /// <summary>When off, nothing in the panel is hit by the pointer: clicks pass to what lies below.</summary>
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>This group's own opacity, kept within 0 to 1.</summary>
    public float Alpha => float.IsNaN(alpha) ? 0f : Math.Clamp(alpha, 0f, 1f);

    /// <summary>Opacity of an object after every enabled group on it and above it.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        float a = 1f;
        for (var o = obj; o != null; o = o.Parent)
        {
            var g = o.GetComponent<PanelGroup>();
            if (g == null || !g.Enabled) continue;
            a *= g.Alpha;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }

    /// <summary>Whether every enabled group on the object and above it lets its controls respond.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var g = o.GetComponent<PanelGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    /// <summary>Whether every enabled group on the object and above it lets the pointer hit it.</summary>
    public static bool AllowsRaycasts(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var g = o.GetComponent<PanelGroup>();
            if (g == null || !g.Enabled) continue;
            if (!g.blocksRaycasts) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }
}
