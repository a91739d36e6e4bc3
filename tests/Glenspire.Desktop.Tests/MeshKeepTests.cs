using Glenspire.Engine.Raylib.Rendering;

namespace Glenspire.Desktop.Tests;

public class MeshKeepTests
{
    // A mesh drawn now and then must stay a minute of the window's time whatever the frame rate: counted in frames,
    // 3,600 frames at 160 frames a second let it go after 22 seconds, and a figure called back every half minute was
    // built and uploaded again at each call.
    [Theory]
    [InlineData(60)]
    [InlineData(160)]
    [InlineData(15)]
    public void A_mesh_not_drawn_goes_only_after_a_sweep_that_follows_a_whole_interval_without_it(int framesASecond)
    {
        var keep = new MeshKeep(TimeSpan.FromMinutes(1));
        const long drawnAt = 10; // drawn once, in its tenth frame, then never again
        var sweeps = new List<(double Seconds, bool LetGo)>();
        for (long frame = 1; frame <= framesASecond * 150L; frame++)
        {
            if (keep.Sweeps(frame, TimeSpan.FromSeconds((double)frame / framesASecond), out var drawnSince))
            {
                sweeps.Add(((double)frame / framesASecond, drawnAt < drawnSince));
            }
        }

        Assert.Equal([(60.0, false), (120.0, true)], sweeps.Select(s => (Math.Round(s.Seconds), s.LetGo)));
    }

    [Fact]
    public void A_mesh_drawn_in_every_interval_stays_and_one_drawn_right_after_a_sweep_stays_until_the_next_but_one()
    {
        var keep = new MeshKeep(TimeSpan.FromSeconds(10));
        Assert.False(keep.Sweeps(5, TimeSpan.FromSeconds(9.9), out _));
        Assert.True(keep.Sweeps(6, TimeSpan.FromSeconds(10), out var first));
        Assert.False(6 < first);
        // Drawn in the sweep's own frame (drawing follows the frame's start): still drawn since that sweep.
        Assert.True(keep.Sweeps(12, TimeSpan.FromSeconds(20), out var second));
        Assert.False(6 < second);
        Assert.True(keep.Sweeps(18, TimeSpan.FromSeconds(30), out var third));
        Assert.True(6 < third);
    }
}
