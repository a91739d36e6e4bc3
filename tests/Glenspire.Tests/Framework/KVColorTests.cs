/*
 * Checks the conversion between hex texts, byte channels and the Color value of an entity, in both
 * directions. Malformed text must give white plus a single warning instead of an exception.
 */
using Glenspire.Engine.Geometry;
using Glenspire.Entity;
using Glenspire.Framework.Text;
using Glenspire.Testing;

namespace Glenspire.Tests.Framework;

public sealed class KVColorTests
{
    /// <summary>
    /// Digits are taken in pairs from the left, and a missing alpha pair means 255. In 1020307 the
    /// pairs 10, 20 and 30 give 16, 32 and 48, and the lone 7 is ignored.
    /// </summary>
    [Theory]
    [InlineData("FF000080", 255, 0, 0, 128)]
    [InlineData("00FF00", 0, 255, 0, 255)]
    [InlineData("0a0B0c", 10, 11, 12, 255)]
    [InlineData("1020307", 16, 32, 48, 255)]
    public void HexToColorReadsPairs(string hex, byte r, byte g, byte b, byte a) =>
        Assert.Equal(Color.FromBytes(r, g, b, a), KVColor.HexToColor(hex));

    /// <summary>
    /// A bad alpha pair spoils the whole color too: FF0000ZZ is white, not opaque red.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("FF00")]
    [InlineData("GG0000")]
    [InlineData("#FF0000")]
    [InlineData("FF0000ZZ")]
    public void MalformedHexIsLoggedAndWhite(string hex)
    {
        using var log = LogCapture.Start();
        Assert.Equal(Color.White, KVColor.HexToColor(hex));
        Assert.Single(log.Lines, l => l.Level == "Warn" && l.Text.StartsWith("Color is not hex", StringComparison.Ordinal));
    }

    [Fact]
    public void ColorToHexWritesAlphaOnlyWhenNotOpaque()
    {
        Assert.Equal("FFFFFF", KVColor.ColorToHex(255, 255, 255));
        Assert.Equal("0A000080", KVColor.ColorToHex(10, 0, 0, 128));
    }

    [Fact]
    public void SetColorClampsRoundsAndRoundTrips()
    {
        var e = KVEntity.Empty;
        // Channels are clamped to 0..1 before scaling, so 2 becomes FF and -1 becomes 00; 0.5 *
        // 255 = 127.5 rounds up to 128, which is 80 in hex.
        KVColor.SetColor(e, new Color(2f, -1f, 0.5f, 1f));
        Assert.Equal("FF0080", e["Color"].GetString());
        Assert.Equal(Color.FromBytes(255, 0, 128), KVColor.ToColor(e));

        KVColor.SetColor(e, Color.FromBytes(1, 2, 3, 4));
        Assert.Equal(Color.FromBytes(1, 2, 3, 4), KVColor.ToColor(e));
    }
}
