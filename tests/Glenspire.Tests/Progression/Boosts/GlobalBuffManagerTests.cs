/*
 * Exercises the life of a boost entry in GlobalBuffManager, from AddBuff through ageing and gating
 * to its end, and the totals and notices drawn from it. Entries live in the session under
 * GlobalBuffs, by type and then by id. RemoveBuff and the passing of time show no effect until
 * UpdateStatic runs, which drops ended entries, refreshes notices and rewrites GlobalBoost. The
 * tests therefore move the bed's clock or change the session first, call UpdateStatic, and then
 * read the result. GlobalBuffUtil and HotTimeBuffUtil are checked on top of this.
 */
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Progression.Boosts;
using Glenspire.Tests.Framework;
using static Glenspire.Tests.Progression.Boosts.BoostBed;

namespace Glenspire.Tests.Progression.Boosts;

/// <summary>Boost entries: adding, ending, ageing and gating them, their sums and products, the query, notices and hot time.</summary>
public sealed class GlobalBuffManagerTests : IDisposable
{
    private readonly BoostBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData("MonsterGoldBonus", 0)]
    [InlineData("WaveReduceRate", 100)]
    [InlineData("GlobalLockSkillValue", 0)]
    [InlineData("goldrate", 0)]
    public void TheManagersProviderAnswersTheSessionTotalOrTheNeutralValue(string type, double neutral)
    {
        var player = KVEntity.Empty;
        player["Name"] = "P";

        Assert.IsType<GlobalBuffClient>(GlobalBuff.Current);
        // With nothing stored, the neutral value depends on the type: 100 leaves a product
        // unchanged and 0 leaves a sum unchanged. The lower-case goldrate is not taken for a rate
        // and gets 0.
        Assert.Equal(neutral, GlobalBuff.GetGlobalBoost(type, null, null));
        Session["GlobalBoost"][type] = 80;
        Assert.Equal(80, GlobalBuff.GetGlobalBoost(type, player, player));
        // A stored 0 is an answer, not a missing value.
        Session["GlobalBoost"][type] = 0;
        Assert.Equal(0, GlobalBuff.GetGlobalBoost(type, null, null));
    }

    [Fact]
    public void RatesMultiplyAndSumsAddOnlyTheActiveEntriesOfTheType()
    {
        Add("A", """{ "Type": "GoldRate", "Bonus": 150 }""");
        Add("B", """{ "Type": "GoldRate", "Bonus": 150 }""");
        Add("A", """{ "Type": "MedalRate", "Bonus": 300 }""");
        // Switching the entry off directly leaves it in place, so the 100 expected below shows
        // that inactive entries are skipped, not that the type is empty.
        Session["GlobalBuffs"]["MedalRate"]["A"]["Active"] = false;
        Add("One", """{ "Type": "AuraRangeAddValue", "Bonus": 5 }""");

        // Bonuses are percentages: 100 * 1.5 * 1.5 = 225. The comparison is to 9 decimals because
        // the product is computed in floating point.
        Assert.Equal(225, GlobalBuffManager.GetRateBonus("GoldRate"), 9);
        Assert.Equal(100, GlobalBuffManager.GetRateBonus("MedalRate"));
        Assert.Equal(100, GlobalBuffManager.GetRateBonus("ManaRegenRate"));
        var one = GlobalBuffManager.GetSumBonus("AuraRangeAddValue");
        // A sum of whole numbers stays an int; once 2.5 joins the 5, the result is read as the
        // double 7.5.
        Assert.True(one.IsNumeric && one.GetObj() is int);
        Assert.Equal(5, one.GetInt());

        Add("Half", """{ "Type": "AuraRangeAddValue", "Bonus": 2.5 }""");
        Assert.Equal(7.5, GlobalBuffManager.GetSumBonus("AuraRangeAddValue").GetDouble());
        // A type without entries gives a missing value here, unlike GetRateBonus, which answers
        // 100.
        Assert.False(GlobalBuffManager.GetSumBonus("MedalBonus").IsExist());
        Assert.Equal(7.5, GlobalBuff.Current.GetSumBonus("AuraRangeAddValue").GetDouble());
    }

    [Fact]
    public void AnAddedEntryIsACopyWithItsContentTypeAndReplacesOnlyTheSameIdOfTheSameType()
    {
        var boost = JsonLoader.Parse("""{ "Type": "GoldBonus", "Bonus": 10 }""")!;
        GlobalBuffManager.AddBuff("Shop", boost, "Item");
        Add("Shop", """{ "Type": "MedalBonus", "Bonus": 3 }""");
        boost["Bonus"] = 99;
        Add("Shop", """{ "Type": "GoldBonus", "Bonus": 20 }""", "Clan");

        // The later GoldBonus takes over the Shop id together with its content type, while
        // MedalBonus under the same id keeps its 3, because the type is part of an entry's place.
        Assert.Equal(20, Entry("GoldBonus", "Shop")["Bonus"].GetInt());
        Assert.Equal("Clan", Entry("GoldBonus", "Shop")["ContentType"].ToString());
        Assert.True(Entry("GoldBonus", "Shop")["Active"]);
        Assert.Equal(3, Entry("MedalBonus", "Shop")["Bonus"].GetInt());
    }

    [Fact]
    public void ARemovedEntryCountsUntilTheNextUpdateWhichDropsItsNoticeAndRecalculatesInEveryType()
    {
        Add("Shop", """{ "Type": "GoldBonus", "Bonus": 20, "Icon": "Sprites/Gold" }""");
        Add("Shop", """{ "Type": "GoldRate", "Bonus": 200 }""");
        Add("Other", """{ "Type": "GoldBonus", "Bonus": 5 }""");
        GlobalBuffManager.UpdateStatic();
        // Notices are keyed by type and id joined with an underscore, so the same id can have
        // notices for several types.
        Assert.Equal(20, Session["BuffNotices"]["GoldBonus_Shop"]["Bonus"].GetInt());
        Assert.Equal(25, Session["GlobalBoost"]["GoldBonus"].GetDouble());

        GlobalBuffManager.RemoveBuff("Shop");
        // Removing an id that has no entries must pass without an error and leave the others
        // alone.
        GlobalBuffManager.RemoveBuff("Nobody");

        // The removed entry still counts: 20 + 5 = 25 until UpdateStatic drops it, after which
        // Other's 5 remains.
        Assert.Equal(25, GlobalBuffManager.GetSumBonus("GoldBonus").GetDouble());
        Assert.Equal(200, GlobalBuffManager.GetRateBonus("GoldRate"), 9);
        GlobalBuffManager.UpdateStatic();
        Assert.False(Entry("GoldBonus", "Shop").IsExist());
        Assert.False(Entry("GoldRate", "Shop").IsExist());
        Assert.True(Entry("GoldBonus", "Other").IsExist());
        Assert.False(Session["BuffNotices"]["GoldBonus_Shop"].IsExist());
        Assert.Equal(5, Session["GlobalBoost"]["GoldBonus"].GetDouble());
        Assert.Equal(100, Session["GlobalBoost"]["GoldRate"].GetDouble());
    }

    [Fact]
    public void ATimedEntryEndsOnlyOnceItHasRunLongerThanItsDuration()
    {
        Add("Potion", """{ "Type": "GoldBonus", "Bonus": 20, "Duration": 60, "RunTime": 30 }""");
        // An entry added with 30 seconds already run gets a start date 30 seconds in the past, so
        // its age continues rather than starting again.
        Assert.Equal(KVDateTimeUtil.ToKVDate(TextData.Now.AddSeconds(-30)), Entry("GoldBonus", "Potion")["ActiveDate"].GetDouble(), 9);

        _bed.Later(10);
        GlobalBuffManager.UpdateStatic();
        // RunTime counts up and ActiveTime counts down: 30 + 10 = 40 seconds run, and 60 - 40 = 20
        // left.
        Assert.Equal(40, Entry("GoldBonus", "Potion")["RunTime"].GetDouble(), 3);
        Assert.Equal(20, Entry("GoldBonus", "Potion")["ActiveTime"].GetDouble(), 3);
        _bed.Later(20);
        GlobalBuffManager.UpdateStatic();
        // At exactly 60 of 60 seconds the entry is still alive; the further half second takes it
        // past its duration and ends it.
        Assert.True(Entry("GoldBonus", "Potion").IsExist());
        Assert.Equal(20, Session["GlobalBoost"]["GoldBonus"].GetDouble());

        _bed.Later(0.5);
        GlobalBuffManager.UpdateStatic();
        Assert.False(Entry("GoldBonus", "Potion").IsExist());
        Assert.False(Session["GlobalBoost"].IsExistChild("GoldBonus"));
        Assert.Equal(0, GlobalBuff.GetGlobalBoost("GoldBonus", null, null));
    }

    [Fact]
    public void ATimedEntryThatLostItsStartEndsAtTheNextUpdate()
    {
        Add("Potion", """{ "Type": "GoldBonus", "Bonus": 20, "Duration": 600 }""");
        // Without a start date the age cannot be worked out, so a timed entry is ended although
        // its 600 seconds have not passed.
        Entry("GoldBonus", "Potion")["ActiveDate"] = false;

        GlobalBuffManager.UpdateStatic();

        Assert.False(Entry("GoldBonus", "Potion").IsExist());
    }

    [Fact]
    public void AGateFlipMarksTheEntryChangedAndItsUpdateRecalculatesTheTypeAndClearsTheMark()
    {
        Add("Stage", """{ "Type": "GoldRate", "Bonus": 150, "CheckActive": "UseStageBuff" }""");
        // CheckActive names a flag under the session's GlobalBuffActive. The flag is not set yet,
        // so the entry starts inactive and is marked for recalculation.
        Assert.False(Entry("GoldRate", "Stage")["Active"]);
        Assert.True(Entry("GoldRate", "Stage")["Changed"]);
        GlobalBuffManager.UpdateStatic();
        Assert.False(Entry("GoldRate", "Stage")["Changed"]);
        Assert.Equal(100, Session["GlobalBoost"]["GoldRate"].GetDouble());

        Session["GlobalBuffActive"]["UseStageBuff"] = true;
        // Setting the flag alone changes nothing: the total follows the entry's stored Active,
        // which is brought up to date when the entry is updated.
        Assert.Equal(100, GlobalBuffManager.GetRateBonus("GoldRate"));
        Assert.True(GlobalBuffManager.UpdateBuff(Entry("GoldRate", "Stage")) is false);
        // UpdateBuff switches the gate and leaves the mark standing. UpdateStatic must honour a
        // mark set before it ran, or the total would stay at 100; it clears the mark after
        // recalculating.
        Assert.True(Entry("GoldRate", "Stage")["Changed"]);
        GlobalBuffManager.UpdateStatic();

        Assert.True(Entry("GoldRate", "Stage")["Active"]);
        Assert.False(Entry("GoldRate", "Stage")["Changed"]);
        Assert.Equal(150, Session["GlobalBoost"]["GoldRate"].GetDouble());
    }

    [Fact]
    public void TwoSpeedUpsShareOneNoticeWhichFollowsTheOneLeft()
    {
        Add("Shop", """{ "Type": "GameSpeed3X", "Bonus": 1, "Icon": "Sprites/Speed" }""");
        Add("Event", """{ "Type": "GameSpeed3X", "Bonus": 1, "Icon": "Sprites/Speed", "Duration": 10 }""");
        GlobalBuffManager.UpdateStatic();
        // Speed notices are keyed by type alone and kept apart from BuffNotices, so the Shop and
        // Event entries share one.
        Assert.Equal(["GameSpeed3X"], Session["SpeedNotices"].Select(n => n.ID!));
        Assert.False(Session["BuffNotices"].IsExist());

        _bed.Later(11);
        GlobalBuffManager.UpdateStatic();
        // The Event entry ends after its 10 seconds and takes the shared notice with it, although
        // Shop still runs. The next UpdateStatic puts the notice back from Shop.
        Assert.False(Session["SpeedNotices"]["GameSpeed3X"].IsExist());

        GlobalBuffManager.UpdateStatic();
        var notice = Session["SpeedNotices"]["GameSpeed3X"];
        notice["Off"] = true;
        // Writing to the notice shows up in the Shop entry, so the notice is tied to that entry
        // and is no separate copy.
        Assert.True(Entry("GameSpeed3X", "Shop")["Off"]);
    }

    [Fact]
    public void AHardModeEntryEndsOnceHardModeIsOff()
    {
        Session["HardMode"]["Stage"] = 1100;
        // The content type ties this entry to hard mode: it has no Duration and ends because the
        // session's HardMode is cleared.
        Add("HardGold1", """{ "Type": "GoldBonus", "Bonus": 50 }""", GlobalBuffManager.HardMode);
        GlobalBuffManager.UpdateStatic();
        Assert.True(Entry("GoldBonus", "HardGold1").IsExist());

        Session["HardMode"] = false;
        GlobalBuffManager.UpdateStatic();

        Assert.False(Entry("GoldBonus", "HardGold1").IsExist());
    }

    [Theory]
    [InlineData(null, null, 1.0, 0)]
    [InlineData(50.0, 200.0, 3.0, 100)]
    [InlineData(50.0, null, 1.5, 50)]
    public void GoldMultipliersCombineTheGoldBonusAndTheGoldRate(double? bonus, double? rate, double factor, double percent)
    {
        if (bonus is { } b)
            Add("B", $$"""{ "Type": "GoldBonus", "Bonus": {{b}} }""");
        if (rate is { } r)
            Add("R", $$"""{ "Type": "GoldRate", "Bonus": {{r}} }""");

        Assert.Equal(factor, GlobalBuffUtil.GoldBonus(), 9);
        Assert.Equal(percent, GlobalBuffUtil.GoldBonus100(), 9);
    }

    [Theory]
    [InlineData(-60, 60, true)]
    [InlineData(0, 60, false)]
    [InlineData(-60, 0, false)]
    public void AHotTimeBuffRunsStrictlyBetweenItsStartAndEnd(int startSeconds, int endSeconds, bool running)
    {
        // Old has the wanted type but has ended, and Medal has another type, so neither may be
        // returned. A start or end equal to the present does not count as running, and those two
        // cases need the clock to stand still between building the data and the search.
        var buffs = JsonLoader.Parse($$"""
            { "Old": { "Type": "GoldRate", "StartTime": {{KVDateTimeUtil.ToKVDate(TextData.Now.AddSeconds(-600))}}, "EndTime": {{KVDateTimeUtil.ToKVDate(TextData.Now.AddSeconds(-300))}} },
              "Medal": { "Type": "MedalRate", "StartTime": 0, "EndTime": 99999 },
              "Now": { "Type": "GoldRate", "UID": "Now", "StartTime": {{KVDateTimeUtil.ToKVDate(TextData.Now.AddSeconds(startSeconds))}}, "EndTime": {{KVDateTimeUtil.ToKVDate(TextData.Now.AddSeconds(endSeconds))}} } }
            """)!;

        var found = HotTimeBuffUtil.GetHotTimeBuff(buffs, "GoldRate");

        Assert.Equal(running, found is not null);
        if (running)
            Assert.Equal("Now", found!["UID"].ToString());
    }
}
