/*
 * Checks the game's own data, not made-up numbers, by hiring both heroes with their abilities on a
 * field that loads it. A failure here usually means that a key, an action tag or a table row was
 * renamed or dropped, while the code may be unchanged. The Samurai and the cauldron capacities are
 * read straight from entities and rows; the Witch test also runs the battle until her cauldron
 * appears.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Tests.Heroes;

/// <summary>The Samurai and the Witch of our data, hired with every ability learned: their keys reach the units and their skills have actions.</summary>
public sealed class SamuraiWitchDataTests : IDisposable
{
    private readonly ShippedField _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void OurSamuraiCarriesItsSlashKarmaAndGateAndEachHasItsAction()
    {
        var samurai = _f.Hire("Samurai", ["Samurai02", "Samurai03", "Samurai04"], Vector3.Zero);
        var e = samurai.entity;

        Assert.Contains(samurai.GameObject.Components, c => c.GetType().Name == "Samurai");
        Assert.True(e["Buffs"].IsExistChild("ContinuousSlashBuff") && e["Buffs"].IsExistChild("Karma"));
        // This pins a number from the data, so a change of the karma limit there has to be made
        // here too.
        Assert.Equal(6, e["Buffs"]["Karma"]["MaxCount"].GetDouble());
        // The key is passed as the message, so a failure names the one that is missing.
        foreach (var key in new[] { "RevengeATKRate", "KillEvent", "NoKillEvent", "DevilKillEvent", "ObstacleName", "SuraRakshasaATKRate" })
            Assert.True(e.IsExistChild(key), key);
        foreach (var tag in new[] { "CONTINUOUSSLASH", "RASHOMON", "ATTACK" })
            Assert.True(samurai.GetActionEntityByTag(tag) is { } action && action.IsExist(), tag);
        // Follows the summon type to its row, so both the hero's value and the "Summons" entry
        // must be present and match.
        Assert.Equal("Devil", KVSystem.GetEntity("Summons", e["SummonType"].ToString())["BattleAI"].ToString());
    }

    [Fact]
    public void EveryCauldronCapacityOfOurDataIsAboveZero()
    {
        // A capacity of 0 would make the cauldron explode on every step.
        var rows = KVSystem.GetEntity("Abilities", "Witch").Where(r => r.IsExistChild("CauldronMaxStackValue")).ToList();
        // The check below passes on an empty list, so a renamed key would go unnoticed without
        // this one.
        Assert.NotEmpty(rows);
        Assert.All(rows, r => Assert.True(r["CauldronMaxStackValue"].GetDouble() > 0, r.ID));
    }

    [Fact]
    public void OurWitchSummonsHerCauldronAndItTakesHerValues()
    {
        // Set before the hire, because the battle must be running for the summon to come.
        KVGame.session["Stage"]["Start"] = true;
        var witch = _f.Hire("Witch", ["Witch03"], Vector3.Zero);
        // Above zero here, so that the equality at the end cannot hold merely because both sides
        // are missing.
        Assert.True(witch.entity["CauldronMaxStackValue"].GetDouble() > 0);

        _f.Bed.Game.RunUntil(() => KVGame.session["Cauldron"].IsExist(), 600);

        var cauldron = KVGame.session["Cauldron"];
        Assert.True(cauldron["ActiveARangeValue"].GetDouble() > 0);
        Assert.True(cauldron["SoupATKRate"].GetDouble() > 0);
        Assert.Equal(witch.entity["CauldronMaxStackValue"].GetDouble(), cauldron["CauldronMaxStackValue"].GetDouble());
    }
}
