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
    /// What one steady frame of the full field may allocate. The frame reads 5 B, almost all of it a beast called again
    /// from its unit's pool (its new entity and handle, the links to it) and the sync tick's countdown text. Ten runs read
    /// 5 B, one run beside a busy tool 22 B; the budget keeps a half above that. The field runs on a clock that follows
    /// its frames and posts its server calls into a transport that refuses them in process, so the reading does not
    /// follow the machine's load.
    /// </summary>
    private const long FrameBudget = 32;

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
