namespace Glenspire.Battle.Stats;

public static partial class UnitUtil
{
    /// <summary>
    /// The stat keys that ability entries may set on a hero, in table order: the order in which a rebuild deletes
    /// them and in which <see cref="InitHeroAbility"/> tests them. Never changed after start.
    /// </summary>
    public static readonly IReadOnlyList<string> abilityCols =
    [
        "SummonType", "AddSummonType", "SummonCountValue", "SummonDurationValue", "SummonAction", "SummonATKSpeedRate",
        "ActiveAAction", "ActiveCountValue", "ActiveAATKRate", "PowerCannonATKRate", "ActiveAType",
        "ActiveAChargeBonus", "ActiveARangeValue", "AALoopCountValue", "TargetBuffDurationValue", "AADurationValue",
        "RangeValue", "TowerRangeValue", "AllBuff", "RangeBuff", "RangeBuffRangeValue", "AIRefresh", "Tank",
        "HiddenDagger", "StageSkipChargeValue", "StageSkipMonsterReduceCount", "StageSkipATKDuration", "CatchCoolDown",
        "CatchDuration", "MarchOff", "SynergyHero1", "SynergyHero2", "SynergyHero3", "ForceATK", "NoAttack",
        "NoKnockback", "ActiveRangeToBuffRange", "KillRangeEvent", "KillBossEvent", "RestrictATKPerDuration",
        "IgnoreTag", "FastHero", "KillCountMax", "TotemDurationValue", "Shoot", "ShootSpeed", "FreezeCount",
        "BuffPower", "SlowBuffRate", "AARangeValue", "KillCountMaxValue", "PenetrateRangeValue", "BuffATKRate",
        "AttackStunDuration", "CriticalSkill", "CriticalRatioBonus", "HitSkill", "HitSkillRatio", "NormalAttackSkill",
        "NormalAttackSkillRatioValue", "NoKillSkill", "BuffMoveSpeedValue", "BalestraRangeValue", "HexDurationValue",
        "HexEffect", "AirHexEffect", "RandomHexEffect", "RandomAirHexEffect", "ChainAttackRangeValue", "StageSkipValue",
        "StageSkipHexRatioValue", "HexStoneDurationRate", "HexStoneATKRate", "BuffATKSpeedBonus",
        "DarkLightningSplashValue", "NoKillEvent", "MonsterHitEvent", "ActiveAMonsterHitEvent", "GearSoulAddValue",
        "TimeChallengeStageValue", "StageEndEvent", "TaroCardDurationValue", "TaroCardSplashValue",
        "IceStoneRangeValue", "ArrowShowerSplashValue", "HolyMaceATKRate", "HolyMaceStunDurationValue",
        "BrandHitCountValue", "CrusadeATKSpeedBuffDurationValue", "BrandATKBonusRate", "MonkATKSpeedRate",
        "BrandEffect", "BrandHitEffect", "AwakenBrandHitEffect", "MaxStackCountValue", "SpearBundleRatioValue",
        "NormalAttackATKRate", "PhysicalAttackATKRate", "AirATKRate", "ExpedientStunRange", "ExpedientStunDuration",
        "TotemCountRateValue", "MultiShotGlobalATKDuration", "ShinyPotionATKRate", "AddSummonCountValue",
        "KillBuffDuration", "KillDamageSplashValue", "UnderHPRatio", "DoubleAttackATKSpeedValue",
        "DoubleAttackATKSpeedRatio", "CriticalActiveADurtaionValue", "CSRate", "ChainShotValue", "Boomerang",
        "SwapHero", "FullBuffperHit", "BuffPerHitMaxValue", "NormalATKMonsterHitEvent", "ShurikenHoldATKCountValue",
        "MarkSlowReduceRate", "AddBulletCountValue", "MadnessSkeletonRatio", "AirShotToGround", "BulletBurstCountValue",
        "BulletBurstAngle", "BulletBurstRangeValue", "AirShotCountValue", "RelayHitCountValue",
        "ArrowShowerSpeedChangeDurationValue", "MultiShotCritical", "StackATKRate", "AddATKRaw",
        "LeapAttackDurationValue", "LeapAttackBuffATKRate", "LeapAttackBuffDurationValue", "FearDurationValue",
        "LeapAttackBuffRangeValue", "FearDefenseType", "FearSpeedValue", "FearSpeedRate", "FearContagionRatioValue",
        "FearContagionAChargeValue", "FearContagionRangeValue", "FearHitCountBuffRate", "FearHitCountValue",
        "FearATKSpeedBonus", "LeapAttackHPHalfRatioValue", "FearBuffPowerRate", "CriticalRatioRate", "SpiritATKRate",
        "MissileAttackATKRate", "Combo2RatioValue", "Combo3RatioValue", "Combo4RatioValue", "Combo5RatioValue",
        "ComboDelayValue", "Combo3StunDurationValue", "Combo4CountValue", "Combo4SplashRangeValue",
        "Combo4SingleCountValue", "Combo4BuffRangeValue", "Combo4BuffDurationValue", "Combo4BuffMaxStackCountValue",
        "Combo5ATKRate", "FearContagionAddValue", "HeadShotATKRate", "BuffSplashRangeValue", "CriticalNextATKRate",
        "BloodBagCanAttack", "VampireBatATKSpeed", "ActiveRelicChargeBonus", "ActiveRelicType", "ActiveRelicAction",
        "SummonATKRate", "ObstacleName", "RelicDurationValue", "RelicPotionATKRate", "CriticalPotionRatio",
        "MultiShotPotionValue", "BloodBagLightATKRate", "NeedConcentrateCharge", "SymphonyPerCharge", "DerangeATKRate",
        "DerangePenaltyDuration", "TributeATKSpeedValue", "TributeAddDamageRate", "PurifyATKRate", "TideATKRateValue",
        "TideDamageRateValue", "OakATKRate", "OakATKSpeedBonus", "OakKnockBackValue", "StormMoveSpeed", "StormATKSpeed",
        "StormTornadoCountValue", "DarkStalkerSpeedValue", "SurpriseBoxStunDurationValue", "SupriseBoxViewRangeValue",
        "SurpriseBoxWaitTime", "KillEvent", "RaiderMarkRatio", "ConcentrationATKSpeedLimitValue",
        "ConcentrationATKSpeedGoalValue", "ConcentrationCountPerATKSpeed", "MonsterEncyclopediaCount",
        "PerfectSeizeDamageRate", "CarpetFireRatioValue", "CarpetFireCountValue", "CarpetFireRangeValue",
        "SmokeSlowRate", "StormStunDurationValue", "FireSpiritSplashValue", "RelicRangeBuffRangeValue",
        "JumpAttackStunDurationValue", "LockSkillLightningDurationValue", "EscortATKRate", "MultiShotValue",
        "TinkerBoostExRate", "InfiniteComboDamageRate", "InfiniteComboRatioValue", "InfiniteMaxComboValue",
        "DanceActionChargeBonus", "PerfectBeatValue", "DanceParityValue", "SynergyDanceRangeValue",
        "ResonanceDurationValue", "PerfectBeatLockMaxTime", "BossATKRate", "GroundATKRate", "NoneSplashATKRate",
        "LastResortDistance", "MiningGearStoneValue", "MiningGearStoneRatio", "MiningGoldRate", "MiningGoldRatio",
        "MiningGemRatio", "MiningGemValue", "MiningGearStoneMax", "MiningDelay", "ManaStoneMiningRatio",
        "ManaStoneDurationValue", "MiningAwakenStoneRatio", "MiningAwakenStoneValue", "AttackChargeBonus",
        "MiningBuffDurationValue", "DrillDuration", "DrillMultiAttackRatio", "DrillDurationValue",
        "MiningRelicStoneRatio", "MiningRelicStoneValue", "GoldRushBuffATKSpeedRate", "GoldRushReduceTime", "AIType",
        "Combo4AddHPRate", "ChaseDurationValue", "ChaseCountValue", "PoisonTickTime", "DeathPoisonHPLimitRate",
        "ConfusionDistanceValue", "ConfusionDurationValue", "FocusNoCompatibilityATKRate", "FreezeFixDamageSplash",
        "FreezeCriticalRatioBonus", "SynergyClicker", "HurtRatioValue", "HurtMaxCountValue",
        "TornadoAddAirATKCountValue", "TornadoHexRatioBonus", "KnockBackATKDurationValue",
        "KnockBackATKMaxStackCountValue", "MinDistanceRangeValue", "MaxDistanceRangeValue", "DistanceCriticalRatio",
        "SuraMaxCountValue", "ContinousSlashReadyStack", "SuraKarmaStackCountValue", "SuraMaxStackCountValue",
        "RakshasaKarmaStackCountValue", "RakshasaSplashRangeValue", "LastSlashHPRateValue", "SuraMultiAttackRatioValue",
        "KillKarmaStackRemoveValue", "MultiShotDamageRate", "SingleContinuousSlash", "DevilMaxStackCountValue",
        "DevilKillEvent", "SummonStartDist", "BeastDurationValue", "BearRefreshCheck", "BearStunTimeValue",
        "BeastBuffBonus", "WolfRefreshCheck", "EagleAfterAttackCriticalATKRate", "EagleCriticalATKRate",
        "EagleBuffDurationValue", "EagleRefreshCheck", "CallingBeastMaxStackValue", "CallingBeastBuffDuration",
        "BearGlobalBuffDurationValue", "BearActiveAType", "BearActiveAAction", "BearActiveAChargeBonus",
        "WolfActiveAType", "WolfActiveAAction", "WolfActiveAChargeBonus", "WolfActiveDurationValue", "TigerActiveAType",
        "TigerActiveAAction", "TigerActiveAChargeBonus", "TigerActiveDurationValue", "DejureRangeValue",
        "RemoveRushRestraint", "ManaStoneDamageUpRatioValue", "ManaStoneMaxStackCountValue", "FeelsGoodDurationValue",
        "WedgeDamageRateValue", "ActiveAuraCountAllyMinValue", "ActiveAuraRetributionATKRate", "ShikigamiDurationValue",
        "DistortedLogicLevelBookRate", "CrowdIntLevelBookRate", "StunATKRate", "MinigBuffStackCountValue",
        "BleedDurationValue", "MarcheDurationValue", "HolyMaceCritical", "PoisonHPLowRate",
        "DoubleAttackUseGoldRateValue", "MaxAADurationAddValue", "ArrowShowerRadius", "StageMeteorCountValue",
        "CrusaderQueenMaxStackValue", "CannonSlowDuration", "MaxExpedientHitValue", "SingleGoldCostReduceRate",
        "CauldronMaxStackValue", "EssenceExtractRatio", "EssenceExtractAddValue", "OverExtractStunDurationValue",
        "EssenceAddTimeValue", "HalloweenExtractsAir", "HalloweenExtractsMagic", "EssenceLoadMaxValue", "MarbleATKRate",
        "MarbleUnitStage", "TarotFoolCompatibilityATKRate", "TarotTemperancePhysicalMissileATKRate",
        "TarotMoonSpiritATKRate", "TarotStrengthATKRate", "TarotChariotBuffAddDuration", "TarotEmperorATKRate",
        "TarotEmperorSummoningATKRate", "StackCountValue", "CurseTotemRate", "DignityRatio", "VortexForwardRange",
        "VortexSpeedRate", "DraupnirAttackCountValue", "DraupnirDurationValue", "ATKPerMjolnirGearLevelRateValue",
        "ATKPerGungnirGearLevelRateValue", "ChampionCall", "MonsterHPReduceRate", "BossHPReduceRate",
        "OppressionDamageTimeValue", "OppressionDamagePerKindRateValue", "NoOppressionFirst", "VortexWidth",
        "ConcentrationCriticalCountValue", "EscortRedeem", "GloryCoinMaxATKRate", "AllowAllStageSkipMarble",
        "SmokeLost", "MaxOakCountValue", "GlobalTargetResetDurationValue", "PassiveImmuned",
        "WhirlwindKnockbackRangeValue", "OverchargeMaxActiveRelicCharge", "MaxStormCountValue", "SmokeLostRangeRate",
        "EffectPotionATKRate", "LethalPoisonHPRate1", "LethalPoisonHPRate2", "FireSpiritCountValue",
        "SuperRobotDamageRate", "SuperRobotDamageDurationValue", "RelicSuraObstacleName", "RelicSuraActiveToNormalRate",
        "RelicRakshasaObstacleName", "RelicRakshasaActiveAATKRate", "RelicRakshasaContinuousSlashStackAddValue",
        "DoubleSnowballPathTerm", "BannerBuffATKRate", "LionHeartMaxStackValue", "TraceDurationValue",
        "ActiveATraceCostValue", "SelfBuffShadowATKDurationValue", "DamagePerMonsterMove", "DamagePerMonsterSpeed",
        "DoubleTraceRatioValue", "ReverseMoveDamageRate", "MultiActiveARatioValue", "DarkCanalDamageRateValue",
        "SplashATKRate", "MaxMonsterMoveValue", "ShadowATKRate", "TraceMaxStackCountValue",
        // The hero keys the Bard's March and the Crossbowman's volley reset and knock-back stun read from the hero.
        "MarchMonsterRatioValue", "MarchGlobalATKRate", "MarchATKSpeedBonus", "MarchGoldRate",
        "GlobalTargetResetATKRate", "KnockBackStunDurationValue",
        // The hero keys of the Knight's rush chain and escort and of the Lancer's Weaken, refund and explosion spear.
        "RushCountValue", "RushCountAddValue", "MultiRushATKRate", "KillRush", "RushSplashRangeValue", "RushATKSpeedBonus",
        "RushTargetATKRate", "RushBossATKRate", "NoKillBossRushATKRate", "SameBossRushATKRateValue", "SameBossRushMaxCountValue",
        "BossATKRateAddMRMCompatibility", "BossATKRateAddGASCompatibility", "MultiShotStunValue", "AASplashValue",
        "EscortBuffATKRate", "EscortFirstRushATKRate", "TBMaxStackCountValue", "ActiveAChargeValue",
        "ExplosionSpearDamageRate", "ExplosionSpearWeakenDurationAddValue", "WeakenMaxStack2X", "WeakenSpeedChangeRate",
        "FullWeakBuffRate", "WeakenMaxATKRateValue", "FullWeakenRemainRatio", "WeakenCriticalATKRate",
        "BeastKindATKBuffRateValue", "CallingBeastATKRateValue", "BearStunRatioValue", "TigerATKRate",
        // The hero keys of the Pyromancer's meteors and spirit, the Frost Mage's freeze and stone, the Hawk Rider's tornadoes.
        "Meteor3XValue", "MeteorFallRatioValue", "MeteorATKInRangeRate", "MeteorATKPerStageMeteorCountRateValue", "FireSpiritMeteoRatio",
        "FreezeToIceStoneDuration", "FreezeDamagePerFreezeCountRateValue", "FreezeFixDamageRate", "IceStoneFreezeRateValue",
        "IceExplosionCount", "CantMoveDamageRate", "SpearBundleCountValue", "HugeTornadoRatioValue", "FallDurationValue",
        "TornadoATKPerStageTornadoCountRateValue", "RangePerStageTornadoCountMaxValue", "StormAirATKRate",
        // The hero keys of the Legion's soldiers and banner, the Elf's strafe, skip and marbles, the Enchanter's
        // sanctuary, blessing and flight, and the Fortune Teller's time challenge, tarot mark and relic.
        "LegionnaireHitDamageRateValue", "LegionnaireFirstAttackStunDurationValue", "SummonKnockBackPowerValue",
        "LegionATKPerCriticalRateValue", "BannerLegionnareMaxCountValue", "BannerLegionnareAddCountValue", "LegionnaireBannerATKRate",
        "StrafeRateValue", "StrafeValue", "StrafeAngle", "StrafeATKBonus", "StageSkipMaxStageValue", "StageSkipKillValue",
        "MaxMarbleCountValue", "SanctuaryATKRate", "BlessATKRate", "BlessSanctuaryRatioValue", "FlySanctuaryBuffATKRate",
        "FlyBlessBuffATKRate", "BlessATKPerLevelRateValue", "TaroCardATKRate", "TaroCardStageSkipValue", "BossStageSkipChargeValue",
        "StageSkipNearDeadMonsterCountValue", "TimeTrialStageWaveReduceRate", "RelicTargetCountValue", "TaroCardAddDurationValue",
        "LegionFlagATKRate",
        // The hero keys of the Monk's brand, purify and holy mace, the Queen's nobility and relic, the Paladin's aura.
        "BrandATKBonusCountValue", "ATKPerPurifyNoKillRateValue", "PurifyRangeValue", "HolyMaceSilenceDurationValue",
        "NobilityCountValue", "MultiShotGlobalATKRate", "DraftCallAddRange", "AuraStunDuration", "KnightSynergy",
        // The hero keys of the Valkyrie's vortex, champion and spear, the Scout's link and stacks, the Sniper's shots and
        // last resort, and the Raider's snare and marks.
        "VortexDamageRate", "ChampionValkyrieATKRate", "ChampionMeleeATKSelfGroundATKRate",
        "ChampionOppressionDamageRate", "OppressionDamagePerTimeRateValue", "LocationMissileATKRate",
        "BuffAddScoutATKRate", "BuffPerHitATKRateValue", "HitActiveAChargeValue", "LinkHeroHitStack",
        "LinkHeroKillStack", "DistanceATKRate", "HeadShotRatioRateValue", "HeadShotStunDuration",
        "UsedShotPerATKRateValue", "ReloadMaxRatioValue", "LastResortCountValue", "SnareSplashValue", "SnareGoldRate",
        "SnareSlowRate", "SnareToCatchTrapMaxCountValue", "RaiderMarkMedalRateValue",
        // The hero keys of the Plague Doctor's poison and its spread, the Ninja's debuff shedding, the Necromancer's
        // free-slot count and the Librarian's reading circle.
        "FirstPoisonRateValue", "InfectionRange", "InfectionChainRatioValue", "LethalPoisonDamageRate", "RemoveDebuffBySummon",
        "StageNotKillSummonATKRateValue", "VaylosLevelValue", "KillSummon", "MaxSummonCountValue",
        // The hero keys of the SwordMan's growing whirlwind, its kill refund and its jump attack.
        "ActiveARangePerHitDuringActiveAValue", "KillActiveAChargeValue", "JumpAttackNoDelay",
        // The hero keys of the Striker's chain rates, its charge from hits, its skip, its spinning kick and its chase.
        "ComboATKRate", "Combo2ATKRate", "Combo3ATKRate", "MeleeAttackChargeBonus", "Combo4ActiveARechargeRate",
        "Combo3SkipRatioValue", "Combo3SkipDamageRatio", "Combo5RangeValue", "Combo2CriticalRatioValue", "ChaseDistanceValue",
        // The hero keys of the Shaman's curse field, totems and relic, and of the Vampire's blood bags and advance form.
        "CurseFieldSpiritMoveSpeedRate", "CurseSpiritATKRate", "TotemCountValue", "StartTotemCountValue", "KillRangeValue",
        "DamagePerDurationDebuffRateValue", "BloodBagAIType", "BloodBagATKRateValue", "BloodBagATKSpeedRateValue",
        "BloodBagATKRate", "BloodBagWithATKRate", "BloodBagActiveAChargeBonus", "BloodBagBuffStealCountValue",
        "BloodBagCountValue", "AdvanceBuffATKRate", "BuffDurationAddValue",
        // The hero keys of the Warlock's souls, dark lightning and cage, and of the Scientist's potions and table.
        "ActiveAATKPerSoulRateValue", "SingleSoulActiveAATKRate", "SoulAddTimeValue", "ActiveAATKReducedRate",
        "DarkLightningATKPerActiveACountRateValue", "DarkLightningATKPerDarkCageRateValue", "ActiveACountValue",
        "ActiveAStunDurationValue", "DarkLightningSoulKeepRatioValue", "DarkStalkerDurationValue", "PotionTableStackCount",
        "MultiShotPotionRatio", "EffectPotionAddRatio", "PotionCountValue", "OnePotionBonus", "BuffAIType",
        "ShinyPotionATKSpeedBonus", "SuperShinyATKSpeedBonus", "AlwaysShinyRateValue", "TargetBuffRate",
        // The hero keys of the Tracer's timed Trace, repeat cast, shadow strikes and their self buff, canals and unstable space.
        "TraceAddTimeValue", "TraceATKRate", "MultiActiveAATKRate", "ShadowHitEffect", "ShadowActiveAATKRate",
        "SelfBuffShadowATKRate", "DarkCanalMaxCountValue", "ReverseMoveDurationValue",
        // The hero keys of the Onmyoji's restrict, solidarity and shikigami, and of the Pirate's flags and barrel.
        "RestrictDealyPerDebuffValue", "RestrictPullRangeValue", "RestrictPullStunDurationValue", "RestrictHPATKRateValue",
        "RestrictSpiritDamageRate", "RestrictATKPerCountBonus", "RestrictATKPerCountBonusRate", "DamagePerSolidarityRateValue",
        "ShikigamiDamageRate", "FlagMaxCountValue", "JollyRogerATKPerHero", "FlagCriticalATKRate", "FlagCriticalRatioRateValue",
        "OakDamageRate", "ATKPerOakRateValue", "FlagAuraCountValue", "DoubleFlagRatioValue", "FlagATKSpeedPerLevelRateValue",
    ];

    /// <summary>
    /// The keys of an ability row that are not folded into the hero: the row's own description and price, and what the
    /// behaviours read from the learned entry itself (its buff and aura, its dance, its discord, its target buff). Every other key of a
    /// row is a main stat's value or a column of <see cref="abilityCols"/>.
    /// </summary>
    public static readonly IReadOnlySet<string> AbilityEntryKeys = new HashSet<string>(StringComparer.Ordinal)
    {
        "Name", "Icon", "HeroID", "MainStat", "MainStat2", "BaseRate", "BonusRate", "MaxLevel", "CostMultiplier",
        "RequireRankBase", "RequireRankFactor",
        "BuffCondition", "SelfBuff", "RangeBuffAura", "RangeBuffAuraScaleBase", "RangeBuffEffect",
        // The banner bearer reads its aura and its buff's look from the relic entry it inherits.
        "RelicRangeBuffAura", "RelicRangeBuffAuraScaleBase", "RelicRangeBuffEffect",
        "DanceAction", "DanceDuration",
        "DiscordDamageRate", "DiscordMarchDamageRate", "DiscordRageExtendPerSec", "MaxDiscordRageExtendValue",
        // The class of the buff the learned ability's attacks put on their targets (the attack cycle reads the entry).
        "TargetBuff",
        // The rate by which the Shaman's withering (its target buff) lowers a monster's maximum HP, read from the entry.
        "TotemHPReduceRate",
    };

    /// <summary>The same keys as a set, for the membership test of every folded child.</summary>
    public static readonly IReadOnlySet<string> abilityColsHash = new HashSet<string>(abilityCols, StringComparer.Ordinal);

    /// <summary>Each column's place in the table: the rebuild's membership test and its deletion order.</summary>
    internal static readonly IReadOnlyDictionary<string, int> ColumnIndex =
        abilityCols.Select((key, i) => (key, i)).ToDictionary(c => c.key, c => c.i, StringComparer.Ordinal);
}
