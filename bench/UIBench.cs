using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine;
using Velmora.Engine.Tweening;
using Velmora.Engine.UI;

namespace Velmora.Bench;

/// <summary>
/// A HUD-sized UI: 40 panels of a button, a fill bar and a label under one canvas, with a looping tween on
/// each panel. Building the draw list and stepping a frame (pointer hit test, tweens) should allocate nothing
/// once the texts are laid out.
/// </summary>
[MemoryDiagnoser]
public class UIBench
{
    World world = null!;
    readonly List<UIDrawItem> items = new(256);

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        world.ScreenSize = new Vector2(1920, 1080);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 40; i++)
        {
            var panel = new SceneObject("Panel " + i);
            panel.SetParent(canvas, keepWorldPosition: false);
            var r = panel.AddComponent<UIRect>();
            r.SetAnchor(Vector2.Zero, new Vector2(30 * (i % 8), 120 * (i / 8)), new Vector2(150, 100));
            panel.AddComponent<PanelGroup>().alpha = 0.9f;
            panel.AddComponent<Image>();
            panel.AddComponent<Button>();

            var bar = new SceneObject("Bar");
            bar.SetParent(panel, keepWorldPosition: false);
            bar.AddComponent<UIRect>().SetStretch(10, 60, 10, 10);
            var img = bar.AddComponent<Image>();
            img.imageType = ImageType.Filled;
            img.fillAmount = 0.5f;

            var label = new SceneObject("Label");
            label.SetParent(panel, keepWorldPosition: false);
            label.AddComponent<UIRect>().SetStretch(10, 10, 10, 50);
            label.AddComponent<Text>().text = "TARGET: " + i;

            Tween.Scale(panel, new Vector3(1.1f), 1f).SetLoops(-1, LoopType.PingPong);
        }
        world.Input.PointerPosition = new Vector2(300, 300);
        for (int i = 0; i < 3; i++) world.Step(1f / 60f);
        Collect();
    }

    [Benchmark]
    public int Collect()
    {
        items.Clear();
        UIRenderer.Collect(world, items);
        return items.Count;
    }

    [Benchmark]
    public void Frame() => world.Step(1f / 60f);
}
