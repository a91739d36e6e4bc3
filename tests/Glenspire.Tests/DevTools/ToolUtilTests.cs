/*
 * Checks that StringFirstCharToUpper raises the first character, accented ones included, and
 * accepts empty text.
 */
using Glenspire.DevTools;

namespace Glenspire.Tests.DevTools;

public class ToolUtilTests
{
    [Theory]
    [InlineData("hELLO", "Hello")]
    [InlineData("x", "X")]
    [InlineData("ÉCOLE", "École")]
    [InlineData("", "")]
    public void First_char_to_upper_lowers_the_rest(string text, string expected) =>
        Assert.Equal(expected, ToolUtil.StringFirstCharToUpper(text));
}
