using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>
/// Pointer and focus handling for the UI. Each frame, right after input is latched and before any component's
/// per-frame step, it hit-tests the pointer against the UI, top-most first (canvas sort order, then hierarchy
/// order, children above parents). The first image, text or control under the pointer that can be hit takes
/// it; the control it belongs to (itself or the nearest one above it) is pointed at, pressed and clicked. A
/// click is a press and a release over the same control. Panel groups that block no raycasts are passed
/// through; not-interactable ones still catch the pointer but do nothing. Navigation buttons move the
/// selection between controls, and submit presses the selected one.
/// </summary>
public sealed class UIEventSystem : WorldSystem
{
    public string pointerButton = InputState.Pointer;
    public string upButton = "UIUp";
    public string downButton = "UIDown";
    public string leftButton = "UILeft";
    public string rightButton = "UIRight";
    public string submitButton = "Submit";

    Selectable? hovered;
    Selectable? pressed;

    /// <summary>The control with keyboard and gamepad focus.</summary>
    public Selectable? Selected { get; private set; }

    /// <summary>
    /// While set, the navigation buttons move the focus only between controls under this object (an open
    /// dialog), so the focus never wanders to the screen behind it. Pointer hits are not affected.
    /// </summary>
    public SceneObject? FocusScope { get; set; }

    /// <summary>The control under the pointer in the last frame (null when none, or when the pointer hit a plain picture).</summary>
    public Selectable? Hovered => hovered;

    /// <summary>
    /// Whether the pointer is over something of the UI that catches it, so the game can ignore the press for
    /// the world. Answers for the pointer's current position; a pointer captured for looking around points at
    /// no UI.
    /// </summary>
    public bool IsPointerOverUI() => !World.Input.PointerCaptured && IsOverUI(World.Input.PointerPosition);

    public bool IsOverUI(Vector2 screenPoint) => HitTest(screenPoint, out _);

    /// <summary>
    /// The top-most thing at a screen point that catches the pointer; <paramref name="control"/> is the control
    /// it belongs to, if any (interactable or not).
    /// </summary>
    public bool HitTest(Vector2 p, out Selectable? control)
    {
        control = null;
        var nodes = World.GetSystem<UIServices>().BuildNodes();
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (!n.GroupBlocksRaycasts || !n.Rect.Contains(p) || !n.Clip.Contains(p) || !CatchesPointer(n.Object)) continue;
            control = OwningControl(n.Object);
            return true;
        }
        return false;
    }

    static bool CatchesPointer(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is Graphic g && g.raycastTarget) return true;
            if (c is Selectable) return true;
        }
        return false;
    }

    static Selectable? OwningControl(SceneObject o)
    {
        for (var x = o; x != null; x = x.Parent)
        {
            var comps = x.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && s.Enabled && !s.IsDestroyed) return s;
            if (x.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    /// <summary>Gives focus to a control (or clears it).</summary>
    public void Select(Selectable? s)
    {
        if (Selected == s) return;
        if (Selected != null) Selected.selected = false;
        Selected = s;
        if (s != null) s.selected = true;
    }

    protected internal override void PhysicsStep(float deltaTime)
    {
        // Input was latched just before this hook; handling the UI here lets every component's per-frame
        // step see the results of this frame's clicks.
        HandlePointer();
        HandleNavigation();
    }

    void HandlePointer()
    {
        var input = World.Input;
        var p = input.PointerPosition;
        Selectable? under = null;
        // While the game holds the pointer for looking around its position means nothing to the UI, and its
        // button is the trigger, not a click.
        if (!input.PointerCaptured)
        {
            HitTest(p, out under);
            if (under != null && !under.IsInteractable) under = null;
        }
        else if (pressed != null) SetPressed(null);

        if (hovered != under)
        {
            if (hovered != null) hovered.hovered = false;
            hovered = under;
            if (hovered != null) hovered.hovered = true;
        }

        if (input.GetButtonDown(pointerButton) && !input.PointerCaptured)
        {
            SetPressed(under);
            // Using the pointer drops the keyboard focus, so a clicked button does not stay highlighted.
            Select(null);
            if (under != null) Safely(under, static (c, at) => c.OnPointerDown(at), p);
        }
        else if (pressed != null && input.GetButton(pointerButton))
        {
            if (pressed.IsInteractable) Safely(pressed, static (c, at) => c.OnPointerDrag(at), p);
        }

        if (input.GetButtonUp(pointerButton) || (pressed != null && !input.GetButton(pointerButton)))
        {
            var was = pressed;
            SetPressed(null);
            if (was != null && was == under && was.IsInteractable) Safely(was, static (c, _) => c.OnPointerClick(), p);
        }
    }

    /// <summary>
    /// Runs a control's response; a failing click handler is logged and the frame goes on, so one broken
    /// button never stops the game.
    /// </summary>
    void Safely(Selectable control, Action<Selectable, Vector2> action, Vector2 pointer)
    {
        try
        {
            action(control, pointer);
        }
        catch (Exception e)
        {
            var cause = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
            World.Log.Error($"'{control.SceneObject.Path}' failed to handle the pointer: {cause.Message}", cause);
        }
    }

    void SetPressed(Selectable? s)
    {
        if (pressed != null) pressed.held = false;
        pressed = s;
        if (s != null) s.held = true;
    }

    void HandleNavigation()
    {
        var input = World.Input;
        // While the game holds the pointer for looking around, the navigation buttons are the player's (the
        // arrows walk, the pad's A jumps): they move no focus and press no control.
        if (input.PointerCaptured) return;
        Vector2 dir = Vector2.Zero;
        if (input.GetButtonDown(upButton)) dir = new Vector2(0, -1);
        else if (input.GetButtonDown(downButton)) dir = new Vector2(0, 1);
        else if (input.GetButtonDown(leftButton)) dir = new Vector2(-1, 0);
        else if (input.GetButtonDown(rightButton)) dir = new Vector2(1, 0);
        bool submit = input.GetButtonDown(submitButton);
        if (dir == Vector2.Zero && !submit) return;

        if (Selected != null && (!Selected.IsInteractable || !InScope(Selected))) Select(null);
        if (Selected == null)
        {
            // The first press only shows where the focus is.
            Select(FirstControl());
            return;
        }
        if (submit) { Safely(Selected, static (c, _) => c.OnSubmit(), Vector2.Zero); return; }
        if (Selected.OnNavigate(dir)) return;
        var next = Neighbour(Selected, dir);
        if (next != null) Select(next);
    }

    /// <summary>Whether a control is under the focus scope (every control is when there is none).</summary>
    public bool InScope(Selectable s)
    {
        var scope = FocusScope;
        if (scope == null || scope.IsDestroyed) return true;
        for (var o = s.SceneObject; o != null; o = o.Parent)
            if (o == scope) return true;
        return false;
    }

    /// <summary>The first interactable control (of the focus scope, if one is set) of the top-most canvas that has one.</summary>
    public Selectable? FirstControl()
    {
        var nodes = World.GetSystem<UIServices>().BuildNodes();
        Selectable? best = null;
        int bestCanvas = -1;
        for (int i = 0; i < nodes.Count; i++)
        {
            var s = nodes[i].Object.GetComponent<Selectable>();
            if (s == null || !s.IsInteractable || !nodes[i].GroupBlocksRaycasts || !InScope(s)) continue;
            if (nodes[i].CanvasIndex > bestCanvas) { best = s; bestCanvas = nodes[i].CanvasIndex; }
        }
        return best;
    }

    /// <summary>The nearest interactable control in a direction, favouring ones straight ahead.</summary>
    Selectable? Neighbour(Selectable from, Vector2 dir)
    {
        var origin = from.SceneObject.GetComponent<UIRect>()?.ScreenRect.Center ?? UIFrame.Of(from.SceneObject).ScreenRect.Center;
        var nodes = World.GetSystem<UIServices>().BuildNodes();
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < nodes.Count; i++)
        {
            var s = nodes[i].Object.GetComponent<Selectable>();
            if (s == null || s == from || !s.IsInteractable || !nodes[i].GroupBlocksRaycasts || !InScope(s)) continue;
            var d = nodes[i].Rect.Center - origin;
            float ahead = Vector2.Dot(d, dir);
            if (ahead <= 0) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = ahead + 2f * side;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    protected internal override void ComponentRemoved(Behaviour component)
    {
        if (component == hovered) hovered = null;
        if (component == pressed) pressed = null;
        if (component == Selected) Selected = null;
    }

    protected internal override void SceneUnloaded(Scene scene)
    {
        if (FocusScope is { IsDestroyed: true }) FocusScope = null;
    }
}
