/*
 * Tells whether a font's character map gives a code point a glyph other than 0, using ranges
 * copied out of the file once. Read calls Parse to find the table, and ParseCmap picks one
 * subtable and fills _ranges. HasGlyph then searches that list alone, without the font bytes. A
 * read outside the bytes throws while slicing, which Read turns into null.
 */
using System.Buffers.Binary;

namespace Glenspire.Engine.UI;

/// <summary>
/// Which code points a TrueType or OpenType font file has glyphs for, read from its character map ("cmap" table,
/// subtables of format 4 and 12, Unicode encodings). Font collections are not read.
/// </summary>
public sealed class TrueTypeCmap
{
    /// <summary>
    /// ByRange marks a format 12 group, whose glyph is StartGlyph plus the distance from First.
    /// Otherwise Glyphs holds finished glyph numbers indexed by code point minus First, or is null
    /// when Delta alone gives the glyph.
    /// </summary>
    private readonly List<(uint First, uint Last, bool ByRange, int[]? Glyphs, int Delta, uint StartGlyph)> _ranges = [];

    private TrueTypeCmap()
    {
    }

    /// <summary>Parses the file's bytes; null when it is not a font file whose character map can be read.</summary>
    public static TrueTypeCmap? Read(ReadOnlySpan<byte> font)
    {
        try
        {
            return Parse(font);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    public bool HasGlyph(int codePoint)
    {
        if (codePoint < 0)
        {
            return false;
        }
        var cp = (uint)codePoint;
        foreach (var (first, last, byRange, glyphs, delta, startGlyph) in _ranges)
        {
            if (cp < first || cp > last)
            {
                continue;
            }
            if (byRange)
            {
                if (startGlyph + (cp - first) != 0)
                {
                    return true;
                }
                // Glyph 0 means missing here, but a later range may still cover the code point, so
                // the search goes on.
                continue;
            }
            // The sum is taken modulo 65536: code point 65 with delta -29 gives 36.
            var glyph = glyphs is null ? (int)((cp + (uint)delta) & 0xFFFF) : glyphs[cp - first];
            if (glyph != 0)
            {
                return true;
            }
        }
        return false;
    }

    private static TrueTypeCmap? Parse(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
        {
            return null;
        }
        var tag = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (tag is not (0x00010000 or 0x4F54544F or 0x74727565))
        {
            return null;
        }
        int tables = U16(font, 4);
        for (var i = 0; i < tables; i++)
        {
            // Table records take 16 bytes each after a 12-byte header; byte 8 of a record holds
            // the table's offset from the file's start.
            var record = 12 + (i * 16);
            if (BinaryPrimitives.ReadUInt32BigEndian(font[record..]) == 0x636D6170)
            {
                return ParseCmap(font, (int)U32(font, record + 8));
            }
        }
        return null;
    }

    private static TrueTypeCmap? ParseCmap(ReadOnlySpan<byte> font, int cmap)
    {
        int count = U16(font, cmap + 2);
        // The first format 12 subtable wins; format 4 is taken only while nothing is chosen, so
        // formats 4, 12, 12 end on the first 12.
        int best = -1, bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + (i * 8);
            int platform = U16(font, record), encoding = U16(font, record + 2);
            // Subtable offsets count from the start of the cmap table, not of the file.
            var offset = cmap + (int)U32(font, record + 4);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
            {
                continue;
            }
            int format = U16(font, offset);
            // A full-range table beats a basic-plane one.
            if ((format == 12 && bestFormat != 12) || (format == 4 && bestFormat == 0))
            {
                best = offset;
                bestFormat = format;
            }
        }
        if (best < 0)
        {
            return null;
        }
        var map = new TrueTypeCmap();
        if (bestFormat == 12)
        {
            var groups = U32(font, best + 12);
            for (var g = 0; g < groups; g++)
            {
                var at = best + 16 + (g * 12);
                map._ranges.Add((U32(font, at), U32(font, at + 4), true, null, 0, U32(font, at + 8)));
            }
            return map;
        }
        int segments = U16(font, best + 6) / 2;
        var ends = best + 14;
        // Two bytes of padding separate the end codes from the start codes. With 3 segments and
        // ends at 114, starts is 122, deltas 128 and rangeOffsets 134.
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var rangeOffsets = deltas + (segments * 2);
        for (var s = 0; s < segments; s++)
        {
            uint end = U16(font, ends + (s * 2)), start = U16(font, starts + (s * 2));
            var delta = (short)U16(font, deltas + (s * 2));
            int rangeOffset = U16(font, rangeOffsets + (s * 2));
            if (start > end || start == 0xFFFF)
            {
                continue;
            }
            int[]? glyphs = null;
            if (rangeOffset != 0)
            {
                glyphs = new int[end - start + 1];
                for (var c = start; c <= end; c++)
                {
                    // A range offset counts from the position of its own entry, hence the s * 2.
                    var at = rangeOffsets + (s * 2) + rangeOffset + (int)((c - start) * 2);
                    int glyph = U16(font, at);
                    // Delta is not added to a 0, so a missing glyph stays missing.
                    glyphs[c - start] = glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                }
            }
            map._ranges.Add((start, end, false, glyphs, delta, 0));
        }
        return map;
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
}
