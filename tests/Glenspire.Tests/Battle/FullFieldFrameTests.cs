using System.Globalization;
using Glenspire.Testing;
using Xunit.Abstractions;

namespace Glenspire.Tests.Battle;

/// <summary>
/// The byte budget of a battle frame on a full field of our data: stage 50, 300 monsters walking, the heroes
/// attacking, summons keeping apart, shots in flight. A budget of bytes on the game's own thread, not of time.
/// </summary>
[Collection(Alone)]
public class FullFieldFrameTests(ITestOutputHelper output)
{
    /// <summary>
    /// Run by itself, after the tests that run side by side: the entry marks the views keep are shared by every game
    /// of the process, so another test's games growing them would count in this field's frames.
    /// </summary>
    public const string Alone = "Byte budgets, run alone";

    // The frames in which a unit joins or leaves (a beast called again from its unit's pool makes its new entity, its
    // handle's texts and the links the session's lists hold to it) are held to a budget of their own: the beast's view
    // is rebuilt from its owner's record over what its unit's last beast left, where copying the view anew made several
    // kilobytes. These frames hold the second call of two kinds: on top of its new life, the first removal of a flag from
    // the costume entries its first life made (about 370 B in all; 700 B before its first plays were made on those of its
    // first life and its bind's copy shared the row's keys again). Its buffs' entries and lists are made on those of its
    // unit's first life, and the costume stats that life made were marked as copies of their costumes then, so the view
    // rebuilt over them writes nothing new (some 290 B more before). The marks kept on containers are shared by the
    // process, so a frame in which a beast is called can also be the one in which such a table, left by the games
    // before, grows or compacts its slots: about 200 B more in a run of the whole project (696 B alone, 904 B after the
    // others, before the 330 B above went). A frame in which nothing joins or leaves must make nothing, whatever ran
    // before it.
    private const long TurnoverBudget = 1_024;

    // A beast called again once its unit has lived twice: only what a new life must have of its own, its entity, its
    // handle's texts and the links the session's lists hold to it (about 340 B). Its buffs' entries and lists are
    // made again on the storage of its last life's, each on one with room enough.
    private const long CalledAgainBudget = 400;

    [Fact]
    public void AFullFieldFrameInWhichNoUnitJoinsOrLeavesAllocatesNothing()
    {
        // Settled as the benchmark settles (3,000 frames): the beasts have been called and dismissed once, so the
        // templates made on their first use (the undeploy effect) are pooled before the measured frames begin.
        var field = FullField.Start(300);
        // Long enough for the Tamer to call two of its beasts a second time.
        var bytes = field.MeasureFrames(1_500);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{field.MonsterCount()} monsters, {field.SummonCount()} summons, {bytes.PerFrame:0.#} B a frame; {bytes.Turnovers} frames with a unit joining or leaving, at most {bytes.MostInTurnover} B; {bytes.Quiet} B in the other frames"));

        Assert.Equal(300, field.MonsterCount());
        Assert.True(field.SummonCount() > 0, "the heroes' summons are on the field");
        Assert.True(bytes.Turnovers >= 2, "the beasts were dismissed and called again");
        Assert.True(bytes.Quiet == 0, $"the frames without a unit joining or leaving allocated {bytes.Quiet} B");
        Assert.True(bytes.MostInTurnover <= TurnoverBudget, $"a frame with a unit joining or leaving allocated {bytes.MostInTurnover} B");
    }

    [Fact]
    public void OnceEachKindWasCalledOnlyTheFramesOfACallMakeAnything()
    {
        // Just past the third kind's first call (about 31 s in): the frames after it hold the first dismissals of the
        // second and third kinds and the first kind's second call, with the first moves and skill of its new life.
        // The parked unit keeps the placeholder entity it was made with, the session's watches of the beast's view find
        // it gone on placeholders they were made with, and the beast's skill starts under its action table's own tag.
        var field = FullField.Start(300, settleFrames: 1_900);
        field.Runtime.MakeCurrent();
        long quiet = 0;
        var dismissals = new List<long>();
        int calls = 0;
        int summons = field.SummonCount();
        for (int i = 0; i < 1_000; i++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            bool turnover = field.FrameWithTurnover();
            long made = GC.GetAllocatedBytesForCurrentThread() - start;
            int now = field.SummonCount();
            if (!turnover)
                quiet += made;
            else if (now < summons)
                dismissals.Add(made);
            else
                calls++;
            summons = now;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{calls} calls; {dismissals.Count} dismissals: {string.Join(", ", dismissals)} B; {quiet} B in the other frames"));

        Assert.True(dismissals.Count >= 2, "two beasts were dismissed");
        Assert.True(calls >= 1, "a beast was called again");
        Assert.All(dismissals, bytes => Assert.Equal(0, bytes));
        Assert.True(quiet == 0, $"the frames without a unit joining or leaving allocated {quiet} B");
    }

    [Fact]
    public void ABeastCalledAgainOnASettledFieldMakesOnlyWhatItsNewLifeOwns()
    {
        var field = FullField.Start(300);
        // By then each kind the Tamer calls has been called and dismissed twice.
        field.MeasureFrames(1_500);
        var bytes = field.MeasureFrames(2_000);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{bytes.Turnovers} frames with a unit joining or leaving, at most {bytes.MostInTurnover} B; {bytes.Quiet} B in the other frames"));

        Assert.True(bytes.Turnovers >= 2, "the beasts were dismissed and called again");
        Assert.True(bytes.MostInTurnover <= CalledAgainBudget, $"a frame with a beast called again allocated {bytes.MostInTurnover} B");
        Assert.Equal(0, bytes.Quiet);
    }
}

[CollectionDefinition(FullFieldFrameTests.Alone, DisableParallelization = true)]
public sealed class ByteBudgetCollection;
