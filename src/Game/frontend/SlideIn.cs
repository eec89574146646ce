using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// A dialog that arrives instead of appearing: each time its object is shown, its window slides in from an
/// offset to where the content placed it with an overshooting ease, and its dimmed backdrop fades in. Runs in
/// real time, so it works over a paused game.
/// </summary>
public sealed class SlideIn : Behaviour
{
    /// <summary>The part that slides (the dialog's window).</summary>
    public UIRect? window;
    /// <summary>Where the window starts, in canvas units from its place (positive y is below).</summary>
    public Vector2 from = new(0, 160);
    public float duration = 0.35f;
    /// <summary>The backdrop behind the window, faded from clear to its own opacity.</summary>
    public Image? dim;
    public Ease ease = Ease.OutBack;

    Vector2 rest;
    float dimAlpha;
    bool measured;

    protected override void OnEnabled()
    {
        if (window == null) return;
        if (!measured)
        {
            rest = window.anchoredPosition;
            dimAlpha = dim?.color.A ?? 0f;
            measured = true;
        }
        var tweens = World.GetSystem<TweenSystem>();
        tweens.Cancel(window);
        window.anchoredPosition = rest + from;
        Tween.MoveAnchored(window, rest, duration).SetEase(ease).SetRealTime();
        if (dim != null)
        {
            tweens.Cancel(dim);
            dim.SetAlpha(0f);
            Tween.Alpha(dim, dimAlpha, duration * 0.6f).SetRealTime();
        }
    }

    /// <summary>Where the window rests once it has arrived.</summary>
    public Vector2 RestPosition => measured ? rest : window?.anchoredPosition ?? Vector2.Zero;
}
