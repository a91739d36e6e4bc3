namespace Glenspire.Progression.Boosts;

/// <summary>What a change of a boost type's entries refreshes (<see cref="GlobalBuffManager.RecalcBuff"/>).</summary>
public enum BoostFamily
{
    /// <summary>"GlobalBoost".&lt;type&gt; = the product of the active entries (100 with none).</summary>
    Rate,

    /// <summary>"GlobalBoost".&lt;type&gt; = the sum of the active entries (deleted with none).</summary>
    Sum,

    /// <summary>"Recalc".&lt;type&gt; is raised for the stat engine, which reads the entries itself.</summary>
    Stat,

    /// <summary>Nothing: the consumers read the entries when they use them.</summary>
    Passive,

    /// <summary>The sum under the season event's "Setting"."Type" of its "SeasonEvent" row, then the season events are refreshed.</summary>
    SeasonEvent,

    /// <summary>The sum under "Setting"."Type" + "Reward" of the first "SeasonEvent" row whose "Setting"."ShowHotTimeBuff" names the type.</summary>
    SeasonReward,

    /// <summary>The sum, and only when it changed every hero view is rebuilt.</summary>
    HeroLevelCap,

    /// <summary>The sum, then the mimic scrolls are recounted.</summary>
    MimicScrolls,

    /// <summary>The sum, then the gear dungeon keys' charge time.</summary>
    GearDungeonKeys,

    /// <summary>The sum, then the player skills.</summary>
    SkillDuration,

    /// <summary>The sum, then the clan raid keys' charge time.</summary>
    ClanRaidKeys,

    /// <summary>The sum, then every hero's leader bonus and the line-up's leader.</summary>
    LeaderBonus,

    /// <summary>The sum, then the gear.</summary>
    GearPower,

    /// <summary>The hero views are synced (not rebuilt); nothing is written.</summary>
    AwakenAbilRateUp,
}

/// <summary>The boost types by the family that recalculates them; a name that is not listed is recalculated by none.</summary>
public static class BoostFamilies
{
    /// <summary>The names of each family.</summary>
    public static readonly IReadOnlyDictionary<BoostFamily, string[]> Names = new Dictionary<BoostFamily, string[]>
    {
        [BoostFamily.Rate] =
        [
            "ATKFlagRate", "AirATKRate", "AwakenDungeonATKRate", "BossATKRate", "BossHPReduceRate",
            "ClanBoxClanCoinRate", "ClanCoinRate", "ClanGearBoxRate", "CompatibilityATKRate", "DebuffDurationRate",
            "ExceedDungeonATKRate", "FeverATKRate", "FeverClickATKRate", "FeverMaxClickerATKRate", "GoldRate",
            "GroundATKRate", "MagicBossATKRate", "MagicCompatibilityATKRate", "MajorATKTypeATKRate", "ManaRegenRate",
            "MedalRate", "MeleeBossATKRate", "MeleeCompatibilityATKRate", "MinorATKTypeATKRate", "MissileAttackATKRate",
            "MonsterHPReduceRate", "MonsterSpeedReduceRate", "NoCompatibilityDamageRate", "NoneSplashATKRate",
            "PhysicalAttackATKRate", "RangedBossATKRate", "RangedCompatibilityATKRate", "ResumeStageRate",
            "ShadowATKRate", "Skill1ClickATKRate", "Skill1CoolDownReduceRate", "Skill2CoolDownReduceRate",
            "Skill3CoolDownReduceRate", "Skill4ATKSpeedRate", "Skill4CoolDownReduceRate", "Skill5CoolDownReduceRate",
            "SkillCoolDownReduceRate", "SpiritATKRate", "SplashATKRate", "StageSkipRate",
            "TimeTrialStageWaveReduceRate", "WaveReduceRate"
        ],
        [BoostFamily.Sum] =
        [
            "ATKRateValue", "AllTacticsLevelAdd", "AuraRangeAddValue", "AutoClickBonus", "AutoLevelUpCoolDownValue",
            "AutoLevelUpDoubleRatioValue", "AutoLevelUpValue", "AwakenTicketCostReduceRateValue", "BossGoldBonus",
            "BuffDurationAddValue", "CannonSupportValue", "ClanGearBoxAddValue", "ClanMemberBonus",
            "ClanRaidAddTimeValue", "DebuffDurationAddValue", "Drop2XRatioBonus", "ElectronicSoul",
            "EventCoinAddDropValue", "EventCoinDropValue", "ExceedKeyCostReduceRateValue", "FeverBossChargeBonus",
            "FeverDurationTimeValue", "FeverMonsterChargeBonus", "FixDamageBarrierCountValue",
            "FlagCostReduceRateValue", "GearKeyCostReduceRateValue", "GearStoneBonus", "GlobalLockSkillValue",
            "GoldBonus", "HeroLevelAddValue", "MajorATKTypeATKSpeedBonus", "ManaMaxValue", "MedalBonus",
            "MimicRatioBonus", "MinorATKTypeATKSpeedBonus", "MonsterGoldBonus", "MonsterLevelReduceBonus",
            "OfflineMaxStageValue", "RaiderMarkMedalRateValue", "ResumeGoldBonus", "ResumeStageBonus",
            "Skill2ATKCountValue", "Skill3GoldBonus", "Skill5HPRatioBonus", "StageClearGoldBonus",
            "StageLifeReduceValue", "StartStageAddValue", "StartStageValue", "TacticsBookLevelAddValue",
            "TacticsCostReduceRateValue"
        ],
        [BoostFamily.Stat] =
        [
            "ATKRate", "ATKSpeedBonus", "ATKSpeedRate", "ClickATKRate", "ClickATKSpeedBonus", "ClickATKSpeedRate",
            "ClickCriticalRatioBonus", "ClickerCostReduceRate", "CriticalATKBonus", "CriticalATKRate",
            "CriticalRatioBonus", "DPSToClickRateValue", "GameSpeed2X", "GameSpeed3X", "GameSpeed5X", "GameSpeedBonus",
            "GoldCostReduceRate", "Holding1And2ATKRate", "Holding7And8ATKRate", "MagicATKRate", "MagicATKSpeedBonus",
            "MagicATKSpeedRate", "MagicCriticalATKBonus", "MagicCriticalATKRate", "MagicCriticalRatioBonus",
            "MagicRangeValue", "MedalCostReduceRate", "MeleeATKRate", "MeleeATKSpeedBonus", "MeleeATKSpeedRate",
            "MeleeCriticalATKBonus", "MeleeCriticalATKRate", "MeleeCriticalRatioBonus", "MeleeRangeValue", "RangeValue",
            "RangedATKRate", "RangedATKSpeedBonus", "RangedATKSpeedRate", "RangedCriticalATKBonus",
            "RangedCriticalATKRate", "RangedCriticalRatioBonus", "RangedRangeValue", "SummonATKRate", "UndeployATKBonus"
        ],
        [BoostFamily.Passive] =
        [
            "ArrowShowerSpeedChangeRate", "BlessSanctuaryRatioValue", "BuffCompatibilityATKRate",
            "CannonSlowReduceRate", "CriticalBleedATKRate", "CurseATKBonusRateValue", "DerringerATKRate",
            "FlagCriticalRatioRateValue", "GearExpedientCompatibilityATKRate", "GoldSteal100XRatioValue",
            "HeadShotRatioRateValue", "HexCriticalRatioBonusValue", "IceStoneFreezeRateValue",
            "InfectionChainRatioValue", "LeaderHyperEffect", "MarchMonsterRatioValue", "MeteorFallRatioValue",
            "MonkActiveAChargeBonus", "PaladinBuffRangeAddValue", "PenetrateKnockBackValue",
            "QueenGoldCostReduceRateValue", "RacoonShopRate", "RestrictHPATKRateValue", "RushTargetATKRate",
            "ShinyPotionATKSpeedBonus", "SkeletonSplashRateValue", "SnareSplashValue", "SoulAddTimeValue",
            "SpearBundleAddRatioValue", "StageSkipChargeRateValue", "StunATKRate", "SummonExplodeATKRate",
            "TamerActiveAChargeBonus", "TaroCardAddDurationValue", "TinkerBoostATKRate", "TurretTypeEnhanceRateValue",
            "WeakGoldRate", "WeakenSpeedChangeRate", "WhirlwindMaxRatioValue"
        ],
        [BoostFamily.SeasonEvent] =
        [
            "HalloweenEvent", "NewYearEvent2023", "Season1", "SpringEvent2023", "SummerEvent", "ValentineEvent",
            "ValentineEvent2023", "VoteEvent2023", "WhiteEvent", "WhiteEvent2023", "XmasEvent", "XmasEvent2022"
        ],
        [BoostFamily.SeasonReward] =
        [
            "Season1Reward", "SpringEvent2023Reward", "WhiteEvent2023Reward"
        ],
        [BoostFamily.HeroLevelCap] =
        [
            "MagicMaxLevelAddValue", "MeleeMaxLevelAddValue", "RangedMaxLevelAddValue"
        ],
        [BoostFamily.MimicScrolls] =
        [
            "GoldDungeonFragmentReduceValue", "MimicDungeonMaxCountValue", "MimicScrollBonusValue"
        ],
        [BoostFamily.GearDungeonKeys] =
        [
            "GearDungeonKeyChargeTimeBonus", "GearDungeonKeyMaxCountValue"
        ],
        [BoostFamily.SkillDuration] =
        [
            "SkillDurationBonus"
        ],
        [BoostFamily.ClanRaidKeys] =
        [
            "ClanRaidKeyMaxCountValue"
        ],
        [BoostFamily.LeaderBonus] =
        [
            "LeaderBonus"
        ],
        [BoostFamily.GearPower] =
        [
            "GearPowerReduceRateValue"
        ],
        [BoostFamily.AwakenAbilRateUp] =
        [
            "HeroAwakenAbilRateUp"
        ],
    };

    private static readonly IReadOnlyDictionary<string, BoostFamily> ByName = Names
        .SelectMany(family => family.Value.Select(name => (name, family.Key)))
        .ToDictionary(e => e.name, e => e.Key, StringComparer.Ordinal);

    /// <summary>The family of the type (its whole name, case-sensitive), or null for a name outside the table.</summary>
    public static BoostFamily? Of(string type) => ByName.TryGetValue(type, out var family) ? family : null;
}
