using Glenspire.Engine.Logging;
using Glenspire.Engine.UI;
using Glenspire.Engine.Raylib.Drawing;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Glenspire.Engine.Raylib.UI;

/// <summary>
/// The faces behind the UI's font names, and text sizes measured with them. Every "Fonts/…" name maps to the
/// same chain of system faces: a Latin face (DejaVu Sans) and a Hangul face (NanumGothic, or another Korean .ttf),
/// bold ones first for names holding "Bold" or "Black". A character is drawn with the first face of the chain that
/// has it; one that no face has is drawn with raylib's built-in font, logged once per character.
/// </summary>
public sealed class FontLibrary : ITextMetrics, IDisposable
{
    private const int MaxMissingLogs = 20;

    private readonly List<FontFace> _regular = [];
    private readonly List<FontFace> _bold = [];
    private readonly HashSet<int> _loggedMissing = [];
    private readonly DrawList _gl;

    // Cutting and measuring run on the window's thread and never nest, so one buffer of each serves every call.
    private readonly List<(FontFace? Face, int Start)> _cuts = [];
    private readonly List<(Font Font, string Text, bool FauxBold)> _measured = [];

    /// <summary>Finds the system's faces; their atlases are baked through <paramref name="gl"/> (at once without one).</summary>
    public FontLibrary(DrawList? gl = null)
    {
        _gl = gl ?? new DrawList();
        AddFace(_bold, SystemFonts.FindLatin(bold: true), bold: true);
        AddFace(_bold, SystemFonts.FindHangul(bold: true), bold: true);
        AddFace(_regular, SystemFonts.FindLatin(bold: false), bold: false);
        AddFace(_regular, SystemFonts.FindHangul(bold: false), bold: false);
        _bold.AddRange(_regular);
        if (_regular.Count == 0)
        {
            EngineLog.Warn("No system font found (fontconfig's fc-match gave no .ttf/.otf face); texts use raylib's built-in font.");
        }
        else if (!_regular.Any(f => f.HasGlyph(SystemFonts.HangulSample)))
        {
            EngineLog.Warn("No Hangul font found; Korean texts fall back to raylib's built-in font. Install a Korean .ttf font such as fonts-nanum.");
        }
        else
        {
            EngineLog.Info($"UI fonts: {string.Join(", ", _regular.Select(f => Path.GetFileName(f.Path)))}");
        }
    }

    /// <summary>The faces tried for a font, in order.</summary>
    public IReadOnlyList<FontFace> Chain(UIFont font, bool bold = false) => bold || IsBoldName(font.Name) ? _bold : _regular;

    /// <summary>
    /// The text cut into pieces drawn with one raylib font each, with whether the piece needs a drawn-twice bold
    /// because its face is not a bold one.
    /// </summary>
    public List<(Font Font, string Text, bool FauxBold)> Segments(UIFont font, string text, bool bold)
    {
        var pieces = new List<(Font Font, string Text, bool FauxBold)>();
        Segments(font, text, bold, pieces);
        return pieces;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the pieces of <see cref="Segments(UIFont, string, bool)"/>;
    /// a text drawn with one face is its own single piece, so drawing it allocates nothing.
    /// </summary>
    public void Segments(UIFont font, string text, bool bold, List<(Font Font, string Text, bool FauxBold)> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var chain = Chain(font, bold);
        _cuts.Clear();
        for (var i = 0; i < text.Length; i++)
        {
            var at = i;
            var face = FaceFor(chain, CodePoints.Next(text, ref i));
            if (_cuts.Count == 0 || _cuts[^1].Face != face)
            {
                _cuts.Add((face, at));
            }
        }
        // Fonts are read once every character is noted, so no piece holds an atlas that a later character re-bakes.
        for (var c = 0; c < _cuts.Count; c++)
        {
            var (face, start) = _cuts[c];
            var end = c + 1 < _cuts.Count ? _cuts[c + 1].Start : text.Length;
            var piece = start == 0 && end == text.Length ? text : text[start..end];
            results.Add((face?.Font ?? Rl.GetFontDefault(), piece, bold && face is { IsBold: false }));
        }
        _cuts.Clear();
    }

    /// <summary>
    /// Notes every character of a text with the face that will draw it, without baking, so the texts of a frame
    /// can be gathered first and each atlas baked once.
    /// </summary>
    public void Prepare(UIFont font, string text)
    {
        Note(Chain(font), text);
        if (text.Contains("<b>", StringComparison.Ordinal))
        {
            Note(Chain(font, bold: true), text);
        }
    }

    public float Measure(UIFont font, string text, float size, bool bold = false)
    {
        Segments(font, text, bold, _measured);
        var width = 0f;
        foreach (var (f, piece, _) in _measured)
        {
            width += Rl.MeasureTextEx(f, piece, size, 0f).X;
        }
        _measured.Clear();
        return width;
    }

    public float LineHeight(UIFont font, float size) => size * 1.25f;

    public bool HasGlyph(UIFont font, int codePoint) => Chain(font).Any(f => f.HasGlyph(codePoint));

    public void Dispose()
    {
        foreach (var face in _regular.Concat(_bold).Distinct())
        {
            face.Dispose();
        }
    }

    private void Note(IReadOnlyList<FontFace> chain, string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            FaceFor(chain, CodePoints.Next(text, ref i));
        }
    }

    private FontFace? FaceFor(IReadOnlyList<FontFace> chain, int cp)
    {
        for (var i = 0; i < chain.Count; i++)
        {
            var face = chain[i];
            if (face.HasGlyph(cp))
            {
                face.Need(cp);
                return face;
            }
        }
        if (cp > 0x20 && _loggedMissing.Count < MaxMissingLogs && _loggedMissing.Add(cp))
        {
            EngineLog.Warn($"No font face has U+{cp:X4}; it is drawn with raylib's built-in font.");
        }
        return null;
    }

    private void AddFace(List<FontFace> list, string? path, bool bold)
    {
        if (path is not null && FontFace.Open(path, bold, _gl) is { } face)
        {
            list.Add(face);
        }
    }

    private static bool IsBoldName(string name) =>
        name.Contains("Bold", StringComparison.OrdinalIgnoreCase) || name.Contains("Black", StringComparison.OrdinalIgnoreCase);
}
