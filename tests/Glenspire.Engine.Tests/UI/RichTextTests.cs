/*
 * Checks how RichText cuts marked-up text into runs with a colour, bold, italic and size, and how
 * tags are kept as text or stripped. Describe turns the runs into one string, so a whole parse is
 * compared in one assertion.
 */
using Glenspire.Engine.Geometry;
using Glenspire.Engine.UI;
using Glenspire.Testing;

namespace Glenspire.Tests.Engine.UI;

public class RichTextTests
{
    private static readonly Color Base = Color.White;

    /// <summary>
    /// Suffixes appear only for what differs from plain text. With the base size of 20, a size tag
    /// of 40 gives a scale of 2 and so :x2.
    /// </summary>
    private static string Describe(string text) =>
        string.Join("|", RichText.Parse(text, Base, 20f).Select(r =>
            $"{r.Text}:{HtmlColor.ToHtml(r.Color)}{(r.Bold ? ":b" : "")}{(r.Italic ? ":i" : "")}{(r.SizeScale != 1f ? $":x{r.SizeScale}" : "")}"));

    /// <summary>
    /// A closing tag brings back the style around it, and an unclosed tag holds to the end. A
    /// closing tag with nothing open, or a colour that does not parse, stays as text; a run without
    /// text is left out.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain:#FFFFFF")]
    [InlineData("a<color=#FF0000>b</color>c", "a:#FFFFFF|b:#FF0000|c:#FFFFFF")]
    [InlineData("<color=#FF0000>r<color=#00FF00>g</color>r</color>", "r:#FF0000|g:#00FF00|r:#FF0000")]
    [InlineData("<color=\"#0000FF\">q</color>", "q:#0000FF")]
    [InlineData("<color=red>open", "open:#FF0000")]
    [InlineData("<b>B<i>BI</i></b>", "B:#FFFFFF:b|BI:#FFFFFF:b:i")]
    [InlineData("<size=40>big</size>", "big:#FFFFFF:x2")]
    [InlineData("a</color>b", "a</color>b:#FFFFFF")]
    [InlineData("<color=#XYZ>x</color>", "<color=#XYZ>x</color>:#FFFFFF")]
    [InlineData("1 < 2 <u>and</u> 3>", "1 < 2 <u>and</u> 3>:#FFFFFF")]
    [InlineData("<color=#FF0000></color>", "")]
    public void Markup_splits_the_text_into_styled_runs_and_unknown_tags_stay_as_written(string text, string expected)
    {
        Assert.Equal(expected, Describe(text));
    }

    [Fact]
    public void Without_markup_tags_are_text()
    {
        var runs = RichText.Parse("<color=#FF0000>x</color>", Base, markup: false);
        Assert.Equal("<color=#FF0000>x</color>", Assert.Single(runs).Text);
        Assert.Equal("ab<u>c</u>", RichText.StripTags("<b>a</b><color=#FFFFFF>b</color><u>c</u>"));
    }
}
