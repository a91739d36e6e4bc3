using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;
using Glenspire.Testing;

namespace Glenspire.Tests.Progression.Heroes;

/// <summary>The listener of a game's hero view refreshes hears each call once, with the views it refreshed and made.</summary>
public sealed class HeroRefreshCallsTests
{
    private sealed class Heard : IHeroRefreshListener
    {
        public readonly List<string> Calls = [];
        private int _open;

        public void Began(bool forceUpdate) => _open++;

        public void Ended(bool forceUpdate, int refreshed, int made)
        {
            Calls.Add($"{forceUpdate} {refreshed} {made} {_open}");
            _open--;
        }
    }

    [Fact]
    public void EachCallIsHeardOnceWithTheViewsItRefreshedAndMade()
    {
        using var log = LogCapture.Start();
        var runtime = HiredHeroes.Boot(interval: 10);
        var heard = new Heard();
        HeroRefreshCalls.Of(runtime).Listener = heard;
        int hired = HeroManager.GetHiredHeroes().Count();

        HeroManager.UpdateHeroes(false);
        HeroManager.UpdateHeroes(true);
        HeroManager.UpdateHeroes(false);
        KVGame.session["Player"]["Heroes"][HiredHeroes.Id(4)]["Level"] = 0;
        HeroManager.UpdateHeroes(true);
        // A granted hero not yet hired is hired and its view made inside the grant.
        KVGame.session["Player"]["Heroes"][HiredHeroes.Id(4)] = false;
        HeroManager.HireHero(HiredHeroes.Id(4), 1);

        Assert.Equal(
            [$"False 0 {hired} 1", $"True {hired} 0 1", "False 0 0 1", $"True {hired - 1} 0 1", "False 0 1 1"],
            heard.Calls);
        HeroRefreshCalls.Of(runtime).Listener = null;
        HeroManager.UpdateHeroes(true);
        Assert.Equal(5, heard.Calls.Count);
        Assert.Empty(log.UnexpectedErrors());
    }
}
