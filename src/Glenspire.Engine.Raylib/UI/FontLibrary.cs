using Glenspire.Engine.Logging;
using Glenspire.Engine.UI;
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

    public FontLibrary()
    {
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
        var chain = Chain(font, bold);
        var pieces = new List<(FontFace? Face, string Text)>();
        for (var i = 0; i < text.Length; i++)
        {
            var start = i;
            var cp = CodePoints.Next(text, ref i);
            var face = FaceFor(chain, cp);
            var s = text[start..(i + 1)];
            if (pieces.Count > 0 && pieces[^1].Face == face)
            {
                pieces[^1] = (face, pieces[^1].Text + s);
            }
            else
            {
                pieces.Add((face, s));
            }
        }
        return [.. pieces.Select(p => (p.Face?.Font ?? Rl.GetFontDefault(), p.Text, bold && p.Face is { IsBold: false }))];
    }

    /// <summary>
    /// Notes every character of a text with the face that will draw it, without baking, so the texts of a frame
    /// can be gathered first and each atlas baked once.
    /// </summary>
    public void Prepare(UIFont font, string text)
    {
        IReadOnlyList<FontFace>[] chains = text.Contains("<b>", StringComparison.Ordinal) ? [Chain(font), Chain(font, bold: true)] : [Chain(font)];
        foreach (var chain in chains)
        {
            foreach (var cp in CodePoints.Of(text))
            {
                FaceFor(chain, cp);
            }
        }
    }

    public float Measure(UIFont font, string text, float size, bool bold = false)
    {
        var width = 0f;
        foreach (var (f, piece, _) in Segments(font, text, bold))
        {
            width += Rl.MeasureTextEx(f, piece, size, 0f).X;
        }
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

    private FontFace? FaceFor(IReadOnlyList<FontFace> chain, int cp)
    {
        foreach (var face in chain)
        {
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

    private static void AddFace(List<FontFace> list, string? path, bool bold)
    {
        if (path is not null && FontFace.Open(path, bold) is { } face)
        {
            list.Add(face);
        }
    }

    private static bool IsBoldName(string name) =>
        name.Contains("Bold", StringComparison.OrdinalIgnoreCase) || name.Contains("Black", StringComparison.OrdinalIgnoreCase);
}
