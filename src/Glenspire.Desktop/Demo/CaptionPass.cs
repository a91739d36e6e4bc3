/*
 * Finds the captions each frame and queues two text commands for each one that is enabled and not
 * empty, first the shadow and then the text.
 */
using Glenspire.Engine;
using Glenspire.Engine.Raylib;
using Glenspire.Engine.Raylib.Drawing;

namespace Glenspire.Desktop.Demo;

/// <summary>Draws the captions of active objects in the overlay stage, with a soft shadow.</summary>
public sealed class CaptionPass : IDrawPass
{
    private readonly List<Caption> _captions = [];

    public DrawStage Stage => DrawStage.Overlay;

    public int Order => 100;

    public void Draw(RaylibRenderer renderer, GameRuntime runtime)
    {
        var gl = renderer.Gl;
        runtime.FindComponents(_captions);
        foreach (var caption in _captions)
        {
            if (!caption.Enabled || caption.Text.Length == 0)
            {
                continue;
            }
            // The cast drops the fraction, so 20.7 is drawn at pixel 20.
            var x = (int)caption.Position.X;
            var y = (int)caption.Position.Y;
            // Queued first and offset by 2 pixels, so the text covers all but the shadow's edge.
            gl.Do(new GlDefaultText(caption.Text, x + 2, y + 2, caption.FontSize, new Raylib_cs.Color(0, 0, 0, 160)));
            gl.Do(new GlDefaultText(caption.Text, x, y, caption.FontSize, RaylibSpace.ToColor(caption.Color)));
        }
    }
}
