/*
 * Raises call and dismiss events on a Tamer in a small test battle, then checks the events heard,
 * the beasts on the field, and the marks and timers on the Tamer's record. A typical test picks
 * its columns through Use, steps the battle once, queues the random draws and only then raises the
 * event. That order matters: Use replaces the whole bed, so earlier writes to E would be lost, and
 * draws are taken in queue order. E and Summons read through the current bed, so they follow the
 * swap.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Tests.Battle.World;
using CallRules = Glenspire.Heroes.Tamer.Tamer;
using Kinds = Glenspire.Heroes.Tamer.TamerKeys;

namespace Glenspire.Tests.Heroes.Tamer;

/// <summary>The Tamer's calls: which beast comes, the wolf pack, renewal by ranking, the dismissals.</summary>
public sealed class TamerCallTests : IDisposable
{
    private TamerBed _t = new();

    public void Dispose() => _t.Dispose();

    private KVEntity E => _t.E;

    /// <summary>
    /// Takes bare JSON members without outer braces. The old bed is disposed before the new one is
    /// built, and Dispose later ends whichever bed is current.
    /// </summary>
    private void Use(string extra)
    {
        _t.Dispose();
        _t = new TamerBed(extra);
    }

    /// <summary>
    /// Built again at each read, so a count to compare against after a later call has to be kept in
    /// a local first.
    /// </summary>
    private List<KVEntity> Summons => SummonEvents.Of(_t.Tamer).Of("Summon").ToList();

    [Theory]
    [InlineData("""{ "ActiveAAction": "CallingBeast" }""", "Bear,Wolf,Eagle")]
    [InlineData("""{ "ActiveAAction": "CallingBeast", "ActiveRelicAction": "CallingTiger" }""", "Bear,Wolf,Eagle,Tiger")]
    [InlineData("""{ "ActiveAAction": "Roar", "ActiveRelicAction": "CallingTiger" }""", "Tiger")]
    [InlineData("""{ "ActiveAAction": "Roar" }""", "")]
    public void TheKindsATamerCanCallFollowItsSkills(string tamer, string kinds)
    {
        var e = JsonLoader.Parse(tamer)!;

        var callable = Kinds.Kinds.Where(kind => CallRules.CanCall(e, kind));

        Assert.Equal(kinds, string.Join(",", callable));
        Assert.False(CallRules.CanCall(e, "Dragon"));
        Assert.False(CallRules.IsOut(e, "Bear"));
        // The mark on the record is enough for a kind to count as out; there is no battle or beast
        // here.
        e["BearSummon"] = true;
        Assert.True(CallRules.IsOut(e, "Bear"));
    }

    /// <summary>
    /// Draws belong to Bear, Wolf and Eagle in that order and the lowest wins: 50, 10, 70 gives
    /// Wolf with 10, while three 30s give Bear as the first of the tied.
    /// </summary>
    [Theory]
    [InlineData(new[] { 50, 10, 70 }, "Wolf")]
    [InlineData(new[] { 30, 30, 30 }, "Bear")]
    [InlineData(new[] { 99, 98, 0 }, "Eagle")]
    public void ACallBringsTheMissingKindOfTheLowestDrawTheEarlierOnATie(int[] draws, string called)
    {
        _t.Step();
        BattleRandom.Source = new QueuedRandom(draws);

        _t.Tamer.Event("CallingBeast", KVEntity.Empty);

        Assert.Equal(called, Summons.Single()["SummonType"].ToString());
        Assert.Equal(10, Summons.Single()["SummonStartDist"].GetDouble());
        Assert.True(EntityRead.Has(E, called + "Summon"));
        Assert.Equal(5, E[called + "SummonDuration"].GetDouble());
        Assert.Single(_t.Beasts(called));
    }

    [Fact]
    public void WithBearAndWolfOutTheEagleComesAndWithAllOutOnlyTheBuff()
    {
        Use(""" "CallingBeastBuffDuration": 8, "CallingBeastMaxStackValue": 5, "CallingBeastATKRateValue": 10 """);
        E["BearSummon"] = true;
        E["WolfSummon"] = true;
        _t.Step();
        // Bear and Wolf are out by mark only. Whatever the seed draws, Eagle is the one kind
        // missing; clearing its mark and stepping before the call makes it callable again.
        for (int seed = 0; seed < 5; seed++)
        {
            BattleRandom.Source = new Random(seed);
            E["EagleSummon"] = false;
            _t.Step();
            _t.Tamer.Event("CallingBeast", KVEntity.Empty);
            Assert.Equal("Eagle", Summons.Last()["SummonType"].ToString());
        }
        int made = Summons.Count;

        // The last Eagle's mark still stands, so this step finds the three kinds out and CanSummon
        // goes. The call below then adds no Summon event but still gives the buff.
        _t.Step();
        Assert.False(EntityRead.Has(E, "CanSummon"));
        _t.Tamer.Event("CallingBeast", KVEntity.Empty);

        Assert.Equal(made, Summons.Count);
        Assert.True(Units.HasBuff(_t.Tamer, "CallingBeastBuff"));
    }

    [Fact]
    public void AWolfPackComesInOneEventAndIsToppedUpWhileItsTimerRuns()
    {
        Use(""" "WolfPackValue": 3 """);
        _t.Step();
        BattleRandom.Source = new QueuedRandom(90, 0, 90);

        _t.Tamer.Event("CallingBeast", KVEntity.Empty);

        Assert.Single(Summons);
        // The pack travels as one event with a count of 3, yet AddSummonCountValue reads 1
        // afterwards, so the pack size must not stay behind in it.
        Assert.Equal(3, SummonEvents.Of(_t.Tamer).Heard.Single().AddCount);
        Assert.Equal(3, _t.Beasts("Wolf").Count);
        Assert.Equal(1, E["AddSummonCountValue"].GetDouble());

        _t.Bed.World.RemoveUnit(_t.Beasts("Wolf")[0]);
        _t.Step();

        // One step after the loss a second event brings the pack back to 3. The three steps
        // further down add none, because a full pack needs no top-up.
        Assert.Equal(2, Summons.Count);
        Assert.Equal(3, _t.Beasts("Wolf").Count);
        Assert.Equal(1, E["AddSummonCountValue"].GetDouble());
        _t.Step(3);
        Assert.Equal(2, Summons.Count);
    }

    [Fact]
    public void WithoutAPackAWolfCallBringsTheExtraCountAndNoTopUp()
    {
        _t.Step();
        BattleRandom.Source = new QueuedRandom(90, 0, 90);

        _t.Tamer.Event("CallingBeast", KVEntity.Empty);
        // Removing the first wolf empties the field, which shows that the call brought a single
        // one.
        _t.Bed.World.RemoveUnit(_t.Beasts("Wolf")[0]);
        _t.Step(3);

        Assert.Single(Summons);
        Assert.Empty(_t.Beasts("Wolf"));
    }

    /// <summary>
    /// A tie with the Knight's 100 counts as leading, 99 does not. The Fighter's 500 is of Type
    /// Click and stays out of the ranking, or the bear would leave in both cases.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void AtTheEndOfItsTimeTheBearStaysWhileTheTamerLeadsInATK(double tamerATK, bool stays)
    {
        Use(""" "BearRefreshCheck": "True", "BeastDurationValue": 1 """);
        E["ATK"] = tamerATK;
        _t.Hero("Knight", """{ "Type": "Unit", "ATK": 100 }""", new Vector3(50, 0, 0));
        _t.Hero("Fighter", """{ "Type": "Click", "ATK": 500 }""", new Vector3(-50, 0, 0));
        _t.Step();
        BattleRandom.Source = new QueuedRandom(0, 50, 50);
        _t.Tamer.Event("CallingBeast", KVEntity.Empty);

        // Ten steps use up a duration of 1, so a bear that stays shows a timer started anew, close
        // to 1.
        _t.Step(10);

        Assert.Equal(stays, _t.Beasts("Bear").Count == 1);
        Assert.Equal(stays, EntityRead.Has(E, "BearSummon"));
        if (stays)
        {
            Assert.InRange(E["BearSummonDuration"].GetDouble(), 0.95, 1.0001);
            return;
        }
        Assert.False(EntityRead.Has(E, "BearSummonDuration"));
        // CanSummon is back only after a further step, not at the moment the bear leaves.
        _t.Step();
        Assert.True(EntityRead.Has(E, "CanSummon"));
    }

    [Fact]
    public void UnsummonAllClearsEveryKindAndTheBeastFactorsComeBackExactly()
    {
        Use(""" "BeastCountATKRateValue": 10, "BeastKindATKBuffRateValue": 5, "WolfPackValue": 2, "RelicDurationValue": 9 """);
        _t.Step();
        double before = E["ATKRate"].GetDouble();
        BattleRandom.Source = new QueuedRandom(0, 50, 50);
        _t.Tamer.Event("CallingBeast", KVEntity.Empty);
        _t.Step();
        // Two draws suffice: Bear is out, so only Wolf and Eagle draw, and Wolf wins with 0.
        BattleRandom.Source = new QueuedRandom(0, 50);
        _t.Tamer.Event("CallingBeast", KVEntity.Empty);
        _t.Tamer.Event("CallingTiger", KVEntity.Empty);
        _t.Step(2);
        // Bear, two wolves, tiger: 4 summons and 3 kinds.
        Assert.Equal(3, E["BeastKindCount"].GetInt());
        // Four beasts at 10 give 1.4 and three kinds at 5 give 1.15. The two multiply to 1.61 and
        // do not add up to 1.55.
        Assert.Equal(before * 1.4 * 1.15, E["ATKRate"].GetDouble(), 12);
        var wolf = _t.Beasts("Wolf")[0];
        Assert.Equal(1.4 * 1.15, wolf.entity["ATKRate"].GetDouble(), 12);

        _t.Tamer.Event("UnsummonAll", KVEntity.Empty);

        foreach (var kind in (string[])["Bear", "Wolf", "Eagle", "Tiger"])
        {
            Assert.False(EntityRead.Has(E, kind + "Summon"));
            Assert.False(EntityRead.Has(E, kind + "SummonDuration"));
        }
        Assert.DoesNotContain(_t.Bed.World.ByTag("Summon"), u => u.HasEntity);
        // The count and the attack rate are checked after stepping; 15 decimal places leave no
        // room for rounding drift in the restored rate.
        _t.Step(2);
        Assert.Equal(0, E["BeastKindCount"].GetInt());
        Assert.Equal(before, E["ATKRate"].GetDouble(), 15);
    }

    [Fact]
    public void TheTamersEndDismissesTheFourKindsAndTakesBackItsAttackType()
    {
        _t.Step();
        BattleRandom.Source = new QueuedRandom(0, 50, 50);
        _t.Tamer.Event("CallingBeast", KVEntity.Empty);
        E["ATKType"] = "Melee";
        var events = SummonEvents.Of(_t.Tamer);
        events.Heard.Clear();

        _t.Bed.World.RemoveUnit(_t.Tamer);

        // Unsummon is heard once per kind even where nothing is out: the first list holds the
        // bear's ID, the other three are empty.
        var lists = events.Of("Unsummon").Select(c => c["List"].Select(h => h.ID!).ToList()).ToList();
        Assert.Equal(4, lists.Count);
        Assert.Single(lists[0]);
        Assert.All(lists.Skip(1), l => Assert.Empty(l));
        Assert.Equal("Ranged", events.ATKTypeAtEnd);
    }

    [Fact]
    public void ASecondTigerCallLeavesTwoTigersOnOneTimerAndBothGoAtItsEnd()
    {
        Use(""" "RelicDurationValue": 1 """);
        _t.Step();
        _t.Tamer.Event("CallingTiger", KVEntity.Empty);
        _t.Step(5);
        _t.Tamer.Event("CallingTiger", KVEntity.Empty);

        Assert.Equal(2, _t.Beasts("Tiger").Count);
        Assert.Equal(1, E["TigerSummonDuration"].GetDouble());
        // The second call set the shared timer back to 1, so both tigers last nine more steps and
        // go on the tenth; on the first call's time they would go after five.
        _t.Step(9);
        Assert.Equal(2, _t.Beasts("Tiger").Count);
        _t.Step();
        Assert.Empty(_t.Beasts("Tiger"));
        Assert.False(EntityRead.Has(E, "TigerSummon"));
    }

    [Fact]
    public void TheActiveChargeGrowsByTheTamersBonus()
    {
        Use(""" "TamerActiveAChargeBonus": 20, "CurrentActiveACharge": 5 """);

        _t.Step(5);

        // Five steps are half a unit of time: 5 + 20 × 0.5 = 15.
        Assert.Equal(15, E["CurrentActiveACharge"].GetDouble(), 6);
    }
}
