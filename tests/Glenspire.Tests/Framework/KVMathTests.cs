/*
 * Pins down the number helpers around KVEntity: percentage conversion, rounding, clamping and time
 * texts. The constructor creates a new runtime, which starts without opened data; only the
 * HugeRound test opens some, because its grid comes from GlobalVariable. Rounding and comparison
 * helpers hand back entities, so the tests unwrap them with GetDouble or compare references.
 */
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Testing;

namespace Glenspire.Tests.Framework;

public sealed class KVMathTests
{
    public KVMathTests() => _ = new GameRuntime();

    private static KVEntity With(string key, KVEntity value)
    {
        var e = KVEntity.Empty;
        e[key] = value;
        return e;
    }

    /// <summary>
    /// Missing and zero differ. ToKVRate takes a missing value as the neutral factor 1 but a stored
    /// 0 as 0, and text that is no number also gives 0. ToKVRateValue takes a missing value as 0
    /// instead. ToKVBonus adds the percentage to 1, so 25 gives 1.25.
    /// </summary>
    [Fact]
    public void RatesAndBonusesOfEntities()
    {
        var row = KVEntity.Empty;
        row["Zero"] = 0;
        row["Quarter"] = 25;
        row["Text"] = "abc";
        Assert.Equal(1.0, KVMath.ToKVRate(row["Missing"]));
        Assert.Equal(0.0, KVMath.ToKVRate(row["Zero"]));
        Assert.Equal(0.25, KVMath.ToKVRate(row["Quarter"]));
        Assert.Equal(1.25, KVMath.ToKVBonus(row["Quarter"]));
        Assert.Equal(1.0, KVMath.ToKVBonus(row["Missing"]));
        Assert.Equal(0.0, KVMath.ToKVRateValue(row["Missing"]));
        Assert.Equal(0.25, KVMath.ToKVRateValue(row["Quarter"]));
        Assert.Equal(0.0, KVMath.ToKVRate(row["Text"]));
    }

    /// <summary>
    /// A plain number cannot be missing, so 0 gives a rate of 0. Negative percentages are not cut
    /// off: -50 gives a rate of -0.5 and a bonus of 1 - 0.5 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1.0, 1.0, 0.0)]
    [InlineData(25.0, 0.25, 1.25, 0.25)]
    [InlineData(-50.0, -0.5, 0.5, -0.5)]
    public void RatesAndBonusesOfNumbers(double v, double rate, double bonus, double value)
    {
        Assert.Equal(rate, KVMath.ToKVRate(v), 12);
        Assert.Equal(bonus, KVMath.ToKVBonus(v), 12);
        Assert.Equal(value, KVMath.ToKVRateValue(v), 12);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 1.5 and 2.5 both give 2; other values go to the nearest
    /// whole number.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.0)]
    [InlineData(1.5, 2.0)]
    [InlineData(2.5, 2.0)]
    [InlineData(3.5, 4.0)]
    [InlineData(-2.5, -2.0)]
    [InlineData(-3.5, -4.0)]
    [InlineData(2.4, 2.0)]
    [InlineData(-2.6, -3.0)]
    public void RoundTiesToEven(double x, double expected) =>
        Assert.Equal(expected, KVMath.Round(x).GetDouble());

    [Fact]
    public void ClampHandsBackTheArgumentEntities()
    {
        // The bounds are kept in variables because Assert.Same compares references, and a number
        // passed directly would be converted to an entity the test cannot name.
        KVEntity five = 5, one = 1, three = 3, two = 2;
        Assert.Same(three, KVMath.Clamp(five, one, three));
        Assert.Same(one, KVMath.Clamp(0, one, three));
        Assert.Same(two, KVMath.Clamp(two, one, three));
    }

    [Fact]
    public void RoundingAndComparisons()
    {
        Assert.Equal(2.0, KVMath.Floor(2.7).GetDouble());
        Assert.Equal(-3.0, KVMath.Floor(-2.2).GetDouble());
        Assert.Equal(3.0, KVMath.Ceiling(2.2).GetDouble());
        Assert.Equal(4.5, KVMath.Abs(-4.5).GetDouble());
        Assert.Equal(2.0, KVMath.Min(2, 7.5).GetDouble());
        Assert.Equal(7.5, KVMath.Max(2, 7.5).GetDouble());
        Assert.Equal(8.0, KVMath.Pow(2, 3).GetDouble());
        Assert.Equal(0.0, KVMath.Floor(KVEntity.Empty).GetDouble());
    }

    [Fact]
    public void HugeRoundKeepsNumbersFromOneUpAndRoundsSmallerOnTheGlobalGrid()
    {
        KVEntity three = 3;
        // A value of one or more comes back as the same entity, and this works before any data is
        // open.
        Assert.Same(three, KVMath.HugeRound(three));
        FrameworkData.Open("""
            {"GlobalVariable": {"HugeToNormalNumber": 100, "NormalToHugeNumber": 0.01}}
            """);
        // 0.125 * 100 = 12.5 rounds to the even 12 and returns as 0.12, while 13.5 rounds to 14
        // and returns as 0.14.
        Assert.Equal(0.12, KVMath.HugeRound(0.125).GetDouble(), 12);
        Assert.Equal(0.14, KVMath.HugeRound(0.135).GetDouble(), 12);
    }

    /// <summary>
    /// At most two units are shown, starting at the largest one in use: 50 hours become 2d 2h. With
    /// use0 the next larger unit is shown although it is zero, as in 0d 2h.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 5, false, "3m 5s")]
    [InlineData(0, 0, 45, false, "45s")]
    [InlineData(0, 0, 0, false, "0s")]
    [InlineData(2, 0, 0, true, "0d 2h")]
    [InlineData(2, 30, 0, false, "2h 30m")]
    [InlineData(50, 0, 0, false, "2d 2h")]
    public void TimeStrings(int hours, int minutes, int seconds, bool use0, string expected)
    {
        Assert.Equal(expected, KVMath.GetTimeString(new TimeSpan(hours, minutes, seconds), use0));
        Assert.Equal(expected, KVMath.SecondToTimeString(hours * 3600 + minutes * 60 + seconds, use0));
    }

    /// <summary>
    /// A TimeSpan cannot hold these values and TimeSpan.FromSeconds throws on them, so they have to
    /// be caught before such a conversion.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(1e300)]
    public void AbsurdSecondsShowAsZero(double seconds) =>
        Assert.Equal("0s", KVMath.SecondToTimeString(seconds, false));
}
