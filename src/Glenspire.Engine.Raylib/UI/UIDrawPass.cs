/*
 * Turns the graphics of the UI into draw commands, one pass at a time. Draw collects the graphics,
 * prepares their fonts and hands each to DrawGraphic, which finds its place and clip and sends it,
 * outline copies first, through DrawOne to the image or text path. Layout is worked out with y
 * growing upwards and is flipped to y growing downwards by the screen height as commands are made.
 * The draw list, window size and layout memo are fields set up at the start of Draw, so the
 * drawing helpers count on being called from there.
 */
using System.Numerics;
using Glenspire.Engine.Transforms;
using Glenspire.Engine.UI;
using Glenspire.Engine.Raylib.Drawing;
using Raylib_cs;
using EngineColor = Glenspire.Engine.Geometry.Color;
using Image = Glenspire.Engine.UI.Image;
using Rl = Raylib_cs.Raylib;

namespace Glenspire.Engine.Raylib.UI;

/// <summary>
/// Draws the root canvases over the 3D picture, lowest sorting order first, each canvas's graphics in draw order:
/// images as sprites or plain rectangles, texts line by line with their fonts and colour runs, outlines behind
/// their graphics, the caret of the focused input field, all clipped by their masks.
/// </summary>
public sealed class UIDrawPass(FontLibrary fonts, SpriteTextures textures) : IDrawPass
{
    private readonly List<Graphic> _graphics = [];
    /// <summary>
    /// Pieces of the run being drawn, filled by FontLibrary.Segments. The text loop never clears
    /// it, so it relies on each call replacing the previous run's pieces.
    /// </summary>
    private readonly List<(Font Font, string Text, bool FauxBold)> _segments = [];
    // Nothing a pass draws moves a screen, so each element's layout is worked out once a pass for it and its children.
    private readonly LayoutMemo _layout = new();
    // The window's size for this pass, asked once rather than for every image.
    private int _width;
    private int _height;
    private DrawList _gl = null!;

    public DrawStage Stage => DrawStage.Overlay;

    /// <summary>After the program's own overlays, so screens sit on top.</summary>
    public int Order => 100;

    public void Draw(RaylibRenderer renderer, GameRuntime runtime)
    {
        var height = Rl.GetScreenHeight();
        _gl = renderer.Gl;
        _width = Rl.GetScreenWidth();
        _height = height;
        UIRaycaster.DrawList(runtime, _graphics);
        // Must come before the first layout lookup of the pass, as the memo outlives the pass and
        // elements may have moved since.
        _layout.Begin();
        try
        {
            // A separate walk, so that the fonts have been given the characters of all texts
            // before the first command is issued.
            foreach (var graphic in _graphics)
            {
                if (graphic is Text text)
                {
                    fonts.Prepare(text.EffectiveFont, text.Content);
                }
            }
            foreach (var graphic in _graphics)
            {
                DrawGraphic(graphic, height, runtime);
            }
        }
        finally
        {
            // The list is kept for the next frame; it must not keep closed screens alive until then.
            _graphics.Clear();
        }
    }

    private void DrawGraphic(Graphic graphic, int screenHeight, GameRuntime runtime)
    {
        var go = graphic.GameObject;
        var mapping = UILayout.Mapping(go, _layout);
        var local = UILayout.LocalRect(go, _layout);
        var clip = UILayout.ClipRect(go, _layout);
        // A null clip means unmasked, while an empty one hides the graphic. Leaving here, before
        // the scissor starts, keeps starts and ends paired.
        if (clip is { } c && (c.Width <= 0f || c.Height <= 0f))
        {
            return;
        }
        if (clip is { } scissor)
        {
            // The scissor wants its top edge measured from the top: in a window 600 high, a clip
            // at Y 100 with height 50 starts at 600 - 100 - 50 = 450.
            _gl.Do(new GlScissor((int)MathF.Floor(scissor.X), (int)MathF.Floor(screenHeight - scissor.Y - scissor.Height),
                (int)MathF.Ceiling(scissor.Width), (int)MathF.Ceiling(scissor.Height)));
        }
        try
        {
            var color = graphic.DrawColor;
            if (Outline.Of(go) is { IsActiveAndEnabled: true } outline)
            {
                // The outline fades with its graphic: an effect alpha of 0.5 on a graphic of alpha
                // 0.5 gives 0.25.
                var effect = outline.EffectColor.WithAlpha(outline.EffectColor.A * color.A);
                var d = outline.EffectDistance;
                // One copy per diagonal, so the signs of the distance make no difference to the
                // set: (1, 2) and (-1, -2) give the same four shifts.
                ReadOnlySpan<Vector2> shifts = [new(d.X, d.Y), new(-d.X, d.Y), new(d.X, -d.Y), new(-d.X, -d.Y)];
                foreach (var shift in shifts)
                {
                    DrawOne(graphic, mapping, Shift(local, shift), screenHeight, effect, runtime, caret: false);
                }
            }
            // Drawn last to cover the middle of the outline copies, and the only call that allows
            // a caret, which would otherwise appear five times.
            DrawOne(graphic, mapping, local, screenHeight, null, runtime, caret: true);
        }
        finally
        {
            if (clip is not null)
            {
                _gl.Do(default(GlEndScissor));
            }
        }
    }

    /// <summary>
    /// A null override keeps the graphic's own colours. Graphics that are neither image nor text
    /// draw nothing here.
    /// </summary>
    private void DrawOne(Graphic graphic, ScreenMapping mapping, Rect2 local, int screenHeight, EngineColor? overrideColor, GameRuntime runtime, bool caret)
    {
        switch (graphic)
        {
            case Image image:
                DrawImage(image, ToRaylib(mapping.Apply(local), screenHeight), overrideColor ?? image.DrawColor);
                break;
            case Text text:
                DrawText(text, mapping, local, screenHeight, overrideColor, runtime, caret);
                break;
        }
    }

    private void DrawImage(Image image, Rectangle dest, EngineColor color)
    {
        var tint = ToRaylib(color);
        // Tested before the texture lookup, so a hidden image never asks for its texture. Aspect
        // fitting only shrinks the rectangle within itself, so the answer still holds afterwards.
        if (ShowsNothing(dest, tint, _width, _height))
        {
            return;
        }
        if (image.Sprite is { } sprite && textures.Get(sprite.Texture) is { } texture)
        {
            var source = sprite.Region is { } r
                ? new Rectangle(r.X, r.Y, r.Width, r.Height)
                : new Rectangle(0, 0, texture.Width, texture.Height);
            // Fits the sprite centred inside the rectangle. A 100x50 source has aspect 2: in
            // 300x100 it becomes 200 wide, moved right by 50; in 100x100 it becomes 50 high, moved
            // down by 25. The height checks avoid dividing by zero.
            if (image.PreserveAspect && source.Height > 0 && dest.Height > 0)
            {
                var aspect = source.Width / source.Height;
                var fitted = dest.Width / dest.Height > aspect
                    ? new Rectangle(dest.X + ((dest.Width - (dest.Height * aspect)) / 2f), dest.Y, dest.Height * aspect, dest.Height)
                    : new Rectangle(dest.X, dest.Y + ((dest.Height - (dest.Width / aspect)) / 2f), dest.Width, dest.Width / aspect);
                dest = fitted;
            }
            _gl.Do(new GlTexture(texture, source, dest, tint));
            return;
        }
        // Reached without a sprite, or when its texture is not to be had.
        _gl.Do(new GlRectangle(dest, tint));
    }

    private void DrawText(Text text, ScreenMapping mapping, Rect2 local, int screenHeight, EngineColor? overrideColor, GameRuntime runtime, bool caret)
    {
        var layout = text.Layout(_layout);
        var font = text.EffectiveFont;
        var (h, v) = Split(text.Alignment);
        // Y grows upwards, so the free height is taken off the top edge: with 100 available and 40
        // used, middle alignment starts 30 below it.
        var top = local.Max.Y - (v * (local.Height - layout.Height));
        var scale = MathF.Abs(mapping.Scale.Y);
        var caretField = caret ? FocusedFieldOf(text) : null;
        // Indexed walks and a kept list of pieces: drawing a steady screen's texts allocates nothing.
        for (var l = 0; l < layout.Lines.Count; l++)
        {
            var line = layout.Lines[l];
            var x = local.X + (h * (local.Width - line.Width));
            for (var r = 0; r < line.Runs.Count; r++)
            {
                var run = line.Runs[r];
                var size = layout.FontSize * run.SizeScale;
                // Lowers a run smaller than its line to the line's bottom, then centres the glyphs
                // in the run's own height. For line height 30, run height 24 and size 20, that is
                // 6 + 2 = 8 below the top.
                var glyphTop = top - (line.Height - fonts.LineHeight(font, size)) - ((fonts.LineHeight(font, size) - size) / 2f);
                var color = ToRaylib(overrideColor is { } o ? o.WithAlpha(o.A * run.Color.A) : run.Color);
                fonts.Segments(font, run.Text, run.Bold, _segments);
                foreach (var (face, piece, fauxBold) in _segments)
                {
                    var p = mapping.Apply(new Vector2(x, glyphTop));
                    var at = new Vector2(p.X, screenHeight - p.Y);
                    _gl.Do(new GlText(face, piece, at, size * scale, color));
                    if (fauxBold)
                    {
                        // Imitates bold with a second copy moved right by a 24th of the drawn
                        // size, at least one pixel: 2 at size 48, 1 at size 12.
                        _gl.Do(new GlText(face, piece, at + new Vector2(MathF.Max(1f, size * scale / 24f), 0f), size * scale, color));
                    }
                    // Advances in local units, hence the unscaled size; the mapping applies the
                    // scale when the next piece is placed.
                    x += Rl.MeasureTextEx(face, piece, size, 0f).X;
                }
            }
            top -= line.Height;
        }
        // Shows the caret in alternate half seconds: at 0.3 the product truncates to 0 and it
        // shows, at 0.7 to 1 and it is hidden.
        if (caretField is not null && ((int)(runtime.Time.UnscaledTime * 2.0) % 2) == 0)
        {
            DrawCaret(text, caretField, layout, mapping, local, screenHeight, h, v);
        }
    }

    private void DrawCaret(Text text, InputField field, TextLayout layout, ScreenMapping mapping, Rect2 local, int screenHeight, float h, float v)
    {
        // The clamp keeps a caret position beyond the text from making the slice throw.
        var before = field.Text[..Math.Clamp(field.CaretPosition, 0, field.Text.Length)];
        var lineWidth = layout.Lines.Count > 0 ? layout.Lines[0].Width : 0f;
        // An empty text may have no lines, so the font's line height gives the caret its size.
        var lineHeight = layout.Lines.Count > 0 ? layout.Lines[0].Height : fonts.LineHeight(text.EffectiveFont, layout.FontSize);
        var x = local.X + (h * (local.Width - lineWidth)) + fonts.Measure(text.EffectiveFont, before, layout.FontSize);
        var top = local.Max.Y - (v * (local.Height - MathF.Max(layout.Height, lineHeight)));
        var a = mapping.Apply(new Vector2(x, top));
        var b = mapping.Apply(new Vector2(x, top - lineHeight));
        _gl.Do(new GlLine(new Vector2(a.X, screenHeight - a.Y), new Vector2(b.X, screenHeight - b.Y), 2f, ToRaylib(text.DrawColor)));
    }

    /// <summary>
    /// The field must name this very text as its component, so other texts below the same field get
    /// no caret.
    /// </summary>
    private static InputField? FocusedFieldOf(Text text) =>
        text.GameObject.GetComponentInParent<InputField>() is { IsFocused: true } field && field.TextComponent == text ? field : null;

    /// <summary>
    /// Whether a quad would leave every pixel as it is: fully transparent (its tint's alpha rounds to 0, so the blend
    /// keeps what is below) or wholly outside the window (an HP bar over a monster out of view). Such quads are not
    /// sent at all; a quad reaching into the window by any part is drawn.
    /// </summary>
    public static bool ShowsNothing(Rectangle dest, Raylib_cs.Color tint, int screenWidth, int screenHeight)
    {
        if (tint.A == 0)
        {
            return true;
        }
        // Width or height may be negative, so the edges are sorted before comparing.
        var left = MathF.Min(dest.X, dest.X + dest.Width);
        var right = MathF.Max(dest.X, dest.X + dest.Width);
        var top = MathF.Min(dest.Y, dest.Y + dest.Height);
        var bottom = MathF.Max(dest.Y, dest.Y + dest.Height);
        // Merely touching an edge counts as outside: a quad from -20 to 0 covers no pixel column.
        return right <= 0f || bottom <= 0f || left >= screenWidth || top >= screenHeight;
    }

    /// <summary>
    /// Shares of the free space left of and above the text: 0 keeps it at the left or top, 1 pushes
    /// it to the right or bottom.
    /// </summary>
    private static (float H, float V) Split(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };

    private static Rect2 Shift(Rect2 r, Vector2 by) => r with { X = r.X + by.X, Y = r.Y + by.Y };

    private static Rectangle ToRaylib(Rect2 r, int screenHeight) => new(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height);

    private static Raylib_cs.Color ToRaylib(EngineColor c)
    {
        // Clamping first keeps out-of-range channels from wrapping in the byte cast: 1.2 becomes
        // 255. An alpha of 0.001 rounds to 0, which ShowsNothing treats as invisible.
        static byte B(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return new Raylib_cs.Color(B(c.R), B(c.G), B(c.B), B(c.A));
    }
}
