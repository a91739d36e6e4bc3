using System.Globalization;
using System.Text;
using Glenspire.Engine.Geometry;

namespace Glenspire.Engine.UI;

/// <summary>
/// The markup of screen texts: &lt;color=C&gt;…&lt;/color&gt; (C an HTML colour, see <see cref="HtmlColor"/>, optionally in
/// double quotes), &lt;b&gt;…&lt;/b&gt;, &lt;i&gt;…&lt;/i&gt; and &lt;size=N&gt;…&lt;/size&gt; (N in font-size units of a design size of
/// the text's own size). Tags nest. A tag that is not one of these, is malformed, or closes nothing open is shown
/// as written; a tag left open runs to the end.
/// </summary>
public static class RichText
{
    /// <summary>Splits <paramref name="text"/> into runs; without markup (<paramref name="markup"/> false) it is one run.</summary>
    public static List<TextRun> Parse(string? text, Color baseColor, float baseSize = 1f, bool markup = true)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text))
        {
            return runs;
        }
        if (!markup)
        {
            runs.Add(new TextRun(text, baseColor));
            return runs;
        }
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        int bold = 0, italic = 0;
        var current = new StringBuilder();
        var style = Style();
        var i = 0;
        while (i < text.Length)
        {
            var close = text[i] == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close > i && Apply(text[(i + 1)..close]))
            {
                i = close + 1;
                continue;
            }
            var next = text.IndexOf('<', i + 1);
            if (next < 0)
            {
                next = text.Length;
            }
            current.Append(text, i, next - i);
            i = next;
        }
        Flush();
        return runs;

        TextRun Style() => new("", colors.Count > 0 ? colors.Peek() : baseColor, bold > 0, italic > 0,
            sizes.Count > 0 && baseSize > 0f ? sizes.Peek() / baseSize : 1f);

        void Flush()
        {
            if (current.Length > 0)
            {
                runs.Add(style with { Text = current.ToString() });
                current.Clear();
            }
        }

        bool Apply(string tag)
        {
            var changed = tag switch
            {
                "b" => Change(() => bold++),
                "/b" when bold > 0 => Change(() => bold--),
                "i" => Change(() => italic++),
                "/i" when italic > 0 => Change(() => italic--),
                "/color" when colors.Count > 0 => Change(() => colors.Pop()),
                "/size" when sizes.Count > 0 => Change(() => sizes.Pop()),
                _ when tag.StartsWith("color=", StringComparison.Ordinal) && HtmlColor.TryParse(Unquote(tag[6..]), out var c) => Change(() => colors.Push(c)),
                _ when tag.StartsWith("size=", StringComparison.Ordinal) && TryParseSize(Unquote(tag[5..]), out var s) => Change(() => sizes.Push(s)),
                _ => (Action?)null,
            };
            if (changed is null)
            {
                return false;
            }
            Flush();
            changed();
            style = Style();
            return true;
        }
    }

    /// <summary>The text without the markup that <see cref="Parse"/> understands.</summary>
    public static string StripTags(string? text) =>
        string.Concat(Parse(text, Color.White).Select(r => r.Text));

    private static Action Change(Action action) => action;

    private static string Unquote(string value) =>
        value.Length >= 2 && value[0] == '"' && value[^1] == '"' ? value[1..^1] : value;

    private static bool TryParseSize(string value, out float size) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0f && float.IsFinite(size);
}
