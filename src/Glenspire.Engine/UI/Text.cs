using System.Numerics;
using Glenspire.Engine.Geometry;

namespace Glenspire.Engine.UI;

/// <summary>
/// A text drawn in its rectangle. With <see cref="RichText"/> the content's colour, bold, italic and size tags
/// apply (see <see cref="UI.RichText"/>); without it tags are shown as written. With <see cref="AutoSize"/>, or a
/// <see cref="FontSize"/> of 0 or less, the font size is the largest whole size from <see cref="MaxSize"/> down to
/// <see cref="MinSize"/> at which the wrapped text fits the rectangle without breaking a word between its letters
/// (<see cref="MinSize"/> when none fits).
/// </summary>
public sealed class Text : Graphic
{
    // Runs in the text's own colour are laid out in this one, which no markup gives (a colour channel that is not a
    // number), and then coloured: a text whose colour alone changes (a fade, a blink) keeps its layout.
    private static readonly Color OwnColor = new(float.NaN, float.NaN, float.NaN, float.NaN);

    // The layouts kept, the one asked for last first; at most KeptLayouts of them.
    private readonly List<Kept> _kept = [];

    public string Content { get; set; } = "";

    /// <summary>
    /// How many layouts the text keeps, its current one's among them: a text that goes back and forth between a few
    /// contents (a pooled damage number showing the same few amounts) then lays each of them out once. 1 (or less)
    /// keeps the current layout only.
    /// </summary>
    public int KeptLayouts { get; set; } = 1;

    /// <summary>The font; null uses <see cref="UIFont.Default"/>.</summary>
    public UIFont? Font { get; set; }

    public int FontSize { get; set; } = 14;

    public bool AutoSize { get; set; }

    public int MinSize { get; set; } = 10;

    public int MaxSize { get; set; } = 40;

    public bool RichText { get; set; } = true;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Break lines at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Multiplier of the line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    public UIFont EffectiveFont => Font ?? UIFont.Default;

    public ITextMetrics Metrics => UIContext.Of(Runtime).TextMetrics;

    /// <summary>Whether the font can draw the code point; an input field refuses characters it cannot.</summary>
    public bool HasGlyph(int codePoint) => Metrics.HasGlyph(EffectiveFont, codePoint);

    /// <summary>The content split into styled runs.</summary>
    public List<TextRun> Runs() => UI.RichText.Parse(Content, DrawColor, ResolvedFontSize, RichText);

    /// <summary>The font size it is drawn at now.</summary>
    public float ResolvedFontSize => Layout().FontSize;

    /// <summary>
    /// The lines as drawn in the current rectangle, kept until the content, font, sizes or rectangle change; a change
    /// of colour alone colours the kept lines again.
    /// </summary>
    public TextLayout Layout() => Layout(null);

    /// <summary><see cref="Layout()"/> with the rectangle read through a memo (see <see cref="LayoutMemo"/>).</summary>
    public TextLayout Layout(LayoutMemo? memo)
    {
        var size = UILayout.LocalRect(GameObject, memo).Size;
        var key = (Content, EffectiveFont, FontSize, AutoSize, MinSize, MaxSize, RichText, Wrap, LineSpacing, size, Metrics);
        var color = DrawColor;
        var most = Math.Max(1, KeptLayouts);
        if (_kept.Count > most)
        {
            _kept.RemoveRange(most, _kept.Count - most);
        }
        for (var i = 0; i < _kept.Count; i++)
        {
            var kept = _kept[i];
            if (kept.Key != key)
            {
                continue;
            }
            if (i > 0)
            {
                _kept.RemoveAt(i);
                _kept.Insert(0, kept);
            }
            if (kept.Color != color)
            {
                Recolor(kept, color);
            }
            return kept.Layout!;
        }
        // The oldest kept layout makes room for the new one; its holder is reused, and so is the layout itself where the
        // new content lays out in the same shape (one line of one word, as most numbers do).
        Kept entry;
        TextLayout? spare = null;
        if (_kept.Count >= most)
        {
            entry = _kept[^1];
            _kept.RemoveAt(_kept.Count - 1);
            spare = entry.Layout;
        }
        else
        {
            entry = new Kept();
        }
        entry.Key = key;
        entry.Layout = spare is not null && RelayOneWord(spare, size) ? spare : Build(size);
        LayoutsMade++;
        entry.OwnColorRuns.Clear();
        for (var l = 0; l < entry.Layout.Lines.Count; l++)
        {
            var runs = entry.Layout.Lines[l].Runs;
            for (var r = 0; r < runs.Count; r++)
            {
                if (runs[r].Color == OwnColor)
                {
                    entry.OwnColorRuns.Add((l, r));
                }
            }
        }
        Recolor(entry, color);
        _kept.Insert(0, entry);
        return entry.Layout;
    }

    /// <summary>Gives the runs of the text's own colour (see <see cref="OwnColor"/>) that colour, in place.</summary>
    private static void Recolor(Kept kept, Color color)
    {
        kept.Color = color;
        foreach (var (l, r) in kept.OwnColorRuns)
        {
            var runs = (List<TextRun>)kept.Layout!.Lines[l].Runs;
            runs[r] = runs[r] with { Color = color };
        }
    }

    /// <summary>
    /// The size the content needs on one line per paragraph, at the set font size, or without one at the largest
    /// size automatic sizing may pick.
    /// </summary>
    public Vector2 PreferredSize
    {
        get
        {
            var size = FontSize > 0 ? FontSize : LargestAutoSize;
            var layout = TextLayout.Build(UI.RichText.Parse(Content, DrawColor, size, RichText), EffectiveFont, size, null, Metrics, LineSpacing);
            return new Vector2(layout.Width, layout.Height);
        }
    }

    /// <summary>
    /// Lays <paramref name="layout"/> out again in place when the content at a set font size is one word
    /// (<see cref="TextLayout.IsOneWord"/>, no tags where tags apply) that needs no wrapping: what
    /// <see cref="Build"/> would make of it, one line of one run in the text's own colour, the word's width wide.
    /// </summary>
    private bool RelayOneWord(TextLayout layout, Vector2 box)
    {
        var content = Content;
        if (FontSize <= 0 || AutoSize || !TextLayout.IsOneWord(content) || (RichText && content.Contains('<')))
        {
            return false;
        }
        float size = FontSize;
        var font = EffectiveFont;
        var metrics = Metrics;
        var width = metrics.Measure(font, content, size);
        // A wrapped word wider than the rectangle is broken between its letters.
        if (Wrap && width > box.X + 0.001f && content.Length > 1)
        {
            return false;
        }
        return layout.TryRelayOneWord(new TextRun(content, OwnColor), size, width, metrics.LineHeight(font, size) * LineSpacing);
    }

    /// <summary>How many layouts the text has made or laid out again since it was made; for tests and diagnostics.</summary>
    public int LayoutsMade { get; private set; }

    private TextLayout Build(Vector2 box)
    {
        float? wrap = Wrap ? box.X : null;
        if (FontSize > 0 && !AutoSize)
        {
            return LayoutAt(FontSize, wrap);
        }
        var min = Math.Max(1, Math.Min(MinSize, MaxSize));
        for (var s = LargestAutoSize; s > min; s--)
        {
            var layout = LayoutAt(s, wrap);
            if (layout.Height <= box.Y + 0.001f && layout.Width <= box.X + 0.001f && !layout.BrokeWord)
            {
                return layout;
            }
        }
        return LayoutAt(min, wrap);
    }

    // Sizes set the wrong way round still give a range, and no range goes below size 1.
    private int LargestAutoSize => Math.Max(1, Math.Max(MinSize, MaxSize));

    private TextLayout LayoutAt(float size, float? wrap) =>
        TextLayout.Build(UI.RichText.Parse(Content, OwnColor, size, RichText), EffectiveFont, size, wrap, Metrics, LineSpacing);

    /// <summary>A kept layout: what it was laid out for, the colour its own-colour runs have now and where they are.</summary>
    private sealed class Kept
    {
        public (string, UIFont, int, bool, int, int, bool, bool, float, Vector2, ITextMetrics) Key;

        public TextLayout? Layout;

        public Color Color;

        public List<(int Line, int Run)> OwnColorRuns { get; } = [];
    }
}
