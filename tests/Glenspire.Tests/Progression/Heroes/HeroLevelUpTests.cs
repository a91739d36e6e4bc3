using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;
using Glenspire.Tests.Controls;

namespace Glenspire.Tests.Progression.Heroes;

/// <summary>
/// The hero list's level-up button on our data: a held button buys the steps of one repeat at once, with the levels and
/// gold that as many taps in a row give, and refreshes the hero once.
/// </summary>
public sealed class HeroLevelUpTests : IDisposable
{
    private const string HeroID = "Knight";
    private readonly TapBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static KVEntity View => HeroManager.GetHero(HeroID);

    private static KVEntity Record => TapBed.Player["Heroes"][HeroID];

    /// <summary>Puts the hero at a level with the gold and the level-up step, its view rebuilt for them.</summary>
    private static void StartAt(double level, double gold, int interval)
    {
        TapBed.Session["Tabs"]["LevelUpInterval"]["Interval"] = interval;
        Record["Level"] = level;
        TapBed.Player["Gold"] = gold;
        TapBed.Player["SessionGold"] = 0;
        HeroManager.UpdateHeroes(true);
    }

    private static (double Level, double Gold, double SessionGold, double Count) Outcome() =>
        (Record["Level"].GetDouble(), TapBed.Player["Gold"].GetDouble(), TapBed.Player["SessionGold"].GetDouble(), TapBed.Session["LevelUpCount"].GetDouble());

    private static double PriceOfSteps(double level, int steps, int interval)
    {
        // What the view's price says, step by step, as taps see it.
        StartAt(level, double.MaxValue, interval);
        double sum = 0;
        for (int i = 0; i < steps; i++)
        {
            sum += View["Cost"].GetDouble();
            KVGame.Command("LevelUp", View);
        }
        return sum;
    }

    [Theory]
    [InlineData(20, 0.0, 1, 1e30)]      // a tap: one step
    [InlineData(20, 3.0, 1, 1e30)]      // three steps, gold for all
    [InlineData(15, 60.0, 1, 1e30)]     // 49 steps across tiers of ten
    [InlineData(15, 120.0, 10, 1e60)]   // 97 steps of ten levels
    [InlineData(40, 30.0, 100, 1e300)]  // 25 steps of a hundred levels, up to the cap
    [InlineData(990, 20.0, 1, 1e300)]   // the cap stops the repeat after ten steps
    [InlineData(15, 60.0, 1, -1)]       // gold for part of the steps: see GoldFor
    [InlineData(15, 60.0, 1, 0)]        // no gold: nothing
    public void AHeldRepeatBuysWhatAsManyTapsInARowBuy(double level, double held, int interval, double gold)
    {
        int tries = (int)(Math.Floor(held * 0.8) + 1);
        if (gold < 0)
            gold = PriceOfSteps(level, tries / 2, interval) + 1;
        TapBed.Session["BeginnerQuest"]["End"] = false;
        TapBed.Session["LevelUpCount"] = 0;
        StartAt(level, gold, interval);
        for (int i = 0; i < tries; i++)
            KVGame.Command("LevelUp", View);
        var taps = Outcome();

        TapBed.Session["LevelUpCount"] = 0;
        StartAt(level, gold, interval);
        View["LongPressDuration"] = held;
        KVGame.Command("LevelUp", View);
        var repeat = Outcome();

        Assert.Equal(taps, repeat);
        if (gold > 0 && tries > 1)
            Assert.True(repeat.Level > level + 1, "the repeat bought one step or none");
        Assert.Equal(repeat.Level, View["Level"].GetDouble());
    }

    [Fact]
    public void AHeldRepeatRefreshesTheHeroOnceAndRaisesOneLevelEvent()
    {
        StartAt(15, 1e30, 1);
        int levels = TapBed.Session["EventCounts"]["Level"].GetInt();
        int levelUps = TapBed.Session["EventCounts"]["LevelUp"].GetInt();
        View["LongPressDuration"] = 60.0;

        KVGame.Command("LevelUp", View);

        // One refresh of the view, and the one "Level" event that follows it, for the 49 steps.
        Assert.Equal(15 + 49, Record["Level"].GetDouble());
        Assert.Equal((levels + 1) % 100, TapBed.Session["EventCounts"]["Level"].GetInt());
        Assert.Equal(64, TapBed.Session["Events"]["Level"][((levels + 1) % 100).ToString(System.Globalization.CultureInfo.InvariantCulture)]["Level"].GetDouble());
        Assert.Equal((levelUps + 1) % 100, TapBed.Session["EventCounts"]["LevelUp"].GetInt());
        Assert.Equal(49, View["LVUpEffect"]["64"]["LVUpValue"].GetDouble());
        Assert.True(View["LevelUp"], "the recalculation is not asked to recompute the levelled hero");
    }
}
