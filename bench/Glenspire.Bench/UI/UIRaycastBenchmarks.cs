using System.Numerics;
using BenchmarkDotNet.Attributes;
using Glenspire.Engine;
using Glenspire.Engine.Input;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Platform;
using Glenspire.Engine.UI;

namespace Glenspire.Bench.UI;

/// <summary>
/// A screen-sized UI: a main canvas of 20 panels holding 10 rows of an image and a text each (420 graphics, one
/// scroll view clipped by a mask) under a popup canvas with its own 11 graphics. Measures a pointer hit test, the
/// list of graphics the draw pass walks, and a headless frame with the pointer over a row (hover hit test and
/// layout pass).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class UIRaycastBenchmarks
{
    private static readonly Vector2 OverRow = new(70f, 330f);

    private readonly List<Graphic> _graphics = [];
    private GameRuntime _runtime = new();

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime { App = new FixedAppInfo { ScreenWidth = 1280, ScreenHeight = 720 } };
        var main = _runtime.CreateObject("Main").AddComponent<Canvas>();
        for (var p = 0; p < 20; p++)
        {
            var panel = Element($"Panel{p}", main.GameObject, p % 5 * 250f, p / 5 * 180f, 240f, 170f);
            panel.AddComponent<Image>();
            if (p == 1)
            {
                panel.AddComponent<RectMask>();
            }
            for (var r = 0; r < 10; r++)
            {
                var row = Element($"Row{r}", panel, 5f, r * 16f, 230f, 15f);
                row.AddComponent<Image>();
                var label = Element("Label", row, 2f, 0f, 200f, 15f);
                label.AddComponent<Text>().Content = $"Row {r}";
            }
        }
        var popup = _runtime.CreateObject("Popup").AddComponent<Canvas>();
        popup.SortingOrder = 10;
        var window = Element("Window", popup.GameObject, 900f, 500f, 300f, 200f);
        window.AddComponent<Image>();
        for (var b = 0; b < 10; b++)
        {
            Element($"Button{b}", window, 10f, b * 19f, 100f, 18f).AddComponent<Image>();
        }
        InputState.Of(_runtime).PointerPosition = OverRow;
        _runtime.Step(1f / 60f);
    }

    [Benchmark]
    public Graphic? Raycast_Pointer() => UIRaycaster.Raycast(_runtime, OverRow);

    [Benchmark]
    public int RaycastAll_Pointer() => UIRaycaster.RaycastAll(_runtime, OverRow).Count;

    [Benchmark]
    public int DrawList_Build()
    {
        UIRaycaster.DrawList(_runtime, _graphics);
        return _graphics.Count;
    }

    [Benchmark]
    public void Frame_Screen() => _runtime.Step(1f / 60f);

    private GameObject Element(string name, GameObject parent, float x, float y, float width, float height)
    {
        var o = _runtime.CreateObject(name, parent);
        var rect = o.Transform.EnsureRect();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return o;
    }
}
