/*
 * Checks when the Dancer dances and what stops it: the beat bar of four one-second slots, swaps,
 * locks, the charge rhythm and the aura's range. Each test builds a DancerBed, steps it frame by
 * frame and reads the starts that DanceWatch noted, together with the bar's state on the Dancer's
 * entity. A swap or a lock ends the running dance and sends the bar back to slot 1, so several
 * tests tell a restart from a continued bar by the kind that starts next.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes.Dancer;

public sealed class DanceCycleTests
{
    /// <summary>
    /// Rounds because FrameTime is a float slightly above 0.1: one second divided by it gives just
    /// under 10, which a bare cast would cut to 9.
    /// </summary>
    private static int Frames(double seconds) => (int)Math.Round(seconds / DancerBed.FrameTime);

    [Fact]
    public void TheBeatStartsEachSlotsDanceOneSecondApart()
    {
        using var bed = new DancerBed();

        bed.StepUntil(() => bed.Watch.Starts.Count >= 5, 200);

        var starts = bed.Watch.Starts;
        // The first four are the slots in order; the fifth is slot 1 of the next bar.
        Assert.Equal(["Dance1", "Dance2", "Dance4", "Dance1", "Dance1"], starts.Select(s => s.Kind));
        int bar = starts[0].Frame;
        // Slots of one second each from the bar's start, the next bar four seconds later.
        Assert.Equal([0, 1, 2, 3, 4], starts.Select(s => (int)Math.Round((s.Frame - bar) * DancerBed.FrameTime)));
        Assert.Equal(3, bed.E["DanceTypeCountValue"].GetInt());
        Assert.Equal(bed.E["Handle"].GetInt(), KVGame.session["Dancer"]["Handle"].GetInt());
    }

    [Fact]
    public void ADanceRunsItsDurationAsTheCustomActionThenTheHeroFightsAgain()
    {
        using var bed = new DancerBed();
        bed.StepUntil(() => bed.Watch.Starts.Count == 1, 100);

        Assert.True(bed.E["ActionOverride"]["NeedCustomAction"]);
        Assert.True(bed.E["CurrentDance"].IsExistChild("Dancer01"));
        Assert.NotNull(bed.Dancer.aura);
        int frames = 0;
        while (bed.E["CurrentDanceMaxDuration"])
        {
            bed.Step();
            frames++;
        }

        // Half a second is five frames, but the frame in which the dance began may already have
        // counted one of them.
        Assert.InRange(frames, Frames(0.5) - 1, Frames(0.5));
        Assert.False(bed.E["ActionOverride"]);
        Assert.False(bed.E["CurrentDance"]);
        Assert.Null(bed.Dancer.aura);
        // The rest of the slot is waited out on the bar.
        bed.Step();
        Assert.True(bed.E["PerfectBeatWaitMaxTime"].GetDouble() > 0);
    }

    [Fact]
    public void BeforeTheStageStartsTheDancerDoesNothing()
    {
        using var bed = new DancerBed(start: false);

        bed.Step(Frames(6));

        Assert.Empty(bed.Watch.Starts);
        Assert.False(bed.E["PerfectBeatTime"]);
    }

    /// <summary>
    /// The walk goes from Dance1 to Dance4 and round again, leaving out kinds whose stat is
    /// missing: DanceATKRate for Dance2, DanceDefenseType for Dance3, DanceATKSpeedBonus for
    /// Dance4. The first case reaches Dance3 although its ability is at level 0, so the stat
    /// decides here. A kind outside the walk stays as it is.
    /// </summary>
    [Theory]
    [InlineData("""{ "DanceDefenseType": "Heavy" }""", "Dance1", "Dance2,Dance3,Dance4,Dance1")]
    [InlineData("{}", "Dance1", "Dance2,Dance4,Dance1")]
    [InlineData("""{ "DanceATKRate": false, "DanceATKSpeedBonus": false }""", "Dance1", "Dance1")]
    [InlineData("""{ "DanceATKRate": false }""", "Dance4", "Dance1,Dance4")]
    [InlineData("{}", "Salsa", "Salsa")]
    public void ASwapWalksTheKindsTheDancerCanDance(string stats, string from, string expected)
    {
        using var bed = new DancerBed(stats, $$"""{ "1": "Dance1", "2": "Dance1", "3": "Dance1", "4": "Dance1" }""");
        bed.Step(2);
        // The kind goes in after the bar is built, because a rebuild would turn Salsa into Dance1.
        // Both the player's slot and the bar's entry are set so that they agree before the swap.
        DancerBed.Slots["2"] = from;
        bed.E["PerfectBeat"]["2"]["Dance"] = from;

        var seen = new List<string>();
        var locks = new List<bool>();
        foreach (var _ in expected.Split(','))
        {
            // Cleared before each swap, so that the value read afterwards is this swap's own
            // doing.
            bed.E["PerfectBeatLock"] = false;
            bed.Swap(2);
            seen.Add(DancerBed.Slots["2"].ToString());
            locks.Add(bed.E["PerfectBeatLock"]);
            Assert.Equal(DancerBed.Slots["2"].ToString(), bed.E["PerfectBeat"]["2"]["Dance"].ToString());
        }

        Assert.Equal(expected.Split(','), seen);
        // A lone first dance stays without a lock; every other swap locks the bar.
        bool lone = from == "Dance1" && expected == "Dance1";
        Assert.All(locks, l => Assert.Equal(!lone, l));
    }

    [Fact]
    public void ABarRebuildTurnsKindsTheDancerCannotDanceIntoTheFirst()
    {
        // Covers a kind without its stat, an unknown kind and a slot with no entry at all; each
        // has to end as Dance1 in the player's slots.
        using var bed = new DancerBed("""{ "DanceATKRate": false, "DanceATKSpeedBonus": false }""",
            """{ "1": "Dance2", "2": "Dance3", "3": "Tango" }""");

        bed.Step();

        Assert.Equal(["Dance1", "Dance1", "Dance1", "Dance1"], Enumerable.Range(1, 4).Select(b => DancerBed.Slots[b.ToString()].ToString()));
        Assert.Equal(1, bed.E["DanceTypeCountValue"].GetInt());
    }

    [Fact]
    public void ASwapDuringADanceEndsItWithoutFinishEffectsAndTheBarStartsAgainAfterTheLock()
    {
        using var bed = new DancerBed("""{ "AfterDanceDurationValue": 3, "OtherDancePowerRate": 150 }""");
        var monster = bed.Unit("Monster", new Vector3(10, 0, 0));
        bed.StepUntil(() => bed.Watch.Starts.Count == 2, 100);
        // Slot 2 dances now; slot 1's finish left its timed copy on the monster.
        var afterCopy = DancerBed.BuffOf(monster, "Dancer01");
        Assert.True(afterCopy["Duration"].GetDouble() > 0);
        Assert.True(bed.E["PerfectBeatAlreadyDance"]["Dance1"]);

        // Slot 3 held Dance4, the last of the walk, so the swap wraps round to Dance1.
        bed.Swap(3);

        Assert.False(bed.E["CurrentDance"]);
        Assert.False(bed.E["ActionOverride"]);
        Assert.True(bed.E["PerfectBeatLock"]);
        Assert.Equal(0, bed.E["PerfectBeatTime"].GetDouble());
        Assert.False(bed.E["PerfectBeatDance"]);
        Assert.False(bed.E["PerfectBeatAlreadyDance"]);
        Assert.Equal("Dance1", DancerBed.Slots["3"].ToString());
        int locked = bed.Bed.Game.Frames;

        bed.StepUntil(() => bed.Watch.Starts.Count == 3, 100);

        // The bar starts again at slot 1 once the lock's second has passed.
        Assert.Equal("Dance1", bed.Watch.Starts[2].Kind);
        // The lock lasts PerfectBeatLockMaxTime, one second or ten frames; the two spare frames
        // cover the steps from the lock's end to the start.
        Assert.InRange(bed.Watch.Starts[2].Frame - locked, Frames(1), Frames(1) + 2);
    }

    [Fact]
    public void ALockEndsTheDanceWithoutTheAfterDanceCopyOrResonance()
    {
        using var bed = new DancerBed("""{ "AfterDanceDurationValue": 3, "AfterDancePowerRate": 150, "ResonanceDurationValue": 5 }""");
        bed.E["AwakenAbilities"]["Awaken_Dancer_AfterDanceRate"]["MainStat"] = "AfterDancePowerRate";
        var monster = bed.Unit("Monster", new Vector3(10, 0, 0));
        bed.StepUntil(() => bed.Watch.Starts.Count == 1, 100);
        bed.Step();
        Assert.True(DancerBed.HasBuff(monster, "Dancer01"));
        Assert.True(DancerBed.HasBuff(monster, "Appreciation"));

        // A dance that finished here would leave a three-second copy and turn the appreciation
        // into resonance. Two frames later neither may exist, which shows that the finish was
        // skipped.
        bed.E["CantMove"] = true;
        bed.Step();
        bed.Step();

        Assert.False(bed.E["CurrentDance"]);
        Assert.False(DancerBed.HasBuff(monster, "Dancer01"));
        Assert.False(DancerBed.HasBuff(monster, "Resonance"));
        Assert.False(monster.entity["Resonance"]);
    }

    [Fact]
    public void WithoutALockTimeTheLockEndsAtOnceInsteadOfHoldingForGood()
    {
        using var bed = new DancerBed("""{ "PerfectBeatLockMaxTime": false }""");
        bed.StepUntil(() => bed.Watch.Starts.Count == 1, 10);
        // Fifteen frames carry the bar past slot 2's start, so two starts are noted and the third
        // is the first after the swap.
        bed.Step(Frames(1.5));

        bed.Swap(1);
        Assert.True(bed.E["PerfectBeatLock"]);
        bed.Step(3);

        Assert.False(bed.E["PerfectBeatLock"]);
        // The bar begins again at slot 1, which now holds the second dance.
        bed.StepUntil(() => bed.Watch.Starts.Count == 3, 30);
        Assert.Equal("Dance2", bed.Watch.Starts[2].Kind);
    }

    [Fact]
    public void BeingMovedOrStunnedStopsTheDanceAndTheBar()
    {
        using var bed = new DancerBed();
        bed.StepUntil(() => bed.Watch.Starts.Count == 1, 100);

        // The Dancer counts as held while Holding differs from OldHolding. Five seconds outlast
        // the one-second lock, so the lock must be kept up until the two values match again.
        bed.E["Holding"] = 2;
        bed.E["OldHolding"] = 1;
        bed.Step(Frames(5));

        Assert.Single(bed.Watch.Starts);
        Assert.False(bed.E["CurrentDance"]);
        Assert.True(bed.E["PerfectBeatLock"]);

        bed.E["OldHolding"] = 2;
        bed.StepUntil(() => bed.Watch.Starts.Count == 2, 30);
        Assert.Equal("Dance1", bed.Watch.Starts[1].Kind);
    }

    [Fact]
    public void TheChargeRhythmDancesTheFirstDanceEveryTenSeconds()
    {
        using var bed = new DancerBed("""{ "PerfectBeatChargeBonus": false, "DanceActionChargeBonus": 100 }""");

        // Starts ten seconds apart fit three times into 31 seconds, as the first one also waits
        // for its charge. The bar's other kinds are not used.
        bed.Step(Frames(31));

        var starts = bed.Watch.Starts;
        Assert.Equal(3, starts.Count);
        Assert.All(starts, s => Assert.Equal("Dance1", s.Kind));
        Assert.Equal([Frames(10), Frames(10)], starts.Zip(starts.Skip(1), (a, b) => b.Frame - a.Frame));
        Assert.Equal("Dance1", bed.E["ActiveAAction"].ToString());
    }

    [Fact]
    public void WithoutABeatChargeTheBarStandsAtSlotOneAndDancesOnceAfterEachLock()
    {
        // With neither charge stat set, nothing moves the bar on: slot 1 dances once, and it takes
        // the lock of a swap to make it dance again.
        using var bed = new DancerBed("""{ "PerfectBeatChargeBonus": false }""");

        bed.Step(Frames(6));
        Assert.Single(bed.Watch.Starts);

        bed.Swap(2);
        bed.Step(Frames(6));

        Assert.Equal(["Dance1", "Dance1"], bed.Watch.Starts.Select(s => s.Kind));
        Assert.Equal(0, bed.E["PerfectBeatTime"].GetDouble());
    }

    [Fact]
    public void ADancerThatKnowsNoDanceNeverDances()
    {
        using var bed = new DancerBed();
        foreach (var ability in bed.E["Abilities"])
            ability["Level"] = 0;
        bed.E["DanceParityValue"] = 2;

        // Nine seconds are more than two full bars, so a dance that was merely late would still
        // show up.
        bed.Step(Frames(9));

        Assert.Empty(bed.Watch.Starts);
        Assert.False(bed.E["Dance"]);
    }

    [Fact]
    public void TheAuraRangeAddsTheSynergyRangeWhileBothPartnersAreOnTheField()
    {
        using var bed = new DancerBed("""{ "AuraRangeAddValue": 5, "SynergyDanceRangeValue": 20, "SynergyHero1": "Bard", "SynergyHero2": "Knight" }""");
        bed.Unit("Hero", new Vector3(0, 0, 300), "Bard");
        bed.Step();
        // One partner is not enough: 50 + 5 = 55. With both on the field the synergy adds its 20
        // for 75, even though they stand 300 away.
        Assert.Equal(55, bed.E["DanceOverallRangeValue"].GetDouble());
        Assert.False(bed.E["DanceSynergyOn"]);

        bed.Unit("Hero", new Vector3(0, 0, -300), "Knight");
        bed.Step();

        Assert.Equal(75, bed.E["DanceOverallRangeValue"].GetDouble());
        Assert.True(bed.E["DanceSynergyOn"]);
        Assert.Equal(20, bed.E["SynergyAuraRangeAddValue"].GetDouble());
    }
}
