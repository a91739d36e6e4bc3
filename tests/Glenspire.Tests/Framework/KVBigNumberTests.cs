/*
 * Pins down how numbers become short display texts, both through direct formatter calls and
 * through the tag lookup of KVStringOption. Expected strings fix digit count, suffix order,
 * rounding, and the answers for zero, negative and non-finite input. Tags that depend on culture
 * run inside WithCulture, which swaps the current culture around one assertion and puts it back.
 * One test also fixes how long a formatted text is remembered.
 */
using System.Globalization;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Text;
using Glenspire.Testing;

namespace Glenspire.Tests.Framework;

/// <summary>The short number texts and the number tags.</summary>
public sealed class KVBigNumberTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the text data is opened before every row
    /// runs.
    /// </summary>
    public KVBigNumberTests() => TextData.Open();

    /// <summary>
    /// At most three digits survive and the rest is cut, not rounded: 9999 gives 9.99K and 99999
    /// gives 99.9K. A fraction that comes out as zero is dropped, so 12050 is 12K, yet 1200 keeps
    /// its padding as 1.20K. After T the suffix counts in two letters, one step per factor of 1000:
    /// 1e90 is (90-15)/3 = 25 steps past aa, hence az, and 1e93 carries to ba.
    /// </summary>
    [Theory]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1050, "1.05K")]
    [InlineData(1200, "1.20K")]
    [InlineData(9999, "9.99K")]
    [InlineData(10000, "10K")]
    [InlineData(12345, "12.3K")]
    [InlineData(12050, "12K")]
    [InlineData(99999, "99.9K")]
    [InlineData(123456, "123K")]
    [InlineData(999999, "999K")]
    [InlineData(1e6, "1M")]
    [InlineData(2.5e9, "2.50B")]
    [InlineData(1e12, "1T")]
    [InlineData(1e15, "1aa")]
    [InlineData(1e18, "1ab")]
    [InlineData(1e90, "1az")]
    [InlineData(1e93, "1ba")]
    [InlineData(5.7, "5")]
    [InlineData(10.5, "10")]
    [InlineData(0, "0")]
    [InlineData(-5.5, "-5")]
    [InlineData(-0.4, "0")]
    [InlineData(-1500, "-1.50K")]
    [InlineData(-1e12, "-1T")]
    [InlineData(double.NaN, "0")]
    [InlineData(double.PositiveInfinity, "0")]
    [InlineData(double.NegativeInfinity, "0")]
    [InlineData(double.MaxValue, "179dt")]
    public void BigNumberTexts(double value, string expected) => Assert.Equal(expected, KVBigNumber.BigNumString(value));

    /// <summary>
    /// The input counts thousands, so 1.2 * 10 stands for 12,000. Unlike the BN texts, a zero
    /// decimal stays (12.0K), and 99.9996 rounds up to 100K instead of being cut to 99.9K. Amounts
    /// that scale to less than one show 0 without a sign.
    /// </summary>
    [Theory]
    [InlineData(1.234, 0, "1.23K")]
    [InlineData(1.2345, 1, "12.3K")]
    [InlineData(1.2, 1, "12.0K")]
    [InlineData(1.23456, 2, "123K")]
    [InlineData(5, 0, "5K")]
    [InlineData(1.5, -3, "1")]
    [InlineData(4.5, -1, "450")]
    [InlineData(1, -4, "0")]
    [InlineData(1, -6, "0")]
    [InlineData(0, 0, "0")]
    [InlineData(-1.234, 0, "-1.23K")]
    [InlineData(-1, -4, "0")]
    [InlineData(-4.5, -1, "-450")]
    [InlineData(double.NaN, 0, "0")]
    [InlineData(double.PositiveInfinity, 0, "0")]
    [InlineData(9.99996, 1, "100K")]
    [InlineData(1, 12, "1aa")]
    public void HugeNumberTextsWithTheGlobalExponentThree(double mantissa, int exponentAboveThree, string expected) =>
        Assert.Equal(expected, KVHugeNumber.HugeNumString(mantissa * Math.Pow(10, exponentAboveThree)));

    /// <summary>
    /// The same 1050 reads 1.05K under BN but 1.05M under HN, because HN takes its value as
    /// thousands.
    /// </summary>
    [Fact]
    public void ShortNumberTagsOfNothingShowZero()
    {
        Assert.Equal("0", KVStringOption.ApplyOption(KVEntity.Empty, "BN"));
        Assert.Equal("0", KVStringOption.ApplyOption(0, "BN"));
        Assert.Equal("0", KVStringOption.ApplyOption(KVEntity.Empty, "HN"));
        Assert.Equal("1.05K", KVStringOption.ApplyOption(1050, "BN"));
        Assert.Equal("1.05M", KVStringOption.ApplyOption(1050, "HN"));
    }

    [Fact]
    public void TheShortNumberTagKeepsItsLastFiveNumbers()
    {
        var first = KVStringOption.ApplyOption(123456, "BN");
        Assert.Same(first, KVStringOption.ApplyOption(123456, "BN"));
        // Together with 123456 these four make five remembered numbers, so the next lookup must
        // still return the same string instance.
        foreach (var other in new[] { 1, 2, 3, 4 })
        {
            KVStringOption.ApplyOption(other, "BN");
        }

        Assert.Same(first, KVStringOption.ApplyOption(123456, "BN"));
        // Two further numbers push 123456 out although it was read just before. A hit therefore
        // does not renew an entry; were the least recently used one dropped, 1 and 2 would go
        // instead and NotSame would fail.
        KVStringOption.ApplyOption(5, "BN");
        KVStringOption.ApplyOption(6, "BN");
        var again = KVStringOption.ApplyOption(123456, "BN");
        Assert.Equal(first, again);
        Assert.NotSame(first, again);
    }

    /// <summary>
    /// Zero and negative values have no numeral and give an empty text, both directly and through
    /// the RM tag.
    /// </summary>
    [Theory]
    [InlineData(4, "IV")]
    [InlineData(9, "IX")]
    [InlineData(14, "XIV")]
    [InlineData(1994, "MCMXCIV")]
    [InlineData(3000, "MMM")]
    [InlineData(0, "")]
    [InlineData(-7, "")]
    public void RomanNumerals(int value, string expected)
    {
        Assert.Equal(expected, KVRomanNumber.RomanNumString(value));
        Assert.Equal(expected, KVStringOption.ApplyOption(value, "RM"));
    }

    /// <summary>
    /// M100 caps at 100 and leaves smaller values as they are, fraction included. NN rounds 1234.9
    /// up while NNR cuts it to 1,234, and HNN multiplies by 1000 before grouping.
    /// </summary>
    [Theory]
    [InlineData("M100", 250, "100")]
    [InlineData("M100", 42, "42")]
    [InlineData("M100", 42.5, "42.5")]
    [InlineData("NN", 1234.9, "1,235")]
    [InlineData("NNR", 1234.9, "1,234")]
    [InlineData("RN", 1234.5, "1,234.50")]
    [InlineData("HNN", 1.5, "1,500")]
    public void NumberTagsInEnglishCulture(string tag, double value, string expected) =>
        WithCulture("en-US", () => Assert.Equal(expected, KVStringOption.ApplyOption(value, tag)));

    /// <summary>
    /// German swaps the group and decimal marks, so NN and RN change while M100 and BN keep their
    /// point. A tag moved from one group to the other breaks its row here.
    /// </summary>
    [Theory]
    [InlineData("NN", 1234.9, "1.235")]
    [InlineData("RN", 1234.5, "1.234,50")]
    [InlineData("M100", 42.5, "42.5")]
    [InlineData("BN", 1050, "1.05K")]
    [InlineData("S", 1.5, "2")]
    public void GroupedTagsFollowTheCurrentCultureAndTheOthersStayInvariant(string tag, double value, string expected) =>
        WithCulture("de-DE", () => Assert.Equal(expected, KVStringOption.ApplyOption(value, tag)));

    internal static void WithCulture(string name, Action action)
    {
        var previous = CultureInfo.CurrentCulture;
        // A failed assertion throws out of the action, so the restore sits in finally; otherwise
        // the foreign culture could leak into later work on this thread.
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
            action();
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }
}
