namespace Velmora.Engine.UI;

/// <summary>
/// An on-screen button that holds a named input button: held while a touch that began on it stays on it,
/// released when the pointer slides off (held again if it slides back) or lets go. Shows the pressed tint
/// while held.
/// </summary>
public sealed class TouchButton : TouchControl
{
    /// <summary>The input button held, e.g. "Fire", "Jump", "Select Next Weapon".</summary>
    public string buttonName = "Fire";

    bool holding;

    /// <summary>The named button is being held by this control.</summary>
    public bool IsHolding => holding;

    public TouchButton()
    {
        pressedColor = new Color(0.6f, 0.6f, 0.6f);
    }

    protected internal override void OnFrame()
    {
        base.OnFrame();
        bool hold = IsTouched && hovered;
        // Written every frame while held: the desktop writes its own state of every button before each frame,
        // and a press made after that still counts at the next latch.
        if (hold) World.Input.SetButton(buttonName, true);
        else if (holding) World.Input.SetButton(buttonName, false);
        holding = hold;
    }

    protected override void TouchEnded()
    {
        if (!holding) return;
        holding = false;
        World.Input.SetButton(buttonName, false);
    }
}
