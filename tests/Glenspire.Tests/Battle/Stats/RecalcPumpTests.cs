/*
 * Checks how changed hero values become recalculated stats. InitHero watches a hero's view in the
 * session and raises Recalc flags on it, and UnitUtil.RecalcHero.Update works those flags off.
 * Heroes with a Handle, and the one open in the information window, are handled on every pass,
 * while the rest keep their flags until a lazy pass. Requests under the session's Recalc concern
 * all heroes and move to LazyRecalc while hidden heroes still wait. Because results depend on
 * which pass is lazy, the number of Tick calls in each test matters.
 */
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Testing;
using Glenspire.Tests.Framework;
using Glenspire.Shell;

namespace Glenspire.Tests.Battle.Stats;

/// <summary>Records the hero screen refreshes the pump asks for.</summary>
public sealed class RecordingProgression : KVManager, IHeroProgression
{
    /// <summary>
    /// Kept in call order, since a test compares the whole sequence.
    /// </summary>
    public List<string> Calls { get; } = [];

    public void UpdateHeroDetail(KVEntity hero, bool isIndex) => Calls.Add($"detail:{hero["HeroID"]}:{isIndex}");

    public void UpdateHoldingOrder(KVEntity hero) => Calls.Add($"order:{hero["HeroID"]}");

    protected override void OnInit(KVManagerParam param)
    {
    }

    protected override void OnUpdate()
    {
    }
}

/// <summary>
/// The pump with frames of 2.5 s of the "Frame" clock: the first pump call is a lazy pass, then two normal ones,
/// then the next lazy pass. One tick delivers the session's notifications, then pumps, as the game's managers do.
/// </summary>
public sealed class RecalcPumpTests : IDisposable
{
    /// <summary>
    /// There is no Handle here, so a hero is hidden unless the test adds one. With the flat values
    /// of StatBed the attack is 10 and the speed 100, which makes the DPS 10 as well.
    /// </summary>
    private const string Hero = """
        { "HeroID": "Archer", "ATKType": "Ranged", "Level": 1, "ATKRate": 1, "ATKBase": 10, "ATKSpeedBase": 100, "ATKSpeedRate": 1,
          "RangeValue": 40, "TowerRangeValue": 60, "CriticalRatioBonus": 0 }
        """;

    private readonly StatBed _bed = new(frameTime: 2.5f);
    private readonly RecordingProgression _progression = new();

    /// <summary>
    /// With StepManagers off, passes come from Tick, so a test can count them.
    /// </summary>
    public RecalcPumpTests() => _bed.Units.Game.Boot(new GameBootOptions { Managers = [_progression], StepManagers = false });

    public void Dispose()
    {
        // The world is static and would otherwise still be there for the next test.
        Glenspire.Battle.World.Factory.UnitFactory.World = null;
        _bed.Dispose();
    }

    /// <summary>
    /// Extra pairs are spliced in before the closing brace, so the JSON must end with one. A key
    /// given again there wins over the earlier one, as with the Librarian's Level of 30. The view
    /// is stored in the session before InitHero, which is given its path.
    /// </summary>
    private static KVEntity Register(string id, string json = Hero, string extra = "")
    {
        var more = extra.Length > 0 ? json.TrimEnd()[..^1] + ", " + extra + " }" : json;
        var view = StatBed.View(id, more.Replace("\"Archer\"", "\"" + id + "\"", StringComparison.Ordinal));
        UnitUtil.InitHero(view, "HeroesView." + id);
        return view;
    }

    private static void Tick()
    {
        // Notifications go first because they raise the flags; in the other order a change would
        // wait for the next tick.
        KVGame.SessionCacheUpdate(0.1f);
        UnitUtil.RecalcHero.Update();
    }

    /// <summary>
    /// The count keeps growing through a test, so callers compare it with an earlier reading.
    /// </summary>
    private static int DPSEvents() => KVGame.session["EventCounts"]["DPS"].GetInt();

    [Fact]
    public void ANewHeroStartsWithEveryFlagAndTheFirstPassComputesItsStats()
    {
        var hero = Register("Archer", extra: "\"Handle\": 1");
        Assert.True(hero.IsExistChild("RecalcATK"));
        Assert.True(hero.IsExistChild("RecalcRangeValue"));
        Assert.Equal("True", KVGame.session["Recalc"]["ATKRate"].ToString());

        Tick();

        Assert.Equal(10, hero["ATK"].GetDouble());
        Assert.Equal(100, hero["ATKSpeed"].GetDouble());
        Assert.Equal(60, hero["ViewRange"].GetDouble());
        Assert.Equal(200, hero["CriticalATK"].GetDouble());
        Assert.Equal(10, hero["DPS"].GetDouble());
        Assert.DoesNotContain(hero, c => c.ID!.StartsWith("Recalc", StringComparison.Ordinal) && c.ID != "RecalcUnderLevelCostReduceRate");
        Assert.False(KVGame.session.IsExistChild("Recalc"));
    }

    [Fact]
    public void AHiddenHeroWaitsForTheLazyPassWithItsFlags()
    {
        var hero = Register("Archer");
        Tick();
        Assert.Equal(10, hero["ATK"].GetDouble());

        // The first tick was the lazy pass, so this change meets two normal passes that leave a
        // hidden hero alone.
        hero["ATKRate"] = 2;
        Tick();
        Tick();

        Assert.Equal(10, hero["ATK"].GetDouble());
        Assert.True(hero.IsExistChild("RecalcATK"));
        Assert.True(hero.IsExistChild("Lazy"));

        // The fourth pass is lazy again and works off the waiting flag: 10 * 2 = 20.
        Tick();

        Assert.Equal(20, hero["ATK"].GetDouble());
        Assert.False(hero.IsExistChild("RecalcATK"));
    }

    [Fact]
    public void ARequestForEveryHeroReachesTheShownOnesAtOnceAndTheHiddenOnesOnTheLazyPass()
    {
        var shown = Register("Archer", extra: "\"Handle\": 1");
        var hidden = Register("Knight");
        Tick();
        Tick();
        // The rates are a plain dictionary that notifies nobody, so the request in the session is
        // what makes the pump look at them. A rate of 300 turns 10 into 30.
        _bed.Boosts.Rates["ATKRate"] = 300;
        KVGame.session["Recalc"]["ATKRate"] = true;

        Tick();
        Assert.Equal(30, shown["ATK"].GetDouble());
        Assert.Equal(10, hidden["ATK"].GetDouble());
        Assert.False(KVGame.session.IsExistChild("Recalc"));

        // The fourth tick is the lazy pass. It serves the hidden hero and then drops the request
        // kept in LazyRecalc.
        Tick();
        Assert.Equal(30, hidden["ATK"].GetDouble());
        Assert.False(KVGame.session.IsExistChild("LazyRecalc"));
    }

    [Fact]
    public void RequestsRaisedAfterThePassThatDeletedThemHoldOnlyTheNewOnes()
    {
        static string[] Keys(KVEntity? requests) => requests is null ? [] : [.. requests.Select(c => c.ID!).Order(StringComparer.Ordinal)];

        Register("Necromancer");
        // The Necromancer asks for the two hit point reductions besides ATKRate, which makes
        // leftovers easy to tell from the Archer's single request.
        var first = KVInPlace.Child(KVGame.session, "Recalc");
        Assert.Equal(["ATKRate", "BossHPReduceRate", "MonsterHPReduceRate"], Keys(first));
        Tick();
        Assert.False(KVGame.session.IsExistChild("Recalc"));
        Assert.False(KVGame.session.IsExistChild("LazyRecalc"));

        Register("Archer");
        Assert.Equal(["ATKRate"], Keys(KVInPlace.Child(KVGame.session, "Recalc")));
        // A reference kept to the deleted requests reads what stands at their place.
        Assert.Equal(["ATKRate"], Keys(first));
        // This second tick is a normal pass, so the request is not finished but moved on for the
        // hidden heroes.
        Tick();

        Assert.False(KVGame.session.IsExistChild("Recalc"));
        Assert.Equal(["ATKRate"], Keys(KVInPlace.Child(KVGame.session, "LazyRecalc")));
    }

    [Fact]
    public void WhileTheFrameClockIsPausedNoLazyPassComes()
    {
        var hero = Register("Archer");
        Tick();
        hero["ATKRate"] = 2;
        // The wait for a lazy pass is measured on this clock and not in pump calls, so five ticks
        // bring none while it stands still.
        KVTime.Get(KVTime.Frame).Pause("Test");

        for (int i = 0; i < 5; i++)
            Tick();

        Assert.Equal(10, hero["ATK"].GetDouble());
        KVTime.Get(KVTime.Frame).Resume("Test");
        Tick();
        Tick();
        Tick();
        Assert.Equal(20, hero["ATK"].GetDouble());
    }

    [Fact]
    public void TheHeroInTheInformationWindowIsWorkedEveryPassAndTheWindowRefreshed()
    {
        var hero = Register("Archer");
        Tick();
        // The hero has no Handle, so being named here is the reason a normal pass works on it.
        KVGame.session["HeroInfo"]["HeroID"] = "Archer";
        hero["ATKRate"] = 2;
        // Drops the refreshes recorded during setup, leaving those of the next pass.
        _progression.Calls.Clear();

        Tick();

        Assert.Equal(20, hero["ATK"].GetDouble());
        Assert.Equal(["order:Archer", "detail:Archer:False"], _progression.Calls);
    }

    [Fact]
    public void TheGlobalDamageIsSummedOncePerPassForAllHeroesThatAskedForIt()
    {
        Register("Archer", extra: "\"Handle\": 1");
        Register("Knight", extra: "\"Handle\": 2");
        Register("Witch", extra: "\"Handle\": 3");
        // The heroes need units in the world for the global sum, and their views must be
        // registered before that.
        UnitFactoryWorld();
        int before = DPSEvents();

        Tick();

        Assert.Equal(before + 1, DPSEvents());
    }

    [Fact]
    public void CriticalRatioIsWorkedBeforeTheAttackThatReadsIt()
    {
        // CriticalRatio starts at 0, so an attack worked out first would see the old ratio and
        // stay at 10 where 20 is expected.
        var hero = Register("Archer", extra: "\"Handle\": 1, \"CriticalRatio\": 0, \"OverCriticalMaxATKRateValue\": 2");
        hero["CriticalRatioBonus"] = 150;

        Tick();

        Assert.Equal(150, hero["CriticalRatio"].GetDouble());
        Assert.Equal(20, hero["ATK"].GetDouble());
    }

    [Fact]
    public void AHeroWithoutAttackSpeedBaseKeepsItsSpeedFlag()
    {
        // With no ATKSpeedBase there is nothing to compute from, so the flag stays and no ATKSpeed
        // is written.
        var hero = Register("Archer", """{ "HeroID": "Archer", "Handle": 1, "Level": 1, "ATKRate": 1 }""");

        Tick();

        Assert.True(hero.IsExistChild("RecalcATKSpeedRate"));
        Assert.False(hero.IsExistChild("ATKSpeed"));
    }

    [Fact]
    public void TheTapHeroHasNoDamageRowsAndRepricesOnItsOwnReduction()
    {
        var tap = Register("Clicker", """{ "HeroID": "Clicker", "Type": "Click", "Level": 1, "ATKRate": 1, "ATKPerLevel": 5, "BaseCost": 5, "Handle": 1 }""");
        KVGame.session["Tabs"]["LevelUpInterval"]["Interval"] = 1;
        Tick();
        var cost = tap["Cost"].GetDouble();

        _bed.Boosts.Rates["ClickerCostReduceRate"] = 200;
        KVGame.session["Recalc"]["ClickerCostReduceRate"] = true;
        Tick();

        Assert.Equal(cost / 2, tap["Cost"].GetDouble(), 9);
        // Just the notifications are delivered after this write. A pump could clear the flag and
        // hide that it had been raised.
        tap["ATK"] = 1;
        KVGame.SessionCacheUpdate(0.1f);
        Assert.False(tap.IsExistChild("RecalcDPS"));
    }

    [Fact]
    public void ADeployedLibrarianPublishesItsDiscountAndEveryGoldCostFollows()
    {
        KVGame.session["Tabs"]["LevelUpInterval"]["Interval"] = 1;
        var librarian = Register("Librarian", extra: "\"Level\": 30, \"UnderLevelCostReduceRate\": 200, \"BaseCost\": 10");
        var other = Register("Knight", extra: "\"Level\": 5, \"BaseCost\": 10, \"Handle\": 2");
        Tick();
        // The Librarian is not deployed yet, so even the lazy pass publishes no discount and the
        // Knight's price is the full one.
        Assert.False(KVGame.session.IsExistChild("UnderLevelCostReduceRate"));
        double fullPrice = other["Cost"].GetDouble();

        librarian["Handle"] = 1;
        Tick();

        Assert.Equal(200, KVGame.session["UnderLevelCostReduceRate"]["Rate"].GetDouble());
        Assert.Equal(30, KVGame.session["UnderLevelCostReduceRate"]["Level"].GetDouble());
        // The rate of 200 halves the price in the same tick that published it, for a Knight at
        // level 5, below the published level 30.
        Assert.Equal(fullPrice / 2, other["Cost"].GetDouble(), 9);

        // A marker no pricing would produce. It survives the tick, which shows that an unchanged
        // discount causes no new pricing.
        other["Cost"] = -1;
        Tick();
        Assert.Equal(-1, other["Cost"].GetDouble());

        librarian["Handle"] = false;
        librarian["LevelUp"] = true;
        // The fourth tick is a lazy pass, so it also reaches the Librarian, now hidden. The
        // discount goes and the Knight is priced again at once.
        Tick();
        Assert.False(KVGame.session.IsExistChild("UnderLevelCostReduceRate"));
        Assert.Equal(fullPrice, other["Cost"].GetDouble(), 9);
    }

    [Fact]
    public void UnregisteringStopsTheFlagsAndRemovesEveryCallbackEvenWhenRegisteredTwice()
    {
        using var log = LogCapture.Start();
        var hero = Register("Archer");
        // A second registration on the same path adds another callback, hence the count of 2
        // below.
        UnitUtil.InitHero(hero, "HeroesView.Archer");
        var record = UnitUtil.RecalcHero.Get("HeroesView.Archer");
        Assert.Equal(2, record.CallbacksOn("HeroesView.Archer.ATKRate").Count);
        Tick();
        Tick();

        UnitUtil.FinalHero(hero, "HeroesView.Archer");
        UnitUtil.FinalHero(hero, "HeroesView.Archer");
        hero["ATKRate"] = 3;
        // No pump follows, so a missing flag means that nothing raised it, not that a pass used it
        // up.
        KVGame.SessionCacheUpdate(0.1f);

        Assert.False(hero.IsExistChild("RecalcATK"));
        Assert.DoesNotContain(log.Lines, l => l.Level == "Error");
    }

    [Fact]
    public void ARemovedHeroViewIsNotMadeAgainByItsFlags()
    {
        Register("Archer");
        Tick();

        // Assigning false removes the view. A late flag written through its path would bring it
        // back, which the last check would catch.
        KVGame.session["HeroesView"]["Archer"] = false;
        KVGame.SessionCacheUpdate(0.1f);
        Tick();

        Assert.False(KVGame.session["HeroesView"].IsExistChild("Archer"));
    }

    private void UnitFactoryWorld()
    {
        var world = _bed.Units.World;
        foreach (var id in new[] { "Archer", "Knight", "Witch" })
        {
            var unit = _bed.Units.MakeUnit("Hero");
            // The unit's own entity is replaced by the registered view before the Tag is set and
            // the unit is added, so that both concern the hero the pump works on.
            unit.entity = KVGame.session["HeroesView"][id].Link()!;
            unit.entity["Tag"] = "Hero";
            world.AddUnit(unit);
        }
    }
}
