/*
 * Boots a test bed with the shipped game data, hires the hero "Dancer" through HeroManager and
 * checks the unit that UnitFactory builds from it. The constructor loads data, models and effect
 * templates. The test then writes play mode and stage into the shared session, calls HireDancer,
 * places a monster and steps the bed until a dance runs. Its expected numbers come from the
 * shipped data, so a balance change there can break it.
 */
using Glenspire.Progression.Heroes;
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Rendering;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression;
using Glenspire.Tests.Battle.World;
using Glenspire.Testing;

namespace Glenspire.Tests.Heroes.Dancer;

/// <summary>The Dancer of our data, hired with every ability learned, dancing on the field.</summary>
public sealed class DancerDataTests : IDisposable
{
    private readonly FactoryFixture _f = new(null);

    public DancerDataTests()
    {
        _f.Bed.Game.Boot(ShippedData.Boot);
        var content = ContentFolders.Locate(AppContext.BaseDirectory)!;
        VisualResources.For(_f.Bed.Runtime).LoadModels(Path.Combine(content.Resources, "Models"));
        // The empty callback lets these effects be created by name without loading their assets.
        foreach (var effect in new[] { "Effects/DanceAura", "Effects/Trance", "Effects/Atk_Up", "Effects/ATKSpeed_Up", "Effects/Spark" })
            _f.Bed.Runtime.Templates.Register(effect, _ => { });
    }

    public void Dispose() => _f.Dispose();

    private Unit HireDancer()
    {
        var record = HeroManager.HireHero("Dancer");
        // "Dancer01" is not set here, yet the test finds it among the four dances.
        foreach (var id in new[] { "Dancer02", "Dancer03", "Dancer04" })
            record[id] = 1;
        HeroManager.CreateHeroView("Dancer");
        var hero = UnitFactory.MakeHeroUnit("Dancer", Vector3.Zero, false);
        _f.World.AddUnit(hero);
        return hero;
    }

    [Fact]
    public void OurDancerKnowsFourDancesAndDancesTheFirstOnTheMonstersInItsRange()
    {
        var session = KVGame.session;
        session["PlayMode"]["Mode"] = "NormalGame";
        session["Stage"]["Start"] = true;
        var dancer = HireDancer();
        var monster = _f.Bed.StartUnit("Monster");
        // At distance 40 the monster stands inside the dance range of 70 asserted at the end.
        monster.position = new Vector3(40, 0, 0);
        var e = dancer.entity;

        Assert.NotNull(dancer.GetComponent<Glenspire.Heroes.Dancer.Dancer>());
        Assert.Equal(["Dancer01", "Dancer02", "Dancer03", "Dancer04"], e["Dance"].Select(d => d.ID!));
        Assert.Equal(4, e["PerfectBeatValue"].GetInt());
        Assert.Equal(135, e["DanceDamageRate"].GetDouble(), 9);
        Assert.True(e["DanceATKRate"] && e["DanceDefenseType"] && e["DanceATKSpeedBonus"]);

        // The dance starts by itself, so the test waits for it, up to a limit of 60.
        _f.Bed.Game.RunUntil(() => e["CurrentDance"], 60);

        // A new player's slots all hold the first dance.
        Assert.Equal("Dance1", session["Player"]["Modes"]["NormalGame"]["Default"]["Dancer"]["4"].ToString());
        Assert.True(e["CurrentDance"].IsExistChild("Dancer01"));
        _f.Bed.Step(2);
        Assert.Equal("DANCE", dancer.currAction["Tag"].ToString());
        Assert.Equal(135, monster.entity["Buffs"]["Dancer01"]["DamageRate"].GetDouble(), 9);
        Assert.Equal(70, e["DanceOverallRangeValue"].GetDouble());
    }
}
