using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Play.Modes;
using Glenspire.Progression.Heroes;
using Glenspire.Testing;

namespace Glenspire.Tests.Progression.Heroes;

/// <summary>
/// The refresh of every hero view keeps what it worked out in earlier refreshes only while its inputs stay as they
/// were: views refreshed again and again, then after a change of their inputs, read exactly as the views of a game
/// that had those inputs from its start.
/// </summary>
public sealed class HeroViewRefreshTests
{
    /// <summary>One change of the inputs a refresh reads, made in the current game.</summary>
    private static readonly Dictionary<string, Action> Changes = new()
    {
        ["levels and ranks"] = () =>
        {
            for (int i = 0; i < HiredHeroes.Count; i += 7)
            {
                var record = Record(i);
                record["Level"] = record["Level"].GetInt() + 13;
                record["Rank"] = record["Rank"].GetInt() + 1;
            }
        },
        ["rank below the abilities' ranks"] = () => Record(2)["Rank"] = 2,
        ["ability levels"] = () =>
        {
            var id = HiredHeroes.Id(3);
            foreach (var ability in KVSystem.GetEntities("Abilities")[id])
                Record(3)[ability.ID!] = 5;
        },
        ["level-up interval"] = () => KVGame.session["Tabs"]["LevelUpInterval"]["Interval"] = 1,
        ["global value"] = () => KVSystem.GetEntities("GlobalVariable")["HeroCostBase"] = KVSystem.GetGV("HeroCostBase").GetDouble() * 3,
        ["log scale"] = () => KVGame.session["PlayMode"]["UseLogScale"] = true,
        ["awaken ability level"] = () =>
        {
            foreach (var ability in Record(5)["AwakenAbils"])
                ability["Level"] = 1;
        },
        ["awakening"] = () => Record(9)["Awaken"] = 1,
        ["costume"] = () =>
        {
            var costumes = KVGame.session["Player"]["Costumes"][HiredHeroes.Id(8)];
            costumes["Awaken"]["Active"] = false;
            costumes["Basic"]["Active"] = true;
        },
        ["under-level discount"] = () =>
        {
            var discount = KVGame.session["UnderLevelCostReduceRate"];
            discount["Level"] = 1000;
            discount["Rate"] = 200;
        },
        ["rank prices"] = () =>
        {
            var ranks = KVSystem.GetEntities("RankRequire");
            foreach (var id in ranks.Select(rank => rank.ID!).ToList())
                ranks[id] = ranks[id].GetDouble() * 2;
        },
        ["unit bind"] = () =>
        {
            var bind = KVSystem.GetEntity("UnitBinds", KVSystem.GetEntity("Heroes", HiredHeroes.Id(0))["UnitBind"].ToString());
            bind["Shoot"] = "Arrow";
            bind["ShootSpeed"] = 3;
        },
        ["unit bind replaced"] = () =>
        {
            var binds = KVSystem.GetEntities("UnitBinds");
            var id = KVSystem.GetEntity("Heroes", HiredHeroes.Id(1))["UnitBind"].ToString();
            var bind = binds[id].Clone();
            bind["Shoot"] = "Arrow";
            binds[id] = bind;
        },
        ["awaken sets"] = () =>
        {
            // The hero's two awaken abilities of one kind: each locks the other.
            var set = KVSystem.GetEntities("AwakenSets")["AwakenSet_" + HiredHeroes.Id(5)];
            foreach (var ability in Record(5)["AwakenAbils"])
                set[ability.ID!]["Type"] = "Cannon";
        },
        ["ability break"] = () =>
        {
            KVGame.session["PlayMode"]["Mode"] = NormalGame.ModeName;
            var breaks = KVGame.session["AbilityBreak"][NormalGame.ModeName];
            // The abilities that only add to columns: a switched-off active skill or relic keeps its last copy in a view.
            foreach (var ability in KVSystem.GetEntities("Abilities")[HiredHeroes.Id(3)])
            {
                if (!ability.IsExistChild("ActiveAAction") && !ability.IsExistChild("ActiveRelicAction"))
                    breaks[ability.ID!] = 1_000_000;
            }
        },
    };

    /// <summary>Writes into a view of what the stat engine works out, which its next refresh works out again.</summary>
    private static readonly Dictionary<string, Action<KVEntity>> ViewWrites = new()
    {
        ["a stat column changed"] = view => view[HeldColumn(view)] = 12345,
        ["a stat column deleted"] = view => view[HeldColumn(view)] = null,
        ["a stat column added"] = view => view[UnitUtil.abilityCols.First(column => !view.IsExistChild(column))] = 7,
        ["a base rate"] = view => view["CriticalATKRate"] = 1,
        ["the gold cost"] = view => view["Cost"] = 1,
        ["a costume stat"] = view =>
        {
            var entry = view["CostumeStats"].First(stat => !stat.IsValue);
            entry[entry["MainStat"].ToString()] = 1;
            entry["Value"] = 1;
        },
    };

    public static TheoryData<string> ViewWriteNames => new(ViewWrites.Keys);

    private static string HeldColumn(KVEntity view) => UnitUtil.abilityCols.First(view.IsExistChild);

    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    /// <summary>Each change made right after the views are made (the make's own marks) and after refreshes.</summary>
    public static TheoryData<string, int> ChangesAfterRefreshes()
    {
        var data = new TheoryData<string, int>();
        foreach (var change in Changes.Keys)
        {
            data.Add(change, 1);
            data.Add(change, 3);
        }
        return data;
    }

    /// <summary>
    /// Changes of the global values an ability's value reads past the old rank cap, made in a game whose every hero
    /// has its abilities that far up (<see cref="HighAbilities"/>).
    /// </summary>
    private static readonly Dictionary<string, Action> CurveChanges = new()
    {
        ["old rank cap"] = () => KVSystem.GetEntities("GlobalVariable")["MaxRankLevelOld"] = 20,
        ["ability rank band"] = () => KVSystem.GetGV("AbilityRate")["40"] = 1.5,
        ["big abilities"] = () => KVInPlace.Clear(KVSystem.GetGV("BigAbility"), "ATKRate"),
        ["big abilities replaced"] = () => KVSystem.GetEntities("GlobalVariable")["BigAbility"] = new KVContainer(),
        ["log scale"] = () => KVGame.session["PlayMode"]["UseLogScale"] = true,
    };

    public static TheoryData<string> CurveChangeNames => new(CurveChanges.Keys);

    /// <summary>Changes of the session values that decide which abilities are switched off, in a game that lists some.</summary>
    private static readonly Dictionary<string, Action> BreakChanges = new()
    {
        ["newer bundle"] = () => KVGame.session["Configuration"]["BundleVersion"] = 10,
        ["other play mode"] = () => KVGame.session["PlayMode"]["Mode"] = "Elsewhere",
    };

    public static TheoryData<string> BreakChangeNames => new(BreakChanges.Keys);

    /// <summary>The play mode of the normal game, with every ability of one hero switched off there up to bundle version 5.</summary>
    private static void SwitchedOffAbilities()
    {
        KVGame.session["PlayMode"]["Mode"] = NormalGame.ModeName;
        KVGame.session["Configuration"]["BundleVersion"] = 1;
        var breaks = KVGame.session["AbilityBreak"][NormalGame.ModeName];
        foreach (var ability in KVSystem.GetEntities("Abilities")[HiredHeroes.Id(3)])
        {
            if (!ability.IsExistChild("ActiveAAction") && !ability.IsExistChild("ActiveRelicAction"))
                breaks[ability.ID!] = 5;
        }
    }

    /// <summary>Every learned ability of every hero at level 40, past the old rank cap.</summary>
    private static void HighAbilities()
    {
        for (int i = 0; i < HiredHeroes.Count; i++)
        {
            foreach (var ability in KVSystem.GetEntities("Abilities")[HiredHeroes.Id(i)])
                Record(i)[ability.ID!] = 40;
        }
    }

    private static KVEntity Record(int n) => KVGame.session["Player"]["Heroes"][HiredHeroes.Id(n)];

    /// <summary>Every view of the current game, its keys sorted.</summary>
    private static Dictionary<string, string> Views()
    {
        var views = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var view in KVGame.session[HeroManager.HeroesView])
            views[view.ID!] = JsonWriter.Write(view, sort: true, indented: false);
        return views;
    }

    [Fact]
    public void APromotionTableFollowsItsDataRowsAndIsWrittenAgainOverAWriteOfItsOwn()
    {
        using var log = LogCapture.Start();
        HiredHeroes.Boot(interval: 10);
        for (int i = 0; i < 3; i++)
            HeroManager.UpdateHeroes(true);
        // Promoted three times: its current promotion is not its first.
        var id = HiredHeroes.Id(2);
        var view = HeroManager.GetHero(id);
        var first = KVSystem.GetEntity("Promotions", id).First(row => !row.IsValue);
        var current = view["Promote"].ToString();
        Assert.NotEqual(first.ID, current);

        first["ATKRate"] = 777;
        KVSystem.GetEntity("Promotions", id)[current]["ATKRate"] = 555;
        HeroManager.UpdateHeroes(true);
        Assert.Equal(777, view["PromotionView"]["1"]["Details"]["ATKRate"]["Value"].GetDouble());
        Assert.Equal(555, view["CurrentPromotion"]["Details"]["ATKRate"]["Value"].GetDouble());

        view["PromotionView"]["1"]["Details"]["ATKRate"]["Value"] = 1;
        view["CurrentPromotion"]["Details"]["ATKRate"]["Value"] = 2;
        HeroManager.UpdateHeroes(true);
        Assert.Equal(777, view["PromotionView"]["1"]["Details"]["ATKRate"]["Value"].GetDouble());
        Assert.Equal(555, view["CurrentPromotion"]["Details"]["ATKRate"]["Value"].GetDouble());
        Assert.Empty(log.UnexpectedErrors());
    }

    [Fact]
    public void AnAbilityEntryFollowsItsBaseRowAndIsWrittenAgainOverAWriteOfItsOwn()
    {
        using var log = LogCapture.Start();
        HiredHeroes.Boot(interval: 10);
        for (int i = 0; i < 3; i++)
            HeroManager.UpdateHeroes(true);
        var view = HeroManager.GetHero(HiredHeroes.Id(6));
        KVEntity Entry() => view["Abilities"].First(entry => !entry.IsValue && entry["Learned"]);
        double Expected() => HeroUtil.GetAbilityValue(Entry()["Base"], Math.Max(1, Entry()["Level"].GetInt()));
        var value = Entry()["Value"].GetDouble();

        Entry()["Base"]["BaseRate"] = Entry()["Base"]["BaseRate"].GetDouble() + 100;
        HeroManager.UpdateHeroes(true);
        Assert.NotEqual(value, Entry()["Value"].GetDouble());
        Assert.Equal(Expected(), Entry()["Value"].GetDouble());

        Entry()["Value"] = -1;
        Entry()["Lock"] = "x";
        HeroManager.UpdateHeroes(true);
        Assert.Equal(Expected(), Entry()["Value"].GetDouble());
        Assert.NotEqual("x", Entry()["Lock"].ToString());
        Assert.Empty(log.UnexpectedErrors());
    }

    [Fact]
    public void BadgeStatsFollowTheBadgesTheirRowsAndTheBadgeSpaces()
    {
        using var log = LogCapture.Start();
        HiredHeroes.Boot(interval: 10);
        for (int i = 0; i < 3; i++)
            HeroManager.UpdateHeroes(true);
        var id = HiredHeroes.Id(4);
        var view = HeroManager.GetHero(id);
        var slot = Record(4)["Badges"]["Slot1"];
        var common = KVSystem.GetEntities("BadgeCommon");

        // The stat entry of the first badge, which the rebuild writes first.
        KVEntity Entry() => view["BadgeStats"].First(entry => !entry.IsValue);
        double Expected() => Glenspire.Progression.Badges.BadgeManager.GetBadgeValue(
            common[slot["Key"].ToString()], slot["Grade"].GetInt(), slot["Tier"].GetInt());

        slot["Tier"] = slot["Tier"].GetInt() == 4 ? 3 : 4;
        HeroManager.UpdateHeroes(true);
        Assert.Equal(Expected(), Entry()["Value"].GetDouble());

        var row = common[slot["Key"].ToString()];
        var max = Glenspire.Progression.Badges.BadgeManager.tierMaxValues[slot["Grade"].GetInt() - 2];
        row[max] = row[max].GetDouble() + 1000;
        HeroManager.UpdateHeroes(true);
        Assert.Equal(Expected(), Entry()["Value"].GetDouble());

        var copy = row.Clone();
        copy[max] = copy[max].GetDouble() + 1000;
        common[slot["Key"].ToString()] = copy;
        HeroManager.UpdateHeroes(true);
        Assert.Equal(Expected(), Entry()["Value"].GetDouble());

        Entry()["Value"] = -1;
        HeroManager.UpdateHeroes(true);
        Assert.Equal(Expected(), Entry()["Value"].GetDouble());
        Assert.Empty(log.UnexpectedErrors());
    }

    [Theory]
    [MemberData(nameof(ViewWriteNames))]
    public void AViewWrittenToReadsAsBeforeAfterItsNextRefresh(string write)
    {
        using var log = LogCapture.Start();
        HiredHeroes.Boot(interval: 10);
        for (int i = 0; i < 3; i++)
            HeroManager.UpdateHeroes(true);
        var before = Views();

        foreach (int n in new[] { 0, 5, 11 })
            ViewWrites[write](HeroManager.GetHero(HiredHeroes.Id(n)));
        Assert.NotEqual(before[HiredHeroes.Id(5)], Views()[HiredHeroes.Id(5)]);
        HeroManager.UpdateHeroes(true);

        foreach (var (id, view) in Views())
            Assert.True(view == before[id], $"{id} refreshed after {write} differs from its view before");
        Assert.Empty(log.UnexpectedErrors());
    }

    [Theory]
    [MemberData(nameof(ChangesAfterRefreshes))]
    public void ViewsRefreshedBeforeAndAfterAChangeReadAsViewsMadeWithIt(string change, int refreshes) =>
        RefreshedReadAsMade(change, Changes[change], null, refreshes);

    [Theory]
    [MemberData(nameof(CurveChangeNames))]
    public void AbilitiesPastTheOldRankCapRefreshedAcrossAGlobalChangeReadAsMadeWithIt(string change) =>
        RefreshedReadAsMade(change, CurveChanges[change], HighAbilities);

    [Theory]
    [MemberData(nameof(BreakChangeNames))]
    public void SwitchedOffAbilitiesRefreshedAcrossASessionChangeReadAsMadeWithIt(string change) =>
        RefreshedReadAsMade(change, BreakChanges[change], SwitchedOffAbilities);

    /// <summary>
    /// The views of a game refreshed <paramref name="refreshes"/> times (the first makes them), changed and refreshed
    /// again, against the views of a game that had the change from its start.
    /// </summary>
    private static void RefreshedReadAsMade(string change, Action apply, Action? setup, int refreshes = 3)
    {
        using var log = LogCapture.Start();
        HiredHeroes.Boot(interval: 10);
        setup?.Invoke();
        for (int i = 0; i < refreshes; i++)
            HeroManager.UpdateHeroes(true);
        var before = Views();
        apply();
        HeroManager.UpdateHeroes(true);
        var after = Views();

        HiredHeroes.Boot(interval: 10);
        setup?.Invoke();
        apply();
        // The first refresh makes the views; the ones after it refresh them as the kept game's did.
        for (int i = 0; i < 3; i++)
            HeroManager.UpdateHeroes(true);
        var made = Views();

        Assert.Equal(HiredHeroes.Count, made.Count);
        Assert.Contains(after, view => view.Value != before[view.Key]);
        foreach (var (id, view) in made)
            Assert.True(view == after[id], $"{id} refreshed after the {change} differs from its view made with it");
        Assert.Empty(log.UnexpectedErrors());
    }
}
