using Glenspire.Battle.World.Buffs;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.Stats;

public static partial class UnitUtil
{
    private const string AbilityBreak = "AbilityBreak";
    private const string RaidUnusableSpace = "RaidUnusable";
    private static readonly string[] RelicLists = [HeroStatKeys.RelicStats, HeroStatKeys.RelicTraits];
    private const string RuneSetAbilsPrefix = "RuneSetAbils_";

    private static readonly string[] PercentBases =
    [
        "CompatibilityATKRate", "MeleeCompatibilityATKRate", "RangedCompatibilityATKRate", "MagicCompatibilityATKRate",
        "GroundATKRate", "AirATKRate", "SpiritATKRate", "PhysicalAttackATKRate", "MissileAttackATKRate",
    ];

    private static readonly (string Key, string Base)[] CopiedBases =
    [
        ("RangeValue", "RangeBase"), ("TowerRangeValue", "TowerRangeBase"), ("MinRangeValue", "MinRangeBase"), ("Splash", "SplashBase"),
    ];

    /// <summary>The hero lists cleared in the rebuild's clearing step, in its order (rune-set abilities and badges come from the data).</summary>
    private static readonly string[] ClearedLists =
    [
        HeroStatKeys.Abilities, HeroStatKeys.AwakenAbilities, HeroStatKeys.ExceedTraits, HeroStatKeys.RelicTraits,
        HeroStatKeys.RelicStats, HeroStatKeys.RuneStats,
    ];

    /// <summary>
    /// Rebuilds every derived stat column of a hero entity in place from its sources: the costs first, then every
    /// ability column and every entry's main stat is cleared and the bases restored ("ATKRate" and "ATKSpeedRate"
    /// at the factor 1, the attack-kind rates at 100, the ranges and splash copied from their bases), then the
    /// custom gear option, promotion bonuses, learned abilities, unlocked awaken abilities, active exceed traits,
    /// relic stats and traits, checked runes and rune-set abilities, enabled badges and acquired costumes are
    /// folded in that order, and last the stats that act on other stats. Entries that the server switched off for
    /// newer data bundles (session "AbilityBreak") and, in the clan raid, those listed in "RaidUnusable" are left
    /// out. Running it twice over the same sources gives the same keys. A missing entity or a plain value is left alone.
    /// </summary>
    public static void ValidateHeroEntity(KVEntity heroEntity)
    {
        if (!IsHero(heroEntity))
            return;
        var hero = heroEntity;
        RecalcGoldCost(hero);
        RecalcMedalCost(hero);

        // The columns are worked out from the hero's tree, the data rows and the session values the marks name: a
        // rebuild that changed nothing is not run again while none of those was written to.
        var marks = HeroRebuildMarks.Of(GameRuntime.Current);
        if (marks.Unchanged(hero))
            return;
        marks.Take(hero);
        try
        {
            RebuildColumns(hero);
        }
        finally
        {
            marks.Settle(hero);
        }
    }

    private static void RebuildColumns(KVEntity hero)
    {
        WipeColumns(hero);
        ClearEntries(hero);
        Delete(hero, "CriticalRatioBonus");
        Delete(hero, "TBMDurationValue");
        var details = hero[HeroStatKeys.CurrentPromotion]["Details"];
        // Walked in place: only the hero is written, not the details.
        foreach (var bonus in new KVLiveChildren(details))
            Delete(hero, bonus.ID!);

        SetBases(hero);
        CopyShotFromBind(hero);
        FoldSources(hero, details);
        ApplyStatsOnStats(hero);
    }

    /// <summary>
    /// Deletes every ability column the hero holds, in table order. Walking the hero's own keys finds them with one
    /// lookup each, far fewer than a lookup for every column of the table; a key's hash is the one its map keeps.
    /// </summary>
    private static void WipeColumns(KVEntity hero)
    {
        var found = StatEngineState.Current.ScratchColumns;
        found.Clear();
        if (hero is KVContainer { IsDetached: false } live)
        {
            // The keys alone are walked: no value node is made of a number or text the hero keeps inline.
            ref var map = ref live.Map;
            var slots = map.Slots;
            for (int i = slots.Next(-1); i < slots.Used; i = slots.Next(i))
            {
                if (ColumnHashes.Of(slots.Key(i), map.QuickHashAt(i)) is var index and >= 0)
                    found.Add(index);
            }
        }
        else
        {
            var children = new KVLiveChildren(hero).GetEnumerator();
            try
            {
                while (children.MoveNext())
                {
                    var key = children.CurrentKey;
                    if (ColumnHashes.Of(key, KVMap.QuickHash(key)) is var index and >= 0)
                        found.Add(index);
                }
            }
            finally
            {
                children.Dispose();
            }
        }
        found.Sort();
        foreach (var index in found)
            hero[abilityCols[index]] = null!;
        found.Clear();
    }

    private static void ClearEntries(KVEntity hero)
    {
        // Most heroes have no custom gear option: read without a placeholder.
        if (Child(hero, HeroStatKeys.CustomGearOption) is { } gear && IsHero(gear))
            InitAbility(hero, gear);
        foreach (var list in ClearedLists)
        {
            foreach (var entry in Entries(hero, list))
                InitAbility(hero, entry);
        }
        var heroId = Text(hero, UnitKeys.HeroID);
        foreach (var set in Containers(Child(KVSystem.GetEntities("RuneSets"), heroId)))
        {
            foreach (var entry in Containers(Child(KVSystem.GetEntities(HeroStatKeys.RuneSetAbils), set.ID!)))
                InitAbility(hero, entry);
        }
        foreach (var row in Containers(KVSystem.GetEntities("BadgeCommon")))
            InitAbility(hero, row);
        // Most heroes have no badges of their own: read without a placeholder.
        foreach (var row in Containers(Child(KVSystem.GetEntities("BadgeHero"), heroId)))
            InitAbility(hero, row);
        foreach (var entry in Entries(hero, HeroStatKeys.CostumeStats))
            InitAbility(hero, entry);
    }

    private static void SetBases(KVEntity hero)
    {
        KVInPlace.SetInt(hero, HeroStatKeys.ATKRate, 1);
        KVInPlace.SetInt(hero, "ATKBonus", 0);
        KVInPlace.SetInt(hero, HeroStatKeys.ATKSpeedRate, 1);
        KVInPlace.SetInt(hero, "ATKSpeedBonus", 0);
        KVInPlace.SetInt(hero, "CriticalATKBonus", 0);
        KVInPlace.SetInt(hero, "CriticalATKRate", 100);
        foreach (var (key, source) in CopiedBases)
            KVInPlace.Copy(hero, key, hero, source);
        foreach (var key in PercentBases)
            KVInPlace.SetInt(hero, key, 100);
    }

    private static void CopyShotFromBind(KVEntity hero)
    {
        if (!Has(hero, UnitKeys.UnitBind))
            return;
        var bind = KVSystem.GetEntity("UnitBinds", KVInPlace.Text(hero, UnitKeys.UnitBind));
        if (bind.IsValue)
            return;
        KVInPlace.Copy(hero, "Shoot", bind);
        KVInPlace.Copy(hero, "ShootSpeed", bind);
    }

    private static void FoldSources(KVEntity hero, KVEntity details)
    {
        var scales = new SourceScales();
        var checks = new EntryChecks();

        if (Child(hero, HeroStatKeys.CustomGearOption) is { } gear && IsHero(gear))
            Fold(hero, gear, scales.Gears);

        foreach (var bonus in Containers(details))
        {
            if (!checks.RaidUnusable("Promotions", bonus.ID!))
                Promote(hero, bonus, bonus.ID!, scales.Promotions);
        }

        foreach (var entry in Entries(hero, HeroStatKeys.Abilities))
        {
            if (Has(entry, HeroStatKeys.Learned) && !checks.Broken(entry.ID!) && !checks.RaidUnusable(HeroStatKeys.Abilities, entry.ID!))
                Fold(hero, entry, scales.Abilities);
        }

        // Walked only when the hero has awaken abilities: read without a placeholder.
        var awaken = Child(hero, HeroStatKeys.AwakenAbilities);
        List<KVEntity>? sets = null;
        foreach (var entry in Entries(hero, HeroStatKeys.AwakenAbilities))
        {
            sets ??= Has(hero, HeroStatKeys.AwakenAbilities) ? HeroUtil.AwakenSetsOf(Text(hero, UnitKeys.HeroID)) : [];
            var blocker = HeroUtil.CheckLockAwakenAbil(awaken!, sets, entry.ID!);
            if (IsHero(blocker))
                entry[HeroStatKeys.Locked] = WithoutLock(blocker);
            else
                KVInPlace.Clear(entry, HeroStatKeys.Locked);
            if (!Has(entry, HeroStatKeys.Locked) && !checks.Broken(entry.ID!) && !checks.RaidUnusable(HeroStatKeys.Abilities, entry.ID!))
                Fold(hero, entry, scales.Abilities);
        }

        foreach (var entry in Entries(hero, HeroStatKeys.ExceedTraits))
        {
            if (Has(entry, HeroStatKeys.Learned) && !checks.Broken(entry.ID!) && !checks.RaidUnusable(HeroStatKeys.Abilities, entry.ID!)
                && !Has(entry, "Lock") && Has(entry, "ActiveSlot"))
                Fold(hero, entry, scales.Abilities);
        }

        foreach (var list in RelicLists)
        {
            foreach (var entry in Entries(hero, list))
            {
                if (Has(entry, HeroStatKeys.Learned) && !checks.Broken(entry.ID!) && !checks.RaidUnusable("Relics", entry.ID!))
                    Fold(hero, entry, scales.Relics);
            }
        }

        foreach (var entry in Entries(hero, HeroStatKeys.RuneStats))
        {
            if (Has(entry, HeroStatKeys.Checked) && !checks.Broken(entry.ID!))
                Fold(hero, entry, scales.Runes);
        }

        var runeSet = KVInPlace.Text(hero, "RuneSet");
        foreach (var entry in Entries(hero, HeroStatKeys.RuneSetAbils))
        {
            // Rune-set ability ids repeat from set to set, so the server names them with their set.
            if (Has(entry, HeroStatKeys.Checked) && !checks.BrokenRuneSetAbil(runeSet, entry.ID!))
                Fold(hero, entry, scales.Runes);
        }

        foreach (var entry in Entries(hero, HeroStatKeys.BadgeStats))
        {
            if (!Has(entry, "Unabled") && !checks.Broken(entry.ID!))
                Fold(hero, entry, scales.Badges);
        }

        foreach (var entry in Entries(hero, HeroStatKeys.CostumeStats))
        {
            if (Has(entry, "Acquired") && !checks.Broken(entry.ID!))
                Fold(hero, entry, scales.Costumes);
        }
    }

    /// <summary>
    /// A copy of the blocking awaken ability without its own "Locked": two abilities that block each other would
    /// otherwise nest one more copy of each other into their locks on every rebuild.
    /// </summary>
    private static KVEntity WithoutLock(KVEntity blocker)
    {
        var copy = blocker.Clone();
        copy[HeroStatKeys.Locked] = false;
        return copy;
    }

    private static void ApplyStatsOnStats(KVEntity hero)
    {
        if (Has(hero, HeroStatKeys.ActiveAChargeBonus) && Has(hero, "ActiveAChargeBonusRate"))
            hero[HeroStatKeys.ActiveAChargeBonus] = hero[HeroStatKeys.ActiveAChargeBonus] * KVMath.ToKVRate(hero["ActiveAChargeBonusRate"]);
        if (Has(hero, "SplashValue"))
            hero["Splash"] = (hero["Splash"] + hero["SplashValue"])!;
        if (Has(hero, "RuneEffectRate"))
        {
            var effect = hero["RuneEffectRate"];
            foreach (var entry in Entries(hero, HeroStatKeys.RuneStats))
            {
                var k = Text(entry, HeroStatKeys.MainStat);
                if (k.Length == 0)
                    continue;
                if (k.EndsWith("Rate", StringComparison.Ordinal))
                    hero[k] = KVMath.ToKVRate(hero[k]) * Factor(effect);
                else
                    hero[k] = (hero[k] + entry[HeroStatKeys.Value] * (KVMath.ToKVRate(effect) - 1))!;
            }
        }
        if (Has(hero, "PassiveImmuned"))
            hero[UnitKeys.Immuned]["Passive"] = true;
    }

    /// <summary>The log-scale rows of the sources for one rebuild (all null while the play mode does not use the log scale).</summary>
    private readonly struct SourceScales
    {
        public readonly KVEntity? Gears;
        public readonly KVEntity? Promotions;
        public readonly KVEntity? Abilities;
        public readonly KVEntity? Relics;
        public readonly KVEntity? Runes;
        public readonly KVEntity? Badges;
        public readonly KVEntity? Costumes;

        public SourceScales()
        {
            if (!LogScale.IsOn)
                return;
            Gears = LogScaleRowOf("Gears");
            Promotions = LogScaleRowOf(PromotionsSource);
            Abilities = LogScaleRowOf(HeroStatKeys.Abilities);
            Relics = LogScaleRowOf("Relics");
            Runes = LogScaleRowOf("Runes");
            Badges = LogScaleRowOf("Badges");
            Costumes = LogScaleRowOf("Costumes");
        }
    }

    /// <summary>The version and clan-raid checks of one rebuild, read once from the session.</summary>
    private readonly struct EntryChecks
    {
        private readonly KVEntity? _breaks;
        private readonly bool _clanRaid;

        public EntryChecks()
        {
            var mode = ModeId;
            // Most sessions list no breaks: read without placeholders.
            var breaks = Child(Session, AbilityBreak) is { } all ? Child(all, mode) : null;
            _breaks = Utility.IsNullOrFalse(breaks) || breaks!.IsValue ? null : breaks;
            _clanRaid = mode == HeroStatKeys.ClanRaid;
        }

        /// <summary>Whether the server lists the key for this play mode with a break version newer than the loaded bundle.</summary>
        public bool Broken(string key) =>
            _breaks is not null && _breaks.IsExistChild(key) && _breaks[key] > Session["Configuration"]["BundleVersion"];

        /// <summary><see cref="Broken"/> of a rune-set ability, whose key names its set; the key is made only when some break is listed.</summary>
        public bool BrokenRuneSetAbil(string runeSet, string id) => _breaks is not null && Broken(RuneSetAbilsPrefix + runeSet + "_" + id);

        /// <summary>Whether the entry is left out of the clan raid by the data row "RaidUnusable".&lt;row&gt;.</summary>
        public bool RaidUnusable(string row, string id) =>
            _clanRaid && KVSystem.GetEntity(RaidUnusableSpace, row).IsExistChild(id);
    }
}
