/*
 * Runs the boost manager and the hero manager together on the shipped data and checks that adding
 * a boost refreshes the cached hero views. The constructor hires two heroes and updates them, so
 * views exist before a boost arrives.
 */
using Glenspire.Framework.Session;
using Glenspire.Progression.Boosts;
using Glenspire.Progression.Heroes;
using Glenspire.Testing;
using static Glenspire.Tests.Progression.Boosts.BoostBed;

namespace Glenspire.Tests.Progression.Boosts;

/// <summary>The hero manager follows the boosts its views cache, on our data.</summary>
public sealed class BoostFollowerTests : IDisposable
{
    private readonly HeadlessGame _game = new(ShippedData.Boot with { Managers = [new GlobalBuffManager(), new HeroManager()] });

    public BoostFollowerTests()
    {
        HeroManager.HireHero("Archer");
        HeroManager.HireHero("Knight");
        HeroManager.UpdateHeroes(true);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ALeaderBonusBoostRepricesEveryHerosLeaderBonus()
    {
        Assert.Equal(10, HeroManager.GetHero("Archer")["LeaderBonus"]["Bonus"].GetDouble(), 9);

        Add("Clan", """{ "Type": "LeaderBonus", "Bonus": 50 }""", "Clan");

        // The boost is a percentage on top of the hero's own bonus: 10 × 1.5 gives 15 for Archer,
        // and 7.5 for Knight means 5 before the boost.
        Assert.Equal(15, HeroManager.GetHero("Archer")["LeaderBonus"]["Bonus"].GetDouble(), 9);
        Assert.Equal(7.5, HeroManager.GetHero("Knight")["LeaderBonus"]["Bonus"].GetDouble(), 9);
    }

    [Fact]
    public void AnUnchangedLevelCapLeavesTheViewsAsTheyAre()
    {
        Add("Clan", """{ "Type": "MeleeMaxLevelAddValue", "Bonus": 10 }""", "Clan");
        var knight = HeroManager.GetHero("Knight");
        // 99 is a marker: any rebuild of the view overwrites it. Adding the same boost again keeps
        // the sum at 10 and the marker stays, while a second id raises the sum to 15 and forces
        // the rebuild.
        knight["HeroLevelAddBase"] = 99;
        Add("Clan", """{ "Type": "MeleeMaxLevelAddValue", "Bonus": 10 }""", "Clan");
        Assert.Equal(99, HeroManager.GetHero("Knight")["HeroLevelAddBase"].GetInt());

        Add("Shop", """{ "Type": "MeleeMaxLevelAddValue", "Bonus": 5 }""");

        Assert.NotEqual(99, HeroManager.GetHero("Knight")["HeroLevelAddBase"].GetInt());
        Assert.Equal(15, KVGame.session["GlobalBoost"]["MeleeMaxLevelAddValue"].GetDouble());
    }
}
