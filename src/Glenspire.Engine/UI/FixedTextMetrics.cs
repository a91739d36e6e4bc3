namespace Glenspire.Engine.UI;

/// <summary>
/// Text sizes without a font file, used headless: a character is 0.5 font sizes wide (1 for wide East Asian
/// characters), a line is 1.2 font sizes high. Every character has a glyph except the code points listed in
/// <see cref="Missing"/>, so tests can set up a font without some characters.
/// </summary>
public sealed class FixedTextMetrics : ITextMetrics
{
    public HashSet<int> Missing { get; } = [];

    public float Measure(UIFont font, string text, float size, bool bold = false)
    {
        var units = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = CodePoints.Next(text, ref i);
            units += IsWide(cp) ? 1f : 0.5f;
        }
        return units * size;
    }

    public float LineHeight(UIFont font, float size) => size * 1.2f;

    public bool HasGlyph(UIFont font, int codePoint) => !Missing.Contains(codePoint);

    /// <summary>Hangul, CJK ideographs, kana and full-width forms.</summary>
    public static bool IsWide(int cp) =>
        cp is (>= 0x1100 and <= 0x115F) or (>= 0x2E80 and <= 0xA4CF) or (>= 0xAC00 and <= 0xD7A3)
            or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF00 and <= 0xFF60) or (>= 0x20000 and <= 0x3FFFD);
}
