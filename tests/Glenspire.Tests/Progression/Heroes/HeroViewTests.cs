/*
 * Checks how HeroManager makes, refreshes and removes the views under the session's HeroesView
 * from the player's hero records and the static data in Spaces. Most tests hire heroes, change the
 * session or a record, call UpdateHeroes and read the views back; passing true also refreshes
 * views that already exist. The rest cover another player's hero, the rate-up flags kept partly in
 * preferences, the damage list and the sort order. The session and UnitFactory.World are static
 * state, so each test runs on its own StatBed and Dispose clears up after it.
 */
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Factory;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;
using Glenspire.Tests.Battle.Stats;

namespace Glenspire.Tests.Progression.Heroes;

/// <summary>The lifecycle of the player's hero views, their refresh flags, the leader bonus, other players' heroes and the damage list.</summary>
public sealed class HeroViewTests : IDisposable
{
    /// <summary>
    /// Members of a JSON object without the outer braces. Archer has the full set of data, while
    /// Knight has no promotions, traits, unit bind or LeaderBonusBind, which makes it the hero for
    /// the cases where data is absent. The expected numbers below follow from these rows, with a
    /// level's value being BaseRate + BonusRate × level: Archer01 at level 2 gives 100 + 50 × 2 =
    /// 200.
    /// </summary>
    public const string Spaces = """
        "Heroes": {
          "Archer": { "Name": "STR_Archer", "ATKType": "Ranged", "StatATK": 10, "ATKSpeedBase": 100, "RangeBase": 40, "TowerRangeBase": 60,
                      "BasePromote": 3, "Order": 2, "UnitBind": "ArcherModel", "Icon": "Sprites/Archer", "LeaderBonusBind": "Swift" },
          "Knight": { "Name": "STR_Knight", "ATKType": "Melee", "StatATK": 8, "ATKSpeedBase": 90, "RangeBase": 15, "BasePromote": 4, "Order": 1 } },
        "Abilities": {
          "Archer": { "Archer01": { "MainStat": "ATKRate", "BaseRate": 100, "BonusRate": 50, "RequireRankBase": 1, "RequireRankFactor": 1, "MaxLevel": 3 } },
          "Knight": { "Knight01": { "MainStat": "CriticalRatioBonus", "BaseRate": 0, "BonusRate": 5, "RequireRankBase": 1, "RequireRankFactor": 1, "MaxLevel": 5 } } },
        "Promotions": { "Archer": { "1": { "ATKRate": 100 }, "2": { "ATKRate": 120 } } },
        "ExceedTraits": { "Archer": { "Steady": { "MainStat": "CriticalRatioBonus", "BaseRate": 1, "BonusRate": 1 } } },
        "LeaderBonus": { "Swift": { "Type": "ATKRateValue", "BaseBonus": 10, "ShortDescEffect": "STR_Swift" } },
        "AwakenAbils": { "Focus": { "MainStat": "CriticalATKBonus", "StatType": "Crit", "BaseRate": 5, "BonusRate": 5 } }
        """;

    private readonly StatBed _bed = new(spaces: Spaces);

    public void Dispose()
    {
        // The world is held in a static member, so it would outlive this instance and reach the
        // next test if it were not cleared.
        UnitFactory.World = null;
        _bed.Dispose();
    }

    /// <summary>
    /// The player's own records, which the views are built from; tests write here to change a
    /// view's input and not the view itself.
    /// </summary>
    private static KVEntity Records => KVGame.session["Player"]["Heroes"];

    private static KVEntity Views => KVGame.session["HeroesView"];

    [Fact]
    public void AHireGetsExactlyOneViewFromItsDataAndRecordAndOnlyAForcedUpdateRefreshesIt()
    {
        HeroManager.HireHero("Archer");
        // Written to the record before the update, so finding "None" in the view's badge below
        // shows that the view takes in the record as well as the data rows.
        Records["Archer"]["Badges"]["Slot1"]["Key"] = "None";

        HeroManager.UpdateHeroes(false);
        // The view exists by now, so the unforced update that follows must leave its Level at 1;
        // only the forced one further down brings in the 9, and it shows through the same view
        // reference.
        Records["Archer"]["Level"] = 9;
        HeroManager.UpdateHeroes(false);

        var view = HeroManager.GetHero("Archer");
        Assert.Equal(["Archer"], Views.Select(v => v.ID));
        Assert.Equal("Archer", view["HeroID"].ToString());
        Assert.Equal("Ranged", view["BaseATKType"].ToString());
        Assert.Equal(50, view["Abilities"]["Archer01"]["Base"]["BonusRate"].GetInt());
        Assert.Equal("Archer", view["Abilities"]["Archer01"]["HeroID"].ToString());
        Assert.Equal("Archer", view["Promotions"]["2"]["HeroID"].ToString());
        Assert.Equal(1, view["ExceedTraits"]["Steady"]["Base"]["BonusRate"].GetInt());
        Assert.Equal("None", view["Badges"]["Slot1"]["Key"].ToString());
        Assert.Equal(1, view["Level"].GetInt());

        HeroManager.UpdateHeroes(true);

        Assert.Equal(9, view["Level"].GetInt());
    }

    [Fact]
    public void ALevelOfZeroRemovesTheViewButAViewWithoutAnyRecordStays()
    {
        HeroManager.HireHero("Archer");
        HeroManager.HireHero("Knight");
        HeroManager.UpdateHeroes(false);

        // Two different ways of losing a hero: Archer keeps a record whose level is 0, while
        // Knight's record is replaced by false. Only the first removes the view and its stat unit,
        // though neither hero counts as hired afterwards.
        Records["Archer"]["Level"] = 0;
        Records["Knight"] = false;
        HeroManager.UpdateHeroes(true);

        Assert.False(HeroManager.GetHero("Archer"));
        Assert.False(StatEngineState.Current.Units.ContainsKey("HeroesView.Archer"));
        Assert.True(HeroManager.GetHero("Knight"));
        Assert.Empty(HeroManager.GetHiredHeroes());
    }

    [Fact]
    public void AViewThatDoesNotExistReadsAsMissingAndAWriteCreatesOnlyWhatWasWritten()
    {
        var missing = HeroManager.GetHero("Nobody");
        Assert.False(missing);

        // A missing view reads as false yet can still be written to. The write creates the view at
        // its path holding Level alone, with nothing filled in from data, so code that only wants
        // to look must test the view before it writes.
        missing["Level"] = 3;

        Assert.Equal("Level=3", StatBed.Keys(HeroManager.GetHero("Nobody")));
    }

    [Fact]
    public void HoldingsMapTheHoldingToTheHeroAndHiredHeroesAreCopiesOfTheHiredRecords()
    {
        Assert.Empty(HeroManager.GetHoldings());
        HeroManager.HireHero("Archer");
        HeroManager.HireHero("Knight");
        HeroManager.UpdateHeroes(false);
        // The holding is written on the view, and GetHoldings turns it round into an entry keyed
        // by holding, "3", with the hero as its value.
        HeroManager.GetHero("Knight")["Holding"] = "3";

        Assert.Equal("3=Knight", StatBed.Keys(HeroManager.GetHoldings()));
        var hired = HeroManager.GetHiredHeroes();
        // Hired heroes come back as copies, so this write must not reach the player's record,
        // which still reads 1.
        hired["Archer"]["Level"] = 50;
        Assert.Equal(1, Records["Archer"]["Level"].GetInt());
    }

    [Fact]
    public void TheFlagsOfExpeditionsAndTheRaidFollowTheSessionAtEveryRefresh()
    {
        HeroManager.HireHero("Archer");
        HeroManager.HireHero("Knight");
        // Archer is away on an expedition, which also takes away its CanDeploy, and Knight is the
        // raid's supporter. Both flags come from the session and not from the heroes' records.
        KVGame.session["RelicFellowships"]["Area"]["Cave"]["RelicFellowships"]["0"] = "Archer";
        KVGame.session["ClanRaid"]["Supporter"]["HeroID"] = "Knight";
        HeroManager.UpdateHeroes(false);

        Assert.True(HeroManager.GetHero("Archer")["RelicFellowship"]);
        Assert.False(HeroManager.GetHero("Archer")["CanDeploy"]);
        Assert.True(HeroManager.GetHero("Knight")["Supporter"]);

        // Assigning false drops the whole session entry. The refresh must then take the old flags
        // off the views, or Archer could not be deployed again.
        KVGame.session["RelicFellowships"] = false;
        KVGame.session["ClanRaid"] = false;
        HeroManager.UpdateHeroes(true);

        Assert.False(HeroManager.GetHero("Archer")["RelicFellowship"]);
        Assert.True(HeroManager.GetHero("Archer")["CanDeploy"]);
        Assert.False(HeroManager.GetHero("Knight")["Supporter"]);
    }

    [Fact]
    public void TheLeaderBonusGrowsWithItsBoostAndAViewWithoutABindKeepsItsOwn()
    {
        HeroManager.HireHero("Archer");
        HeroManager.HireHero("Knight");
        // A boost of 50 means fifty percent more: the BaseBonus of 10 becomes 10 × 1.5 = 15.
        KVGame.session["GlobalBoost"]["LeaderBonus"] = 50;
        HeroManager.UpdateHeroes(false);

        var bonus = HeroManager.GetHero("Archer")["LeaderBonus"];
        Assert.Equal(15, bonus["Bonus"].GetDouble(), 9);
        Assert.Equal("Archer ArcherModel STR_Archer ATKRateValue", $"{bonus["HeroID"]} {bonus["UnitBind"]} {bonus["Name"]} {bonus["Type"]}");

        var knight = HeroManager.GetHero("Knight");
        // Knight has no LeaderBonusBind, so the update has no row to work from and must leave the
        // 7 as it is.
        knight["LeaderBonus"]["Bonus"] = 7;
        HeroManager.UpdateLeaderEntity(knight);
        Assert.Equal(7, knight["LeaderBonus"]["Bonus"].GetInt());
    }

    [Fact]
    public void AnotherPlayersHeroIsCompletedFromTheDataAndRebuiltFromItself()
    {
        // ATKType is deliberately wrong, to show that BaseATKType is taken from the hero's data.
        // The awaken abilities sit under AwakenAbils2 because CurrentAwakenPage is 2.
        var hero = StatBed.Json("""
            { "HeroID": "Archer", "Level": 20, "Rank": 2, "Promote": 2, "Archer01": 2, "ATKType": "Wrong",
              "AwakenAbils2": { "Focus": { "Level": 3 } }, "CurrentAwakenPage": 2, "ExceedTraits": { "Steady": { "Level": 4 } } }
            """);
        KVGame.session["Other"] = hero;
        // Read back through the session, so the entity completed and checked below is the one at
        // the path "Other".
        hero = KVGame.session["Other"];

        HeroManager.InitClanHero(hero);

        Assert.Equal("Ranged", hero["BaseATKType"].ToString());
        Assert.Equal("True", hero["Abilities"]["Archer01"]["Learned"].ToString());
        Assert.Equal(200, hero["Abilities"]["Archer01"]["ATKRate"].GetDouble());
        // Focus at level 3 gives 5 + 5 × 3 = 20, and Steady at level 4 gives 1 + 1 × 4 = 5.
        // Promote 2 picks the second promotion row, whose ATKRate is 120.
        Assert.Equal(20, hero["AwakenAbilities"]["Focus"]["CriticalATKBonus"].GetDouble());
        Assert.Equal(5, hero["ExceedTraits"]["Steady"]["Value"].GetDouble());
        Assert.Equal(120, hero["CurrentPromotion"]["Details"]["ATKRate"]["Value"].GetInt());
        // The rebuild must leave no unit for this hero in the stat engine, unlike the player's own
        // views, which are registered there as "HeroesView." plus the hero's ID.
        Assert.DoesNotContain(StatEngineState.Current.Units.Keys, k => k.StartsWith("Other", StringComparison.Ordinal));
    }

    [Fact]
    public void FinalTearsEveryViewDown()
    {
        HeroManager.HireHero("Archer");
        HeroManager.UpdateHeroes(false);

        HeroManager.Final();

        Assert.False(KVGame.session["HeroesView"]);
        Assert.False(StatEngineState.Current.Units.ContainsKey("HeroesView.Archer"));
    }

    /// <summary>
    /// Puts one running rate-up into the session, with the space-separated heroes listed under "0",
    /// "1" and so on, and a bonus of 30. The start time matters because it is weighed against
    /// LastTime in the preference record.
    /// </summary>
    private static void RateUp(string heroes, double startTime)
    {
        var boost = KVGame.session["GlobalBuffs"]["HeroAwakenAbilRateUp"]["RateUp1"];
        int i = 0;
        foreach (var id in heroes.Split(' '))
            boost["Heroes"][(i++).ToString(System.Globalization.CultureInfo.InvariantCulture)] = id;
        boost["Bonus"] = 30;
        boost["StartTime"] = startTime;
    }

    private IPreferenceStoreView Preferences => new(_bed.Units.Runtime);

    [Fact]
    public void DuringARateUpEveryListedHeroShowsItUntilItsListIsOpened()
    {
        HeroManager.HireHero("Archer");
        HeroManager.HireHero("Knight");
        // Nobody is listed but not hired, and the update must not create a view for it by writing
        // flags.
        RateUp("Archer Knight Nobody", 100);

        HeroManager.UpdateHeroes(false);

        Assert.Equal("True", HeroManager.GetHero("Archer")["AwakenAbilHotTime"].ToString());
        Assert.False(HeroManager.GetHero("Archer")["AwakenAbilHotTimeChecked"]);
        Assert.Equal(30, HeroManager.GetHero("Knight")["AwakenAbilHotTimeBonus"].GetInt());
        Assert.False(HeroManager.GetHero("Nobody"));

        // LastTime 150 lies after the start at 100, so the record belongs to this rate-up. It
        // names Archer alone, so Archer's mark goes while Knight's stays. An unforced update is
        // enough, since these flags are worked out again on views that already exist.
        Preferences.Set("""{ "LastTime": 150, "Archer": "True" }""");
        HeroManager.UpdateHeroes(false);

        Assert.False(HeroManager.GetHero("Archer")["AwakenAbilHotTime"]);
        Assert.True(HeroManager.GetHero("Archer")["AwakenAbilHotTimeChecked"]);
        Assert.True(HeroManager.GetHero("Knight")["AwakenAbilHotTime"]);
    }

    [Fact]
    public void ARecordFromAnEarlierRateUpIsDeletedAndTheFlagsGoWhenTheRateUpEnds()
    {
        HeroManager.HireHero("Archer");
        RateUp("Archer", 200);
        // LastTime 150 lies before this rate-up's start at 200, so the record is left over from an
        // earlier one: it is deleted and Archer shows the rate-up as unopened.
        Preferences.Set("""{ "LastTime": 150, "Archer": "True" }""");

        HeroManager.UpdateHeroes(false);

        Assert.True(HeroManager.GetHero("Archer")["AwakenAbilHotTime"]);
        Assert.False(HeroManager.GetHero("Archer")["AwakenAbilHotTimeChecked"]);
        Assert.False(Preferences.Has);

        // This record would be recent enough for the rate-up that started at 200, but with
        // GlobalBuffs gone there is none to belong to, so the record is deleted and the mark is
        // cleared.
        Preferences.Set("""{ "LastTime": 250, "Archer": "True" }""");
        KVGame.session["GlobalBuffs"] = false;
        HeroManager.UpdateHeroes(false);

        Assert.False(HeroManager.GetHero("Archer")["AwakenAbilHotTime"]);
        Assert.False(HeroManager.GetHero("Archer")["AwakenAbilHotTimeBonus"] && HeroManager.GetHero("Archer")["AwakenAbilHotTimeChecked"]);
        Assert.False(Preferences.Has);
    }

    /// <summary>
    /// Gives the tests raw access to the stored record of opened lists, so they can plant one as
    /// JSON and see whether an update deleted it.
    /// </summary>
    private readonly record struct IPreferenceStoreView(GameRuntime Runtime)
    {
        public void Set(string json) => Runtime.Preferences.SetString(HeroManager.AwakenAbilHotTimeCheckedKey, json);

        public bool Has => Runtime.Preferences.HasKey(HeroManager.AwakenAbilHotTimeCheckedKey);
    }

    [Fact]
    public void TheDamageListIsLeftAloneWhileDamageIsNotShown()
    {
        // Recording is on but the Damage option is not set, and both are needed before the list is
        // written.
        KVGame.session["PlayMode"]["UseDamageRecord"] = true;
        KVGame.session["HeroUnits"]["1"]["CurrentDamage"] = 5;

        new HeroManager().UpdateTop3DamageUnits();

        Assert.False(KVGame.session["Damages"]);
        Assert.False(KVGame.session["Top3DamageUnits"]);
    }

    [Fact]
    public void TheDamageListHoldsTheThreeStrongestUnitsAndATotalOfAtLeastOne()
    {
        KVGame.session["PlayMode"]["UseDamageRecord"] = true;
        KVGame.session["Options"]["Damage"] = true;
        // Four units for three places, none with any damage yet. Ties keep the units' order, so A,
        // B and C get in and D is left out.
        foreach (var (handle, hero) in new[] { ("1", "A"), ("2", "B"), ("3", "C"), ("4", "D") })
            KVGame.session["HeroUnits"][handle]["HeroID"] = hero;
        var manager = new HeroManager();

        manager.UpdateTop3DamageUnits();

        // MaxDamage is the sum over the units, raised to 1 when nobody has dealt damage.
        Assert.Equal(1, KVGame.session["Damages"]["MaxDamage"].GetInt());
        Assert.Equal("A B C", string.Join(" ", KVGame.session["Top3DamageUnits"].Select(e => e.ID)));

        // The total becomes 30 + 50 = 80. D now leads with 50, B follows with 30, and A takes the
        // third place as the first of the units still at 0.
        KVGame.session["HeroUnits"]["2"]["CurrentDamage"] = 30;
        KVGame.session["HeroUnits"]["4"]["CurrentDamage"] = 50;
        KVGame.session["HeroUnits"]["4"]["MaxSingleDamage"] = 20;
        manager.UpdateTop3DamageUnits();

        Assert.Equal(80, KVGame.session["Damages"]["MaxDamage"].GetInt());
        Assert.Equal("D B A", string.Join(" ", KVGame.session["Top3DamageUnits"].Select(e => e.ID)));
        Assert.Equal("CurrentDamage=50 MaxDamage=80 MaxSingleDamage=20", StatBed.Keys(KVGame.session["Top3DamageUnits"]["D"]));

        // A hired hero with a view is needed here, because clearing also resets the damage numbers
        // on the views to 0 besides dropping the session's list.
        HeroManager.HireHero("Archer");
        HeroManager.UpdateHeroes(false);
        HeroManager.ClearHeroesDamage();
        Assert.False(KVGame.session["Damages"]);
        Assert.Equal("0 0", $"{HeroManager.GetHero("Archer")["CurrentDamage"]} {HeroManager.GetHero("Archer")["MaxSingleDamage"]}");
    }

    /// <summary>
    /// Only the second case re-sorts: the filter equals the view's ATKType and the view is not
    /// filtered out. "Deployed" is a filter that is no attack type, and null leaves the filter
    /// unset; both keep the order at 7.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData("Ranged", false, true)]
    [InlineData("Ranged", true, false)]
    [InlineData("Melee", false, false)]
    [InlineData("Deployed", false, false)]
    public void AHeroIsSortedAgainByItsDPSOnlyUnderAnAttackTypeFilterItPasses(string? filter, bool filtered, bool sorted)
    {
        HeroManager.HireHero("Archer");
        var view = HeroManager.GetHero("Archer");
        view["ATKType"] = "Ranged";
        view["DPS"] = 500;
        view["BottomOrder"] = 7;
        view["Filtered"] = filtered;
        if (filter is not null)
            KVGame.session["Tabs"]["Hero"]["Filter"]["Type"] = filter;

        HeroManager.UpdateHoldingOrder(view);

        // The order is the negated DPS, so 500 becomes -500 and stronger heroes come first in
        // ascending order.
        Assert.Equal(sorted ? -500 : 7, view["BottomOrder"].GetDouble());
    }

    /// <summary>
    /// SupporterDeployed decides the order whatever other flag is set with it, giving 100000000,
    /// while Supporter alone gives 100000001. The lower number sorts first.
    /// </summary>
    [Theory]
    [InlineData("Supporter", 100000001)]
    [InlineData("SupporterDeployed", 100000000)]
    [InlineData("Supporter,SupporterDeployed", 100000000)]
    [InlineData("Fellowship,SupporterDeployed", 100000000)]
    public void AHeroDeployedInTheRaidSortsOnePlaceBeforeTheHeroesThatAreOnlyAway(string flags, double order)
    {
        HeroManager.HireHero("Archer");
        var view = HeroManager.GetHero("Archer");
        // The flags are written straight onto the view with no refresh in between, since a refresh
        // works such flags out again from the session.
        foreach (var flag in flags.Split(','))
            view[flag] = "True";

        HeroManager.SetNormalBottomOrder(view);

        Assert.Equal(order, view["BottomOrder"].GetDouble());
    }
}
