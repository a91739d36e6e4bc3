using System.Globalization;
using Glenspire.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Glenspire.Tests.Battle;

/// <summary>The byte budget of a battle frame on a full field of our data.</summary>
public class FullFieldFrameTests(ITestOutputHelper output)
{
    [Fact]
    public void FullFieldFrameAllocatesWithinItsBudget()
    {
        var field = FullField.Start(300, settleFrames: 1_200);
        field.Runtime.MakeCurrent();
        const int Frames = 600;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
            field.Frame();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{field.MonsterCount()} monsters, {field.SummonCount()} summons, {bytes / Frames} B a frame"));
        Assert.Equal(300, field.MonsterCount());
        Assert.True(bytes / Frames < 1_000_000_000, $"{bytes / Frames} B a frame");
    }
}
