/*
 * Checks the levels that the Queen's call buys for a hero, in a booted battle with the player's
 * real account data. Each test sets the gold and the hero's state, calls QueenUtil.AddQueenBuff
 * directly with a caller, the called hero and a context, and compares account level, gold and
 * level-up events with their values before the call. The context remembers that levels were given,
 * so one cast does not pay out twice.
 */
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Heroes.Queen;
using Glenspire.Tests.Controls;

namespace Glenspire.Tests.Heroes.Queen;

/// <summary>The Queen's automatic level-up of the heroes her skill calls, paid from the player's gold in a booted battle.</summary>
public sealed class QueenLevelUpTests : IDisposable
{
    private readonly TapBed _bed = new();

    public void Dispose() => _bed.Dispose();

    // The Knight stands in for the Queen: only her "NobilityLevelUp" column is read; the Archer is the called hero.
    private Unit Caller(int most)
    {
        var caller = WorldUtil.GetWorldHeroUnit(_bed.World, "Knight")!;
        caller.entity["NobilityLevelUp"] = most;
        return caller;
    }

    private Unit Archer => WorldUtil.GetWorldHeroUnit(_bed.World, "Archer")!;

    /// <summary>
    /// Adds up the cost one level at a time, because the cost depends on the level it starts from:
    /// two levels from 7 cost the price at 7 plus the price at 8. Zero levels cost nothing.
    /// </summary>
    private static double Price(KVEntity hero, int from, int levels) =>
        Enumerable.Range(0, levels).Sum(i => UnitUtil.GetLevelUpCost(hero, from + i, 1));

    /// <summary>
    /// A running total for the session, so tests compare it with the value noted before the call.
    /// </summary>
    private static int LevelUps => TapBed.Session["EventCounts"]["LevelUp"].GetInt();

    [Theory]
    // Gold for ten levels buys the five allowed; gold for two (and a little) buys two.
    [InlineData(10, 0, 5)]
    [InlineData(2, 1, 2)]
    public void TheCalledHeroGainsTheLevelsTheGoldPaysForAtMostTheQueensNumber(int affordable, double spare, int gained)
    {
        var archer = Archer;
        int level = archer.entity["Level"].GetInt();
        double gold = Price(archer.entity, level, affordable) + spare;
        TapBed.Player["Gold"] = gold;
        var context = KVEntity.Empty;
        int events = LevelUps;

        QueenUtil.AddQueenBuff(Caller(5), [archer], context);

        Assert.Equal(level + gained, TapBed.Player["Heroes"]["Archer"]["Level"].GetInt());
        Assert.Equal(gold - Price(archer.entity, level, gained), TapBed.Player["Gold"].GetDouble(), 3);
        // The effect is filed under the level reached and holds the number of levels gained, for
        // example 5 under the starting level plus 5.
        Assert.Equal(gained, archer.entity["LVUpEffect"][(level + gained).ToString(System.Globalization.CultureInfo.InvariantCulture)]["LVUpValue"].GetInt());
        // Several levels bought together raise a single event.
        Assert.Equal(events + 1, LevelUps);
        Assert.True(EntityRead.Has(context, QueenUtil.LevelUpApply));

        // In the first row there is still gold for five more levels, so it is the mark in the
        // context that stops a second purchase.
        QueenUtil.AddQueenBuff(Caller(5), [archer], context);
        Assert.Equal(level + gained, TapBed.Player["Heroes"]["Archer"]["Level"].GetInt());
    }

    [Fact]
    public void AHeroAtItsCapIsSkippedAndAModeWithoutLevelsLeavesTheContextForLater()
    {
        var archer = Archer;
        // Far more gold than needed, so that a lack of money cannot be the reason why no level is
        // bought.
        TapBed.Player["Gold"] = 1e12;
        TapBed.Player["Heroes"]["Archer"]["Level"] = 1000;
        // The level was written to the account only; this call brings the heroes up to date with
        // it before the Queen's buff looks at them.
        Glenspire.Progression.Heroes.HeroManager.UpdateHeroes(true);
        int events = LevelUps;
        QueenUtil.AddQueenBuff(Caller(5), [archer], KVEntity.Empty);
        Assert.Equal(events, LevelUps);
        Assert.Equal(1e12, TapBed.Player["Gold"].GetDouble());

        // Back to level 1, so that the cap no longer applies and only the play mode can prevent
        // the purchase.
        TapBed.Player["Heroes"]["Archer"]["Level"] = 1;
        Glenspire.Progression.Heroes.HeroManager.UpdateHeroes(true);
        TapBed.Session["PlayMode"]["NoUseLevel"] = true;
        var context = KVEntity.Empty;
        QueenUtil.AddQueenBuff(Caller(5), [archer], context);
        Assert.Equal(1, TapBed.Player["Heroes"]["Archer"]["Level"].GetInt());
        // The context stays unmarked, so a later call with it is not taken for one that has
        // already given its levels.
        Assert.False(EntityRead.Has(context, QueenUtil.LevelUpApply));
    }

    [Fact]
    public void ARefusedLevelUpShowsNoLevelUp()
    {
        var archer = Archer;
        TapBed.Player["Gold"] = 1e12;
        // Without its account record the hero cannot be levelled: the purchase is refused.
        TapBed.Player["Heroes"]["Archer"] = false;
        int events = LevelUps;

        QueenUtil.AddQueenBuff(Caller(5), [archer], KVEntity.Empty);

        // A refusal leaves no trace: no event, no effect on the hero and no gold spent.
        Assert.Equal(events, LevelUps);
        Assert.False(EntityRead.Has(archer.entity, "LVUpEffect"));
        Assert.False(EntityRead.Has(archer.entity, "AutoLevelUpUIEffect"));
        Assert.Equal(1e12, TapBed.Player["Gold"].GetDouble());
    }
}
