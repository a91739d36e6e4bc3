namespace Glenspire.Engine.UI;

/// <summary>Sizes of text as it will be drawn, and which characters a font can draw.</summary>
public interface ITextMetrics
{
    /// <summary>Width in canvas units of a single line of plain text at a font size.</summary>
    float Measure(UIFont font, string text, float size, bool bold = false);

    /// <summary>Height of one line at a font size, gaps included.</summary>
    float LineHeight(UIFont font, float size);

    /// <summary>Whether the font (or a face it falls back to) has a glyph for the code point.</summary>
    bool HasGlyph(UIFont font, int codePoint);
}
