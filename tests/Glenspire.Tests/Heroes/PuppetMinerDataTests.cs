/*
 * Checks the Puppet and the Miner as the game data defines them, where other tests write their own
 * columns. Each hero is hired at the origin with four abilities, its charges are filled by hand to
 * avoid a long wait, and the battle then runs until the skill shows its effect in the hero's
 * entity, on the field or in the session.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;

namespace Glenspire.Tests.Heroes;

/// <summary>The Puppet and the Miner of our data, hired with every ability learned, on the field.</summary>
public sealed class PuppetMinerDataTests : IDisposable
{
    private readonly ShippedField _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Ability IDs are the hero ID with a two-digit number, so Puppet learns Puppet01 to Puppet04.
    /// </summary>
    private Unit Hire(string heroID) => _f.Hire(heroID, [heroID + "01", heroID + "02", heroID + "03", heroID + "04"], Vector3.Zero);

    [Theory]
    [InlineData("Puppet", "EXPEDIENT", "SURPRISEBOX")]
    [InlineData("Miner", null, "GOLDRUSH")]
    public void EachFamilyGetsItsBehaviourItsSkillsAndTheirActions(string heroID, string? active, string relic)
    {
        FamilyChecks.HasBehaviourAndActions(Hire(heroID), heroID, active, relic, heroID == "Miner" ? "SKILL" : null);
    }

    [Fact]
    public void OurPuppetSwitchesToItsTargetsWeakSpotAndDropsItsBoxOnThePath()
    {
        var puppet = Hire("Puppet");
        var heavy = _f.Monster(new Vector3(20, 0, 0));
        heavy.entity["DefenseType"] = "Heavy";
        heavy.entity["Ground"] = true;
        var e = puppet.entity;
        // Fills the charge to the hero's own maximum, or to 1000 when the data gives none above
        // zero.
        e["CurrentActiveACharge"] = e["MaxActiveACharge"].GetDouble() is > 0 and var max ? max : 1000;

        // The run ends at the switch or at its limit; the assertion after it tells the two apart.
        _f.Bed.Game.RunUntil(() => e["ATKType"].ToString() == "Magic", 600);
        Assert.Equal("Magic", e["ATKType"].ToString());

        e["CurrentActiveRelicCharge"] = 1000;
        _f.Bed.Game.RunUntil(() => _f.World.ByTag("Obstacle").Any(), 600);
        var box = Assert.Single(_f.World.ByTag("Obstacle"));
        // The component is matched by its class name, which shows that the obstacle is the
        // Puppet's box and not just any unit with that tag.
        Assert.Contains(box.GameObject.Components, c => c.GetType().Name == "SurpriseBox");
    }

    [Fact]
    public void OurMinerKeepsItsChargeAndStartsMiningOnceItIsFull()
    {
        var miner = Hire("Miner");
        var e = miner.entity;
        e["CurrentActiveACharge"] = 100;

        _f.Bed.Step(3);

        Assert.Equal(100, e["MaxActiveACharge"].GetDouble());
        // Either state shows that a full charge was noticed: the Miner is still waiting to start,
        // or the mining action is already running.
        Assert.True(e.IsExistChild("ReadyMakeGoods") || miner.currAction["Tag"].ToString() == "SKILL");
        // The comparison covers the order of the goods as well as their names.
        Assert.Equal(["GearStone", "Gem", "AwakenStone", "ExceedStone", "RelicStone", "Rune"], e["Goods"].Select(g => g.ID!).ToList());
        // The mining panel and the stage clear read the Miner through the session.
        Assert.Equal(30, Glenspire.Framework.Session.KVGame.session["Miner"]["Goods"]["GearStone"]["Max"].GetDouble());
        Assert.Equal(100, Glenspire.Framework.Session.KVGame.session["MakeGoodsUnits"]["Miner"]["MaxActiveACharge"].GetDouble());
    }
}
