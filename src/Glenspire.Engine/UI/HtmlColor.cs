using System.Buffers;
using System.Globalization;
using Glenspire.Engine.Geometry;

namespace Glenspire.Engine.UI;

/// <summary>
/// Colours written as in HTML: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" (hex digits of either case) or one of a
/// small set of names ("white", "red", "grey" and so on, lower case).
/// </summary>
public static class HtmlColor
{
    private static readonly SearchValues<char> HexDigits = SearchValues.Create("0123456789abcdefABCDEF");

    private static readonly Dictionary<string, Color> Names = new(StringComparer.Ordinal)
    {
        ["black"] = Rgb(0x000000),
        ["white"] = Rgb(0xFFFFFF),
        ["red"] = Rgb(0xFF0000),
        ["green"] = Rgb(0x008000),
        ["lime"] = Rgb(0x00FF00),
        ["blue"] = Rgb(0x0000FF),
        ["darkblue"] = Rgb(0x0000A0),
        ["lightblue"] = Rgb(0xADD8E6),
        ["navy"] = Rgb(0x000080),
        ["cyan"] = Rgb(0x00FFFF),
        ["aqua"] = Rgb(0x00FFFF),
        ["teal"] = Rgb(0x008080),
        ["yellow"] = Rgb(0xFFFF00),
        ["orange"] = Rgb(0xFFA500),
        ["brown"] = Rgb(0xA52A2A),
        ["maroon"] = Rgb(0x800000),
        ["olive"] = Rgb(0x808000),
        ["purple"] = Rgb(0x800080),
        ["magenta"] = Rgb(0xFF00FF),
        ["fuchsia"] = Rgb(0xFF00FF),
        ["silver"] = Rgb(0xC0C0C0),
        ["grey"] = Rgb(0x808080),
        ["gray"] = Rgb(0x808080),
    };

    /// <summary>
    /// Parses a colour. On failure it returns false and gives opaque black, which callers that apply the result
    /// regardless then show.
    /// </summary>
    public static bool TryParse(string? text, out Color color)
    {
        color = Color.Black;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }
        if (text[0] != '#')
        {
            if (Names.TryGetValue(text, out var named))
            {
                color = named;
                return true;
            }
            return false;
        }
        var hex = text.AsSpan(1);
        // The number parser lets trailing NUL characters through, so the digits are checked first.
        if (hex.Length is not (3 or 4 or 6 or 8) || hex.ContainsAnyExcept(HexDigits)
            || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }
        switch (hex.Length)
        {
            case 3:
                color = Color.FromBytes(Nibble(v >> 8), Nibble(v >> 4), Nibble(v));
                break;
            case 4:
                color = Color.FromBytes(Nibble(v >> 12), Nibble(v >> 8), Nibble(v >> 4), Nibble(v));
                break;
            case 6:
                color = Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
                break;
            default:
                color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                break;
        }
        return true;
    }

    /// <summary>The colour as "#RRGGBB", or "#RRGGBBAA" when it is not opaque.</summary>
    public static string ToHtml(Color color)
    {
        static int B(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        var rgb = $"#{B(color.R):X2}{B(color.G):X2}{B(color.B):X2}";
        return B(color.A) == 255 ? rgb : rgb + $"{B(color.A):X2}";
    }

    private static byte Nibble(uint v) => (byte)((v & 0xF) * 17);

    private static Color Rgb(uint v) => Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
}
