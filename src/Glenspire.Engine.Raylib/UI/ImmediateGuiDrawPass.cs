/*
 * Walks the GUI's draw list in order, so later entries cover earlier ones, and turns each entry
 * into commands on the renderer's draw list. A clipped entry is wrapped in a scissor start and
 * end; inside it, a box becomes one rectangle, and a text is split into lines and then into pieces
 * of one font each by the font library.
 */
using System.Numerics;
using Glenspire.Engine.UI;
using Glenspire.Engine.UI.Immediate;
using Glenspire.Engine.Raylib.Drawing;
using Raylib_cs;
using EngineColor = Glenspire.Engine.Geometry.Color;
using Rl = Raylib_cs.Raylib;

namespace Glenspire.Engine.Raylib.UI;

/// <summary>
/// Draws what the immediate-mode GUI (<see cref="ImmediateGui"/>) drew this frame, over the screens: boxes as
/// rectangles, texts line by line in the system fonts (Hangul through the Korean face), each clipped to its rectangle.
/// </summary>
public sealed class ImmediateGuiDrawPass(FontLibrary fonts) : IDrawPass
{
    /// <summary>
    /// Refilled by Segments for each line and used up before the next, so one list serves every
    /// text.
    /// </summary>
    private readonly List<(Font Font, string Text, bool FauxBold)> _segments = [];

    public DrawStage Stage => DrawStage.Overlay;

    /// <summary>After the screens: developer overlays sit on top of everything.</summary>
    public int Order => 200;

    public void Draw(RaylibRenderer renderer, GameRuntime runtime)
    {
        var gl = renderer.Gl;
        var draws = ImmediateGui.Of(runtime).DrawList;
        for (var i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            if (d.Clip is { } clip)
            {
                // An empty clip shows nothing; skipping here, before the scissor starts and the
                // try is entered, leaves no scissor to end.
                if (clip.Width <= 0f || clip.Height <= 0f)
                    continue;
                gl.Do(new GlScissor((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height)));
            }
            try
            {
                if (d.Kind == GuiDrawKind.Box)
                    gl.Do(new GlRectangle(new Rectangle(d.Rect.X, d.Rect.Y, d.Rect.Width, d.Rect.Height), ToRaylib(d.Color)));
                else
                    DrawText(gl, d);
            }
            finally
            {
                // Runs even when drawing throws, so this clip cannot carry over to later entries.
                if (d.Clip is not null)
                    gl.Do(default(GlEndScissor));
            }
        }
    }

    private void DrawText(DrawList gl, GuiDrawCommand d)
    {
        var font = UIFont.Default;
        // Notes the characters of all lines first; otherwise a new character in a later line would
        // bake the atlas again midway.
        fonts.Prepare(font, d.Text);
        var lineHeight = fonts.LineHeight(font, d.FontSize);
        var color = ToRaylib(d.Color);
        var y = d.Rect.Y;
        foreach (var line in d.Text.Split('\n'))
        {
            var x = d.Rect.X;
            fonts.Segments(font, line, false, _segments);
            foreach (var (face, piece, _) in _segments)
            {
                // Centres the glyphs in the line: at size 16 the line height is 20, so the text
                // starts 2 below y.
                gl.Do(new GlText(face, piece, new Vector2(x, y + ((lineHeight - d.FontSize) / 2f)), d.FontSize, color));
                x += Rl.MeasureTextEx(face, piece, d.FontSize, 0f).X;
            }
            // An empty line has no pieces but still moves y down, which keeps blank lines.
            y += lineHeight;
        }
    }

    private static Raylib_cs.Color ToRaylib(EngineColor c)
    {
        // Clamping first keeps the cast within a byte: 1.2 gives 255, -0.5 gives 0.
        static byte B(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return new Raylib_cs.Color(B(c.R), B(c.G), B(c.B), B(c.A));
    }
}
