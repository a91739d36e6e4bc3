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
    /// What one steady frame of the full field may allocate. The frame reads 27 B, run alone or inside the whole suite,
    /// but one run inside the suite has read 40 B; the budget keeps a fifth above that. The field runs on a clock that
    /// follows its frames and posts its server calls into a transport that refuses them in process, so the reading does
    /// not follow the machine's load; what it holds is mostly a summon's call and dismissal.
    /// </summary>
    private const long FrameBudget = 48;

    [Fact]
    public void AFullFieldFrameAllocatesWithinItsBudget()
    {
        // Settled as the benchmark settles (3,000 frames): the beasts have been called and dismissed once, so the
        // templates made on their first use (the undeploy effect) are pooled before the measured frames begin.
        var field = FullField.Start(300);
        field.Runtime.MakeCurrent();
        const int Frames = 600;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
            field.Frame();
        bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes) / Frames;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{field.MonsterCount()} monsters, {field.SummonCount()} summons, {bytes} B a frame"));

        Assert.Equal(300, field.MonsterCount());
        Assert.True(field.SummonCount() > 0, "the heroes' summons are on the field");
        Assert.True(bytes <= FrameBudget, $"a frame allocated {bytes} B, over its budget of {FrameBudget} B");
    }
}
