/*
 * Checks how the entries of abilities, relics and promotions change a hero's stats, and how those
 * changes are undone. CalcAbility folds an entry's keys into the hero and SetPromoteCalc folds one
 * Value under a given id; both use a logarithmic scale while the session's play mode asks for it.
 * An entry with an active ability or relic is also copied whole into the hero, and later passes
 * must keep that copy in step. InitAbility clears what one entry can set, InitHeroAbility what the
 * hero's lists set. Each case gets its own bed with the scales below.
 */
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Testing;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Battle.Stats;

public sealed class AbilityStatTests : IDisposable
{
    /// <summary>
    /// The results expected below follow BaseValue + log(value - BaseValue + 1), taken to the base
    /// LogBase. CriticalRatioBonus has the base 1, for which there is no logarithm, so its values
    /// cannot be scaled. Abilities and Promotions are separate groups, and a key is looked up in
    /// the group of the list it came from.
    /// </summary>
    private const string LogScales = """
        "LogScales": {
          "Abilities": { "ATKRate": { "BaseValue": 100, "LogBase": 2 }, "CriticalRatioBonus": { "BaseValue": 10, "LogBase": 1 } },
          "Promotions": { "GoldBonus": { "BaseValue": 0, "LogBase": 10 } }
        }
        """;

    private readonly StatBed _bed = new(spaces: LogScales);

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void TheColumnTableHoldsItsKeysOnceEachAndTheSetMatchesIt()
    {
        // The 407 stat columns, then the six keys the Bard's March and the Crossbowman read from the hero, then the 27
        // of the Knight and the Lancer, then the 4 of the Tamer and its beasts, then the 17 of the Pyromancer, the Frost
        // Mage and the Hawk Rider, then the 28 of the Legion, the Elf, the Enchanter and the Fortune Teller, then the 9
        // of the Monk, the Queen and the Paladin, then the 22 of the Valkyrie, the Scout, the Sniper and the Raider,
        // then the 9 of the Plague Doctor, the Ninja, the Necromancer and the Librarian, then the 3 of the SwordMan, then the 10 of the Striker,
        // then the 16 of the Shaman and the Vampire, then the 20 of the Warlock and the Scientist, then the 8 of the Tracer,
        // then the 18 of the Onmyoji and the Pirate.
        Assert.Equal(604, UnitUtil.abilityCols.Count);
        // Ordinal comparison treats names that differ only in case as different keys. The
        // positions checked below are edges of the groups listed above, so a key added inside a
        // group shifts each later edge, and one appended at the end changes the count and the last
        // name.
        Assert.Equal(604, UnitUtil.abilityCols.Distinct(StringComparer.Ordinal).Count());
        Assert.Equal("SummonType", UnitUtil.abilityCols[0]);
        Assert.Equal("TraceMaxStackCountValue", UnitUtil.abilityCols[406]);
        Assert.Equal("KnockBackStunDurationValue", UnitUtil.abilityCols[412]);
        Assert.Equal("WeakenCriticalATKRate", UnitUtil.abilityCols[439]);
        Assert.Equal("TigerATKRate", UnitUtil.abilityCols[443]);
        Assert.Equal("StormAirATKRate", UnitUtil.abilityCols[460]);
        Assert.Equal("LegionnaireHitDamageRateValue", UnitUtil.abilityCols[461]);
        Assert.Equal("LegionFlagATKRate", UnitUtil.abilityCols[488]);
        Assert.Equal("KnightSynergy", UnitUtil.abilityCols[497]);
        Assert.Equal("VortexDamageRate", UnitUtil.abilityCols[498]);
        Assert.Equal("RaiderMarkMedalRateValue", UnitUtil.abilityCols[519]);
        Assert.Equal("MaxSummonCountValue", UnitUtil.abilityCols[528]);
        Assert.Equal("JumpAttackNoDelay", UnitUtil.abilityCols[531]);
        Assert.Equal("ChaseDistanceValue", UnitUtil.abilityCols[541]);
        Assert.Equal("CurseFieldSpiritMoveSpeedRate", UnitUtil.abilityCols[542]);
        Assert.Equal("BuffDurationAddValue", UnitUtil.abilityCols[557]);
        Assert.Equal("ActiveAATKPerSoulRateValue", UnitUtil.abilityCols[558]);
        Assert.Equal("TargetBuffRate", UnitUtil.abilityCols[577]);
        Assert.Equal("ReverseMoveDurationValue", UnitUtil.abilityCols[585]);
        Assert.Equal("FlagATKSpeedPerLevelRateValue", UnitUtil.abilityCols[^1]);
        // SetEquals ignores order and repeats, so it cannot replace the duplicate check above.
        Assert.True(UnitUtil.abilityColsHash.SetEquals(UnitUtil.abilityCols));
    }

    /// <summary>
    /// The end of the key's name decides: Rate multiplies by a percentage, Value and Bonus add, and
    /// a text is replaced. So 120 on a hero's 1 gives 1.2 and 150 on 200 gives 300, while
    /// TideATKRateValue ends in Value and gives 3 + 5 = 8. A hero without the key takes the number
    /// as it is, 120 and not 1.2.
    /// </summary>
    [Theory]
    [InlineData("""{ "MainStat": "ATKRate", "ATKRate": 120 }""", "{}", "ATKRate", "120")]
    [InlineData("""{ "MainStat": "ATKRate", "ATKRate": 120 }""", """{ "ATKRate": 1 }""", "ATKRate", "1.2")]
    [InlineData("""{ "BrandATKBonusRate": 150 }""", """{ "BrandATKBonusRate": 200 }""", "BrandATKBonusRate", "300")]
    [InlineData("""{ "TideATKRateValue": 5 }""", """{ "TideATKRateValue": 3 }""", "TideATKRateValue", "8")]
    [InlineData("""{ "CriticalRatioBonus": 4 }""", "{}", "CriticalRatioBonus", "4")]
    [InlineData("""{ "SummonType": "Wolf" }""", """{ "SummonType": "Bear" }""", "SummonType", "Wolf")]
    [InlineData("""{ "MainStat": "GoldBonus", "GoldBonus": 10 }""", """{ "GoldBonus": 5 }""", "GoldBonus", "15")]
    [InlineData("""{ "MainStat": "CriticalRatioBonus", "CriticalRatioBonus": 10 }""", "{}", "CriticalRatioBonus", "10")]
    [InlineData("""{ "MainStat": "ATKRate", "ATKRate": 150, "MainStat2": "CriticalATKBonus", "CriticalATKBonus": 20 }""", """{ "ATKRate": 1 }""", "CriticalATKBonus", "20")]
    [InlineData("""{ "Level": 3, "Name": "X" }""", "{}", "Level", "")]
    [InlineData("""{ "MainStat": "", "ATKSpeedBonus": 30 }""", "{}", "ATKSpeedBonus", "")]
    public void AnEntryFoldsByTheSuffixOfEachKey(string entry, string hero, string key, string expected)
    {
        var h = StatBed.Json(hero);

        UnitUtil.CalcAbility(h, StatBed.Json(entry), "Abilities");

        Assert.Equal(expected, h[key].ToString());
    }

    [Fact]
    public void EntriesAddUpAndTheLastTextWins()
    {
        var hero = StatBed.Json("{}");
        UnitUtil.CalcAbility(hero, StatBed.Json("""{ "MainStat": "CriticalATKBonus", "CriticalATKBonus": 10, "SummonType": "Wolf" }"""), "Abilities");
        UnitUtil.CalcAbility(hero, StatBed.Json("""{ "MainStat": "CriticalATKBonus", "CriticalATKBonus": 5, "SummonType": "Bear" }"""), "Abilities");

        Assert.Equal(15, hero["CriticalATKBonus"].GetDouble());
        Assert.Equal("Bear", hero["SummonType"].ToString());
    }

    /// <summary>
    /// 131 becomes 100 + log2(131 - 100 + 1) = 100 + log2(32) = 105. At the base value the
    /// logarithm is log2(1) = 0, so 100 stays 100.
    /// </summary>
    [Theory]
    [InlineData(false, 131, 131)]
    [InlineData(true, 131, 105)]
    [InlineData(true, 100, 100)]
    public void TheLogScaleAppliesOnlyWhileThePlayModeUsesIt(bool useLogScale, double value, double expectedPercent)
    {
        KVGame.session["PlayMode"]["UseLogScale"] = useLogScale;
        var hero = StatBed.Json("{}");

        UnitUtil.CalcAbility(hero, StatBed.Json($$"""{ "MainStat": "ATKRate", "ATKRate": {{value}} }"""), "Abilities");

        Assert.Equal(expectedPercent, hero["ATKRate"].GetDouble(), 9);
    }

    /// <summary>
    /// None of the three has a finite logarithm: 99 leads to log2(0), 20 to the logarithm of a
    /// negative number, and base 1 to a division by ln(1) = 0. The unscaled value is kept instead.
    /// </summary>
    [Theory]
    [InlineData("ATKRate", 99, 99)]
    [InlineData("ATKRate", 20, 20)]
    [InlineData("CriticalRatioBonus", 50, 50)]
    public void AValueTheLogCannotScaleIsKeptAndWarnedOnce(string key, double value, double expected)
    {
        KVGame.session["PlayMode"]["UseLogScale"] = true;
        using var log = LogCapture.Start();
        var entry = StatBed.Json($$"""{ "MainStat": "{{key}}", "{{key}}": {{value}} }""");
        var first = StatBed.Json("{}");
        var second = StatBed.Json("{}");

        UnitUtil.CalcAbility(first, entry, "Abilities");
        UnitUtil.CalcAbility(second, entry, "Abilities");

        Assert.Equal(expected, second[key].GetDouble(), 9);
        Assert.True(double.IsFinite(first[key].GetDouble()));
        Assert.Single(log.Lines, l => l.Level == "Warn" && l.Text.Contains(key, StringComparison.Ordinal));
    }

    /// <summary>
    /// The id stands in for the entry's key and Value holds the number, folded by the same suffix
    /// rule: 150 on a rate of 1 gives 1.5, while 150 on a hero without the rate stays 150.
    /// </summary>
    [Theory]
    [InlineData("GoldBonus", "{}", 10, "10")]
    [InlineData("ATKSpeedRate", """{ "ATKSpeedRate": 1 }""", 150, "1.5")]
    [InlineData("ATKSpeedRate", "{}", 150, "150")]
    [InlineData("SummonType", "{}", 7, "7")]
    public void APromotionBonusFoldsItsValueUnderItsId(string id, string hero, double value, string expected)
    {
        var h = StatBed.Json(hero);

        UnitUtil.SetPromoteCalc(h, StatBed.Json($$"""{ "Value": {{value}} }"""), id);

        Assert.Equal(expected, h[id].ToString());
    }

    [Fact]
    public void APromotionBonusTakesThePromotionsLogScale()
    {
        KVGame.session["PlayMode"]["UseLogScale"] = true;
        var hero = StatBed.Json("{}");

        // 99 gives 0 + log10(99 - 0 + 1) = 2. Only the Promotions group scales GoldBonus, so the
        // result also shows which group was read.
        UnitUtil.SetPromoteCalc(hero, StatBed.Json("""{ "Value": 99 }"""), "GoldBonus");

        Assert.Equal(2, hero["GoldBonus"].GetDouble(), 9);
    }

    [Fact]
    public void ActiveAbilityAndRelicEntriesAreCopiedAndOnlyALaterOneReplacesThem()
    {
        var hero = StatBed.Json("{}");
        var active = StatBed.Json("""{ "ActiveAAction": "Volley", "Name": "STR_A", "Level": 2 }""");
        UnitUtil.CalcAbility(hero, active, "Abilities");
        // This entry has no active ability, so the copy made by the pass before it must stay.
        UnitUtil.CalcAbility(hero, StatBed.Json("""{ "MainStat": "GoldBonus", "GoldBonus": 1 }"""), "Abilities");
        Assert.Equal(2, hero["ActiveAbility"]["Level"].GetInt());
        Assert.Equal("Volley", hero["ActiveAAction"].ToString());

        active["Level"] = 3;
        Assert.Equal(2, hero["ActiveAbility"]["Level"].GetInt());
        // The override flag lets an entry replace the copy even without an ActiveAAction. The
        // relic goes under a key of its own and leaves the ability as it is.
        UnitUtil.CalcAbility(hero, StatBed.Json("""{ "OverrideActiveAbility": "True", "Name": "STR_B", "Icon": "B" }"""), "Abilities");
        UnitUtil.CalcAbility(hero, StatBed.Json("""{ "ActiveRelicAction": "Spin", "Name": "STR_R" }"""), "Relics");

        Assert.Equal("STR_B", hero["ActiveAbility"]["Name"].ToString());
        Assert.Equal("B", hero["ActiveAbility"]["Icon"].ToString());
        Assert.Equal("STR_R", hero["ActiveRelic"]["Name"].ToString());
        Assert.Equal("Spin", hero["ActiveRelic"]["ActiveRelicAction"].ToString());
    }

    [Fact]
    public void ARelicCopiedAgainTakesTheEntrysValuesNowAndStaysACopyOfItsOwn()
    {
        var hero = StatBed.Json("{}");
        var relic = StatBed.Json("""{ "ActiveRelicAction": "Spin", "Name": "STR_R", "ActiveRelicChargeBonus": 70 }""");
        UnitUtil.CalcAbility(hero, relic, "Relics");

        relic["ActiveRelicChargeBonus"] = 90;
        UnitUtil.CalcAbility(hero, relic, "Relics");
        Assert.Equal(90, hero["ActiveRelic"]["ActiveRelicChargeBonus"].GetDouble());

        // Spoils only the hero's copy; the entry keeps its 90, from which the next pass restores
        // the copy.
        hero["ActiveRelic"]["ActiveRelicChargeBonus"] = 5;
        Assert.Equal(90, relic["ActiveRelicChargeBonus"].GetDouble());

        // A key new to the entry must reach the copy too, and the same pass puts the spoiled 5
        // back to 90.
        relic["RelicDurationValue"] = 6;
        UnitUtil.CalcAbility(hero, relic, "Relics");
        Assert.Equal(6, hero["ActiveRelic"]["RelicDurationValue"].GetDouble());
        Assert.Equal(90, hero["ActiveRelic"]["ActiveRelicChargeBonus"].GetDouble());
        Assert.Equal("STR_R", hero["ActiveRelic"]["Name"].ToString());
    }

    [Fact]
    public void AnActiveAbilityCopiedAgainTakesEveryChangeOfTheEntryOrOfItselfDownTheTree()
    {
        var hero = StatBed.Json("{}");
        var entry = StatBed.Json("""{ "ActiveAAction": "Volley", "Name": "STR_A", "Base": { "ActiveCountValue": 3, "Inner": { "X": 1 } } }""");
        UnitUtil.CalcAbility(hero, entry, "Abilities");
        UnitUtil.CalcAbility(hero, entry, "Abilities");
        Assert.Equal(1, hero["ActiveAbility"]["Base"]["Inner"]["X"].GetDouble());

        // The change lies two levels down, so comparing only the entry's top keys would miss it.
        entry["Base"]["Inner"]["X"] = 2;
        UnitUtil.CalcAbility(hero, entry, "Abilities");
        Assert.Equal(2, hero["ActiveAbility"]["Base"]["Inner"]["X"].GetDouble());

        // Now the entry is unchanged and the copy is not, so a pass has to notice changes on both
        // sides to bring 9 back to 3.
        hero["ActiveAbility"]["Base"]["ActiveCountValue"] = 9;
        UnitUtil.CalcAbility(hero, entry, "Abilities");
        Assert.Equal(3, hero["ActiveAbility"]["Base"]["ActiveCountValue"].GetDouble());

        hero["ActiveAbility"]["Name"] = false;
        UnitUtil.CalcAbility(hero, entry, "Abilities");
        Assert.Equal("STR_A", hero["ActiveAbility"]["Name"].ToString());

        // Two entries of the same shape take turns. The first has not changed since its last pass,
        // yet going back to it must replace Storm, so an unchanged entry alone is no reason to
        // skip the copy.
        var other = entry.Clone();
        other["ActiveAAction"] = "Storm";
        UnitUtil.CalcAbility(hero, other, "Abilities");
        Assert.Equal("Storm", hero["ActiveAbility"]["ActiveAAction"].ToString());
        UnitUtil.CalcAbility(hero, entry, "Abilities");
        Assert.Equal("Volley", hero["ActiveAbility"]["ActiveAAction"].ToString());
        Assert.Equal(2, hero["ActiveAbility"]["Base"]["Inner"]["X"].GetDouble());
    }

    /// <summary>
    /// StageHeroCheck holds the name of the key to list, and either flag, Learned or Checked, is
    /// enough to list it.
    /// </summary>
    [Theory]
    [InlineData("""{ "StageHeroCheck": "UsedOnce", "Learned": "True" }""", true)]
    [InlineData("""{ "StageHeroCheck": "UsedOnce", "Checked": "True" }""", true)]
    [InlineData("""{ "StageHeroCheck": "UsedOnce" }""", false)]
    public void ALearnedOrCheckedEntryAddsItsPerStageKey(string entry, bool listed)
    {
        var hero = StatBed.Json("{}");

        UnitUtil.CalcAbility(hero, StatBed.Json(entry), "Abilities");

        Assert.Equal(listed, hero["StageHeroCheck"].IsExistChild("UsedOnce"));
    }

    [Fact]
    public void ClearingAnEntryUndoesItsSummonActiveAndMainStatKeys()
    {
        var hero = StatBed.Json("""
            { "SummonType": "Wolf", "SummonDurationValue": 5, "SummonCountValue": 2, "ActiveAAction": "Volley", "ActiveAType": "A",
              "ActiveAATKRate": 180, "ActiveAChargeBonus": 4, "ActiveARangeValue": 3, "ActiveCountValue": 2,
              "GoldBonus": 10, "CriticalATKBonus": 5, "UsedOnce": "True", "Other": 1 }
            """);

        UnitUtil.InitAbility(hero, StatBed.Json("""
            { "SummonCountValue": 1, "ActiveAAction": "Volley", "MainStat": "GoldBonus", "MainStat2": "CriticalATKBonus", "StageHeroCheck": "UsedOnce" }
            """));

        // Comparing the whole list also shows what is gone: SummonType and SummonDurationValue,
        // though the entry names neither, the active ability's action and type, both main stats
        // and UsedOnce. The numbers that stay are reset, the rate to 100 and the others to 0, and
        // Other is untouched.
        Assert.Equal("ActiveAATKRate=100 ActiveAChargeBonus=0 ActiveARangeValue=0 ActiveCountValue=0 Other=1 SummonCountValue=0", StatBed.Keys(hero));
    }

    [Fact]
    public void ClearingAHeroDropsTheAwakenColumnsAndWhatEveryListSet()
    {
        // TideATKRateValue is removed outright, not lowered from 8 by the entry's 5. GoldBonus and
        // ATKBonus go because entries name them as MainStat, even without carrying a value for
        // them. Level stays although W1 has a Level too.
        var hero = StatBed.Json("""
            { "AwakenAbilities": { "W1": { "TideATKRateValue": 5, "Level": 1 } },
              "Abilities": { "A1": { "MainStat": "GoldBonus" } }, "CostumeStats": { "C1": { "MainStat": "ATKBonus" } },
              "TideATKRateValue": 8, "HexEffect": "Stone", "GoldBonus": 3, "ATKBonus": 4, "Level": 12 }
            """);

        UnitUtil.InitHeroAbility(hero);

        Assert.False(hero.IsExistChild("TideATKRateValue"));
        Assert.False(hero.IsExistChild("GoldBonus"));
        Assert.False(hero.IsExistChild("ATKBonus"));
        Assert.Equal("Stone", hero["HexEffect"].ToString());
        Assert.Equal(12, hero["Level"].GetInt());
    }
}
