/*
 * Checks how an owner unit's summons are made, placed, counted and ended, by sending events such
 * as "Summon" and "KillSummon" to a unit that carries the Summoner component and then reading its
 * entity, the world and the unit pool. Recorder components write what units hear to the static
 * Journal, so tests clear it once their setup is done and compare the lines that follow. Timed
 * endings are reached by stepping the bed. The random source and the session are static too, so a
 * test sets them before sending the event that depends on them.
 */
using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Heroes;
using Glenspire.Testing;
using Glenspire.Tests.Battle.Attack;

namespace Glenspire.Tests.Battle.World;

/// <summary>Records the summon events a unit gets.</summary>
public sealed class SummonRecorder : UnitComponent
{
    /// <summary>
    /// The handle is that of the unit the recorder sits on, so with one recorder per summon the
    /// lines tell which summon shot and in what order.
    /// </summary>
    public void SummonEndShoot(KVEntity context) => Journal.Add("shot:" + entity[UnitKeys.Handle]);

    public void SummonEndSummonerEvent(KVEntity context) => Journal.Add("summoner-end");

    /// <summary>
    /// The rate is taken from the event as it arrives, so it shows the scaled value: a
    /// SummonEndShootDamageRate of 50 is seen here as 0.5.
    /// </summary>
    public void Hit(KVEntity context) => Journal.Add("hit:" + entity[UnitKeys.Handle] + ":" + context["DamageRate"]);
}

/// <summary>Records the list of each "Unsummon" a unit hears, as the handlers after the summoner's read it.</summary>
public sealed class UnsummonListRecorder : UnitComponent
{
    /// <summary>
    /// The class name is written beside the value, so a list that holds the right number in another
    /// kind of value fails too, as in "12=12:KVValueInt". An empty list still leaves the line
    /// "list:", which tells an event with nothing in it from no event at all.
    /// </summary>
    public void AfterUnsummon(KVEntity context) =>
        Journal.Add("list:" + string.Join(" ", context["List"].Select(c => c.ID + "=" + c + ":" + c.GetType().Name)));

    /// <summary>
    /// "EventName" is left out because it belongs to the event itself; what remains is what the
    /// caller put in, in its order, so an unwanted key shows up in the line.
    /// </summary>
    public void AfterSummon(KVEntity context) =>
        Journal.Add("summon:" + string.Join(" ", context.Where(c => c.ID != "EventName").Select(c => c.ID + "=" + c)));
}

/// <summary>A random source that gives the queued numbers, then the lowest of each range.</summary>
public sealed class QueuedRandom(params int[] values) : Random
{
    /// <summary>
    /// Queued numbers are returned without a look at the range asked for, so a test must queue
    /// values that fit the draw it aims at. Just the two-argument Next is scripted.
    /// </summary>
    private readonly Queue<int> _values = new(values);

    public override int Next(int minValue, int maxValue) => _values.Count > 0 ? _values.Dequeue() : minValue;
}

/// <summary>
/// xUnit builds a new instance for each test case, so the fixture, the constructor and Dispose run
/// once around every one of them.
/// </summary>
public sealed class SummonerTests : IDisposable
{
    private readonly FactoryFixture _f = new();

    public SummonerTests()
    {
        // A wave's time runs only while the stage has started, as the "NoStage" row of the wave
        // test shows, so this is the default for all tests here. The field initializer has already
        // built the fixture by the time this runs.
        KVGame.session["Stage"]["Start"] = true;
        // Shots land where they aim as soon as they leave.
        AttackUtil.ShotFactory = new ShotRecorder { Arrive = true };
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The component type and this helper share a name: typeof(Summoner) is the type,
    /// Summoner(json) is the call. The recorder sits on the owner, so it hears what the owner is
    /// sent; a test that needs a summon's own events adds a recorder to that summon.
    /// </summary>
    private Unit Summoner(string json) => _f.StartUnit(json, typeof(Summoner), typeof(SummonRecorder));

    /// <summary>
    /// Goes from the key in the owner's summon list to the handle stored there, and from the handle
    /// to the unit in the world. It works only while the entry and the unit exist, so tests that
    /// end summons fetch the units beforehand.
    /// </summary>
    private Unit SummonOf(Unit owner, string key) => _f.World.GetUnit(owner.entity[SummonKeys.Summons][key].GetInt())!;

    [Fact]
    public void ARegularSummonFillsTheMissingRingIndexes()
    {
        // Entry "2" points at a handle without a unit, yet it still takes up index 2, so a count
        // of 3 makes just "1" and "3".
        var owner = Summoner("""{ "HeroID": "Witch", "SummonType": "Ring", "SummonCountValue": 3, "Summons": { "2": 999 } }""");
        owner.position = new Vector3(10, 0, 0);

        owner.Event("Summon", KVEntity.Empty);

        var e = owner.entity;
        // The owner's JSON gives no distance, so the 30 is filled in on the entity by the summon.
        Assert.Equal(30, e[SummonKeys.SummonDist].GetInt());
        Assert.Equal(3, e[SummonKeys.BaseSummonCount].GetInt());
        // The list keeps the order of insertion, not of number: the entry that was there comes
        // first and the new ones follow.
        Assert.Equal(["2", "1", "3"], e[SummonKeys.Summons].Select(s => s.ID!));
        var first = SummonOf(owner, "1");
        var third = SummonOf(owner, "3");
        // Index i of n stands at i * 360 / n degrees, measured from +Z. Index 1 of 3 is at 120
        // degrees, so x = 10 + 30 * sin 120 = 35.98 and z = 30 * cos 120 = -15; index 3 is at 360
        // degrees, straight ahead at z = 30.
        AssertNear(new Vector3(10 + 25.98f, 0, -15), first.position);
        AssertNear(new Vector3(10, 0, 30), third.position);
        Assert.Equal(101, first.entity[SummonKeys.Weight].GetInt());
        Assert.Equal(-15, first.entity[SummonKeys.HoldingOffsetZ].GetDouble(), 3);
        Assert.Equal("Summon", first.entity[UnitKeys.Tag].ToString());
    }

    [Fact]
    public void TheRingLayoutSkipsEntriesWhoseUnitIsGoneWithOneLogLine()
    {
        var owner = Summoner("""{ "HeroID": "Witch", "SummonType": "Ring", "SummonCountValue": 3, "SummonDist": 10, "Summons": { "2": 999 } }""");
        owner.Event("Summon", KVEntity.Empty);
        // Capture starts after the summon, so only the warnings of the steps count. Three steps
        // with one warning show that a missing unit is reported once and not on every step.
        using var log = LogCapture.Start();

        _f.Bed.Step(3);

        Assert.Single(log.Warnings, w => w.Contains("999", StringComparison.Ordinal));
        var ringOffsets = new[] { "1", "3" }.Select(k => SummonOf(owner, k).entity)
            .Select(s => (X: s[SummonKeys.HoldingOffsetX].GetDouble(), Z: s[SummonKeys.HoldingOffsetZ].GetDouble())).ToList();
        // The offsets fit slots dealt out in list order "2", "1", "3", where the missing unit
        // still uses up the first one. "1" gets 120 degrees, 10 * sin 120 = 8.660 and 10 * cos 120
        // = -5; "3" gets 240 degrees, which mirrors x. Skipping the slot as well would put the two
        // live units 180 degrees apart.
        Assert.Equal(8.660, ringOffsets[0].X, 2);
        Assert.Equal(-5, ringOffsets[0].Z, 2);
        Assert.Equal(-8.660, ringOffsets[1].X, 2);
        Assert.Equal(-5, ringOffsets[1].Z, 2);
    }

    /// <summary>
    /// The row without a pause name is the run in which the wave ends; the others must each stop
    /// the countdown by themselves.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Holding")]
    [InlineData("LockAction")]
    [InlineData("NoStage")]
    public void AWaveEndsWithEndShotsTheSummonerEventAndEverySummonGone(string pause)
    {
        var owner = Summoner("""{ "HeroID": "Witch", "SummonType": "Ring", "SummonCountValue": 2, "SummonDurationValue": 0.25, "SummonEndShootDamageRate": 50 }""");
        owner.Event("Summon", KVEntity.Empty);
        var summons = new[] { SummonOf(owner, "1"), SummonOf(owner, "2") };
        // Units made by the summon carry no recorder, so without this their end shots would leave
        // no line in the Journal.
        foreach (var summon in summons)
            summon.GameObject.AddComponent<SummonRecorder>();
        bool paused = pause.Length > 0;
        if (pause == "Holding")
            owner.entity[SummonKeys.Holding] = "H2";
        else if (pause == "LockAction")
            owner.entity["LockAction"] = true;
        else if (pause == "NoStage")
            KVGame.session["Stage"]["Start"] = false;
        // The expected lines are built while the summons are still in the world, so they do not
        // depend on what ending and pooling do to the entities.
        var handles = summons.Select(s => "shot:" + s.entity[UnitKeys.Handle]).ToList();
        Journal.Clear();

        // A duration of 0.25 outlasts two steps and runs out in the third, so a wave that ends too
        // early is caught by the first check and one that ends too late by the second.
        _f.Bed.Step(2);
        Assert.Empty(Journal.Lines);
        _f.Bed.Step();

        if (paused)
        {
            Assert.Empty(Journal.Lines);
            Assert.All(summons, s => Assert.NotNull(s.world));
            // The pause was set before the first step, so the countdown must still hold the full
            // 0.25 and not merely be above zero.
            Assert.Equal(0.25, owner.entity[SummonKeys.CurrentSummonDuration].GetDouble(), 5);
            return;
        }
        // The order matters: the summons shoot in index order first, and the summoner's own event
        // comes once, after the last of them.
        Assert.Equal([.. handles, "summoner-end"], Journal.Lines);
        Assert.False(owner.entity.IsExistChild(SummonKeys.Summons));
        Assert.False(owner.entity.IsExistChild(SummonKeys.BaseSummonCount));
        Assert.False(owner.entity.IsExistChild(SummonKeys.CurrentSummonDuration));
        // Two made and two pooled: ended summons go back to the pool of their type, whose name is
        // "Summon_" plus the type. The count is exact, so the pool must be empty when the test
        // begins.
        Assert.Equal(2, UnitFactory.PooledCount("Summon_Ring"));
        Assert.All(summons, s => Assert.Null(s.world));
    }

    [Fact]
    public void ExtraSummonsLiveByTheirOwnTimeAndLeaveTheWaveAlone()
    {
        // With AddSummonCountValue and no SummonCountValue the event makes extras only. The wave
        // count of 4 and the waiting kill summon are there to show that such a round touches
        // neither.
        var owner = Summoner("""
            { "HeroID": "Witch", "SummonType": "Ring", "AddSummonCountValue": 2, "SummonDurationValue": 0.15, "BaseSummonCount": 4,
              "KillSummonReady": 1, "KillSummonContexts": { "1": { "Position": { "X": 1, "Y": 0, "Z": 1 } } } }
            """);

        owner.Event("Summon", KVEntity.Empty);
        Assert.Equal(1, owner.entity["KillSummonReady"].GetInt());
        Assert.True(owner.entity["KillSummonContexts"].IsExistChild("1"));

        var keys = owner.entity[SummonKeys.Summons].Select(s => s.ID!).ToList();
        Assert.Equal(2, keys.Count);
        Assert.All(keys, k => Assert.StartsWith("Add", k, StringComparison.Ordinal));
        Assert.Equal(4, owner.entity[SummonKeys.BaseSummonCount].GetInt());
        // Extras start no countdown for the wave. Each runs out by its own time, 0.15 here, which
        // is over by the second step.
        Assert.False(owner.entity.IsExistChild(SummonKeys.CurrentSummonDuration));
        _f.Bed.Step(2);
        // The whole list goes away with its last entry, so an absent child, not an empty one,
        // means that no summons are left.
        Assert.False(owner.entity.IsExistChild(SummonKeys.Summons));
        Assert.Equal(2, UnitFactory.PooledCount("Summon_Ring"));
    }

    /// <summary>
    /// A roll that succeeds turns the 2 into 3. The minimum adds what was lacking before the round:
    /// with none present and a minimum of 2, 2 + 2 = 4 are made, while a minimum of 1 already met
    /// by "Add900" adds nothing, so 2 are made. The banner type gets neither bonus and stays at 2.
    /// </summary>
    [Theory]
    [InlineData("Ring", """ "SummonCountAddRateValue": 100 """, 3)]
    [InlineData("BannerLegionnaire", """ "SummonCountAddRateValue": 100 """, 2)]
    [InlineData("Ring", """ "MinSummonCountValue": 2 """, 4)]
    [InlineData("BannerLegionnaire", """ "MinSummonCountValue": 2 """, 2)]
    [InlineData("Ring", """ "MinSummonCountValue": 1, "Summons": { "Add900": 900 } """, 2)]
    public void AnExtraRoundMayGrowByChanceAndUpToTheMinimumExceptForBanners(string type, string keys, int made)
    {
        var owner = Summoner($$"""{ "HeroID": "Witch", "SummonType": "{{type}}", "AddSummonCountValue": 2, {{keys}} }""");
        // Set after the owner has started, so that no draw made during the start can use up the
        // queued 0, the roll that succeeds.
        BattleRandom.Source = new QueuedRandom(0);
        // Counted beforehand because the last row begins with one entry, and the test is about
        // what this round makes.
        int before = owner.entity[SummonKeys.Summons].Count();

        owner.Event("Summon", KVEntity.Empty);

        Assert.Equal(made, owner.entity[SummonKeys.Summons].Count() - before);
    }

    [Fact]
    public void IndexEntriesOfTheContextPlaceSummonsAndCannonsStandWithTheirHero()
    {
        var owner = Summoner("""{ "HeroID": "Witch", "SummonType": "Ring", "SummonCountValue": 3, "SummonDist": 20 }""");
        owner.position = new Vector3(1, 0, 1);
        owner.entity["CustomSummonType3"] = "Cannon";
        // Keys "1" and "2" are summon indexes, while "SummonStartDist" is for the ring. The
        // indexes with a place of their own must ignore both that distance and the owner's 20.
        var context = JsonLoader.Parse("""
            { "1": { "CustomPosition": { "X": 50, "Y": 0, "Z": 50 } }, "2": { "CustomOffset": { "X": 3, "Y": 4, "Z": 5 } }, "SummonStartDist": 10 }
            """)!;

        owner.Event("Summon", context);

        // "CustomPosition" is a point in the world, so the owner's place is not added and the
        // holding offset stays 0. "CustomOffset" counts from the owner: (1, 0, 1) + (3, 4, 5) =
        // (4, 4, 6), and the offset is kept for the holding.
        Assert.Equal(new Vector3(50, 0, 50), SummonOf(owner, "1").position);
        Assert.Equal(0, SummonOf(owner, "1").entity[SummonKeys.HoldingOffsetX].GetDouble());
        Assert.Equal(new Vector3(4, 4, 6), SummonOf(owner, "2").position);
        Assert.Equal(5, SummonOf(owner, "2").entity[SummonKeys.HoldingOffsetZ].GetDouble());
        var cannon = SummonOf(owner, "3");
        Assert.Equal("Summon_Cannon", cannon.GameObject.Name);
        // A cannon stands exactly where its hero does and gets no holding offset at all, so the
        // key must be absent and not 0.
        Assert.Equal(new Vector3(1, 0, 1), cannon.position);
        Assert.False(cannon.entity.IsExistChild(SummonKeys.HoldingOffsetX));
    }

    /// <summary>
    /// A slow turret without its awakening falls back to the owner's SummonType, and its own-type
    /// key is removed. In the two accepted cases the key stays on the owner.
    /// </summary>
    [Theory]
    [InlineData("Cannon", false, "Summon_Cannon", true)]
    [InlineData("TurretSlow", true, "Summon_TurretSlow", true)]
    [InlineData("TurretSlow", false, "Summon_Ring", false)]
    public void AnIndexOwnTypeReplacesTheSummonTypeAndASlowTurretNeedsItsAwakening(string custom, bool awakened, string made, bool kept)
    {
        var owner = Summoner("""{ "HeroID": "Tinker", "SummonType": "Ring", "SummonCountValue": 1 }""");
        // The index is part of the key, and both this and the awakening flag must be in place
        // before the event, since the type is chosen while summoning.
        owner.entity["CustomSummonType1"] = custom;
        if (awakened)
            owner.entity["AwakenAbilities"]["Awaken_Tinker_SlowTurret1"] = true;

        owner.Event("Summon", KVEntity.Empty);

        Assert.Equal(made, SummonOf(owner, "1").GameObject.Name);
        Assert.Equal(kept, owner.entity.IsExistChild("CustomSummonType1"));
    }

    /// <summary>
    /// One summon more than the index is made, so there is a neighbour after it as well. The
    /// two-digit rows also show that "CustomSummonType15" is not taken for index 1 or 5.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    public void AnIndexOwnTypeIsReadForItsIndexAlone(int index)
    {
        var owner = Summoner($$"""{ "HeroID": "Witch", "SummonType": "Ring", "SummonCountValue": {{index + 1}} }""");
        owner.entity["CustomSummonType" + index] = "Cannon";

        owner.Event("Summon", KVEntity.Empty);

        for (int a = 1; a <= index + 1; a++)
            Assert.Equal(a == index ? "Summon_Cannon" : "Summon_Ring", SummonOf(owner, a.ToString(System.Globalization.CultureInfo.InvariantCulture)).GameObject.Name);
    }

    [Fact]
    public void AStartDistanceShortensTheRing()
    {
        var owner = Summoner("""{ "HeroID": "Witch", "SummonType": "Ring", "SummonCountValue": 1, "SummonDist": 20 }""");

        owner.Event("Summon", JsonLoader.Parse("""{ "SummonStartDist": 5 }""")!);

        // A lone summon is index 1 of 1, which is 360 degrees and so straight along +Z. The start
        // distance replaces the 20, giving z = 5.
        AssertNear(new Vector3(0, 0, 5), SummonOf(owner, "1").position);
    }

    [Fact]
    public void AKillSummonWaitsForTheNextSummonAndGetsTheKillsDuration()
    {
        var owner = Summoner("""{ "HeroID": "Witch", "SummonType": "Ring", "SummonCountValue": 1, "MaxSummonCountValue": 2 }""");
        owner.Event("Summon", KVEntity.Empty);

        // The event only notes the kill and raises the ready count; the unit is made by the next
        // "Summon". One summon against a maximum of 2 leaves the room it needs.
        owner.Event("KillSummon", JsonLoader.Parse("""{ "Position": { "X": 5, "Y": 0, "Z": 6 }, "SummonDuration": 4 }""")!);
        Assert.Equal(1, owner.entity["KillSummonReady"].GetInt());
        owner.Event("Summon", KVEntity.Empty);

        var kill = owner.entity[SummonKeys.Summons].Single(s => s.ID!.StartsWith("Kill", StringComparison.Ordinal));
        var unit = _f.World.GetUnit(kill.GetInt())!;
        Assert.Equal(new Vector3(5, 0, 6), unit.position);
        Assert.Equal(4, unit.entity[SummonKeys.CustomDuration].GetInt());
        // The count goes back to 0 but stays on the entity, while the contexts are removed, so the
        // two have to be checked in different ways.
        Assert.Equal(0, owner.entity["KillSummonReady"].GetInt());
        Assert.False(owner.entity.IsExistChild("KillSummonContexts"));
    }

    [Fact]
    public void AKillSummonWithoutRoomIsRecordedButTheNextSummonMakesNoneAndClearsIt()
    {
        // The three entries have no units behind them but still fill the room. Room is looked at
        // when summoning, not when the kill is noted, and a kill that finds none is dropped, not
        // kept for later.
        var owner = Summoner("""{ "HeroID": "Witch", "SummonType": "Ring", "SummonCountValue": 1, "Summons": { "1": 999, "2": 998, "3": 997 } }""");

        owner.Event("KillSummon", JsonLoader.Parse("""{ "Position": { "X": 5, "Y": 0, "Z": 6 }, "SummonDuration": 4 }""")!);
        Assert.Equal(1, owner.entity["KillSummonReady"].GetInt());
        owner.Event("Summon", KVEntity.Empty);

        Assert.DoesNotContain(owner.entity[SummonKeys.Summons], s => s.ID!.StartsWith("Kill", StringComparison.Ordinal));
        Assert.Equal(0, owner.entity["KillSummonReady"].GetInt());
        Assert.False(owner.entity.IsExistChild("KillSummonContexts"));
    }

    /// <summary>
    /// "Off" silences only the effect at the start; the one at the end is shown in all three rows.
    /// The null row leaves the table's own value in place.
    /// </summary>
    [Theory]
    [InlineData(null, "Effects/Warp_Start", "Effects/Warp_End")]
    [InlineData("Off", null, "Effects/Warp_End")]
    [InlineData("Effects/Glow", "Effects/Glow", "Effects/Warp_End")]
    public void ASummonShowsItsDeployEffectUnlessItIsOff(string? deploy, string? shown, string hidden)
    {
        foreach (var name in new[] { "Effects/Warp_Start", "Effects/Warp_End", "Effects/Glow" })
            _f.Bed.Runtime.Templates.Register(name, _ => Journal.Add(name));
        // The row belongs to the loaded table and is changed in place, so it has to be written
        // before the summon is made from it.
        var row = KVSystem.GetEntity("Summons", "Cannon");
        if (deploy is not null)
            row["DeployEffect"] = deploy;
        var owner = _f.Bed.StartUnit("Hero");
        var summon = UnitFactory.MakeSummonUnit("Cannon", owner);
        Journal.Clear();

        _f.World.AddUnit(summon);
        // Copied here so that the effects of entering stay apart from the one that leaving adds;
        // the last check then expects the first list followed by exactly one more name.
        var atStart = Journal.Lines.ToList();
        _f.World.RemoveUnit(summon);

        Assert.Equal(shown is null ? [] : [shown], atStart);
        Assert.Equal([.. atStart, hidden], Journal.Lines);
    }

    [Fact]
    public void TheHeroLeavingTheWorldEndsEverySummonAndItsPendingKills()
    {
        // The duration of 9 cannot run out, since no step is taken: the owner leaving is the only
        // cause left. Both places are filled, so the kill is still waiting at that moment.
        var owner = Summoner("""{ "HeroID": "Witch", "SummonType": "Ring", "SummonCountValue": 2, "MaxSummonCountValue": 2, "SummonDurationValue": 9 }""");
        owner.Event("Summon", KVEntity.Empty);
        owner.Event("KillSummon", JsonLoader.Parse("""{ "Position": { "X": 5, "Y": 0, "Z": 6 } }""")!);
        var summons = new[] { SummonOf(owner, "1"), SummonOf(owner, "2") };
        // The entity and the summons are fetched before the removal, because the list through
        // which they are found is gone afterwards.
        var e = owner.entity;

        _f.World.RemoveUnit(owner);

        Assert.All(summons, s => Assert.Null(s.world));
        Assert.Equal(2, UnitFactory.PooledCount("Summon_Ring"));
        foreach (var key in new[] { SummonKeys.Summons, SummonKeys.BaseSummonCount, "KillSummonReady", "KillSummonContexts" })
            Assert.False(e.IsExistChild(key), key);
    }

    [Fact]
    public void SelectingTheHeroLightsEverySummonAndUnselectingDarksThem()
    {
        // The model needs a renderer with a material, or the summons would have nothing to light
        // and the keyword could not be seen.
        _f.Bed.Runtime.Templates.Register("Models/Cannon", root =>
            root.AddComponent<Glenspire.Engine.Rendering.MeshRenderer>().SharedMaterial = new Glenspire.Engine.Rendering.Material("Cannon"));
        var owner = Summoner("""{ "HeroID": "Witch", "SummonType": "Cannon", "SummonCountValue": 2 }""");
        owner.Event("Summon", KVEntity.Empty);
        var summons = new[] { SummonOf(owner, "1"), SummonOf(owner, "2") };

        owner.Event("Select", KVEntity.Empty);
        Assert.All(summons, s => Assert.All(s.materials, m => Assert.Contains("SELECT_ON", m.Keywords)));
        owner.Event("Unselect", KVEntity.Empty);

        // Assert.All passes on an empty collection, so without this line the keyword checks would
        // hold even for summons that have no materials.
        Assert.All(summons, s => Assert.NotEmpty(s.materials));
        Assert.All(summons, s => Assert.All(s.materials, m => Assert.DoesNotContain("SELECT_ON", m.Keywords)));
    }

    /// <summary>
    /// Clearing handle 12 removes the keys "12" and "Add12" and nothing else. "Add120" stays
    /// although it begins with "Add12".
    /// </summary>
    [Theory]
    [InlineData("12 Add12 3", "3")]
    [InlineData("12 Add12", "")]
    [InlineData("Add12 3", "3")]
    [InlineData("12 3 Add3 Add120", "3 Add3 Add120")]
    [InlineData("12", "")]
    public void UnsummonByListClearsTheEntryAndItsExtraTwin(string keys, string left)
    {
        var owner = Summoner("""{ "HeroID": "Witch", "SummonType": "Ring" }""");
        // Comes after the owner is started, because that uses up a handle itself. The summon gets
        // its handle on entering the world, and the check on AddUnit makes sure it is 12.
        _f.SkipHandlesTo(12);
        var summon = UnitFactory.MakeSummonUnit("Ring", owner);
        Assert.Equal(12, _f.World.AddUnit(summon));
        // Every key is given the value 12 on purpose: entries such as "3" survive all the same,
        // which shows that the match is on the key and not on the handle stored under it.
        foreach (var key in keys.Split(' '))
            owner.entity[SummonKeys.Summons][key] = 12;

        owner.Event("Unsummon", JsonLoader.Parse("""{ "List": { "12": 12 } }""")!);

        Assert.Null(_f.World.GetUnit(12));
        // Splitting an empty text would give one empty item, so empty entries are dropped for the
        // rows in which nothing is left.
        Assert.Equal(left.Split(' ', StringSplitOptions.RemoveEmptyEntries), owner.entity[SummonKeys.Summons].Select(s => s.ID!));
    }

    [Fact]
    public void DismissingUnitsListsEachByItsHandleAndNoneListsNothing()
    {
        var owner = Summoner("""{ "HeroID": "Witch", "SummonType": "Ring" }""");
        _f.SkipHandlesTo(12);
        var summons = new[] { UnitFactory.MakeSummonUnit("Ring", owner), UnitFactory.MakeSummonUnit("Ring", owner) };
        // C# evaluates the index before the right-hand side, so AddUnit has given the unit its
        // handle by the time the handle is read. Moving the call elsewhere would break this.
        foreach (var summon in summons)
            owner.entity[SummonKeys.Summons][_f.World.AddUnit(summon).ToString()] = summon.entity[UnitKeys.Handle];
        owner.entity[SummonKeys.Summons]["Add13"] = 13;
        owner.entity[SummonKeys.Summons]["3"] = 3;

        // An empty set of units must leave all four entries alone and not be taken to mean every
        // summon.
        SummonCalls.Unsummon(owner, []);
        Assert.Equal(["12", "13", "Add13", "3"], owner.entity[SummonKeys.Summons].Select(s => s.ID!));
        SummonCalls.Unsummon(owner, summons);

        Assert.Null(_f.World.GetUnit(12));
        // The list names 12 and 13, and 13 takes its twin "Add13" with it; "3" belongs to neither
        // and remains.
        Assert.Null(_f.World.GetUnit(13));
        Assert.Equal(["3"], owner.entity[SummonKeys.Summons].Select(s => s.ID!));
    }

    /// <summary>
    /// Bears hold handles 12 and 14 and the wolf 13. For a kind that nobody has, the event is still
    /// sent, with an empty list.
    /// </summary>
    [Theory]
    [InlineData("Bear", "12=12:KVValueInt 14=14:KVValueInt", "Add13 Add99")]
    [InlineData("Wolf", "13=13:KVValueInt", "Add12 Add14 Add99")]
    [InlineData("Tiger", "", "Add12 Add13 Add14 Add99")]
    public void DismissingAKindListsItsLiveUnitsInOrderAndLeavesTheOthers(string kind, string listed, string left)
    {
        var owner = TamerWithBeasts();
        // An entry whose unit has left the world is passed over.
        owner.entity[SummonKeys.Summons]["Add99"] = 99;
        Journal.Clear();

        SummonCalls.UnsummonOfKind(owner, "Beast", kind);

        Assert.Equal(["list:" + listed], Journal.Lines);
        Assert.Equal(left.Split(' '), owner.entity[SummonKeys.Summons].Select(s => s.ID!));
        // All three beasts start in the world, so those left must be 3 less the number listed: two
        // bears listed leave one beast.
        Assert.Equal(3 - listed.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length, _f.World.Count(u => u.entity["Beast"].ToString() != ""));
    }

    [Fact]
    public void EachCallsEventHoldsOnlyWhatThatCallGives()
    {
        var owner = TamerWithBeasts();
        Journal.Clear();

        SummonCalls.UnsummonOfKind(owner, "Beast", "Bear");
        SummonCalls.UnsummonOfKind(owner, "Beast", "Wolf");
        // The wolf is already gone, so this list must be empty. A list reused from the call before
        // would still name 13.
        SummonCalls.UnsummonOfKind(owner, "Beast", "Wolf");
        // The value comes from under another key, "D", but must appear as SummonStartDist. Null
        // and an empty entity both mean no distance, so the next two calls send the type alone.
        SummonCalls.Summon(owner, "Bear", JsonLoader.Parse("""{ "D": 10 }""")!["D"]);
        SummonCalls.Summon(owner, "Wolf", null);
        SummonCalls.Summon(owner, "Eagle", KVEntity.Empty);

        Assert.Equal(
            ["list:12=12:KVValueInt 14=14:KVValueInt", "list:13=13:KVValueInt", "list:",
                "summon:SummonType=Bear SummonStartDist=10", "summon:SummonType=Wolf", "summon:SummonType=Eagle"],
            Journal.Lines);
        Assert.Empty(owner.entity[SummonKeys.Summons]);
    }

    /// <summary>A Tamer-like owner with a bear, a wolf and a bear under handles 12 to 14, listed as its extra summons.</summary>
    private Unit TamerWithBeasts()
    {
        // No SummonRecorder is added here, so the Journal gets only this recorder's "list:" and
        // "summon:" lines from the owner.
        var owner = _f.StartUnit("""{ "HeroID": "Tamer", "SummonType": "Ring" }""", typeof(Summoner), typeof(UnsummonListRecorder));
        _f.SkipHandlesTo(12);
        foreach (var beast in new[] { "Bear", "Wolf", "Bear" })
        {
            var summon = UnitFactory.MakeSummonUnit("Ring", owner);
            summon.entity["Beast"] = beast;
            int handle = _f.World.AddUnit(summon);
            // The key has to be "Add" plus the handle, because that is the form in which a list
            // naming the handle finds an extra's entry.
            owner.entity[SummonKeys.Summons]["Add" + handle] = handle;
        }
        return owner;
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void ASummonTakesItsOwnersHandlesAndDropsAParentTheOwnerLacks(bool ownerHasParent, bool inline, bool parentAfter)
    {
        var owner = KVEntity.Empty;
        owner["Tag"] = "Hero";
        // The handle can be stored by an in-place write or by plain assignment, and the result
        // must be the same either way.
        if (inline)
            KVInPlace.SetInt(owner, UnitKeys.Handle, 7);
        else
            owner[UnitKeys.Handle] = 7;
        if (ownerHasParent)
            owner[UnitKeys.ParentHandle] = 3;
        // The summon starts with other handles, so the test sees them replaced. ParentHandle 9
        // becomes 3 when the owner has a parent and is removed when it has none.
        var summon = JsonLoader.Parse("""{ "OwnerHandle": 1, "HeroHandle": 1, "ParentHandle": 9 }""")!;

        OwnerLookup.SetOwner(summon, owner);

        Assert.IsType<KVValueInt>(summon[SummonKeys.OwnerHandle]);
        Assert.Equal(7, summon[SummonKeys.OwnerHandle].GetInt());
        Assert.IsType<KVValueInt>(summon[SummonKeys.HeroHandle]);
        Assert.Equal(7, summon[SummonKeys.HeroHandle].GetInt());
        Assert.Equal(parentAfter, summon.IsExistChild(UnitKeys.ParentHandle));
        if (parentAfter)
            Assert.Equal(3, summon[UnitKeys.ParentHandle].GetInt());
        // The summon must get the number without the owner losing its own entry or having it
        // changed.
        Assert.Equal(7, owner[UnitKeys.Handle].GetInt());
    }

    /// <summary>
    /// A baseCount of -1 means that the key is absent and must not be created; a count of 0 must
    /// stay 0 and not fall below it.
    /// </summary>
    [Theory]
    [InlineData("""{ "SummonType": "Ring" }""", -1)]
    [InlineData("""{ "SummonType": "Ring", "BaseSummonCount": 0 }""", 0)]
    public void UnsummonRandomDoesNothingWithoutSummons(string json, int baseCount)
    {
        var owner = Summoner(json);
        BattleRandom.Source = new QueuedRandom(2);
        var before = owner.entity[SummonKeys.Summons].Select(s => s.ID!).ToList();

        owner.Event("UnsummonRandom", KVEntity.Empty);

        Assert.Equal(before, owner.entity[SummonKeys.Summons].Select(s => s.ID!));
        Assert.Equal(baseCount >= 0, owner.entity.IsExistChild(SummonKeys.BaseSummonCount));
        if (baseCount >= 0)
            Assert.Equal(baseCount, owner.entity[SummonKeys.BaseSummonCount].GetInt());
    }

    [Fact]
    public void UnsummonRandomOnAnEmptyEntryStillLowersTheCount()
    {
        // The draw goes by the wave count of 2 and not by the entries present, so it can hit index
        // 2, which has none. The count still drops from 2 to 1 and entry "1" stays.
        var owner = Summoner("""{ "SummonType": "Ring", "BaseSummonCount": 2, "Summons": { "1": 1 } }""");
        BattleRandom.Source = new QueuedRandom(2);

        owner.Event("UnsummonRandom", KVEntity.Empty);

        Assert.Equal(["1"], owner.entity[SummonKeys.Summons].Select(s => s.ID!));
        Assert.Equal(1, owner.entity[SummonKeys.BaseSummonCount].GetInt());
    }

    [Fact]
    public void UnsummonRandomEndsTheDrawnSummonAndLowersTheCount()
    {
        var owner = Summoner("""{ "HeroID": "Witch", "SummonType": "Ring", "SummonCountValue": 3 }""");
        owner.Event("Summon", KVEntity.Empty);
        var second = SummonOf(owner, "2");
        BattleRandom.Source = new QueuedRandom(2);

        owner.Event("UnsummonRandom", KVEntity.Empty);

        Assert.Null(second.world);
        // The remaining summons keep their keys and are not renumbered; the gap at "2" is the kind
        // of hole a later regular summon fills.
        Assert.Equal(["1", "3"], owner.entity[SummonKeys.Summons].Select(s => s.ID!));
        Assert.Equal(2, owner.entity[SummonKeys.BaseSummonCount].GetInt());
    }

    /// <summary>
    /// A full wave, 3 of 3, forbids summoning unless extras can be added, and a walking Witch may
    /// not summon even with no wave up. The last row has neither a wave nor a walk and is still
    /// refused.
    /// </summary>
    public static TheoryData<string, bool, bool> Permissions => new()
    {
        { """{ "HeroID": "Witch", "UnitBind": "Cannoneer", "SummonCountValue": 3 }""", false, true },
        { """{ "HeroID": "Witch", "UnitBind": "Cannoneer", "SummonCountValue": 3, "BaseSummonCount": 3 }""", false, false },
        { """{ "HeroID": "Witch", "UnitBind": "Cannoneer", "SummonCountValue": 3, "BaseSummonCount": 3, "AddSummonCountValue": 1 }""", false, true },
        { """{ "HeroID": "Witch", "UnitBind": "Cannoneer", "SummonCountValue": 3 }""", true, false },
        { """{ "HeroID": "Tinker", "UnitBind": "Cannoneer", "SummonCountValue": 3, "ParentHandle": 1 }""", false, false },
    };

    [Theory]
    [MemberData(nameof(Permissions))]
    public void ThePermissionFollowsTheWaveCountTheHoldingAndTheWitchesWalk(string json, bool walking, bool can)
    {
        var holding = _f.Bed.MakeUnit("Holding");
        _f.World.AddUnit(holding);
        holding.position = new Vector3(10, 0, 0);
        var owner = Summoner(json);
        // The action is changed before the step, because the permission is worked out during it.
        if (walking)
            owner.ChangeAction(owner.GetActionEntityByTag("MOVE")!);

        _f.Bed.Step();

        Assert.False(owner.entity.IsExistChild("CustomSummon"));
        // Permission is told by the key being there or not, so its value plays no part.
        Assert.Equal(can, owner.entity.IsExistChild("CanSummon"));
    }

    [Fact]
    public void ASummonerWithoutASummonActionIsCustomAndOneWithSummonActionPlaysIt()
    {
        var custom = Summoner("""{ "HeroID": "Witch", "SummonCountValue": 3 }""");
        var acting = Summoner("""{ "HeroID": "Witch", "UnitBind": "Cannoneer", "SummonCountValue": 3, "SummonAction": "True" }""");

        _f.Bed.Step();

        Assert.True(custom.entity.IsExistChild("CustomSummon"));
        Assert.False(custom.entity.IsExistChild("CanSummon"));
        // Here the step goes straight into the summon action, so no permission is left behind for
        // others to act on.
        Assert.Equal("SUMMON", acting.currAction[UnitKeys.Tag].ToString());
        Assert.False(acting.entity.IsExistChild("CanSummon"));
    }

    [Fact]
    public void EndShotsStartNoNewRoundAndTheSummonerShootsInItsOwnName()
    {
        var owner = Summoner("""{ "HeroID": "Witch", "SummonType": "Ring", "SummonCountValue": 1, "SummonEndShootDamageRate": 50, "ViewRange": 100 }""");
        owner.Event("Summon", KVEntity.Empty);
        // "Hit" is sent to the unit that is struck, so the monster needs its own recorder. Shots
        // arrive at once, so no step is needed between the event and the check.
        var monster = _f.StartUnit("""{ "Tag": "Monster" }""", typeof(SummonRecorder));
        monster.position = new Vector3(20, 0, 0);
        Journal.Clear();

        // The same event with this key set must fire nothing, so the Journal stays empty until the
        // plain one is sent.
        owner.Event("SummonEndShootAll", JsonLoader.Parse("""{ "SummonEndShuriken": "True" }""")!);
        Assert.Empty(Journal.Lines);
        owner.Event("SummonEndShootAll", KVEntity.Empty);

        // Only hits are compared, as the owner's recorder may write lines of its own. One hit at
        // 50 / 100 = 0.5 is expected, and the owner itself takes the monster as its target.
        Assert.Equal(["hit:" + monster.entity[UnitKeys.Handle] + ":0.5"], Journal.Lines.Where(l => l.StartsWith("hit:", StringComparison.Ordinal)));
        Assert.Same(monster, owner.target);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // The expected places are rounded, for example 25.98 for 30 * sin 120 = 25.9808, so
        // nearness is tested and not equality.
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
