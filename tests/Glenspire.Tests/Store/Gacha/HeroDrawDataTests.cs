using Glenspire.Framework.Boot;
using Glenspire.Testing;

namespace Glenspire.Tests.Store.Gacha;

/// <summary>The hero box and the hero store draw from the weight tables of our data.</summary>
public sealed class HeroDrawDataTests
{
    [Fact]
    public void EveryDrawableHeroOfOurDataHasAWeightWhileNewAndWhileOwned()
    {
        using var game = new HeadlessGame(ShippedData.Boot);
        game.MakeCurrent();

        // The tapping hero is no draw: a box never gives it, nor scrolls of it.
        var heroes = KVSystem.GetEntities("Heroes").Where(h => h["Type"].ToString() != "Click").Select(h => h.ID!).ToList();
        Assert.Contains("Onmyoji", heroes);
        var unweighted = heroes
            .Where(id => !KVSystem.GetEntity("NewHeroRatios", id).IsExistChild("Ratio")
                || !KVSystem.GetEntity("HeroScrollRatios", id).IsExistChild("Ratio"))
            .ToList();

        Assert.Empty(unweighted);
        Assert.All(KVSystem.GetEntities("NewHeroRatios"), row => Assert.Contains(row.ID!, heroes));
        Assert.All(KVSystem.GetEntities("HeroScrollRatios"), row => Assert.Contains(row.ID!, heroes));
    }
}
