using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Testing;

namespace Glenspire.Tests.Heroes;

/// <summary>
/// Our data gives every hero but the tapping hero the rows it needs to grow (promotions, badge, looks, an awaken pack,
/// exceed traits, rune sets and a relic), and each family the awakenings, relic traits and exceed traits its code reads.
/// A hero added without its rows, or a row a family needs that goes missing, fails here.
/// </summary>
public sealed class HeroGrowthDataTests : IDisposable
{
    private readonly HeadlessGame _game = new(ShippedData.Boot);

    public HeroGrowthDataTests() => _game.MakeCurrent();

    public void Dispose() => _game.Dispose();

    private static bool Rows(KVEntity e) => e.IsExist() && !e.IsValue && e.Any(c => !c.IsValue);

    private static IEnumerable<string> GrowingHeroes() =>
        KVSystem.GetEntities("Heroes").Where(h => !h.IsValue && h["Type"].ToString() != "Click").Select(h => h.ID!);

    /// <summary>The hero's awaken packs: the "AwakenSets" rows whose id contains its id.</summary>
    private static List<KVEntity> Packs(string hero) =>
        KVSystem.GetEntities("AwakenSets").Where(p => !p.IsValue && p.ID!.Contains(hero, StringComparison.Ordinal)).ToList();

    /// <summary>The hero's relic: the "Relics" row its "RelicBind" names, bound back to it.</summary>
    private static KVEntity Relic(string hero)
    {
        var relic = KVSystem.GetEntity("Relics", KVSystem.GetEntity("Heroes", hero)["RelicBind"].ToString());
        return relic.IsExist() && relic["HeroBind"].ToString() == hero ? relic : KVEntity.Empty;
    }

    /// <summary>The per-hero spaces the hero screens, the stat engine and the local server read, each with what a hero's row must hold.</summary>
    private static bool HasItsRow(string space, string hero)
    {
        switch (space)
        {
            case "Promotions":
                return Rows(KVSystem.GetEntity("Promotions", hero)) && KVSystem.GetEntity("Promotions", hero)["1"].IsExistChild("ATKRate");
            case "BadgeHero":
                return Rows(KVSystem.GetEntity("BadgeHero", hero));
            case "Costumes":
                var basic = KVSystem.GetEntity("Costumes", hero)["Basic"];
                return basic.IsExistChild("Icon") && basic.IsExistChild("UnitBind") && KVSystem.GetEntity("Costumes", hero)["Awaken"].IsExist();
            case "AwakenSets":
                // Every ability of every pack has its row and a draw weight, so a draw can fill a slot.
                var packs = Packs(hero);
                return packs.Count > 0 && packs.All(p => p.All(a => KVSystem.GetEntity("AwakenAbils", a.ID!).IsExistChild("MaxLevel")
                    && KVSystem.GetEntity("AwakenRatio", p.ID!)[a.ID!].IsExistChild("Ratio")));
            case "ExceedTraits":
                return Rows(KVSystem.GetEntity("ExceedTraits", hero));
            case "RuneSets":
                // Three slots of known rune types and the set's abilities.
                var sets = KVSystem.GetEntity("RuneSets", hero);
                return Rows(sets) && sets.Where(s => !s.IsValue).All(s =>
                    new[] { "Rune1", "Rune2", "Rune3" }.All(k => KVSystem.GetEntity("RuneTypes", s[k].ToString()).IsExist())
                    && Rows(KVSystem.GetEntity("RuneSetAbils", s.ID!)));
            case "Relics":
                return Rows(Relic(hero)["Stats"]);
            case "LeaderBonus":
                // The leader bonus its "LeaderBonusBind" names: a boost type, a base bonus and its two texts.
                var leader = KVSystem.GetEntity("LeaderBonus", KVSystem.GetEntity("Heroes", hero)["LeaderBonusBind"].ToString());
                return leader.IsExistChild("Type") && leader["BaseBonus"].GetDouble() > 0
                    && leader.IsExistChild("ShortDescEffect") && leader.IsExistChild("Desc");
            default:
                throw new ArgumentException(space);
        }
    }

    [Theory]
    [InlineData("Promotions")]
    [InlineData("BadgeHero")]
    [InlineData("Costumes")]
    [InlineData("AwakenSets")]
    [InlineData("ExceedTraits")]
    [InlineData("RuneSets")]
    [InlineData("Relics")]
    [InlineData("LeaderBonus")]
    public void EveryHeroButTheTappingHeroHasItsRowInTheSpace(string space)
    {
        var heroes = GrowingHeroes().ToList();
        Assert.Contains("Valkyrie", heroes);
        Assert.DoesNotContain("Fighter", heroes);

        Assert.DoesNotContain(heroes, h => !HasItsRow(space, h));
    }

    /// <summary>Whether the row sets the key: as its main stat, as its second main stat or as a column of its own.</summary>
    private static bool Sets(KVEntity row, string key) =>
        row["MainStat"].ToString() == key || row["MainStat2"].ToString() == key || row.IsExistChild(key);

    /// <summary>The shipped rows that can put keys on the hero: its packs' awaken abilities, its relic's stats and traits, its exceed traits.</summary>
    private static IEnumerable<(string Kind, string ID, KVEntity Row)> SourcesOf(string hero)
    {
        foreach (var pack in Packs(hero))
        {
            foreach (var ability in pack)
                yield return ("awakening", ability.ID!, KVSystem.GetEntity("AwakenAbils", ability.ID!));
        }
        var relic = Relic(hero);
        foreach (var part in new[] { "Stats", "Traits" })
        {
            foreach (var entry in relic[part].Where(e => !e.IsValue))
                yield return ("relic", entry.ID!, entry);
        }
        foreach (var trait in KVSystem.GetEntity("ExceedTraits", hero).Where(e => !e.IsValue))
            yield return ("exceed", trait.ID!, trait);
    }

    /// <summary>
    /// The keys that switch a family's awakenings, relic traits and exceed traits on, as the family's code reads them
    /// from the hero; each is the one kind of row that sets it. Rows the code names by id (its buffs' owner checks)
    /// are listed by their id.
    /// </summary>
    public static TheoryData<string, string, string> FamilyKeys => new()
    {
        { "Archer", "awakening", "Awaken_Archer_SingleTargetATKSpeed1" }, { "Archer", "awakening", "SingleTargetATKSpeedRate" },
        { "Bard", "awakening", "Awaken_Bard_SilenceRange1" },
        { "FrostMage", "awakening", "Awaken_FrostMage_ElementalMaster1" }, { "FrostMage", "awakening", "SynergyHero1" },
        { "Legion", "awakening", "Awaken_Legion_FlagATKRate1" }, { "Legion", "awakening", "Awaken_Legion_GlobalSummonATK1" },
        { "Legion", "awakening", "GlobalSummonATKRate" },
        { "Librarian", "awakening", "Awaken_Librarian_CrowdIntLevel1" }, { "Librarian", "awakening", "CrowdIntLevelValue" },
        { "Librarian", "awakening", "Awaken_Librarian_LogicalDistortionAura1" }, { "Librarian", "awakening", "BuffDistortedLogicLevelBookRate" },
        { "Librarian", "exceed", "ExceedHeroLevelAddValue" }, { "Librarian", "relic", "PerfectSeizeDamageRate" },
        { "PlagueDoctor", "awakening", "Awaken_PlagueDoctor_PassivePoison1" },
        { "Puppet", "awakening", "Awaken_Puppet_JokerType1" }, { "Puppet", "awakening", "ChangeATKType" },
        { "Puppet", "awakening", "SameTypeMonsterATKRateValue" }, { "Puppet", "awakening", "ConfusionATKRate" },
        { "Queen", "awakening", "Awaken_Queen_VassalCall1" }, { "Queen", "awakening", "Awaken_Queen_MonkSynergy1" },
        { "Queen", "awakening", "CallRangeATKRate" }, { "Queen", "awakening", "MultiAttackStackATKRate" },
        { "Queen", "exceed", "Queen10" }, { "Queen", "exceed", "QueenDignityATKRate" },
        { "Paladin", "awakening", "Awaken_Paladin_MobileActiveAura1" },
        { "Paladin", "exceed", "Paladin08" }, { "Paladin", "exceed", "GlobalPhysicalAttackATKRate" },
        { "Paladin", "exceed", "Paladin10" }, { "Paladin", "exceed", "MobileActiveAuraATKRate" },
        { "Onmyoji", "awakening", "KillRangeValue" }, { "Onmyoji", "exceed", "AnySynergyHeroATKRate" },
        { "Ninja", "exceed", "ExceedTraitBleedATKRate" },
        { "Elf", "relic", "MaxMarbleCountValue" }, { "Elf", "relic", "MarbleATKRate" },
        { "FortuneTeller", "relic", "RelicTargetCountValue" },
        { "Scout", "relic", "PatrolLevelValue" },
        { "Tamer", "awakening", "Awaken_Tamer_BearType1" }, { "Tamer", "awakening", "BearRefreshCheck" }, { "Tamer", "awakening", "BearGlobalATKRate" },
        { "Tamer", "awakening", "BearActiveAATKRate" },
        { "Tamer", "awakening", "Awaken_Tamer_WolfType1" }, { "Tamer", "awakening", "WolfRefreshCheck" }, { "Tamer", "awakening", "WolfATKRate" },
        { "Tamer", "awakening", "WolfActiveBuffATKRate" }, { "Tamer", "awakening", "EagleRefreshCheck" },
        { "Tinker", "awakening", "Awaken_Tinker_SlowTurret1" },
        { "Valkyrie", "awakening", "Awaken_Valkyrie_CallChampion1" }, { "Valkyrie", "awakening", "ChampionShareValkyrieRuneEffect" },
        { "Samurai", "awakening", "SynergyHero1" }, { "Samurai", "awakening", "RevengeATKRate" },
        { "Scout", "awakening", "StageSkipMaxStageValue" }, { "Sniper", "awakening", "ScoutAddATKRate" },
        { "Striker", "awakening", "Combo4BuffRate" }, { "Necromancer", "awakening", "KillBuffATKRate" },
        { "Miner", "awakening", "MiningDamageRate" }, { "Miner", "awakening", "AttackStackCount" },
        { "Miner", "awakening", "WedgeMaxStackCountValue" }, { "Miner", "awakening", "ManaStoneDamageRateValue" },
        { "Monk", "awakening", "BrandHitATKRate" }, { "HawkRider", "awakening", "HurtRatioValue" },
        { "Onmyoji", "awakening", "RestrictATKPerCountBonus" }, { "Paladin", "awakening", "ActiveAuraRetributionATKRate" },
        { "Queen", "awakening", "ImperiumATKRateValue" }, { "Queen", "awakening", "ActiveAATKAddRate" },
        { "Queen", "awakening", "CallMoveHoldingATKRate" },
        { "Lancer", "awakening", "FullWeakenRemainRatio" }, { "Lancer", "awakening", "ExplosionSpearWeakenDurationAddValue" },
        { "Paladin", "awakening", "ActiveAuraAllyCountATKRate" }, { "Paladin", "awakening", "ActiveAuraCountAllyMinValue" },
        { "Pirate", "awakening", "FlagTotalATKRateValue" }, { "Pirate", "awakening", "FlagCriticalATKRate" },
        { "Witch", "relic", "RelicTraits_Witch01" }, { "Witch", "relic", "HalloweenMaxEssenceValue" },
        { "Witch", "relic", "HalloweenExtractsAir" }, { "Witch", "relic", "HalloweenExtractsMagic" },
    };

    [Theory]
    [MemberData(nameof(FamilyKeys))]
    public void EachKeyAFamilyReadsIsSetByOneOfItsHerosShippedRows(string hero, string kind, string key)
    {
        var sources = SourcesOf(hero).Where(s => s.Kind == kind).ToList();

        Assert.Contains(sources, s => s.ID == key || Sets(s.Row, key));
    }

    [Fact]
    public void TheScoutsRelicListsThePatrolBoostsItsLevelsSwitchOn()
    {
        var patrol = Relic("Scout")["ScoutPatrolInfos"];
        var levels = Relic("Scout")["Traits"].Where(t => t["MainStat"].ToString() == "PatrolLevelValue").Sum(t => t["BaseRate"].GetDouble());

        Assert.NotEmpty(patrol);
        Assert.All(patrol, info => Assert.True(info["RequirePatrolLevel"].GetDouble() <= levels, info.ID + " is out of the relic's reach"));
        Assert.Equal(patrol.Count(), patrol.Select(i => i["CheckActive"].ToString()).Distinct().Count());
    }
}
