using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

/// <summary>A headless world with one canvas authored at 1280x720.</summary>
sealed class UIFixture
{
    public readonly HeadlessHost Host;
    public readonly World World;
    public readonly Canvas Canvas;

    public UIFixture(float width = 1280, float height = 720, float match = 0.5f)
    {
        Host = new HeadlessHost();
        World = Host.World;
        World.ScreenSize = new Vector2(width, height);
        var root = new SceneObject("Canvas");
        Canvas = root.AddComponent<Canvas>();
        Canvas.referenceResolution = new Vector2(1280, 720);
        Canvas.matchWidthOrHeight = match;
    }

    public static UIRect Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPosition: false);
        var r = o.AddComponent<UIRect>();
        r.SetAnchor(anchor, position, size);
        return r;
    }

    /// <summary>A 200x100 button centred on the canvas (540, 310 to 740, 410 at 1280x720) with an image.</summary>
    public Button CentredButton(SceneObject? parent = null, string name = "Button")
    {
        var r = Rect(parent ?? Canvas.SceneObject, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        r.SceneObject.AddComponent<Image>();
        return r.SceneObject.AddComponent<Button>();
    }

    public SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, keepWorldPosition: false);
        return o;
    }

    public void PointerAt(float x, float y) => World.Input.PointerPosition = new Vector2(x, y);

    /// <summary>Presses and releases the pointer where it is, across two frames as a real click is.</summary>
    public void Click()
    {
        World.Input.SetButton(InputState.Pointer, true);
        Host.Step();
        World.Input.SetButton(InputState.Pointer, false);
        Host.Step();
    }

    public List<UIDrawItem> Draw()
    {
        var list = new List<UIDrawItem>();
        UIRenderer.Collect(World, list);
        return list;
    }
}

/// <summary>A component that counts the operations its bindings call.</summary>
sealed class ClickCounter : Behaviour
{
    public int count;
    public readonly List<string?> arguments = new();
    public void Pressed() => count++;
    public void PressedWith(string what) { count++; arguments.Add(what); }
}
