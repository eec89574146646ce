using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The floating health bar shared by soldiers, NPCs and vehicles: a HUD panel whose first child holds the
/// fill image, shown for a while after each hit and placed every frame over its owner.
/// </summary>
static class FloatingHealthBar
{
    public const float ShowSeconds = 1.5f;

    /// <summary>Makes the bar's panel under the HUD; null (with a warning) when there is no HUD to hold it.</summary>
    public static SceneObject? Create(Behaviour owner, SceneObject? template, out Image? fill) =>
        Create(owner, template, null, 0, out fill);

    /// <summary>
    /// Makes the bar's panel under <paramref name="parent"/> (the HUD when not given), taking the fill image
    /// from the child at <paramref name="fillChild"/>; null (with a warning) when there is nothing to hold it.
    /// </summary>
    public static SceneObject? Create(Behaviour owner, SceneObject? template, SceneObject? parent, int fillChild, out Image? fill)
    {
        fill = null;
        if (template == null) return null;
        parent ??= Hud(owner)?.SceneObject;
        if (parent == null)
        {
            owner.Log.Warning($"'{owner.Name}' has no HUD to show its health bar on.");
            return null;
        }
        var panel = owner.Instantiate(template, parent.Transform);
        if (panel.Children.Count > fillChild) fill = panel.Children[fillChild].GetComponent<Image>();
        if (fill != null) fill.fillAmount = 1f;
        return panel;
    }

    static InGameUIController? Hud(Behaviour owner) =>
        InGameController.Instance?.ref_InGameUIController ?? owner.World.FindObjectOfType<InGameUIController>();

    /// <summary>One frame of a shown bar kept over its owner's local point; returns whether it is still shown.</summary>
    public static bool Step(Behaviour owner, SceneObject? panel, ref float timeLeft, Vector3 localOffset, Vector3 screenOffset)
    {
        if (Show(owner, panel, ref timeLeft)) PlaceInPanel(owner, panel!, localOffset, screenOffset);
        return StillShown(panel, ref timeLeft);
    }

    /// <summary>One frame of a shown bar whose centre sits on the screen point of a world point.</summary>
    public static bool StepAtScreenPoint(Behaviour owner, SceneObject? panel, ref float timeLeft, Vector3 worldPoint)
    {
        if (Show(owner, panel, ref timeLeft)) PlaceOnScreen(panel!, worldPoint);
        return StillShown(panel, ref timeLeft);
    }

    /// <summary>Counts the time down and shows the panel; true when there is a panel to place.</summary>
    static bool Show(Behaviour owner, SceneObject? panel, ref float timeLeft)
    {
        timeLeft -= owner.Time.DeltaTime;
        if (panel == null || panel.IsDestroyed) return false;
        panel.SetActive(true);
        return true;
    }

    static bool StillShown(SceneObject? panel, ref float timeLeft)
    {
        if (timeLeft > 0) return true;
        timeLeft = ShowSeconds;
        panel?.SetActive(false);
        return false;
    }

    static void PlaceInPanel(Behaviour owner, SceneObject panel, Vector3 localOffset, Vector3 screenOffset)
    {
        var camera = Camera.Main;
        var rect = panel.GetComponent<UIRect>();
        if (camera == null || rect == null) return;
        var v = camera.WorldToViewportPoint(owner.Transform.TransformPoint(localOffset));
        if (v.Z <= 0)
        {
            // Behind the camera the projection mirrors the point: hide the bar rather than draw it elsewhere.
            panel.SetActive(false);
            return;
        }
        var size = rect.Size;
        rect.anchoredPosition = new Vector2((v.X - 0.5f) * size.X + screenOffset.X, (v.Y - 0.5f) * size.Y + screenOffset.Y);
    }

    static void PlaceOnScreen(SceneObject panel, Vector3 worldPoint)
    {
        var camera = Camera.Main;
        var rect = panel.GetComponent<UIRect>();
        if (camera == null || rect == null) return;
        var s = camera.WorldToScreenPoint(worldPoint);
        if (s.Z <= 0)
        {
            panel.SetActive(false);
            return;
        }
        rect.SetScreenPosition(new Vector2(s.X, s.Y));
    }
}
