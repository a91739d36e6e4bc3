/*
 * Tests the session watches that UnitUtil registers for a summon, across its unit's way into the
 * pool and out again. Removing a summon from the world parks its registration, and the next Summon
 * call hands the same unit back, which the tests of reuse assert. Watches turns a registration
 * into comparable text, and Heard lists what one write raises. The tests work on the session state
 * of KVGame, where a write is heard in the next SessionCacheUpdate, so the order of writes and
 * passes matters.
 */
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Battle.World;

/// <summary>
/// The stat watches of a summon that inherits its owner's hero: what a pooled unit's later summon registers, and what
/// its parked registration does while the unit waits in the pool.
/// </summary>
public sealed class SummonStatWatchTests : IDisposable
{
    /// <summary>
    /// The order counts: results are filtered from this array, so an expected text such as
    /// RecalcDPS,RecalcGlobalDPS follows it.
    /// </summary>
    private static readonly string[] Flags =
    [
        "RecalcATK", "RecalcCriticalATK", "RecalcCriticalRatio", "RecalcATKSpeedRate", "RecalcRangeValue", "RecalcGoldCost",
        "RecalcSingleGoldCost", "RecalcMedalCost", "RecalcGameSpeedBonus", "RecalcDPS", "RecalcGlobalDPS",
    ];

    private readonly FactoryFixture _f = new();
    private readonly Unit _tamer;

    public SummonStatWatchTests()
    {
        _tamer = Owner("Tamer");
    }

    public void Dispose() => _f.Dispose();

    private Unit Owner(string heroID)
    {
        var owner = _f.Bed.MakeUnit("Hero");
        owner.entity = FactoryFixture.HeroView(heroID, $$"""{ "HeroID": "{{heroID}}", "Abilities": { "A1": { "Level": 1 } } }""").Link()!;
        _f.World.AddUnit(owner);
        return owner;
    }

    private Unit Summon(Unit owner)
    {
        var summon = UnitFactory.MakeSummonUnit("Beast", owner);
        // The event precedes AddUnit, so the owner is known when the unit's components start.
        summon.Event("SetOwner", owner.entity);
        _f.World.AddUnit(summon);
        return summon;
    }

    /// <summary>
    /// Two summons out at once have different view paths, while a unit taken back from the pool has
    /// its earlier one again.
    /// </summary>
    private static string ViewPath(Unit summon) => summon.GetComponent<InheritLevelAndAbilities>()!.ViewPath;

    /// <summary>Every watched path of the summon's registration (its view's part as "~") with its callbacks' names, by path.</summary>
    private static List<string> Watches(Unit summon)
    {
        // Callers compare lists across summons, so the part of a path that belongs to one view
        // becomes ~ and the result is sorted ordinally. A watch on ATKBonus in the view reads
        // ~.ATKBonus:RequireRecalcATK.
        string view = ViewPath(summon);
        var record = UnitUtil.RecalcHero.Get(view);
        // Other registrations may watch the same paths; CallbacksOn narrows each path to this
        // record's own callbacks, and paths without one drop out.
        return KVGame.sessionCacheKeys
            .Where(KVGame.IsWatched)
            .Select(path => (Path: path, Callbacks: record.CallbacksOn(path)))
            .Where(w => w.Callbacks.Count > 0)
            .Select(w => (w.Path.StartsWith(view + ".", StringComparison.Ordinal) ? "~" + w.Path[view.Length..] : w.Path)
                + ":" + string.Join("+", w.Callbacks.Select(c => c.Method.Name)))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>The flags and the session requests one session pass raises after the write into the summon's entity.</summary>
    private static string Heard(Unit summon, string key, int value)
    {
        var e = summon.entity;
        // The first pass works off changes still pending. Then flags and requests are cleared, and
        // a second pass takes in the clearing itself, so that after the write just its own effects
        // are left to read.
        KVGame.SessionCacheUpdate(0);
        foreach (var flag in Flags)
            KVInPlace.Clear(e, flag);
        KVGame.session["Recalc"] = false;
        KVGame.SessionCacheUpdate(0);

        e[key] = value;
        KVGame.SessionCacheUpdate(0);

        // Recalc was set to false above, so it has children only if a request was raised since;
        // otherwise the list is empty.
        var requests = EntityRead.Child(KVGame.session, "Recalc") is { } recalc ? recalc.Select(r => "Recalc." + r.ID) : [];
        return string.Join(",", Flags.Where(e.IsExistChild).Concat(requests));
    }

    [Fact]
    public void APooledSummonsNextStartWatchesWhatItsFirstStartDid()
    {
        var first = Summon(_tamer);
        var firstWatches = Watches(first);
        var firstCallbacks = UnitUtil.RecalcHero.Get(ViewPath(first)).CallbacksOn(ViewPath(first) + ".ATKBonus");
        // This summon starts while first still holds its unit, so it gets a unit and view of its
        // own to compare with.
        var alongside = Summon(_tamer);
        _f.World.RemoveUnit(first);

        var again = Summon(_tamer);

        Assert.Same(first, again);
        Assert.NotEqual(ViewPath(alongside), ViewPath(again));
        Assert.Contains("~.ATKBonus:RequireRecalcATK", firstWatches);
        Assert.Equal(firstWatches, Watches(again));
        Assert.Equal(Watches(alongside), Watches(again));
        // Delegates are equal when method and target match, so this asks for more than the names
        // that Watches compares.
        Assert.Equal(firstCallbacks, UnitUtil.RecalcHero.Get(ViewPath(again)).CallbacksOn(ViewPath(again) + ".ATKBonus"));
    }

    [Fact]
    public void AParkedSummonsRegistrationHearsNothingAndItsViewReadsAsGone()
    {
        // Counted after the owner has started, so the difference is the summon's share, and
        // parking must bring the count back exactly.
        int before = KVGame.WatchCount;
        var summon = Summon(_tamer);
        string view = ViewPath(summon);
        Assert.True(KVGame.WatchCount > before);

        _f.World.RemoveUnit(summon);
        KVGame.session["PlayMode"]["Mode"] = "Other";
        KVGame.SessionCacheUpdate(0);

        Assert.Equal(before, KVGame.WatchCount);
        Assert.DoesNotContain(view, StatEngineState.Current.Units.Keys);
        Assert.False(KVGame.SessionGet(view).IsExist());
        Assert.False(KVGame.SessionGet(view + ".HeroID").IsExist());
        Assert.False(KVGame.session["SummonsView"].IsExistChild(view["SummonsView.".Length..]));
    }

    /// <summary>
    /// What happens between parking and the next start must not matter: no session pass, a pass, or
    /// a pass and a read of the view while it is gone.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void EveryStartOfAPooledSummonRaisesTheFlagsOfAFirstStart(bool passBetween, bool readBetween)
    {
        var first = Summon(_tamer);
        // ToList reads the flags now; left lazy, the query would look at the entity after the
        // unit's removal.
        var raised = Flags.Where(first.entity.IsExistChild).ToList();
        string view = ViewPath(first);
        _f.World.RemoveUnit(first);
        if (passBetween)
            KVGame.SessionCacheUpdate(0.1f);
        if (readBetween)
            Assert.False(KVGame.SessionGet(view).IsExist());

        var again = Summon(_tamer);

        Assert.Same(first, again);
        Assert.Contains("RecalcATK", raised);
        Assert.Equal(raised, Flags.Where(again.entity.IsExistChild));
        Assert.Equal("Tamer", KVGame.SessionGet(view)["HeroID"].ToString());
    }

    /// <summary>
    /// Each write is tried on a first start and on a unit taken from the pool. ATK raises two
    /// flags, UndeployATKBonus a session request in place of a flag, and an unwatched key nothing.
    /// </summary>
    [Theory]
    [InlineData(false, "ATKBonus", "RecalcATK")]
    [InlineData(true, "ATKBonus", "RecalcATK")]
    [InlineData(false, "CriticalATKRate", "RecalcCriticalATK")]
    [InlineData(true, "CriticalATKRate", "RecalcCriticalATK")]
    [InlineData(false, "ATK", "RecalcDPS,RecalcGlobalDPS")]
    [InlineData(true, "ATK", "RecalcDPS,RecalcGlobalDPS")]
    [InlineData(false, "GoldCostReduceRate", "RecalcGoldCost")]
    [InlineData(true, "GoldCostReduceRate", "RecalcGoldCost")]
    [InlineData(false, "UndeployATKBonus", "Recalc.ATKRate")]
    [InlineData(true, "UndeployATKBonus", "Recalc.ATKRate")]
    [InlineData(false, "Unwatched", "")]
    [InlineData(true, "Unwatched", "")]
    public void ASummonHearsTheSameWritesAtEveryStartOfItsUnit(bool again, string key, string heard)
    {
        var summon = Summon(_tamer);
        if (again)
        {
            _f.World.RemoveUnit(summon);
            KVGame.SessionCacheUpdate(3f);
            Assert.Same(summon, Summon(_tamer));
        }

        Assert.Equal(heard, Heard(summon, key, 7));
    }

    [Theory]
    [InlineData("Tamer", "Tamer")]
    [InlineData("Tamer", "Cannoneer")]
    [InlineData("Cannoneer", "Tamer")]
    public void APooledSummonOfAnotherHeroWatchesWhatAFreshSummonOfThatHeroDoes(string firstHero, string nextHero)
    {
        var nextOwner = nextHero == "Tamer" ? _tamer : Owner(nextHero);
        // fresh stays in the world, so the pool can't hand it out and the last Summon takes
        // first's unit, even where another hero used it before.
        var fresh = Summon(nextOwner);
        var freshWatches = Watches(fresh);
        var first = Summon(firstHero == "Tamer" ? _tamer : Owner(firstHero));
        _f.World.RemoveUnit(first);

        var again = Summon(nextOwner);

        Assert.Same(first, again);
        Assert.Equal(freshWatches, Watches(again));
        Assert.Equal(nextHero == "Cannoneer", Watches(again).Contains("~.AllRange2X:RequireRecalcRangeValue"));
    }

    // The view stays, or is made anew for each summon as a summon's view is, its texts and numbers written in place
    // (kept without value nodes) and its handle a new one each time.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AParkedRegistrationTakenUpAgainMakesNoWatchAnew(bool viewMadeAnew)
    {
        // A summon's view with most watched keys still absent, as it is at its start; the watched paths leave the
        // session cache between two of its summons.
        KVGame.session["SummonsView"]["Kept"] = JsonLoader.Parse("""{ "HeroID": "Tamer", "BattleAI": "Bear", "Level": 3 }""")!;
        KVGame.session["PlayMode"]["Mode"] = "Stage";
        var view = KVGame.session["SummonsView"]["Kept"];
        int before = KVGame.WatchCount;
        long bytes = 0;
        // Each round overwrites bytes, so the last of the four is the one judged; the earlier ones
        // may still allocate.
        for (int round = 0; round < 4; round++)
        {
            if (viewMadeAnew)
            {
                // With room for the flags the registration raises, as the storage a summon's last view left has.
                var made = new KVContainer(32);
                KVInPlace.SetText(made, "HeroID", "Tamer");
                KVInPlace.SetText(made, "BattleAI", "Bear");
                KVInPlace.SetInt(made, "Level", 3);
                KVInPlace.SetInt(made, "Handle", 100 + round);
                KVGame.session["WorldUnit"]["Beast"] = made;
                KVGame.session["SummonsView"]["Kept"] = made.Link();
                view = made;
            }
            // Only InitHero lies between the two readings; making the view and parking it are not
            // counted.
            long start = GC.GetAllocatedBytesForCurrentThread();
            UnitUtil.InitHero(view, "SummonsView.Kept");
            bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            UnitUtil.ParkHero(view, "SummonsView.Kept");
            // Two passes of 3 s let the parked paths drop out of the session cache, so the
            // following InitHero meets them absent.
            KVGame.SessionCacheUpdate(3f);
            KVGame.SessionCacheUpdate(3f);
            Assert.DoesNotContain("SummonsView.Kept.Level", KVGame.sessionCacheKeys);
        }
        // Registered once more and not parked, so the watches are live to be counted. More than 30
        // have to exist, or zero bytes would prove little.
        UnitUtil.InitHero(view, "SummonsView.Kept");
        int watches = KVGame.WatchCount - before;

        // Each absent key reads as the placeholder it read as last time, and the requests stand already; a registration
        // made anew costs some 300 B a watch.
        Assert.True(watches > 30, $"{watches} watches");
        Assert.True(bytes == 0, $"{bytes} B for {watches} watches taken up again");
    }
}
