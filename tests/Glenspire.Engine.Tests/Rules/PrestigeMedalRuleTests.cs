/*
 * Checks the percentage arithmetic for prestige medals: the combined rate, the medals it yields,
 * and whether a doubling is free.
 */
using Glenspire.Engine.Rules;

namespace Glenspire.Engine.Tests.Rules;

public sealed class PrestigeMedalRuleTests
{
    /// <summary>
    /// Rates are percentages in which 100 means no change. Boosts multiply, while raider adds its
    /// value once per stack: 1.5 * 1.2 * 1.3 * 2 gives 468 in the row that uses them together. A
    /// rate of 0 counts as 100, and an unknown buff changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, "", 100)]
    [InlineData(50, 0, 0, 0, "", 150)]
    [InlineData(0, 120, 0, 0, "", 120)]
    [InlineData(50, 120, 0, 0, "", 180)]
    [InlineData(0, 0, 10, 3, "", 130)]
    [InlineData(0, 0, 10, 0, "", 100)]
    [InlineData(0, 0, 0, 0, "MedalBonus150", 150)]
    [InlineData(0, 0, 0, 0, "MedalBonus2X", 200)]
    [InlineData(0, 0, 0, 0, "MedalBonus2X,RankingStoreMedalBonus2X", 400)]
    [InlineData(0, 0, 0, 0, "MedalBonus150,MedalBonus2X,RankingStoreMedalBonus2X", 600)]
    [InlineData(50, 120, 10, 3, "MedalBonus2X", 468)]
    [InlineData(0, 0, 0, 0, "SomeOtherBuff", 100)]
    public void TheMedalRateMultipliesItsBoostsAndTheItemBuffsThatRun(double bonus, double rate, double raider, int stacks, string buffs, double expected)
    {
        var running = buffs.Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);

        Assert.Equal(expected, PrestigeMedalRule.TotalRate(bonus, rate, raider, stacks, running.Contains), 9);
    }

    /// <summary>
    /// Medals are origin * rate / 100, so 353.5 at 200 gives 707.
    /// </summary>
    [Theory]
    [InlineData(353.5, 200, 707)]
    [InlineData(100, 0, 100)]
    [InlineData(0, 600, 0)]
    public void TheMedalsAreTheOriginTimesTheRateAndARateOfZeroCountsAsNone(double origin, double rate, double medals) =>
        Assert.Equal(medals, PrestigeMedalRule.Medals(origin, rate), 9);

    /// <summary>
    /// The end must lie strictly after now; at equality the package is already over.
    /// </summary>
    [Theory]
    [InlineData(46001.5, 46001, true)]
    [InlineData(46001, 46001, false)]
    [InlineData(0, 46001, false)]
    public void ADoublingIsFreeOnlyWhileThePackageRuns(double end, double now, bool free) =>
        Assert.Equal(free, PrestigeMedalRule.FreeDoubling(end, now));
}
