/*
 * Checks the Onmyoji and the Pirate against the real game data instead of hand-written columns.
 * Each test hires heroes through the shipped field with the abilities listed in Learned, places
 * monsters or allies, and runs the game until an expected buff or session entry appears or a limit
 * is reached. Two tests differ: one walks the monster table and its unit binds without a fight,
 * and one builds the Onmyoji by hand so that an awakening level can be set first.
 */
using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;

namespace Glenspire.Tests.Heroes;

/// <summary>The Onmyoji and the Pirate of our data, hired with every ability learned, fighting on the field.</summary>
public sealed class SealFlagFamiliesDataTests : IDisposable
{
    /// <summary>
    /// Hire looks the hero up here, so an id without an entry throws. The Archer is listed with no
    /// abilities because it serves only as the flag's receiver.
    /// </summary>
    private static readonly Dictionary<string, string[]> Learned = new()
    {
        ["Onmyoji"] = ["Onmyoji01", "Onmyoji02", "Onmyoji03", "Onmyoji04", "Onmyoji05", "Onmyoji06"],
        ["Pirate"] = ["Pirate01", "Pirate02", "Pirate03", "Pirate04", "Pirate05"],
        ["Archer"] = [],
    };

    private readonly ShippedField _f = new();

    public void Dispose() => _f.Dispose();

    private Unit Hire(string heroID, Vector3 at) => _f.Hire(heroID, Learned[heroID], at);

    [Theory]
    [InlineData("Onmyoji", "RESTRICT", "SOLIDARITY")]
    [InlineData("Pirate", "FLAG", "OAK")]
    public void EachHeroGetsItsBehaviourAndTheActionsOfItsSkills(string heroID, string active, string relic)
    {
        // The named null fills the fourth parameter, which is itself called relic; the local relic
        // tag goes to the parameter after it.
        FamilyChecks.HasBehaviourAndActions(Hire(heroID, Vector3.Zero), heroID, active, relic: null, relic);
    }

    [Fact]
    public void OurOnmyojiSealsAMonsterAndItsSkillRestrictsIt()
    {
        Hire("Onmyoji", Vector3.Zero);
        var monster = _f.Monster(new Vector3(40, 0, 0));
        // The seal is searched by its buff type, since the entry's id is not assumed, whereas
        // Restrict is found by id. The seal must show first, then the skill gets a longer limit.
        _f.Bed.Game.RunUntil(() => EntityRead.Children(monster.entity, "Buffs").Any(b => b["Buff"].ToString() == "Talisman"), 600);
        _f.Bed.Game.RunUntil(() => monster.entity["Buffs"].IsExistChild("Restrict"), 1800);
    }

    [Fact]
    public void OurPirateRaisesAFlagWhoseAuraBuffsTheHeroBesideIt()
    {
        // The flag is raised at holding H1, so the holding needs a position before the fight
        // starts. The Archer is then placed 20 units from it, within the aura.
        KVVectorMath.MakeXYZToEntity(KVGame.session["Map"]["Holdings"]["H1"], new Vector3(0, 0, 20));
        Hire("Pirate", Vector3.Zero);
        var archer = Hire("Archer", new Vector3(20, 0, 20));
        _f.Monster(new Vector3(40, 0, 0));
        _f.Bed.Game.RunUntil(() => KVGame.session["Flags"]["H1"], 1800);
        _f.Bed.Game.RunUntil(() => archer.entity["Buffs"].IsExistChild("FlagATKSpeed"), 10);
        Assert.True(KVGame.session["FlagBuffs"][archer.entity["Handle"].ToString()]);
    }

    [Fact]
    public void EveryMonsterOfOurDataHasTheShikigamiBindOfItsKind()
    {
        foreach (var monster in KVSystem.GetEntities("Monsters"))
        {
            // A monster's bind is found by its IndexID and must use the same Resource as the bind
            // the monster itself names, so the summoned form looks like its source.
            var bind = KVSystem.GetEntity("UnitBinds", "Monsters_" + monster["IndexID"]);
            Assert.True(bind.IsExist(), monster.ID);
            Assert.Equal("Obstacle", bind["Tag"].ToString());
            Assert.Equal(KVSystem.GetEntity("UnitBinds", monster["UnitBind"].ToString())["Resource"].ToString(), bind["Resource"].ToString());
        }
    }

    [Fact]
    public void OurAwakeningGivesTheOnmyojiItsKillRangeAndItsRing()
    {
        var record = HeroManager.HireHero("Onmyoji");
        // The awakening level is written before the hero view is created and the unit made, so
        // that both are built with it.
        record["AwakenAbils"]["Awaken_Onmyoji_Shikigami1"]["Level"] = 1;
        HeroManager.CreateHeroView("Onmyoji");
        var onmyoji = UnitFactory.MakeHeroUnit("Onmyoji", Vector3.Zero, false);
        _f.World.AddUnit(onmyoji);
        _f.Bed.Game.Step(2);

        Assert.True(onmyoji.entity["KillRangeValue"].GetDouble() > 0);
        Assert.True(onmyoji.entity["AuraRangeValue"].GetDouble() > 0);
    }
}
