using System.Globalization;
using System.Text;

namespace Glenspire.Engine.Logging;

/// <summary>
/// Makes text that came from outside (a request, a reply: an error id, an address, a player code, a failure text)
/// safe to log: control characters and the Unicode line and paragraph separators are written as escapes ("\r", "\n",
/// "\t", "\u001B" ...), so such text can neither break a log line nor forge one.
/// </summary>
public static class LogEscape
{
    /// <summary><paramref name="text"/> with every control character escaped; "" for null.</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        if (!AnyToEscape(text))
            return text;
        var escaped = new StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            if (!NeedsEscape(c))
                escaped.Append(c);
            else if (c == '\r')
                escaped.Append("\\r");
            else if (c == '\n')
                escaped.Append("\\n");
            else if (c == '\t')
                escaped.Append("\\t");
            else
                escaped.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return escaped.ToString();
    }

    // A walk of the text's characters: the text logged as it is (nearly always) makes nothing.
    private static bool AnyToEscape(string text)
    {
        foreach (var c in text)
        {
            if (NeedsEscape(c))
                return true;
        }
        return false;
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
