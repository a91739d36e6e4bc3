using System.Globalization;
using Glenspire.Testing;
using Xunit.Abstractions;

namespace Glenspire.Tests.Battle;

/// <summary>
/// The byte budget of a battle frame on a full field of our data: stage 50, 300 monsters walking, the heroes
/// attacking, summons keeping apart, shots in flight. A budget of bytes on the game's own thread, not of time.
/// </summary>
public class FullFieldFrameTests(ITestOutputHelper output)
{
    /// <summary>
    /// What one frame of the full field may allocate on average. It reads 1 B: the frames in which no unit joins or
    /// leaves make nothing, and a beast called again from its unit's pool every 11 s or so makes its own few hundred
    /// bytes. The field runs on a clock that follows its frames and posts its server calls into a transport that
    /// refuses them in process, so the reading does not follow the machine's load.
    /// </summary>
    private const long FrameBudget = 8;

    /// <summary>
    /// What a frame in which a unit joins or leaves the field may allocate. A beast called again from its unit's pool
    /// makes 336 B: its new entity, its handle's two texts (handles are never given twice) and the three links the
    /// session's lists hold to it, which a stale holder must read as gone. The first calls after the settle make up to
    /// 1.2 KB (936 B alone, 1,144 B inside the suite, where the process has met other games first), while each unit keeps
    /// what its next beast takes over. A dismissal makes nothing.
    /// </summary>
    private const long TurnoverBudget = 2048;

    [Fact]
    public void AFullFieldFrameAllocatesWithinItsBudget()
    {
        // Settled as the benchmark settles (3,000 frames): the beasts have been called and dismissed once, so the
        // templates made on their first use (the undeploy effect) are pooled before the measured frames begin.
        var field = FullField.Start(300);
        field.Runtime.MakeCurrent();
        // Long enough for the Tamer to call its beasts again at least twice.
        const int Frames = 1_500;
        long bytes = 0, quiet = 0, turnover = 0;
        int turnovers = 0;
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool changed = field.FrameWithTurnover();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += made;
            if (changed)
            {
                turnovers++;
                turnover = Math.Max(turnover, made);
            }
            else
            {
                quiet += made;
            }
        }
        bytes /= Frames;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{field.MonsterCount()} monsters, {field.SummonCount()} summons, {bytes} B a frame; {turnovers} frames with a unit joining or leaving, at most {turnover} B; {quiet} B in the other frames"));

        Assert.Equal(300, field.MonsterCount());
        Assert.True(field.SummonCount() > 0, "the heroes' summons are on the field");
        Assert.True(turnovers >= 2, "the beasts were dismissed and called again");
        Assert.True(bytes <= FrameBudget, $"a frame allocated {bytes} B, over its budget of {FrameBudget} B");
        Assert.True(turnover <= TurnoverBudget, $"a frame with a unit joining or leaving allocated {turnover} B, over its budget of {TurnoverBudget} B");
        Assert.True(quiet == 0, $"the frames without a unit joining or leaving allocated {quiet} B");
    }
}
