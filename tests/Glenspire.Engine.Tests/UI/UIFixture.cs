using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Input;
using Glenspire.Engine.Objects;
using Glenspire.Engine.Platform;
using Glenspire.Engine.UI;
using Glenspire.Engine.UI.Events;

namespace Glenspire.Tests.Engine.UI;

/// <summary>A headless runtime with one canvas at 1280x720 and helpers to place elements and work the pointer.</summary>
public sealed class UIFixture
{
    public UIFixture(int width = 1280, int height = 720)
    {
        App = new FixedAppInfo { ScreenWidth = width, ScreenHeight = height };
        Runtime = new GameRuntime { App = App };
        Canvas = Runtime.CreateObject("Canvas").AddComponent<Canvas>();
        Input = InputState.Of(Runtime);
    }

    public GameRuntime Runtime { get; }

    public FixedAppInfo App { get; }

    public Canvas Canvas { get; }

    public InputState Input { get; }

    public EventSystem Events => EventSystem.Find(Runtime)!;

    /// <summary>An element with its lower-left corner at (x, y) of its parent (anchors at the parent's lower-left).</summary>
    public GameObject Element(string name, float x, float y, float width, float height, GameObject? parent = null)
    {
        var o = Runtime.CreateObject(name, parent ?? Canvas.GameObject);
        var rect = o.Transform.EnsureRect();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, height);
        return o;
    }

    /// <summary>An element with an image that takes the pointer.</summary>
    public GameObject Panel(string name, float x, float y, float width, float height, GameObject? parent = null)
    {
        var o = Element(name, x, y, width, height, parent);
        o.AddComponent<Image>();
        return o;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(1f / 60f);
        }
    }

    public void MoveTo(float x, float y)
    {
        Input.PointerPosition = new Vector2(x, y);
        Step();
    }

    public void Press(float x, float y)
    {
        Input.PointerPosition = new Vector2(x, y);
        Input.PrimaryHeld = true;
        Step();
    }

    public void Release(float x, float y)
    {
        Input.PointerPosition = new Vector2(x, y);
        Input.PrimaryHeld = false;
        Step();
    }

    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    /// <summary>Presses at the start, moves in even steps to the end, and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Press(from.X, from.Y);
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Input.PointerPosition = p;
            Step();
        }
        Release(to.X, to.Y);
    }
}
