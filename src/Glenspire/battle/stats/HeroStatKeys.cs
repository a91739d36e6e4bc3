/*
 * Holds the child names that stat code passes to entity lookups on hero entities, the session and
 * data rows, so that readers and writers of one value agree on its spelling. The strings are
 * matched against stored data, so changing one makes lookups miss the entries already stored under
 * the old name.
 */
using Glenspire.Battle.World.Units;

namespace Glenspire.Battle.Stats;

/// <summary>Keys of hero stat entities and of the session that more than one part of the stat engine reads.</summary>
public static class HeroStatKeys
{
    public const string Type = "Type";
    public const string Click = "Click";
    public const string Tower = "Tower";
    public const string ATKType = "ATKType";
    public const string BaseATKType = "BaseATKType";
    public const string BattleAI = "BattleAI";
    /// <summary>
    /// Read below an ability or trait entry as well. At level 3, GetExceedTraitResetStone sums the
    /// prices of steps 1, 2 and 3, while GetAwakenAbilRefundStone sums steps 1 and 2 and adds a
    /// purchase price.
    /// </summary>
    public const string Level = "Level";
    public const string Rank = "Rank";
    public const string Awaken = "Awaken";
    public const string Name = "Name";
    public const string Value = "Value";
    public const string Holding = "Holding";
    public const string Summons = "Summons";
    public const string Summon = "Summon";
    /// <summary>
    /// Aliased rather than spelled again, so it cannot drift from the unit key.
    /// </summary>
    public const string MakeOtherUserHeroUnit = UnitKeys.MakeOtherUserHeroUnit;

    public const string MainStat = "MainStat";
    public const string MainStat2 = "MainStat2";
    public const string Learned = "Learned";
    public const string Checked = "Checked";
    public const string Locked = "Locked";
    public const string StageHeroCheck = "StageHeroCheck";
    public const string ActiveAAction = "ActiveAAction";
    public const string ActiveAbility = "ActiveAbility";
    public const string ActiveRelic = "ActiveRelic";
    public const string ActiveAChargeBonus = "ActiveAChargeBonus";

    public const string Abilities = "Abilities";
    /// <summary>
    /// The ids of its children pick the "AwakenAbils" rows that HeroRebuildMarks stamps; without
    /// this child no awaken rows are tracked for the hero.
    /// </summary>
    public const string AwakenAbilities = "AwakenAbilities";
    /// <summary>
    /// HeroUtil spells this name as a literal, so a change here has to be made there too.
    /// </summary>
    public const string ExceedTraits = "ExceedTraits";
    public const string RelicStats = "RelicStats";
    public const string RelicTraits = "RelicTraits";
    public const string RuneStats = "RuneStats";
    /// <summary>
    /// Also a space under the data root, looked up by the ids of the hero's rune sets.
    /// </summary>
    public const string RuneSetAbils = "RuneSetAbils";
    public const string BadgeStats = "BadgeStats";
    public const string CostumeStats = "CostumeStats";
    public const string CustomGearOption = "CustomGearOption";
    public const string CurrentPromotion = "CurrentPromotion";

    public const string ATK = "ATK";
    public const string ATKRate = "ATKRate";
    public const string ATKSpeed = "ATKSpeed";
    public const string ATKSpeedBase = "ATKSpeedBase";
    public const string ATKSpeedRate = "ATKSpeedRate";
    public const string CriticalATK = "CriticalATK";
    public const string CriticalRatio = "CriticalRatio";
    public const string DPS = "DPS";
    public const string GameSpeedBonus = "GameSpeedBonus";
    public const string Cost = "Cost";
    public const string BaseCost = "BaseCost";
    public const string UnderLevelCostReduceRate = "UnderLevelCostReduceRate";

    public const string PlayMode = "PlayMode";
    /// <summary>
    /// Read as text below the session's PlayMode, or as empty text when that is missing; a
    /// different mode voids a hero's rebuild mark.
    /// </summary>
    public const string Mode = "Mode";
    public const string ClanRaid = "ClanRaid";
    public const string NoUseLevel = "NoUseLevel";
    public const string GlobalBoost = "GlobalBoost";
    public const string GlobalDPS = "GlobalDPS";
    public const string Recalc = "Recalc";
    public const string LazyRecalc = "LazyRecalc";
    public const string HeroInfo = "HeroInfo";
    public const string HeroesView = "HeroesView";
    public const string UseSpeedBoost = "UseSpeedBoost";
    public const string GlobalBuffActive = "GlobalBuffActive";
    public const string SpeedNotices = "SpeedNotices";
    public const string NormalToHugeNumber = "NormalToHugeNumber";
}
