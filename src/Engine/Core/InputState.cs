using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// The input layer the game reads: named buttons and axes, keys by name, and the pointer. A host (the desktop
/// window, or a test through the headless host) writes raw states at any time; the world latches them at the
/// start of each frame, so "pressed this frame" and "released this frame" hold for exactly one frame. A press
/// and release that both fall between two frames still counts as one frame held.
/// </summary>
public sealed class InputState
{
    sealed class Button
    {
        public bool Raw, PressedSinceLatch, Now, Previous;
    }

    readonly Dictionary<string, Button> buttons = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);

    /// <summary>Pointer position in screen pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; set; }
    /// <summary>Mouse wheel steps this frame (positive away from the user).</summary>
    public float ScrollDelta { get; private set; }
    float scrollRaw;

    /// <summary>While set, the game wants the pointer captured for looking around.</summary>
    public bool PointerCaptured { get; set; }

    public const string Pointer = "Pointer";

    public void SetButton(string name, bool down)
    {
        var b = Get(name);
        if (down && !b.Raw) b.PressedSinceLatch = true;
        b.Raw = down;
    }

    /// <summary>Presses and releases a button within the next frame.</summary>
    public void Tap(string name)
    {
        SetButton(name, true);
        SetButton(name, false);
    }

    public void SetAxis(string name, float value) => axes[name] = value;
    public void AddScroll(float steps) => scrollRaw += steps;

    public bool GetButton(string name) => buttons.TryGetValue(name, out var b) && b.Now;
    public bool GetButtonDown(string name) => buttons.TryGetValue(name, out var b) && b.Now && !b.Previous;
    public bool GetButtonUp(string name) => buttons.TryGetValue(name, out var b) && !b.Now && b.Previous;
    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Releases every button and zeroes every axis (focus lost, scene changed).</summary>
    public void ReleaseAll()
    {
        foreach (var b in buttons.Values) { b.Raw = false; b.PressedSinceLatch = false; }
        foreach (var k in axes.Keys.ToArray()) axes[k] = 0;
    }

    internal void Latch()
    {
        foreach (var b in buttons.Values)
        {
            b.Previous = b.Now;
            b.Now = b.Raw || b.PressedSinceLatch;
            b.PressedSinceLatch = false;
        }
        ScrollDelta = scrollRaw;
        scrollRaw = 0;
    }

    Button Get(string name)
    {
        if (!buttons.TryGetValue(name, out var b)) buttons[name] = b = new Button();
        return b;
    }
}
