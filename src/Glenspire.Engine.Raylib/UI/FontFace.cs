using Glenspire.Engine.Logging;
using Glenspire.Engine.UI;
using Glenspire.Engine.Raylib.Drawing;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glenspire.Engine.Raylib.UI;

/// <summary>
/// One font file loaded into raylib. raylib bakes a glyph atlas from a list of code points; the face keeps the
/// code points texts have needed and bakes the atlas again, before the next measure or draw, when a new one
/// appears, so no text shows boxes for a character the file has.
/// </summary>
public sealed class FontFace : IDisposable
{
    /// <summary>The pixel size glyphs are baked at; drawing scales from it (with mipmaps for small sizes).</summary>
    public const int BakeSize = 64;

    private readonly TrueTypeCmap _cmap;
    private readonly GlyphSet _glyphs = new();
    private int _bakedVersion = -1;
    private Font _font;

    private readonly DrawList _gl;

    private FontFace(string path, TrueTypeCmap cmap, bool bold, DrawList gl)
    {
        _gl = gl;
        Path = path;
        _cmap = cmap;
        IsBold = bold;
    }

    public string Path { get; }

    public bool IsBold { get; }

    /// <summary>Opens a font file; null (logged) when it cannot be read as a font.</summary>
    public static FontFace? Open(string path, bool bold, DrawList? gl = null)
    {
        try
        {
            if (TrueTypeCmap.Read(File.ReadAllBytes(path)) is { } cmap)
            {
                return new FontFace(path, cmap, bold, gl ?? new DrawList());
            }
            EngineLog.Warn($"Font file {path} has no readable character map; skipped.");
        }
        catch (IOException e)
        {
            EngineLog.Warn($"Font file {path} could not be read: {e.Message}");
        }
        return null;
    }

    public bool HasGlyph(int codePoint) => _cmap.HasGlyph(codePoint);

    /// <summary>Notes a code point the face will draw.</summary>
    public void Need(int codePoint) => _glyphs.Add(codePoint);

    /// <summary>The raylib font holding every code point needed so far.</summary>
    public Font Font
    {
        get
        {
            if (_bakedVersion != _glyphs.Version)
            {
                Bake();
            }
            return _font;
        }
    }

    private void Bake()
    {
        _bakedVersion = _glyphs.Version;
        var codePoints = _glyphs.ToArray();
        Font font = default;
        var valid = false;
        _gl.Invoke(() =>
        {
            font = Rl.LoadFontEx(Path, BakeSize, codePoints, codePoints.Length);
            valid = Rl.IsFontValid(font);
            if (valid)
            {
                Rl.GenTextureMipmaps(ref font.Texture);
                Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            }
        });
        if (!valid)
        {
            EngineLog.Error($"raylib could not load the font {Path}.");
            return;
        }
        ReleaseFont();
        _font = font;
    }

    private void ReleaseFont()
    {
        if (_font.Texture.Id != 0)
        {
            // Glyphs of the old atlas may still wait in the draw batch, or in the frame's calls recorded so far.
            _gl.DrawRenderBatchActive();
            _gl.Do(new GlUnloadFont(_font));
            _font = default;
        }
    }

    public void Dispose() => ReleaseFont();

    private readonly record struct GlUnloadFont(Font Font) : IGlCommand
    {
        public void Run(GlFrame frame) => Rl.UnloadFont(Font);
    }
}
