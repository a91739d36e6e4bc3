/*
 * Checks SynergyTracker.Keep, which a giver calls repeatedly to hold a buff on its partner heroes.
 * Keep works from the giver's partner and value columns and a record under "PairHeroes" on the
 * giver's entity. It returns true when it puts the buffs on, and false when nothing changed or the
 * pair is not complete. The tests step a frame before they look at buffs that were taken off or
 * restarted.
 */
using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Heroes;

namespace Glenspire.Tests.Heroes.Shared;

/// <summary>A synergy kept from a giver's partner columns and a stored record.</summary>
public sealed class SynergyTrackerTests : IDisposable
{
    private static readonly string[] Pair = ["SynergyHero2", "SynergyHero3"];

    /// <summary>
    /// The record's key comes first and the giver's column second: "PairBonus" is stored as
    /// "Bonus".
    /// </summary>
    private static readonly (string, string)[] Values = [("Bonus", "PairBonus")];

    private readonly HeroBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private Unit Giver(string json) => _bed.Hero("Giver", json, Vector3.Zero);

    /// <summary>
    /// The context is built from the giver's current bonus, and OwnedBy adds the giver's handle as
    /// "RequireUnitHandle".
    /// </summary>
    private bool Keep(Unit giver) =>
        SynergyTracker.Keep(giver, "PairHeroes", Pair, Values, "PairBuff", "FakeBuff", () =>
        {
            var buff = KVEntity.Empty;
            buff["Bonus"] = giver.entity["PairBonus"];
            return SynergyTracker.OwnedBy(buff, giver);
        });

    private static bool Has(Unit hero) => hero.entity["Buffs"].IsExistChild("PairBuff");

    [Fact]
    public void TheBuffsGoOnOnceBothPartnersAreInAndComeOffWhenOneLeaves()
    {
        var giver = Giver("""{ "SynergyHero2": "Elfin", "SynergyHero3": "Druidess", "PairBonus": 30 }""");
        var first = _bed.Hero("Elfin", "{}", Vector3.One);
        // With one partner missing nothing is given and no record is left.
        Assert.False(Keep(giver));
        Assert.False(EntityRead.Has(giver.entity, "PairHeroes"));

        var second = _bed.Hero("Druidess", "{}", Vector3.One);
        Assert.True(Keep(giver));
        // Same partners and same bonus as in the record, so the second call changes nothing.
        Assert.False(Keep(giver));
        Assert.True(Has(first) && Has(second));
        Assert.Equal(30, giver.entity["PairHeroes"]["Bonus"].GetInt());
        Assert.Equal(giver.entity["Handle"].GetInt(), first.entity["Buffs"]["PairBuff"]["RequireUnitHandle"].GetInt());

        _bed.World.RemoveUnit(second);
        Assert.False(Keep(giver));
        _bed.Step();
        Assert.False(Has(first));
        Assert.False(EntityRead.Has(giver.entity, "PairHeroes"));

        // A new unit with the same hero ID completes the pair again.
        _bed.Hero("Druidess", "{}", Vector3.One);
        Assert.True(Keep(giver));
    }

    [Fact]
    public void AChangedColumnRestartsTheBuffsAndAnEmptyColumnNeverPutsThemOn()
    {
        var giver = Giver("""{ "SynergyHero2": "Elfin", "SynergyHero3": "Druidess", "PairBonus": 30 }""");
        var first = _bed.Hero("Elfin", "{}", Vector3.One);
        _bed.Hero("Druidess", "{}", Vector3.One);
        Keep(giver);

        giver.entity["PairBonus"] = 40;
        // The record holds 30 and the column now 40, so the buffs are started again with the new
        // value.
        Assert.True(Keep(giver));
        _bed.Step();
        Assert.Equal(40, first.entity["Buffs"]["PairBuff"]["Bonus"].GetInt());

        giver.entity["PairBonus"] = false;
        giver.entity["PairHeroes"] = false;
        _bed.Step();
        // Both partners are still in, but an empty value column is enough to keep the buffs off.
        Assert.False(Keep(giver));

        giver.entity["SynergyHero2"] = false;
        // Plants a record that still names the old partner while the column is empty; Keep has to
        // clear it.
        giver.entity["PairHeroes"]["SynergyHero2"] = "Elfin";
        Keep(giver);
        Assert.False(EntityRead.Has(giver.entity, "PairHeroes"));
    }
}
