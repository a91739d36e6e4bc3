/*
 * Checks the buffs that the Tamer's beast calls hand out: who receives them, how they stack, and
 * that the ATK rate returns to 1 once they end. Tests set the Tamer's columns through Use, fire
 * CallingBeast through Call with scripted draws, and step the bed in 0.1 s frames to let buffs run
 * out. Because buffs multiply into the unit's ATKRate, which starts at 1, that key shows both the
 * size of a buff and whether it was undone. The bed and BattleRandom.Source are shared by these
 * helpers, so Use has to come before the first Call.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Tests.Battle.World;

namespace Glenspire.Tests.Heroes.Tamer;

/// <summary>The Tamer's buffs: the calling buff's stacks and receiver, the bear and wolf awaken buffs.</summary>
public sealed class TamerBuffTests : IDisposable
{
    private TamerBed _t = new();

    public void Dispose() => _t.Dispose();

    private KVEntity E => _t.E;

    private void Use(string extra)
    {
        _t.Dispose();
        _t = new TamerBed(extra);
    }

    /// <summary>
    /// Draws are queued for the kinds not yet out, in the order bear, wolf, eagle; 0 brings a kind
    /// and 50 does not. With the bear out, two draws remain, and with all three out none are
    /// needed.
    /// </summary>
    private void Call(params int[] draws)
    {
        BattleRandom.Source = new QueuedRandom(draws);
        _t.Tamer.Event("CallingBeast", KVEntity.Empty);
    }

    [Fact]
    public void TheCallingBuffStacksByTheKindCountUpToItsCapAndItsFactorComesBackAtItsEnd()
    {
        Use(""" "CallingBeastBuffDuration": 3, "CallingBeastMaxStackValue": 3, "CallingBeastATKRateValue": 10, "CallingBeastStackMultiplierValue": 1 """);
        _t.Step();
        // No kind out yet: a step of 0 stacks.
        Call(0, 50, 50);
        // This entry is kept and read again after later calls, so the test also relies on a
        // refresh writing into the live entry instead of replacing it.
        var buff = Units.Buff(_t.Tamer, "CallingBeastBuff");
        Assert.Equal(0, buff["StackCount"].GetDouble());
        Assert.Equal(1, E["ATKRate"].GetDouble(), 12);
        _t.Step();

        // One kind out: 2 stacks a call, capped at 3.
        Call(0, 50);
        Assert.Equal(2, buff["StackCount"].GetDouble());
        // Each stack is worth 10 percent, so 2 stacks give 1.2 and the cap of 3 gives 1.3.
        Assert.Equal(1.2, E["ATKRate"].GetDouble(), 12);
        _t.Step();
        Call(0);
        Assert.Equal(3, buff["StackCount"].GetDouble());
        Assert.Equal(1.3, E["ATKRate"].GetDouble(), 12);
        // After 2 of the buff's 3 seconds another call sets the duration back to 3 in full, while
        // the stacks stay at the cap.
        _t.Step(20);
        Call();
        Assert.Equal(3, buff["StackCount"].GetDouble());
        Assert.Equal(3, buff["Duration"].GetDouble(), 6);

        // 31 frames are 3.1 s, just past the refreshed duration.
        _t.Step(31);

        Assert.False(Units.HasBuff(_t.Tamer, "CallingBeastBuff"));
        Assert.Equal(1, E["ATKRate"].GetDouble(), 12);
    }

    [Fact]
    public void TheCallingBuffComesFromTheContextOfTheLastCallWrittenAnewAndItsEntryIsAsEver()
    {
        Use(""" "CallingBeastBuffDuration": 30, "CallingBeastMaxStackValue": 100, "CallingBeastATKRateValue": 10 """);
        // Every kind out: a call gives the buff only.
        foreach (var kind in new[] { "Bear", "Wolf", "Eagle" })
            E[kind + "Summon"] = true;
        _t.Step();
        // One context serves all the calls, so the measured bytes don't include an argument made
        // by the test.
        var calling = KVEntity.Empty;
        long Give()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _t.Tamer.Event("CallingBeast", calling);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Give();
        // Written unsorted, so the comparison below also covers the order of the keys.
        var first = JsonWriter.Write(Units.Buff(_t.Tamer, "CallingBeastBuff"), sort: false, indented: false);
        // 310 frames are 31 s, past the 30 s duration, so the next call makes a new entry and
        // doesn't refresh the old one.
        _t.Step(31 * 10);
        Assert.False(Units.HasBuff(_t.Tamer, "CallingBeastBuff"));
        Give();
        Assert.Equal(first, JsonWriter.Write(Units.Buff(_t.Tamer, "CallingBeastBuff"), sort: false, indented: false));
        Assert.Contains("\"Name\":\"STR_Up_Tamer05\"", first);
        Assert.Contains("\"MovableBuff\":\"True\"", first);

        // A call while the buff is live refreshes it, a stack up each time: the entry's duration, stacks and rate are
        // read and written in place, and the context is the last call's, so the refresh makes nothing (reading and
        // writing them through the indexer made some 600 B, a context made anew some 750 B more).
        _t.Step();
        Give();
        _t.Step();
        double stacks = Units.Buff(_t.Tamer, "CallingBeastBuff")["StackCount"].GetDouble();
        long refresh = Give();
        Assert.Equal(0, refresh);
        // Three kinds are out, so a call adds 3 stacks; the cap of 100 is far enough off not to
        // cut that short.
        Assert.Equal(stacks + 3, Units.Buff(_t.Tamer, "CallingBeastBuff")["StackCount"].GetDouble());
    }

    /// <summary>
    /// ATKLow ranks the lowest ATK first. The Fighter has only 1 but is of Type "Click", and the
    /// buff still goes to the Archer with 10. Removing the Tamer, who gave the buff, ends it on the
    /// Archer and restores the rate.
    /// </summary>
    [Fact]
    public void AHeraldGivesTheCallingBuffToTheHeroItsRuleRanksFirstAndItStillEndsWithTheTamer()
    {
        Use(""" "CallingBeastBuffDuration": 30, "CallingBeastMaxStackValue": 3, "HeraldCallingBeastRate": 50, "HeraldAI": "ATKLow" """);
        var weak = _t.Hero("Archer", """{ "Type": "Unit", "ATK": 10, "ATKRate": 1 }""", new Vector3(40, 0, 0));
        _t.Hero("Fighter", """{ "Type": "Click", "ATK": 1, "ATKRate": 1 }""", new Vector3(-40, 0, 0));
        _t.Step();

        Call(0, 50, 50);

        Assert.True(Units.HasBuff(weak, "CallingBeastBuff"));
        Assert.False(Units.HasBuff(_t.Tamer, "CallingBeastBuff"));
        _t.Bed.World.RemoveUnit(_t.Tamer);
        _t.Step();
        Assert.False(Units.HasBuff(weak, "CallingBeastBuff"));
        Assert.Equal(1, weak.entity["ATKRate"].GetDouble(), 12);
    }

    /// <summary>
    /// The buff goes to melee units only, so the Tamer receives it only because its own type has
    /// changed by then. The knight and the bear qualify by their type, and the archer is left out.
    /// </summary>
    [Fact]
    public void TheBearAwakenTurnsARangedTamerMeleeBeforeTheMeleeBuffGoesOut()
    {
        Use(""" "BearRefreshCheck": "True", "BearGlobalATKRate": 150, "BearGlobalBuffDurationValue": 4 """);
        var knight = _t.Hero("Knight", """{ "Type": "Unit", "ATK": 10, "ATKRate": 1, "ATKType": "Melee" }""", new Vector3(40, 0, 0));
        var archer = _t.Hero("Archer", """{ "Type": "Unit", "ATK": 10, "ATKRate": 1, "ATKType": "Ranged" }""", new Vector3(-40, 0, 0));
        _t.Step();

        Call(0, 50, 50);

        Assert.Equal("Melee", E["ATKType"].ToString());
        Assert.True(Units.HasBuff(_t.Tamer, "BearMeleeATK"));
        Assert.True(Units.HasBuff(knight, "BearMeleeATK"));
        Assert.False(Units.HasBuff(archer, "BearMeleeATK"));
        Assert.True(Units.HasBuff(_t.Beasts("Bear")[0], "BearMeleeATK"));
        Assert.Equal(1.5, knight.entity["ATKRate"].GetDouble(), 12);
        // With the melee rate set, the Tamer stays melee.
        _t.Step(5);
        Assert.Equal("Melee", E["ATKType"].ToString());
    }

    /// <summary>
    /// The default bed has no bear rate, so nothing holds the Tamer at melee except the
    /// ExpedientBuff, which stands for the running swap. Once that is removed, ATKType goes back to
    /// the BaseATKType column, "Ranged".
    /// </summary>
    [Fact]
    public void WithoutTheBearRateTheFrameStepTakesTheTamerBackToItsBaseTypeUnlessASwapRuns()
    {
        E["ATKType"] = "Melee";
        _t.Tamer.AddBuff("ExpedientBuff", "FakeBuff", KVEntity.Empty);
        _t.Step(2);
        Assert.Equal("Melee", E["ATKType"].ToString());

        _t.Tamer.RemoveBuff("ExpedientBuff");
        _t.Step(2);

        Assert.Equal("Ranged", E["ATKType"].ToString());
    }

    [Fact]
    public void WolfATKOutlastsTheWolvesAndTheNextWolfCallReplacesIt()
    {
        Use(""" "WolfRefreshCheck": "True", "WolfATKRate": 120, "AwakenAbilities": { "Awaken_Tamer_WolfType1": { "Level": 1 } } """);
        _t.Step();
        // Only the middle draw succeeds, so a wolf comes alone.
        Call(50, 0, 50);
        Assert.Equal(1.2, E["ATKRate"].GetDouble(), 12);

        _t.Tamer.Event("UnsummonAll", KVEntity.Empty);
        _t.Step(3);
        Assert.True(Units.HasBuff(_t.Tamer, "WolfATK"));
        Call(50, 0, 50);
        _t.Step();

        // A second buff on top of the first would give 1.2 * 1.2 = 1.44; 1.2 shows that the old
        // one was replaced.
        Assert.Equal(1.2, E["ATKRate"].GetDouble(), 12);
        // With the wolves gone or not, the buff depends on the awaken ability: clearing it takes
        // the buff off within one step.
        E["AwakenAbilities"] = false;
        _t.Step();
        Assert.False(Units.HasBuff(_t.Tamer, "WolfATK"));
        Assert.Equal(1, E["ATKRate"].GetDouble(), 12);
    }
}
