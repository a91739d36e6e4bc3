using Glenspire.Engine.UI;
using Glenspire.UI;

namespace Glenspire.Tests.UI;

/// <summary>The stage banners of the repository's screen lay their texts out across the whole banner.</summary>
public sealed class StageBannersTests : IDisposable
{
    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData("Cleared", "Stage 21 cleared!")]
    [InlineData("Boss", "The boss is coming!")]
    [InlineData("Failed", "Stage 121 failed: the monsters got through")]
    public void A_banner_text_fills_its_banner_and_breaks_no_word(string banner, string content)
    {
        var screen = _bed.Screen("StageBanners");
        _bed.Frame();
        // The banner shows a copy of its row for each new entry of its event list's source.
        var list = UITestBed.Find(screen, $"Banners/{banner}").GetComponent<KVUIEventList>()!;
        UITestBed.Set(list.bind + ".a.Level", 21);
        _bed.Frame(2);
        var row = Assert.Single(list.bindObjects.Values, r => r.GameObject.ActiveInHierarchy).GameObject;
        var text = UITestBed.Find(row, "Text").GetComponent<Text>()!;
        text.Content = content;

        var layout = text.Layout();

        Assert.Equal(UILayout.Size(text.GameObject.Parent!), UILayout.Size(text.GameObject));
        Assert.False(layout.BrokeWord);
        var words = content.Split(' ');
        var laidOut = layout.Lines.SelectMany(l => string.Concat(l.Runs.Select(r => r.Text)).Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(words, laidOut);
    }
}
