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
    public static SceneObject? Create(Behaviour owner, SceneObject? template, out Image? fill)
    {
        fill = null;
        if (template == null) return null;
        var hud = InGameController.Instance?.ref_InGameUIController ?? owner.World.FindObjectOfType<InGameUIController>();
        if (hud == null)
        {
            owner.Log.Warning($"'{owner.Name}' has no HUD to show its health bar on.");
            return null;
        }
        var panel = owner.Instantiate(template, hud.Transform);
        if (panel.Children.Count > 0) fill = panel.Children[0].GetComponent<Image>();
        if (fill != null) fill.fillAmount = 1f;
        return panel;
    }

    /// <summary>One frame of a shown bar; returns whether it is still shown.</summary>
    public static bool Step(Behaviour owner, SceneObject? panel, ref float timeLeft, Vector3 localOffset, Vector3 screenOffset)
    {
        timeLeft -= owner.Time.DeltaTime;
        if (panel != null && !panel.IsDestroyed)
        {
            panel.SetActive(true);
            Place(owner, panel, localOffset, screenOffset);
        }
        if (timeLeft > 0) return true;
        timeLeft = ShowSeconds;
        panel?.SetActive(false);
        return false;
    }

    static void Place(Behaviour owner, SceneObject panel, Vector3 localOffset, Vector3 screenOffset)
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
}
