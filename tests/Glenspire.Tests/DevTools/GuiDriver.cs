using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Input;
using Glenspire.Engine.UI.Immediate;

namespace Glenspire.Tests.DevTools;

/// <summary>Reads what the immediate-mode GUI drew and clicks its controls by their captions, as the pointer would.</summary>
internal sealed class GuiDriver(GameRuntime runtime, Action step)
{
    public ImmediateGui Gui => ImmediateGui.Of(runtime);

    /// <summary>The texts drawn in the last frame, in order.</summary>
    public List<string> Texts => Gui.DrawList.Where(d => d.Kind == GuiDrawKind.Text).Select(d => d.Text).ToList();

    public bool Shows(string text) => Texts.Contains(text);

    /// <summary>Clicks the middle of the <paramref name="index"/>th text drawn as <paramref name="caption"/> and steps a frame.</summary>
    public void Click(string caption, int index = 0)
    {
        var drawn = Gui.DrawList.Where(d => d.Kind == GuiDrawKind.Text && d.Text == caption).ToList();
        Assert.True(drawn.Count > index, $"no '{caption}' drawn; drawn: {string.Join(" | ", Texts)}");
        ClickAt(drawn[index].Rect.Center);
    }

    /// <summary>Clicks a point of the GUI (upper left origin, Y down) and steps a frame.</summary>
    public void ClickAt(Vector2 at)
    {
        var input = InputState.Of(runtime);
        var p = new Vector2(at.X, runtime.App.ScreenHeight - at.Y);
        input.PressPrimary(p);
        input.ReleasePrimary(p);
        step();
    }
}
