/*
 * Checks the conversion between HTML colour text and Color in both directions. One theory lists
 * text that parses, one lists text that must fail, and a fact covers writing back.
 */
using Glenspire.Engine.Geometry;
using Glenspire.Engine.UI;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.UI;

public class HtmlColorTests
{
    /// <summary>
    /// A short form doubles each digit, so #F80 reads as FF 88 00, which is 255, 136, 0. Without an
    /// alpha part the colour is opaque.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800080", 255, 128, 0, 128)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#F808", 255, 136, 0, 136)]
    [InlineData("white", 255, 255, 255, 255)]
    [InlineData("grey", 128, 128, 128, 255)]
    public void Html_colours_parse(string text, int r, int g, int b, int a)
    {
        Assert.True(HtmlColor.TryParse(text, out var color));
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), color);
    }

    /// <summary>
    /// The rows with \0 have the length of a valid form, so a length check alone does not reject
    /// them.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("FF8000")]
    [InlineData("#FF800")]
    [InlineData("#FF80001")]
    [InlineData("#GG8000")]
    [InlineData("#+F8000")]
    [InlineData("White")]
    [InlineData("#FFF\0")]
    [InlineData("#FF80\0\0")]
    [InlineData("#FF8000\0\0")]
    public void Anything_else_fails_and_gives_opaque_black(string? text)
    {
        Assert.False(HtmlColor.TryParse(text, out var color));
        Assert.Equal(Color.Black, color);
    }

    [Fact]
    public void A_colour_writes_back_as_html()
    {
        Assert.Equal("#FF8000", HtmlColor.ToHtml(Color.FromBytes(255, 128, 0)));
        Assert.Equal("#FF800080", HtmlColor.ToHtml(Color.FromBytes(255, 128, 0, 128)));
    }
}
