/*
 * Boots the shipped game data through ShippedField and checks that the Warlock and the Scientist
 * work with it. Each test hires a hero with its four ability rows, or reads the "Abilities" space
 * directly, then either inspects the hero's entity or runs the game until a condition on the
 * entity or session holds. The field is made anew for each test and disposed after it, so no test
 * depends on another's units.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes;

/// <summary>The Warlock and the Scientist of our data, hired with every ability learned: their keys reach the units, their skills have actions, and they work on the field.</summary>
public sealed class WarlockScientistDataTests : IDisposable
{
    private static readonly string[] WarlockRows = ["Warlock01", "Warlock02", "Warlock03", "Warlock04"];
    private static readonly string[] ScientistRows = ["Scientist01", "Scientist02", "Scientist03", "Scientist04"];

    private readonly ShippedField _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("Warlock", "DARKLIGHTNING", "DARKCAGE")]
    [InlineData("Scientist", "POTION", "")]
    public void EachFamilyGetsItsBehaviourItsSkillsAndTheirActions(string heroID, string active, string relic)
    {
        var hero = _f.Hire(heroID, heroID == "Warlock" ? WarlockRows : ScientistRows, Vector3.Zero);
        FamilyChecks.HasBehaviourAndActions(hero, heroID, active, relic, "ATTACK");
    }

    [Fact]
    public void EverySoulTimerOfOurDataIsAboveZero()
    {
        // A period of 0 would add souls every frame.
        var rows = KVSystem.GetEntities("Abilities").SelectMany(hero => hero).Where(r => r.IsExistChild("SoulAddTimeValue")).ToList();
        // Assert.All passes on an empty list, so without this line a renamed key would leave the
        // check below with nothing to test.
        Assert.NotEmpty(rows);
        Assert.All(rows, r => Assert.True(r["SoulAddTimeValue"].GetDouble() > 0, r.ID));
    }

    [Fact]
    public void OurWarlockGathersSoulsOnItsTimerAndShowsThem()
    {
        var warlock = _f.Hire("Warlock", WarlockRows, Vector3.Zero);
        Assert.Equal("GetSoul", warlock.entity["ActiveAMonsterHitEvent"].ToString());

        _f.Bed.Game.RunUntil(() => warlock.entity["CurrentSoulCount"].GetInt() >= 2, 600);

        // The wait ends at two souls but one stack is enough here, so the shown count may trail
        // the stored one.
        Assert.True(warlock.entity["Buffs"]["SoulCount"]["StackCount"].GetInt() >= 1);
    }

    [Fact]
    public void OurScientistSetsItsTableAtItsHoldingAndTheTableFillsWithPotions()
    {
        var holding = _f.Bed.StartUnit("Holding");
        // The holding comes first because its handle is copied into the Scientist's ParentHandle;
        // both also carry the same id, "H1".
        holding.entity["HoldingID"] = "H1";
        var scientist = _f.Hire("Scientist", ScientistRows, Vector3.Zero);
        scientist.entity["Holding"] = "H1";
        scientist.entity["ParentHandle"] = holding.entity["Handle"];
        Assert.Equal("PotionTable", scientist.entity["ObstacleName"].ToString());

        _f.Bed.Game.RunUntil(() => KVGame.session["PotionTable"]["PotionCount"].GetInt() > 0, 1500);

        // The wait above ends at any count over zero, so exactly 3 here means the potions arrive
        // together and not one by one.
        Assert.Equal(3, KVGame.session["PotionTable"]["PotionCount"].GetInt());
        Assert.True(KVGame.session["PotionTable"]["BuffContext"]["RelicPotionATKRate"].GetDouble() > 1);
    }
}
