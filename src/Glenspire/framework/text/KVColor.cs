using System.Globalization;
using Glenspire.Engine.Geometry;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Framework.Text;

/// <summary>
/// Colours as hex text in an entity's "Color": two hex digits each for red, green and blue, then two for
/// alpha when it is not opaque.
/// </summary>
public static class KVColor
{
    /// <summary>
    /// The colour of six or eight hex digits (alpha from the last pair when the text is longer than seven
    /// characters, else opaque). Malformed text is logged and gives opaque white.
    /// </summary>
    public static Color HexToColor(string hex)
    {
        if (hex is null || hex.Length < 6
            || !TryByte(hex, 0, out var r) || !TryByte(hex, 2, out var g) || !TryByte(hex, 4, out var b))
            return Malformed(hex);
        byte a = 255;
        if (hex.Length > 7 && !TryByte(hex, 6, out a))
            return Malformed(hex);
        return Color.FromBytes(r, g, b, a);
    }

    /// <summary>The colour of the entity's "Color".</summary>
    public static Color ToColor(KVEntity val) => HexToColor(val["Color"].GetString());

    /// <summary>Upper-case hex digits of red, green and blue, then of alpha only when it is not 255.</summary>
    public static string ColorToHex(byte r, byte g, byte b, byte a = 255) =>
        a == 255
            ? string.Create(CultureInfo.InvariantCulture, $"{r:X2}{g:X2}{b:X2}")
            : string.Create(CultureInfo.InvariantCulture, $"{r:X2}{g:X2}{b:X2}{a:X2}");

    /// <summary>Writes the colour (each channel clamped to 0..1, rounded half to even on 0..255) to the entity's "Color".</summary>
    public static void SetColor(KVEntity entity, Color color) =>
        entity["Color"] = ColorToHex(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    private static byte ToByte(float channel) =>
        (byte)KVMath.RoundHalfEven(Math.Clamp(float.IsNaN(channel) ? 0f : channel, 0f, 1f) * 255.0);

    private static bool TryByte(string hex, int at, out byte value) =>
        byte.TryParse(hex.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);

    // Data is not trusted to be well formed: a bad colour is shown plainly rather than failing the screen.
    private static Color Malformed(string? hex)
    {
        KVShared.Log.Warn("Color is not hex RRGGBB or RRGGBBAA : {0}", hex ?? "");
        return Color.White;
    }
}
