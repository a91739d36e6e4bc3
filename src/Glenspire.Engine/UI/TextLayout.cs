using System.Text;

namespace Glenspire.Engine.UI;

/// <summary>
/// Text broken into lines. Lines break at newlines and, with a wrap width, before a word that would pass it:
/// words end at spaces, and each wide East Asian character is a word of its own. A word wider than the whole
/// width is broken between characters. Spaces at the end of a wrapped line do not count to its width.
/// </summary>
public sealed class TextLayout
{
    private TextLayout(List<TextLine> lines, float fontSize, bool brokeWord)
    {
        Lines = lines;
        FontSize = fontSize;
        BrokeWord = brokeWord;
        Width = lines.Count == 0 ? 0f : lines.Max(l => l.Width);
        Height = lines.Sum(l => l.Height);
    }

    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>Whether a word wider than the wrap width had to be broken between characters.</summary>
    public bool BrokeWord { get; private set; }

    public float FontSize { get; private set; }

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    public float Height { get; private set; }

    /// <summary>
    /// Whether <paramref name="text"/> is one word in the sense of <see cref="Build"/>: not empty, with no space, line
    /// break, carriage return or wide East Asian character, so it lays out as one line of one piece.
    /// </summary>
    internal static bool IsOneWord(string text)
    {
        if (text.Length == 0)
        {
            return false;
        }
        for (var i = 0; i < text.Length; i++)
        {
            var cp = CodePoints.Next(text, ref i);
            if (cp is '\n' or '\r' or ' ' || FixedTextMetrics.IsWide(cp))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Lays this layout out again, in place, as what <see cref="Build"/> makes of the one run <paramref name="run"/>
    /// whose text is one word (<see cref="IsOneWord"/>) that needs no wrapping: one line of that run,
    /// <paramref name="width"/> wide and <paramref name="height"/> high. False, and nothing changed, unless this
    /// layout is one line of one run itself: a text showing another number then makes nothing.
    /// </summary>
    internal bool TryRelayOneWord(TextRun run, float fontSize, float width, float height)
    {
        if (Lines is not List<TextLine> { Count: 1 } lines || lines[0].Runs is not List<TextRun> { Count: 1 } runs)
        {
            return false;
        }
        runs[0] = run;
        lines[0].Resize(width, height);
        FontSize = fontSize;
        BrokeWord = false;
        Width = width;
        Height = height;
        return true;
    }

    /// <summary>Lays out <paramref name="runs"/> at <paramref name="size"/>; null <paramref name="wrapWidth"/> never wraps.</summary>
    public static TextLayout Build(IReadOnlyList<TextRun> runs, UIFont font, float size, float? wrapWidth, ITextMetrics metrics, float lineSpacing = 1f)
    {
        var builder = new Builder(font, size, wrapWidth, metrics, lineSpacing);
        foreach (var run in runs)
        {
            foreach (var (piece, kind) in Tokens(run.Text))
            {
                builder.Add(run, piece, kind);
            }
        }
        builder.EndLine(final: true);
        return new TextLayout(builder.Lines, size, builder.BrokeWord);
    }

    private enum TokenKind
    {
        Word,
        Space,
        Newline,
    }

    private static IEnumerable<(string Piece, TokenKind Kind)> Tokens(string text)
    {
        var word = new StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            var start = i;
            var cp = CodePoints.Next(text, ref i);
            var s = text[start..(i + 1)];
            if (cp == '\n' || cp == ' ' || FixedTextMetrics.IsWide(cp))
            {
                if (word.Length > 0)
                {
                    yield return (word.ToString(), TokenKind.Word);
                    word.Clear();
                }
                yield return (s, cp == '\n' ? TokenKind.Newline : cp == ' ' ? TokenKind.Space : TokenKind.Word);
            }
            else if (cp != '\r')
            {
                word.Append(s);
            }
        }
        if (word.Length > 0)
        {
            yield return (word.ToString(), TokenKind.Word);
        }
    }

    private sealed class Builder(UIFont font, float size, float? wrapWidth, ITextMetrics metrics, float lineSpacing)
    {
        private readonly List<(TextRun Run, string Text, float Width, bool Space)> _pieces = [];
        private float _width;
        private bool _lineFromWrap;

        public List<TextLine> Lines { get; } = [];

        public bool BrokeWord { get; private set; }

        public void Add(TextRun run, string piece, TokenKind kind)
        {
            if (kind == TokenKind.Newline)
            {
                EndLine(final: false, wrapped: false);
                return;
            }
            var w = Measure(run, piece);
            var space = kind == TokenKind.Space;
            if (wrapWidth is { } limit && !space && _pieces.Count > 0 && _width + w > limit + 0.001f)
            {
                EndLine(final: false, wrapped: true);
            }
            if (space && _pieces.Count == 0 && _lineFromWrap)
            {
                return;
            }
            if (wrapWidth is { } max && !space && w > max + 0.001f && piece.Length > 1)
            {
                AddBroken(run, piece, max);
                return;
            }
            _pieces.Add((run, piece, w, space));
            _width += w;
        }

        private void AddBroken(TextRun run, string piece, float max)
        {
            BrokeWord = true;
            var part = new StringBuilder();
            for (var i = 0; i < piece.Length; i++)
            {
                var start = i;
                CodePoints.Next(piece, ref i);
                var ch = piece[start..(i + 1)];
                var candidate = part + ch;
                if (part.Length > 0 && _width + Measure(run, candidate) > max + 0.001f)
                {
                    Place(run, part.ToString());
                    EndLine(final: false, wrapped: true);
                    part.Clear();
                }
                part.Append(ch);
            }
            if (part.Length > 0)
            {
                Place(run, part.ToString());
            }
        }

        private void Place(TextRun run, string text)
        {
            var w = Measure(run, text);
            _pieces.Add((run, text, w, false));
            _width += w;
        }

        public void EndLine(bool final, bool wrapped = false)
        {
            var last = _pieces.Count;
            if (wrapped)
            {
                while (last > 0 && _pieces[last - 1].Space)
                {
                    last--;
                }
            }
            var runs = new List<TextRun>();
            float width = 0f, height = metrics.LineHeight(font, size);
            for (var i = 0; i < last; i++)
            {
                var (run, text, w, _) = _pieces[i];
                width += w;
                height = MathF.Max(height, metrics.LineHeight(font, size * run.SizeScale));
                if (runs.Count > 0 && runs[^1] with { Text = "" } == run with { Text = "" })
                {
                    runs[^1] = runs[^1] with { Text = runs[^1].Text + text };
                }
                else
                {
                    runs.Add(run with { Text = text });
                }
            }
            if (!final || last > 0 || Lines.Count == 0)
            {
                Lines.Add(new TextLine(runs, width, height * lineSpacing));
            }
            _lineFromWrap = wrapped;
            _pieces.Clear();
            _width = 0f;
        }

        private float Measure(TextRun run, string text) => metrics.Measure(font, text, size * run.SizeScale, run.Bold);
    }
}
