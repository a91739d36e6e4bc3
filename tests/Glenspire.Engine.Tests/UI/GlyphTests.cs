/*
 * Checks the two classes that deal with which characters can be drawn: GlyphSet collects requested
 * characters, and TrueTypeCmap reads from a font file which code points have a glyph. Most reader
 * tests use Font, which assembles a tiny font in memory, so they need no installed files. One test
 * reads system fonts and passes without checking anything when either is absent.
 */
using Glenspire.Engine.UI;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.UI;

public class GlyphTests
{
    [Fact]
    public void A_glyph_set_starts_with_ascii_and_reports_only_new_characters()
    {
        var set = new GlyphSet();
        var start = set.Version;

        Assert.False(set.Add("Hello, world!"));
        // Only the two Hangul syllables are new; the rest is ASCII. The next call holds the same
        // two in another order, so it adds nothing.
        Assert.True(set.Add("용사 Lv.9"));
        Assert.False(set.Add("사용"));
        Assert.True(set.Add("\U0001F600"));
        Assert.False(set.Add("\n\t"));

        // Version rises per new character, not per call: two syllables and one emoji make 3,
        // though only two calls returned true.
        Assert.Equal(start + 3, set.Version);
        Assert.True(set.Contains(0x1F600));
        // 95 is the number of printable ASCII characters, space to tilde. The newline and tab were
        // not added.
        Assert.Equal(95 + 3, set.ToArray().Length);
    }

    [Fact]
    public void The_character_map_of_a_font_tells_which_code_points_have_glyphs()
    {
        var map = TrueTypeCmap.Read(Font(format12: false));
        Assert.NotNull(map);
        Assert.True(map.HasGlyph('A'));
        Assert.True(map.HasGlyph('Z'));
        Assert.False(map.HasGlyph('a'));
        Assert.True(map.HasGlyph(0xAC00));
        // U+AC01 lies inside a mapped segment, but its glyph index is 0, which means no glyph.
        Assert.False(map.HasGlyph(0xAC01));
        Assert.False(map.HasGlyph(0x1F600));

        var full = TrueTypeCmap.Read(Font(format12: true));
        Assert.NotNull(full);
        Assert.True(full.HasGlyph(0x1F600));
        Assert.False(full.HasGlyph(0x1F650));
    }

    /// <summary>
    /// An empty file and two 12-byte ones: Read must return null for them, not throw.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1 })]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0 })]
    public void Files_that_are_not_readable_fonts_give_no_map(byte[] bytes)
    {
        Assert.Null(TrueTypeCmap.Read(bytes));
    }

    [Fact]
    public void The_system_latin_and_hangul_faces_are_readable_when_installed()
    {
        const string dejavu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        const string nanum = "/usr/share/fonts/truetype/nanum/NanumGothic.ttf";
        if (!File.Exists(dejavu) || !File.Exists(nanum))
        {
            return;
        }
        Assert.True(TrueTypeCmap.Read(File.ReadAllBytes(dejavu))!.HasGlyph('Q'));
        Assert.False(TrueTypeCmap.Read(File.ReadAllBytes(dejavu))!.HasGlyph(0xD55C));
        Assert.True(TrueTypeCmap.Read(File.ReadAllBytes(nanum))!.HasGlyph(0xD55C));
    }

    /// <summary>
    /// A font file holding only a character map: 'A'..'Z' by delta and U+AC00 by glyph index array (format 4), plus,
    /// when asked, a format 12 table that also maps U+1F600..U+1F64F (glyph 0 for U+1F650 onwards).
    /// </summary>
    private static byte[] Font(bool format12)
    {
        var f4 = new List<byte>();
        // Font files are big-endian, so the high byte goes first. The cast keeps the low 16 bits,
        // which lets negative deltas be written.
        void U16(List<byte> b, int v) => b.AddRange([(byte)(v >> 8), (byte)v]);
        void U32(List<byte> b, uint v) => b.AddRange([(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v]);
        // segments: A-Z (delta), AC00-AC01 (glyph array: 7, 0), FFFF end
        U16(f4, 4); U16(f4, 0); U16(f4, 0); U16(f4, 6); U16(f4, 0); U16(f4, 0); U16(f4, 0);
        U16(f4, 'Z'); U16(f4, 0xAC01); U16(f4, 0xFFFF); U16(f4, 0);
        U16(f4, 'A'); U16(f4, 0xAC00); U16(f4, 0xFFFF);
        // Deltas are added modulo 65536: 'A' + (1 - 'A') gives glyph 1, and 'Z' gives 26.
        U16(f4, 1 - 'A'); U16(f4, 0); U16(f4, 1);
        // A range offset counts bytes from its own position. The 4 skips itself and the following
        // entry, landing on the glyph array written next.
        U16(f4, 0); U16(f4, 4); U16(f4, 0);
        U16(f4, 7); U16(f4, 0);
        var f12 = new List<byte>();
        U16(f12, 12); U16(f12, 0); U32(f12, 0); U32(f12, 0); U32(f12, 2);
        U32(f12, 'A'); U32(f12, 'Z'); U32(f12, 1);
        U32(f12, 0x1F600); U32(f12, 0x1F64F); U32(f12, 100);
        var subtables = format12 ? new[] { (3, 1, f4), (3, 10, f12) } : new[] { (3, 1, f4) };
        var cmap = new List<byte>();
        U16(cmap, 0); U16(cmap, subtables.Length);
        // Offsets count from the start of the cmap table: a 4-byte header plus 8 bytes per record,
        // so 12 for one subtable and 20 for two. The tables must be appended below in this same
        // order.
        var offset = 4 + (8 * subtables.Length);
        foreach (var (platform, encoding, table) in subtables)
        {
            U16(cmap, platform); U16(cmap, encoding); U32(cmap, (uint)offset);
            offset += table.Count;
        }
        foreach (var (_, _, table) in subtables)
        {
            cmap.AddRange(table);
        }
        var file = new List<byte>();
        U32(file, 0x00010000); U16(file, 1); U16(file, 16); U16(file, 0); U16(file, 0);
        // The table data starts at 28, after the 12-byte file header and this single 16-byte
        // directory record.
        U32(file, 0x636D6170); U32(file, 0); U32(file, 12 + 16); U32(file, (uint)cmap.Count);
        file.AddRange(cmap);
        return [.. file];
    }
}
