using System.Globalization;
using System.Numerics;

namespace Glenspire.Engine.Geometry;

/// <summary>
/// A linear RGBA colour with float channels, normally in 0..1 (values above 1 are kept so that
/// multipliers such as a glow can brighten; drawing clamps).
/// </summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Grey => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Builds a colour from 0..255 channel bytes.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>The colour as a vector (R, G, B, A), the form materials store colours in.</summary>
    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Perceived brightness (Rec. 601 weights) of the RGB channels.</summary>
    public float Luminance => 0.299f * R + 0.587f * G + 0.114f * B;

    /// <summary>The same colour with another alpha.</summary>
    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Every channel clamped to 0..1.</summary>
    public Color Clamped() =>
        new(Math.Clamp(R, 0f, 1f), Math.Clamp(G, 0f, 1f), Math.Clamp(B, 0f, 1f), Math.Clamp(A, 0f, 1f));

    /// <summary>Linear blend from a to b; t is clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    /// <summary>
    /// Parses "#RRGGBB" or "#RRGGBBAA" (the leading '#' is optional). Returns false, and black, for
    /// anything else.
    /// </summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        color = Black;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        var s = text.Trim();
        if (s.StartsWith('#'))
        {
            s = s[1..];
        }
        if ((s.Length != 6 && s.Length != 8)
            || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }
        if (s.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
