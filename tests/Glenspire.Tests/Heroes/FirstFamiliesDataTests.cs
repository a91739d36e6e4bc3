/*
 * Runs five hero families from the game's own data on a ShippedField and waits for the effects of
 * their skills to show up. Each test hires a hero through Hire, which looks up the skills to
 * learn, places a row of monsters, and lets the game run until a buff, a charge or an action tag
 * appears. The conditions read the same entities the battle writes to, so they depend on the buff
 * keys and tags in the data.
 */
using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Engine.Assets;
using Glenspire.Engine.Rendering;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression;
using Glenspire.Tests.Battle.World;
using Glenspire.Testing;

namespace Glenspire.Tests.Heroes;

/// <summary>The Archer, the Bard, the Berserker, the Cannoneer and the Crossbowman of our data, hired with their skills learned, fighting on the field.</summary>
public sealed class FirstFamiliesDataTests : IDisposable
{
    /// <summary>
    /// Keyed by hero ID, and Hire looks an ID up without a fallback: a family missing here makes
    /// the test throw.
    /// </summary>
    private static readonly Dictionary<string, string[]> Learned = new()
    {
        ["Archer"] = ["Archer04", "Archer05", "Archer06", "Archer07"],
        ["Bard"] = ["Bard02", "Bard03", "Bard06"],
        ["Berserker"] = ["Berserker02", "Berserker03", "Berserker04", "Berserker10"],
        ["Cannoneer"] = ["Cannoneer04", "Cannoneer05"],
        ["CrossbowMan"] = ["CrossbowMan02", "CrossbowMan03", "CrossbowMan04"],
    };

    private readonly ShippedField _f = new();

    public void Dispose() => _f.Dispose();

    private Unit Hire(string heroID, Vector3 at) => _f.Hire(heroID, Learned[heroID], at);

    /// <summary>
    /// Sets monsters in a row along X, so three from x = 40 with the default step stand at 40, 46
    /// and 52.
    /// </summary>
    private List<Unit> Monsters(int count, Vector3 from, float step = 6) =>
        [.. Enumerable.Range(0, count).Select(i => _f.Monster(from + new Vector3(step * i, 0, 0)))];

    [Theory]
    [InlineData("Archer", "ARROWSHOWER", "CONCENTRATION")]
    [InlineData("Bard", null, "RELIC")]
    [InlineData("Berserker", "CORRUPTION", "DERANGE")]
    [InlineData("Cannoneer", "MASSEDFIRE", null)]
    [InlineData("CrossbowMan", null, "GLOBALRANGEDTARGET")]
    public void EachFamilyGetsItsBehaviourItsSkillsAndTheirActions(string heroID, string? active, string? relic)
    {
        FamilyChecks.HasBehaviourAndActions(Hire(heroID, Vector3.Zero), heroID, active, relic);
    }

    [Fact]
    public void OurArcherRainsArrowsThatSlowAndConcentrates()
    {
        var archer = Hire("Archer", Vector3.Zero);
        var monsters = Monsters(3, new Vector3(40, 0, 0));

        // One slowed monster is enough, since the arrows need not reach the whole row.
        _f.Bed.Game.RunUntil(() => monsters.Any(m => m.entity["Buffs"].IsExistChild("ArrowShowerSpeedChangeRate")), 600);
        _f.Bed.Game.RunUntil(() => archer.entity["Buffs"].IsExistChild("Concentration"), 600);
    }

    [Fact]
    public void OurBardChannelsWithoutTargetsAndReleasesTheSymphonyOnTheSide()
    {
        var bard = Hire("Bard", Vector3.Zero);
        // The field is still empty here, which shows that the relic charge grows without targets.
        // The monsters must not be placed before this wait, or the charge could come from
        // fighting.
        _f.Bed.Game.RunUntil(() => bard.entity["CurrentActiveRelicCharge"].GetDouble() > 400, 600);

        var monsters = Monsters(3, new Vector3(40, 0, 0));
        _f.Bed.Game.RunUntil(() => bard.entity["Buffs"].IsExistChild("SymphonyATKRateUp"), 300);
        // The buffs are matched by the start of their ID, so any of those the skill puts on a
        // monster counts.
        _f.Bed.Game.RunUntil(() => monsters.Any(m => m.entity["Buffs"].Any(b => b.ID!.StartsWith("Bard03", StringComparison.Ordinal))), 100);
    }

    [Fact]
    public void OurBerserkerRampagesAmongManyAndDeranges()
    {
        var berserker = Hire("Berserker", Vector3.Zero);
        // Six monsters only 4 apart, from x = 15 to 35, make the crowd that the rampage needs.
        Monsters(6, new Vector3(15, 0, 0), 4);

        _f.Bed.Game.RunUntil(() => berserker.entity["Buffs"].IsExistChild("Corruption"), 600);
        _f.Bed.Game.RunUntil(() => berserker.entity["Buffs"].IsExistChild("Derange"), 900);
    }

    [Fact]
    public void OurCannoneerGetsOneCannonThatFiresItsMassedFire()
    {
        var cannoneer = Hire("Cannoneer", Vector3.Zero);
        Monsters(3, new Vector3(60, 0, 0));
        var gunner = cannoneer.GameObject.GetComponent<Glenspire.Heroes.Cannoneer.Cannoneer>()!;

        // The cannon is a unit of its own, so the action tag is read from it and not from the
        // hero. FindCannon may give null until the cannon stands, which the pattern treats as not
        // yet.
        _f.Bed.Game.RunUntil(() => gunner.FindCannon() is { } cannon && cannon.currAction["Tag"].ToString() == "MASSEDFIRE", 900);
        // Checked after the massed fire, so a second cannon summoned along the way would show up
        // as another entry.
        Assert.Single(cannoneer.entity["Summons"]);
    }

    [Fact]
    public void OurCrossbowmanMarksMonstersForEveryRangedHero()
    {
        Hire("CrossbowMan", Vector3.Zero);
        var monsters = Monsters(3, new Vector3(60, 0, 0));

        // The mark is awaited first, and the buff of the crossbowman's hit then has its own,
        // shorter limit.
        _f.Bed.Game.RunUntil(() => monsters.Any(m => m.entity["Buffs"].IsExistChild("GlobalRangedTarget")), 900);
        _f.Bed.Game.RunUntil(() => monsters.Any(m => m.entity["Buffs"].IsExistChild("HitCrossbowMan")), 300);
    }
}
