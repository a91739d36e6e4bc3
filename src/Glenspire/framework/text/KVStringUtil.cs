using Glenspire.Engine;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using Glenspire.Entity;
using Glenspire.Framework.Data;

namespace Glenspire.Framework.Text;

/// <summary>
/// The passes that turn a template into display text: placeholders in braces filled from right to
/// left through their format tags, whole-text "STR_" keys translated from the space "Strings"
/// (configured language, then "EN", then "KR"), and the markup tags "SColor", "/SColor", "nl" and
/// "STR". Expansion that nests deeper than <see cref="MaxDepth"/> (a value or translation that
/// expands into itself) stops with "Tagging Error [{0}]" and gives the text as it stands.
/// </summary>
public static class KVStringUtil
{
    /// <summary>How deeply values and translations may expand inside each other.</summary>
    public const int MaxDepth = 32;

    private const string TaggingError = "Tagging Error [{0}]";
    private const int MaxReplacements = 4096;
    private static readonly string[] MarkupTags = ["SColor", "/SColor", "nl", "STR"];

    // Formatters expand texts of their own (time tags, "DAY"); those share the limits of the
    // expansion that called them, so data that loops through a formatter is stopped too.
    [ThreadStatic]
    private static Expansion? _current;

    /// <summary>
    /// The template expanded against the context, placeholders first, then markup tags; before the data is open the text
    /// comes back unchanged. A null template gives null, whether or not the data is open.
    /// </summary>
    [return: NotNullIfNotNull(nameof(str))]
    public static string? Expand(string? str, KVEntity context)
    {
        if (str is null || KVData.Of(GameRuntime.Current).FileSpace is null)
            return str;
        return CustomTag(Format(str, context), context) ?? string.Empty;
    }

    /// <summary>The placeholder pass, ending with the translation of the whole text.</summary>
    public static string? Format(string? value, KVEntity context) => Run(expansion => Format(value, context, expansion));

    /// <summary>The translation of a whole-text "STR_" key; any other text comes back unchanged.</summary>
    public static string Translation(string text, KVEntity context) => Run(expansion => Translation(text, context, expansion))!;

    /// <summary>The markup pass: tags are rewritten from the last to the first.</summary>
    public static string? CustomTag(string? text, KVEntity context) => Run(expansion => CustomTag(text, context, expansion));

    /// <summary>
    /// True when the part of the text between the "&lt;" at <paramref name="tagStart"/> and the "&gt;"
    /// at <paramref name="tagEnd"/> begins with exactly <paramref name="tagName"/>.
    /// </summary>
    public static bool TagCheck(string text, int tagStart, int tagEnd, string tagName)
    {
        var length = tagEnd - tagStart - 1;
        return length >= tagName.Length && string.CompareOrdinal(text, tagStart + 1, tagName, 0, tagName.Length) == 0;
    }

    private static string? Run(Func<Expansion, string?> pass)
    {
        if (_current is { } running)
        {
            return pass(running);
        }

        _current = new Expansion();
        try
        {
            return pass(_current);
        }
        finally
        {
            _current = null;
        }
    }

    private static string? Format(string? value, KVEntity context, Expansion expansion)
    {
        if (!expansion.Enter(value))
        {
            return value;
        }

        try
        {
            return FormatAll(value, context, expansion);
        }
        finally
        {
            expansion.Leave();
        }
    }

    private static string? FormatAll(string? value, KVEntity context, Expansion expansion)
    {
        while (!string.IsNullOrEmpty(value))
        {
            var open = value.LastIndexOf('{');
            if (open < 0)
            {
                return Translation(value, context, expansion);
            }

            var close = value.IndexOf('}', open);
            if (close < 0)
            {
                KVShared.Log.Error(TaggingError, value);
                return value;
            }

            var inside = value.Substring(open + 1, close - open - 1);
            var colon = inside.IndexOf(':');
            var key = colon < 0 ? inside : inside[..colon];
            var tag = colon < 0 ? string.Empty : inside[(colon + 1)..];
            var entity = key.Length == 0 ? context : Utility.Get(context, key);
            var text = Format(KVStringOption.ApplyOption(entity, tag), context, expansion);
            if (expansion.Aborted || !expansion.Count())
            {
                return value;
            }

            value = string.Concat(value.AsSpan(0, open), text, value.AsSpan(close + 1));
        }

        return value;
    }

    private static string Translation(string text, KVEntity context, Expansion expansion) =>
        Template(text) is { } template ? Format(template, context, expansion) ?? string.Empty : text;

    /// <summary>
    /// The row of a whole-text "STR_" key as written, before its placeholders are filled: in the configured language,
    /// else English, else Korean; null for any other text or a key without a row.
    /// </summary>
    public static string? Template(string text)
    {
        if (!text.StartsWith("STR_", StringComparison.Ordinal))
        {
            return null;
        }

        var entry = KVData.GetEntity("Strings", text);
        var language = KVData.GetConfig("Language").ToString();
        foreach (var code in new[] { language, "EN", "KR" })
        {
            if (code.Length > 0 && entry.IsExistChild(code))
            {
                return entry[code].ToString();
            }
        }

        return null;
    }

    private static string? CustomTag(string? text, KVEntity context, Expansion expansion)
    {
        if (string.IsNullOrEmpty(text) || !expansion.Enter(text))
        {
            return text;
        }

        try
        {
            return CustomTagAll(text, context, expansion);
        }
        finally
        {
            expansion.Leave();
        }
    }

    private static string CustomTagAll(string text, KVEntity context, Expansion expansion)
    {
        var rewritten = new List<string>();
        var rest = text;
        while (rest.Length > 0)
        {
            var start = rest.LastIndexOf('<');
            if (start < 0)
            {
                break;
            }

            var end = rest.IndexOf('>', start);
            if (end < 0)
            {
                KVShared.Log.Error(TaggingError, rest);
                break;
            }

            var tag = Rewrite(rest, start, end, context, expansion);
            if (expansion.Aborted)
            {
                return text;
            }

            rewritten.Add(string.Concat(tag, rest.AsSpan(end + 1)));
            rest = rest[..start];
        }

        if (rewritten.Count == 0)
        {
            return rest;
        }

        var builder = new StringBuilder(rest);
        for (var i = rewritten.Count - 1; i >= 0; i--)
        {
            builder.Append(rewritten[i]);
        }

        return builder.ToString();
    }

    /// <summary>The rewritten form of the tag from <paramref name="start"/> to <paramref name="end"/>, brackets included.</summary>
    private static string Rewrite(string text, int start, int end, KVEntity context, Expansion expansion)
    {
        var whole = text.Substring(start, end - start + 1);
        var name = Array.Find(MarkupTags, candidate => TagCheck(text, start, end, candidate));
        // The name is followed by one separator character; a tag with nothing after its name names nothing.
        var argumentStart = start + 1 + (name?.Length ?? 0) + 1;
        var argument = argumentStart <= end ? text[argumentStart..end] : null;
        switch (name)
        {
            case "SColor" when argument is not null:
                return "<color=#" + KVData.GetEntity("SpecialColors", argument).ToString() + ">";
            case "/SColor":
                return "<" + "/color" + text[(start + 1 + name.Length)..end] + ">";
            case "nl" when end - start == 3:
                return "\n";
            case "STR" when argument is not null:
                return CustomTag(Translation(argument, context, expansion), context, expansion) ?? string.Empty;
            default:
                return whole;
        }
    }

    /// <summary>The shared limits of one expansion: nesting depth and the number of replacements.</summary>
    private sealed class Expansion
    {
        private int _replacements;
        private int _depth;

        public bool Aborted { get; private set; }

        /// <summary>Enters one nested pass; false (and the expansion stops) past the depth limit.</summary>
        public bool Enter(string? text)
        {
            if (Aborted)
            {
                return false;
            }

            if (_depth > MaxDepth)
            {
                Abort(text);
                return false;
            }

            _depth++;
            return true;
        }

        public void Leave() => _depth--;

        public bool Count()
        {
            if (++_replacements <= MaxReplacements)
            {
                return true;
            }

            Abort(null);
            return false;
        }

        private void Abort(string? text)
        {
            Aborted = true;
            KVShared.Log.Error(TaggingError, text ?? string.Empty);
        }
    }
}
