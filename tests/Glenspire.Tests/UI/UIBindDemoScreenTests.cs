/*
 * Runs the `UIBindDemo` screen from session to text and back. `Seed` puts a fixed `Demo` entity
 * into the session, the screen shows it after a frame, and a click sends a command that
 * `UITestGame` records and answers by changing the same entity.
 */
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.UI;

public sealed class UIBindDemoScreenTests : IDisposable
{
    private readonly UITestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static void Seed()
    {
        // The tests depend on these numbers: gold 1230 of 5000 is the start for both the text and
        // the click.
        var demo = JsonLoader.Parse("""
            {"Title": "Treasury", "Gold": 1230, "GoldMax": 5000, "Stars": 3, "PlayerName": "Ayla",
             "MaxRows": 10, "Heroes": {"h1": {"Name": "Archer", "Level": 3}, "h2": {"Name": "Bard", "Level": 7}}}
            """);
        KVGame.SessionSet("Demo", demo);
    }

    [Fact]
    public void TheScreenShowsTheSessionAndRefreshesOnChange()
    {
        Seed();
        var screen = _bed.Screen("UIBindDemo");
        _bed.Frame();
        Assert.Equal("Treasury", UITestBed.TextOf(screen, "Panel/Title"));
        Assert.StartsWith("Gold: 1", UITestBed.TextOf(screen, "Panel/Gold"));
        Assert.Equal("Welcome, Ayla!", UITestBed.TextOf(screen, "Panel/Greeting"));

        UITestBed.Set("Demo.Gold", 20);
        _bed.Frame();
        Assert.Equal("Gold: 20 / 5,000", UITestBed.TextOf(screen, "Panel/Gold"));
        // The bar holds a fraction, here 20 / 5000 = 0.004, compared to four decimals.
        Assert.Equal(20f / 5000f, UITestBed.Find(screen, "Panel/GoldBar").GetComponent<Slider>()!.Value, 4);
    }

    [Fact]
    public void ClickingTheButtonSendsItsCommandWithTheBlockEntityAndTheScreenShowsTheResult()
    {
        Seed();
        var screen = _bed.Screen("UIBindDemo");
        _bed.Frame();
        UITestBed.Click(UITestBed.Find(screen, "Panel/AddGold"));
        var (_, entity) = Assert.Single(_bed.Game.Commands, c => c.Name == "UIBindAddGold");
        // The command must carry the session's own entity, not a copy, or the handler's change
        // would not reach the screen.
        Assert.Same(UITestBed.Get("Demo"), entity);
        _bed.Frame();
        // `UIBindAddGold` adds 10, so 1230 becomes 1240 on the next refresh.
        Assert.Equal("Gold: 1,240 / 5,000", UITestBed.TextOf(screen, "Panel/Gold"));
    }
}
