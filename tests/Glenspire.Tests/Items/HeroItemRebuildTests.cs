/*
 * Follows a hero's gear, relic and runes from the player's stored data into the final attack
 * value. Rebuild refreshes the gear and relic views first and the hero entity last, since the hero
 * takes its bonuses from them. The attack without items is measured first and serves as the base
 * for the expected values, so the test does not depend on the hero's own attack formula.
 */
using Glenspire.Battle.World.Factory;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Items.Gear;
using Glenspire.Items.Relics;
using Glenspire.Progression.Heroes;
using Glenspire.Tests.Battle.Stats;

namespace Glenspire.Tests.Items;

/// <summary>A hero rebuilt with its own gear, its relic and runes: the stat engine folds each into the attack.</summary>
public sealed class HeroItemRebuildTests : IDisposable
{
    /// <summary>
    /// The numbers are chosen so that gear and relic both reach 120 %. Gear at level 3 gives 110 +
    /// (3 - 1) * 5, counting from level 1, while the relic at level 2 gives 100 + 2 * 10, counting
    /// the level itself. The trait Edge starts at relic level 2.
    /// </summary>
    private const string Spaces = """
        "Heroes": { "Archer": { "Name": "STR_Archer", "ATKType": "Ranged", "StatATK": 10, "BasePromote": 4, "ATKSpeedBase": 100,
          "RangeBase": 40, "CustomGearBind": "Bow", "CustomGearOptionDesc": 1, "RelicBind": "Quiver" } },
        "Gears": { "Bow": { "Grade": "Common", "Tier": 1, "MaxLevel": 5, "HeroBind": "Archer", "Bonus1": "ATKRate", "BaseRate1": 110, "BonusRate1": 5 } },
        "GearRequire": { "Common": { "1": { "Require": 2, "Cost": 100 } } },
        "Relics": { "Quiver": { "MaxLevel": 5, "HeroBind": "Archer",
          "Stats": { "Power": { "MainStat": "ATKRate", "BaseRate": 100, "BonusRate": 10, "CalcType": "Add" } },
          "Traits": { "Edge": { "MainStat": "ATKBonus", "BaseRate": 50, "RequireRelicLevel": 2 } } } },
        "RelicRequire": { "0": { "Require": 1, "Cost": 1 }, "1": { "Require": 1, "Cost": 1 }, "2": { "Require": 1, "Cost": 1 } },
        "Runes": { "Fire2": { "RuneID": "Fire2", "Type": "Fire", "Tier": 2, "MainStat": "ATKBonus", "Value": 30 } },
        "RuneTypes": { "Fire": { "Type": "Fire" } },
        "RuneSets": { "Archer": { "Archer1": { "Index": 1, "Rune1": "Fire", "Rune2": "Fire", "Rune3": "Fire" } } },
        "RuneSetAbils": { "Archer1": { "4": { "Level": 4, "MainStat": "ATKBonus", "Value": 20 } } }
        """;

    private readonly StatBed _bed = new("\"RuneMaxTier\": 7", Spaces);

    public void Dispose()
    {
        // The world is held in a static member and would otherwise outlast this test.
        UnitFactory.World = null;
        _bed.Dispose();
    }

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity Rebuild()
    {
        GearManager.UpdateGears();
        RelicManager.UpdateRelics();
        var view = HeroManager.GetHero("Archer");
        HeroManager.UpdateMyHeroEntity(view);
        return view;
    }

    [Fact]
    public void GearRelicAndRunesEachRaiseTheAttackByTheirOwnRule()
    {
        // The hero must be hired and the hero views updated before GetHero can supply the view
        // that Rebuild works on.
        HeroManager.HireHero("Archer");
        HeroManager.UpdateHeroes(false);
        var bare = Rebuild()["ATK"].GetDouble();
        Assert.True(bare > 0);

        // Only stored data changes here; the attack follows with the next Rebuild. Two Fire2 runes
        // bring in the set ability listed under 4.
        Player["Gears"]["Bow"]["Level"] = 3;
        Player["Relics"]["Quiver"]["Level"] = 2;
        Player["Heroes"]["Archer"]["Runes"]["1"] = "Fire2";
        Player["Heroes"]["Archer"]["Runes"]["2"] = "Fire2";
        var view = Rebuild();

        Assert.Equal("3 2", $"{view["CustomGearLevel"]} {view["RelicLevel"]}");
        // Gear 120 % and relic 120 % multiply; the runes (30 + 30), the set ability (20) and the trait (50) add 130 %.
        double expected = bare * 1.2 * 1.2 * (1 + 130 / 100.0);
        // The tolerance is relative, one part in a billion, because the product is computed in
        // floating point.
        Assert.Equal(expected, view["ATK"].GetDouble(), expected * 1e-9);

        Player["Heroes"]["Archer"]["Runes"]["2"] = false;
        Player["Relics"]["Quiver"]["Level"] = 0;
        Player["Gears"]["Bow"]["Level"] = 0;
        view = Rebuild();

        // One rune is left with its 30. The set ability needs both runes, and at level 0 the gear,
        // the relic and its trait add nothing, which leaves a factor of 1.3.
        Assert.Equal(bare * 1.3, view["ATK"].GetDouble(), bare * 1e-9);
    }
}
