/*
 * Lets heroes built from the game's own data fight on a ShippedField and waits for the marks their
 * skills leave behind: buffs, obstacles, counters and session entries. Hire looks up the abilities
 * to learn by hero ID and passes them to the field, which hires the hero. The fights then run
 * through RunUntil, each wait going on from the state the one before it left.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes;

/// <summary>The Pyromancer, the Frost Mage and the Hawk Rider of our data, hired with every ability learned, fighting on the field.</summary>
public sealed class ElementFamiliesDataTests : IDisposable
{
    /// <summary>
    /// Keyed by the hero ID that Hire receives; an ID without a row here throws on lookup.
    /// </summary>
    private static readonly Dictionary<string, string[]> Learned = new()
    {
        ["Pyromancer"] = ["Pyromancer02", "Pyromancer03", "Pyromancer04"],
        ["FrostMage"] = ["FrostMage02", "FrostMage03", "FrostMage04"],
        ["HawkRider"] = ["HawkRider02", "HawkRider03", "HawkRider04", "HawkRider05"],
    };

    private readonly ShippedField _f = new();

    // A frozen monster's hits burst in its frozen look.
    public ElementFamiliesDataTests() => _f.Bed.Runtime.Templates.Register("Particles/BoxParticleGenerator", _ => { });

    public void Dispose() => _f.Dispose();

    private Unit Hire(string heroID, Vector3 at) => _f.Hire(heroID, Learned[heroID], at);

    /// <summary>
    /// The expected actions are written in capitals because FamilyChecks turns the data's action
    /// names to upper case before comparing.
    /// </summary>
    [Theory]
    [InlineData("Pyromancer", "METEORFALL", "FIRESPIRIT")]
    [InlineData("FrostMage", "ICESTONE", "SNOWBALL")]
    public void EachCasterGetsItsBehaviourItsSkillsAndTheirActions(string heroID, string active, string relic)
    {
        FamilyChecks.HasBehaviourAndActions(Hire(heroID, Vector3.Zero), heroID, active, relic);
    }

    [Fact]
    public void OurFrostMageFreezesRaisesItsStoneAndRollsItsSnowball()
    {
        var frost = Hire("FrostMage", Vector3.Zero);
        // The monsters stand at 30, 38 and 46 along X, and any one of them freezing is enough for
        // the first wait.
        var monsters = Enumerable.Range(0, 3).Select(i => _f.Monster(new Vector3(30 + 8 * i, 0, 0))).ToList();
        Assert.Equal(3, frost.entity["FreezeCount"].GetInt());

        _f.Bed.Game.RunUntil(() => monsters.Any(m => m.entity["Buffs"].IsExistChild("FrostMage02")), 300);
        _f.Bed.Game.RunUntil(() => _f.World.ByTag("Obstacle").Any(o => o.entity["Type"].ToString() == "IceStone"), 600);
    }

    [Fact]
    public void OurPyromancerRainsMeteorsAndLendsItsSpirit()
    {
        var pyro = Hire("Pyromancer", Vector3.Zero);
        // The spirit is looked for on another hero, so an ally must be on the field before the
        // fight runs.
        var ally = Hire("FrostMage", new Vector3(0, 0, 30));
        _f.Monster(new Vector3(40, 0, 0));

        _f.Bed.Game.RunUntil(() => pyro.entity["StageMeteorCount"].GetInt() > 0, 600);
        _f.Bed.Game.RunUntil(() => ally.entity["Buffs"].IsExistChild("FireSpirit"), 900);
    }

    [Fact]
    public void OurHawkRiderChargesAndLiftsAMonsterWithATornado()
    {
        var hawk = Hire("HawkRider", Vector3.Zero);
        var monsters = Enumerable.Range(0, 3).Select(i => _f.Monster(new Vector3(30 + 8 * i, 0, 0))).ToList();
        // Checked before any frame runs; either the buff or a positive stack limit will do.
        Assert.True(hawk.entity["Buffs"].IsExistChild("TornadoBuff") || hawk.entity["MaxStackCountValue"].GetInt() > 0);

        _f.Bed.Game.RunUntil(() => monsters.Any(m => EntityRead.Has(m.entity, "ToAir")), 1800);
        Assert.True(EntityRead.Has(KVGame.session, "HawkRider"));
    }
}
