/*
 * Names the session entries through which raid code shares state, so that writer and reader meet
 * at the same key.
 */
namespace Glenspire.Raid;

/// <summary>Entity keys and session paths of the raid that more than one file reads.</summary>
public static class RaidKeys
{
    /// <summary>
    /// Lives under ClanRaidView; ClearRaidPlayInfo resets it before a run starts.
    /// </summary>
    public const string TacticsView = "TacticsView";
    public const string Timeline = "Timeline";
    public const string Tactics = "Tactics";
    public const string Conditional = "Conditional";
    public const string CurrentTime = "CurrentTime";
    public const string ActiveTime = "ActiveTime";
    public const string DelayedTactics = "DelayedTactics";
    public const string ActiveTactics = "ActiveTactics";
    public const string LastTactic = "LastTactic";
    public const string TacticalBook = "TacticalBook";
    public const string TacticID = "TacticID";
    public const string DelayedTacticID = "DelayedTacticID";
    public const string DelayedTime = "DelayedTime";
    public const string ActiveDuration = "ActiveDuration";
    public const string Active = "Active";
    public const string Original = "Original";
    public const string AlreadyDelayedTactic = "AlreadyDelayedTactic";
    public const string Value = "Value";
    public const string Type = "Type";
    public const string BuffType = "BuffType";
    public const string BuffStat = "BuffStat";
    public const string Icon = "Icon";
    /// <summary>
    /// Lives at the session root; a minion ending its path reads the boss's unit handle from it.
    /// </summary>
    public const string BossMonster = "BossMonster";
    public const string HeroUnits = "HeroUnits";
    /// <summary>
    /// Used at two levels, the run's total on the raid view and one unit's damage on its HeroUnits
    /// row; both go back to 0 before a run.
    /// </summary>
    public const string CurrentDamage = "CurrentDamage";
    public const string ClanRaidView = "ClanRaidView";
    public const string Allys = "Allys";
    /// <summary>
    /// OnReceiveClanRaidEnter writes this stage entry by literal text, so change both together.
    /// </summary>
    public const string RaidTactics = "RaidTactics";
    public const string NormalToHugeNumber = "NormalToHugeNumber";
}
