/*
 * Plays the Legion, the Elf, the Enchanter and the Fortune Teller from the game's data on a field.
 * Hire looks up the abilities a hero has learned and passes them to ShippedField. The tests then
 * step frames or run until a condition holds and compare entity values with rates read from the
 * same entities, so many expectations follow the data. Values kept in the session's Player part
 * are set before the hero that reads them is hired.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes;

/// <summary>The Legion, the Elf, the Enchanter and the Fortune Teller of our data, hired with every ability learned, fighting on the field.</summary>
public sealed class LegionElfDataTests : IDisposable
{
    private static readonly Dictionary<string, string[]> Learned = new()
    {
        ["Legion"] = ["Legion01", "Legion03", "Legion04", "Legion05", "Legion06"],
        ["Elf"] = ["Elf02", "Elf03", "Elf04"],
        ["Enchanter"] = ["Enchanter01", "Enchanter02", "Enchanter03"],
        ["FortuneTeller"] = ["FortuneTeller02", "FortuneTeller03", "FortuneTeller04"],
    };

    private readonly ShippedField _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The hero must have an entry in Learned, or the lookup throws; heroes outside it are hired
    /// through the field with an empty list.
    /// </summary>
    private Unit Hire(string heroID, Vector3 at) => _f.Hire(heroID, Learned[heroID], at);

    [Theory]
    [InlineData("Legion", "SUMMON", "BANNER")]
    [InlineData("Enchanter", "ASCEND", null)]
    [InlineData("FortuneTeller", "SKIP", "TAROT")]
    [InlineData("Elf", null, null)]
    public void EachFamilyGetsItsBehaviourItsSkillsAndTheirActions(string heroID, string? active, string? relic)
    {
        FamilyChecks.HasBehaviourAndActions(Hire(heroID, Vector3.Zero), heroID, active, relic);
    }

    [Fact]
    public void OurLegionCallsSoldiersIntoItsFormationAndABannerUnderItsCap()
    {
        var legion = Hire("Legion", Vector3.Zero);
        _f.Monster(new Vector3(30, 0, 0));
        var e = legion.entity;
        Assert.Equal(2, e["BannerLegionnareMaxCountValue"].GetDouble() + e["BannerLegionnareAddCountValue"].GetDouble());

        // Banner bearers come first, up to the cap; then the full charge calls foot soldiers.
        List<Unit> Out() => e["Summons"].Select(s => _f.World.GetUnit(s.GetInt())).OfType<Unit>().ToList();
        // The wait ends on the first foot soldier. Since banner bearers come first, the cap has
        // been reached by then and the count of 2 below is final.
        _f.Bed.Game.RunUntil(() => Out().Any(s => s.GameObject.Components.Any(c => c.GetType().Name == "Legionnaire")), 3000);
        // Two more frames let the formation and SummonsCount take in the newest soldier before
        // they are compared.
        _f.Bed.Step(2);

        var soldiers = Out();
        Assert.Equal(2, KVGame.session["BannerLegionnareCount"].GetInt());
        Assert.All(soldiers, s => Assert.True(s.entity.IsExistChild("HoldingOffsetX")));
        Assert.All(soldiers, s => Assert.Equal(soldiers.Count, s.entity["SummonsCount"].GetInt()));
    }

    [Fact]
    public void OurLegionsWarCryRaisesTheAttackOfTheHeroesAroundIt()
    {
        var legion = Hire("Legion", Vector3.Zero);
        var near = _f.Hire("Lancer", [], new Vector3(20, 0, 0));
        var far = _f.Hire("Archer", [], new Vector3(200, 0, 0));
        // The rate is read before the first frame, while the war cry has not yet raised it.
        double before = near.entity["ATKRate"].GetDouble();

        _f.Bed.Step(3);

        double rate = legion.entity["LegionFlagATKRate"].GetDouble();
        Assert.True(rate > 100);
        Assert.Equal(before * rate / 100, near.entity["ATKRate"].GetDouble(), 6);
        // The archer stands 200 away, out of the war cry's reach, so the buff must be missing and
        // not merely weak.
        Assert.DoesNotContain(far.entity["Buffs"], b => b["Buff"].ToString() == "LegionFlagATKRateUp");
    }

    [Fact]
    public void OurElfKeepsItsGaugeAndItsMarbleFactorReachesEveryHero()
    {
        // The marbles are set before the Elf is hired, so the factor can count all three from the
        // start.
        KVGame.session["Player"]["ElfMarble"] = 3;
        var elf = Hire("Elf", Vector3.Zero);
        var enchanter = _f.Hire("Lancer", [], new Vector3(40, 0, 0));
        double before = enchanter.entity["ATKRate"].GetDouble();
        Assert.Equal(100, elf.entity["MaxActiveACharge"].GetInt());

        _f.Bed.Step(3);

        double rate = elf.entity["MarbleATKRate"].GetDouble();
        Assert.True(rate > 100);
        // The factor applies once per marble, so three marbles raise the Lancer by the rate to the
        // power of three and not by three times the rate.
        Assert.Equal(before * Math.Pow(rate / 100, 3), enchanter.entity["ATKRate"].GetDouble(), 6);
        Assert.True(KVGame.session["Player"]["Modes"]["NormalGame"].IsExistChild("Elf"));
        // The session entry must point to this very Elf, hence the comparison of handles.
        Assert.Equal(elf.entity["Handle"].GetInt(), KVGame.session["StageSkipUnits"]["Elf"]["Handle"].GetInt());
    }

    [Fact]
    public void OurFortuneTellersGaugeIsKeptClearOfTheAttackCyclesReset()
    {
        // The saved gauge has to be in the session before hiring, because the teller takes it over
        // from there.
        KVGame.session["Player"]["Modes"]["NormalGame"]["FortuneTeller"] = 40;
        var teller = Hire("FortuneTeller", Vector3.Zero);

        _f.Bed.Step(10);

        // Ten frames later the gauge still holds 40, so neither the hiring nor the attack cycle
        // has set it back.
        Assert.Equal(40, teller.entity["CurrentActiveACharge"].GetDouble());
        Assert.Equal(100, teller.entity["MaxActiveACharge"].GetInt());
    }
}
