using Glenspire.Engine.UI;

namespace Glenspire.Tests.UI;

/// <summary>The reward summary of the repository's screen: one that closes on its own leaves the field around it free.</summary>
public sealed class RewardPopupsTests : IDisposable
{
    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_summary_dims_and_blocks_the_screen_unless_it_closes_on_its_own(bool autoClose, bool dims)
    {
        var screen = _bed.Screen("RewardPopups");
        if (autoClose)
            UITestBed.Set("Purchase.AutoClose", true);
        UITestBed.Set("Purchase.On", true);
        _bed.Frame(2);

        var dim = UITestBed.Find(screen, "Purchase/Dim");
        Assert.True(UITestBed.Find(screen, "Purchase/Card").ActiveInHierarchy);
        Assert.Equal(dims, dim.ActiveInHierarchy && dim.GetComponent<Image>()!.IsActiveAndEnabled);
    }
}
