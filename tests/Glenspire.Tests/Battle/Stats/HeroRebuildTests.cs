/*
 * Covers UnitUtil.ValidateHeroEntity, which rebuilds a hero's derived stats in place from its
 * promotions, abilities, traits, relics, runes, badges, costumes and unit bind. Each test fills a
 * hero view, rebuilds it and reads the folded stats; several then change the hero or the data
 * tables and rebuild again. A rebuild has to start from base values, since bonuses add up and
 * rates multiply, and leftovers would count twice. Play mode, bundle version and ability breaks
 * come from KVGame.session and must be set before the rebuild that should see them.
 */
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Testing;
using Glenspire.Tests.Framework;

namespace Glenspire.Tests.Battle.Stats;

public sealed class HeroRebuildTests : IDisposable
{
    /// <summary>
    /// Table rows that the heroes below refer to by name: the bind Bow, rune set S1 with its
    /// ability Fan, badge B1 and the awaken set of Archer. RaidUnusable lists entries that drop out
    /// in the clan raid and has no effect in the normal game.
    /// </summary>
    private const string Data = """
        "UnitBinds": { "Bow": { "Shoot": "Arrow", "ShootSpeed": 300 } },
        "RuneSets": { "Archer": { "S1": "True" } },
        "RuneSetAbils": { "S1": { "Fan": { "MainStat": "SplashValue" } } },
        "BadgeHero": { "Archer": { "B1": { "MainStat": "MedalBonus" } } },
        "AwakenSets": { "Awaken_Archer": { "Big": "True", "Small": "True" } },
        "AwakenAbils": { "Big": { "Type": "Special", "Grade": 2 }, "Small": { "Type": "Special", "Grade": 1 } },
        "RaidUnusable": { "Promotions": { "AirATKRate": "True" }, "Abilities": { "A1": "True" }, "Relics": { "R1": "True" } }
        """;

    /// <summary>A hero with an entry in every source, applying and not applying ones side by side.</summary>
    private const string FullHero = """
        { "HeroID": "Archer", "RuneSet": "S1", "UnitBind": "Bow", "RangeBase": 40, "TowerRangeBase": 60, "MinRangeBase": 5, "SplashBase": 2,
          "CustomGearOption": { "MainStat": "GoldBonus", "GoldBonus": 5 },
          "CurrentPromotion": { "Details": { "ATKRate": { "Value": 120 }, "AirATKRate": { "Value": 150 } } },
          "Abilities": {
            "A1": { "Learned": "True", "MainStat": "ATKRate", "ATKRate": 150 },
            "A2": { "MainStat": "CriticalATKBonus", "CriticalATKBonus": 99 } },
          "AwakenAbilities": { "W1": { "MainStat": "TideATKRateValue", "TideATKRateValue": 4 } },
          "ExceedTraits": {
            "E1": { "Learned": "True", "ActiveSlot": 1, "MainStat": "CriticalRatioBonus", "CriticalRatioBonus": 3, "PassiveImmuned": "True" },
            "E2": { "Learned": "True", "MainStat": "SplashValue", "SplashValue": 9 } },
          "RelicStats": { "R1": { "Learned": "True", "MainStat": "ATKBonus", "ATKBonus": 10 } },
          "RelicTraits": {
            "T1": { "Learned": "True", "MainStat": "ATKSpeedBonus", "ATKSpeedBonus": 20 },
            "T2": { "Learned": "True", "MainStat": "RuneEffectRate", "RuneEffectRate": 120 } },
          "RuneStats": {
            "U1": { "Checked": "True", "MainStat": "ATKRate", "ATKRate": 110, "Value": 110 },
            "U2": { "MainStat": "CriticalATKBonus", "CriticalATKBonus": 50, "Value": 50 } },
          "RuneSetAbils": { "Fan": { "Checked": "True", "MainStat": "SplashValue", "SplashValue": 1 } },
          "BadgeStats": {
            "B1": { "MainStat": "MedalBonus", "MedalBonus": 2 },
            "B2": { "Unabled": "True", "MainStat": "MedalBonus", "MedalBonus": 100 } },
          "CostumeStats": {
            "C1": { "Acquired": "True", "MainStat": "ActiveAChargeBonus", "ActiveAChargeBonus": 10, "MainStat2": "ActiveAChargeBonusRate", "ActiveAChargeBonusRate": 150 },
            "C2": { "MainStat": "GoldBonus", "GoldBonus": 1000 } } }
        """;

    /// <summary>A hero with two awaken abilities of one special type, so the one of higher grade blocks the other.</summary>
    private const string AwakenedHero = """
        { "HeroID": "Archer", "AwakenAbilities": {
            "Big": { "Type": "Special", "MainStat": "GoldBonus", "GoldBonus": 10 },
            "Small": { "Type": "Special", "MainStat": "MedalBonus", "MedalBonus": 3 } } }
        """;

    private readonly StatBed _bed = new(spaces: Data);

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The rebuild writes into the entity it is given, so the returned hero is the live view, and a
    /// test can edit it and validate it again.
    /// </summary>
    private static KVEntity Rebuilt(string json)
    {
        var hero = StatBed.View("Archer", json);
        UnitUtil.ValidateHeroEntity(hero);
        return hero;
    }

    /// <summary>
    /// ATKRate multiplies promotion 120, ability 150 and rune 110 as factors; the relic trait's
    /// rune effect of 120 lifts the rune to 132, so 1.2 * 1.5 * 1.32 = 2.376. Splash is the base 2
    /// plus 1 from the rune set ability. The costume's second stat scales its first: 10 * 1.5 = 15.
    /// CriticalATKBonus is 10, the rune effect's share of the unchecked rune's 50, while the
    /// unlearned ability's 99 is left out. ATKRate and ATKSpeedRate are kept as factors around 1,
    /// the other rates as percentages around 100.
    /// </summary>
    [Theory]
    [InlineData("ATKRate", 2.376)]
    [InlineData("AirATKRate", 150)]
    [InlineData("GoldBonus", 5)]
    [InlineData("TideATKRateValue", 4)]
    [InlineData("CriticalRatioBonus", 3)]
    [InlineData("Splash", 3)]
    [InlineData("ATKBonus", 10)]
    [InlineData("ATKSpeedBonus", 20)]
    [InlineData("MedalBonus", 2)]
    [InlineData("ActiveAChargeBonus", 15)]
    [InlineData("CriticalATKBonus", 10)]
    [InlineData("CriticalATKRate", 100)]
    [InlineData("GroundATKRate", 100)]
    [InlineData("ATKSpeedRate", 1)]
    [InlineData("RangeValue", 40)]
    [InlineData("TowerRangeValue", 60)]
    [InlineData("MinRangeValue", 5)]
    [InlineData("ShootSpeed", 300)]
    public void EverySourceFoldsInWhenItsEntriesApply(string key, double expected)
    {
        var hero = Rebuilt(FullHero);

        Assert.Equal(expected, hero[key].GetDouble(), 9);
    }

    [Fact]
    public void FlagsOnlyEverAddAndTheShotComesFromTheBind()
    {
        var hero = Rebuilt(FullHero);

        // PassiveImmuned on a trait arrives on the hero as the Passive entry below Immuned.
        Assert.Equal("True", hero["Immuned"]["Passive"].ToString());
        Assert.Equal("Arrow", hero["Shoot"].ToString());
        // Trait E2 is learned but has no ActiveSlot, so its 9 stays out and only the rune set
        // ability's 1 counts.
        Assert.Equal(1, hero["SplashValue"].GetDouble());
    }

    /// <summary>
    /// Without a reset between rebuilds, ATKRate would be multiplied by 2.376 again and the bonuses
    /// would grow. Keys are sorted before comparing, so a different insertion order does not fail
    /// the test.
    /// </summary>
    [Fact]
    public void RebuildingAgainGivesTheSameEntity()
    {
        var hero = Rebuilt(FullHero);
        var once = JsonLoader.SaveToJsonNoIndent(hero, sort: true);

        UnitUtil.ValidateHeroEntity(hero);
        UnitUtil.ValidateHeroEntity(hero);

        Assert.Equal(once, JsonLoader.SaveToJsonNoIndent(hero, sort: true));
    }

    [Fact]
    public void ARebuildFoldsAnEntryAsItStandsAfterItsKeysOrValuesChange()
    {
        var hero = Rebuilt(FullHero);
        var entry = hero["Abilities"]["A1"];
        Assert.False(hero.IsExistChild("HitSkill"));

        // Text values are copied rather than summed, and their target differs by key: HitSkill
        // lands on the hero itself, ActiveAAction below ActiveAbility.
        entry["HitSkill"] = "Burn";
        entry["ActiveAAction"] = "Volley";
        UnitUtil.ValidateHeroEntity(hero);
        Assert.Equal("Burn", hero["HitSkill"].ToString());
        Assert.Equal("Volley", hero["ActiveAbility"]["ActiveAAction"].ToString());

        entry["HitSkill"] = "Freeze";
        entry["ATKRate"] = 200;
        UnitUtil.ValidateHeroEntity(hero);
        Assert.Equal("Freeze", hero["HitSkill"].ToString());
        // The ability's factor is now 2 instead of 1.5: 1.2 * 2 * 1.32 = 3.168.
        Assert.Equal(3.168, hero["ATKRate"].GetDouble(), 6);

        // Clearing the key on the entry must also clear the copy an earlier rebuild left on the
        // hero. Changing MainStat switches which value is folded: the entry still holds ATKRate
        // 200, but only its GoldBonus 7 counts, on top of the gear's 5, and ATKRate falls to 1.2 *
        // 1.32 = 1.584.
        entry["HitSkill"] = null!;
        entry["MainStat"] = "GoldBonus";
        entry["GoldBonus"] = 7;
        UnitUtil.ValidateHeroEntity(hero);
        Assert.False(hero.IsExistChild("HitSkill"));
        Assert.Equal(12, hero["GoldBonus"].GetDouble());
        Assert.Equal(1.584, hero["ATKRate"].GetDouble(), 6);
    }

    [Fact]
    public void AHeroWithoutSourcesKeepsOnlyTheBaseValuesAndItsCosts()
    {
        // SummonType and TideATKRateValue are given on the hero itself, with no source behind
        // them. The rebuild treats them as leftovers of derived stats and removes them, while
        // RangeBase and Level, which are inputs, survive.
        var hero = Rebuilt("""{ "HeroID": "Archer", "RangeBase": 40, "SummonType": "Wolf", "TideATKRateValue": 3, "Level": 1 }""");

        Assert.Equal(
            "ATKBonus=0 ATKRate=1 ATKSpeedBonus=0 ATKSpeedRate=1 AirATKRate=100 CompatibilityATKRate=100 Cost=0 CriticalATKBonus=0 "
            + "CriticalATKRate=100 GroundATKRate=100 HeroID=Archer Level=1 MagicCompatibilityATKRate=100 MeleeCompatibilityATKRate=100 "
            + "MissileAttackATKRate=100 PhysicalAttackATKRate=100 RangeBase=40 RangeValue=40 RangedCompatibilityATKRate=100 RankUpCost=0 "
            + "SpiritATKRate=100",
            StatBed.Keys(hero));
    }

    /// <summary>
    /// A break takes effect when its version is greater than the bundle version: 5 against 5 keeps
    /// the ability, 6 against 5 drops it and ATKRate stays at 1. A break on another key leaves this
    /// ability alone.
    /// </summary>
    [Theory]
    [InlineData("NormalGame", "A1", 5, 1.5)]
    [InlineData("NormalGame", "A1", 6, 1)]
    [InlineData("ClanRaid", "A1", 5, 1.5)]
    [InlineData("NormalGame", "Other", 9, 1.5)]
    public void AnAbilityTheServerBreaksForNewerBundlesIsLeftOut(string breakMode, string breakKey, int breakVersion, double atkRate)
    {
        KVGame.session["PlayMode"]["Mode"] = "NormalGame";
        KVGame.session["Configuration"]["BundleVersion"] = 5;
        KVGame.session["AbilityBreak"][breakMode][breakKey] = breakVersion;

        var hero = Rebuilt("""{ "HeroID": "Archer", "Abilities": { "A1": { "Learned": "True", "MainStat": "ATKRate", "ATKRate": 150 } } }""");

        Assert.Equal(atkRate, hero["ATKRate"].GetDouble(), 9);
    }

    /// <summary>
    /// A rune set ability is looked up as RuneSetAbils_set_ability. A break on the bare name Fan,
    /// or on the same ability in set S2, must not touch the one from S1.
    /// </summary>
    [Theory]
    [InlineData("Fan", 1)]
    [InlineData("RuneSetAbils_S1_Fan", 0)]
    [InlineData("RuneSetAbils_S2_Fan", 1)]
    public void ARuneSetAbilityBreaksOnlyUnderItsSetQualifiedKey(string breakKey, double splashValue)
    {
        KVGame.session["PlayMode"]["Mode"] = "NormalGame";
        KVGame.session["Configuration"]["BundleVersion"] = 5;
        KVGame.session["AbilityBreak"]["NormalGame"][breakKey] = 6;

        var hero = Rebuilt("""{ "HeroID": "Archer", "RuneSet": "S1", "RuneSetAbils": { "Fan": { "Checked": "True", "MainStat": "SplashValue", "SplashValue": 1 } } }""");

        Assert.Equal(splashValue, hero["SplashValue"].GetDouble());
    }

    /// <summary>
    /// In the raid, promotion AirATKRate, ability A1 and relic R1 are unusable, so AirATKRate
    /// returns to its start value 100, ATKRate loses the factor 1.5 and ATKBonus is 0. Rune set and
    /// badge stats stay, as do the other promotions. The normal game reads the same hero without
    /// these exclusions.
    /// </summary>
    [Theory]
    [InlineData("ClanRaid", "AirATKRate", 100)]
    [InlineData("ClanRaid", "ATKRate", 2.376 / 1.5)]
    [InlineData("ClanRaid", "ATKBonus", 0)]
    [InlineData("ClanRaid", "Splash", 3)]
    [InlineData("ClanRaid", "MedalBonus", 2)]
    [InlineData("NormalGame", "AirATKRate", 150)]
    [InlineData("NormalGame", "ATKBonus", 10)]
    public void TheClanRaidLeavesOutItsUnusablePromotionsAbilitiesAndRelicsOnly(string mode, string key, double expected)
    {
        KVGame.session["PlayMode"]["Mode"] = mode;

        var hero = Rebuilt(FullHero);

        Assert.Equal(expected, hero[key].GetDouble(), 9);
    }

    [Fact]
    public void AnAwakenAbilityBlockedByAnotherIsLockedUntilTheBlockGoesAway()
    {
        var hero = Rebuilt(AwakenedHero);

        // While both abilities are owned, Big carries a Locked entry naming the type they share,
        // and neither bonus reaches the hero.
        Assert.Equal("Special", hero["AwakenAbilities"]["Big"]["Locked"]["Type"].ToString());
        Assert.False(hero.IsExistChild("GoldBonus"));
        Assert.False(hero.IsExistChild("MedalBonus"));

        // Writing false takes the blocking ability out of play. The Locked entry was written by an
        // earlier rebuild, so a later one has to remove it again for the bonus of 10 to return.
        hero["AwakenAbilities"]["Small"] = false;
        UnitUtil.ValidateHeroEntity(hero);
        UnitUtil.ValidateHeroEntity(hero);

        Assert.False(hero["AwakenAbilities"]["Big"].IsExistChild("Locked"));
        Assert.Equal(10, hero["GoldBonus"].GetDouble());
    }

    [Fact]
    public void AnAwakenSetTheDataLosesOrRegainsAfterARebuildDecidesTheNextRebuild()
    {
        var sets = KVSystem.GetEntities("AwakenSets");
        // The clone is taken before the row is cleared, so the same content can be put back later
        // in the test.
        var archer = sets["Awaken_Archer"].Clone();
        sets["Awaken_Archer"] = null!;
        var hero = Rebuilt(AwakenedHero);

        // With no awaken set for the hero in the data, nothing blocks Big, although Small is still
        // owned.
        Assert.False(hero["AwakenAbilities"]["Big"].IsExistChild("Locked"));
        Assert.Equal(10, hero["GoldBonus"].GetDouble());

        // The hero has already been rebuilt without the set, so this fails if a rebuild relies on
        // a remembered lookup instead of the current table.
        sets["Awaken_Archer"] = archer;
        UnitUtil.ValidateHeroEntity(hero);

        Assert.Equal("Special", hero["AwakenAbilities"]["Big"]["Locked"]["Type"].ToString());
        Assert.False(hero.IsExistChild("GoldBonus"));
    }

    /// <summary>
    /// The rune effect's surplus of 20 percent is granted whether or not a rune is checked; the
    /// rune's own value needs the check. Unchecked U gives 50 * 0.2 = 10, and checked V gives 150 *
    /// 1.2 = 180, a factor of 1.8.
    /// </summary>
    [Fact]
    public void AnUncheckedRuneStillTakesItsShareOfTheRuneEffect()
    {
        var hero = Rebuilt("""
            { "HeroID": "Archer", "RelicTraits": { "T": { "Learned": "True", "MainStat": "RuneEffectRate", "RuneEffectRate": 120 } },
              "RuneStats": { "U": { "MainStat": "CriticalATKBonus", "CriticalATKBonus": 50, "Value": 50 },
                             "V": { "Checked": "True", "MainStat": "ATKRate", "ATKRate": 150, "Value": 150 } } }
            """);

        Assert.Equal(10, hero["CriticalATKBonus"].GetDouble(), 9);
        Assert.Equal(1.8, hero["ATKRate"].GetDouble(), 9);
    }

    [Fact]
    public void APlainValueOrAMissingHeroIsLeftAlone()
    {
        KVGame.session["HeroesView"]["Odd"] = 5;

        UnitUtil.ValidateHeroEntity(KVGame.session["HeroesView"]["Odd"]);
        UnitUtil.ValidateHeroEntity(KVGame.session["HeroesView"]["None"]);

        Assert.Equal(5, KVGame.session["HeroesView"]["Odd"].GetInt());
        // Looking up and validating a missing hero must not create an entry for it in the view.
        Assert.False(KVGame.session["HeroesView"].IsExistChild("None"));
    }
}
