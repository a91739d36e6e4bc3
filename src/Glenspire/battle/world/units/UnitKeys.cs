/*
 * Gives compile-time names to the strings under which battle code stores and looks up values, so
 * that reader and writer meet on the same text. There is no state and no call order here; the
 * target choice in WorldUtil, for instance, passes these constants to its entity reads. The
 * compiler checks the constant's name but not its text, so changing a value here without changing
 * data or code that spells the same string out leaves the two sides on different keys. Being
 * const, the values are also copied into assemblies compiled against this one, which need
 * rebuilding after a change.
 */
namespace Glenspire.Battle.World.Units;

/// <summary>Keys of unit entities, buff contexts, event contexts and actions that more than one file reads.</summary>
public static class UnitKeys
{
    public const string Handle = "Handle";
    public const string MakeOtherUserHeroUnit = "MakeOtherUserHeroUnit";
    public const string End = "End";
    public const string Tag = "Tag";
    public const string Time = "Time";
    public const string UnitOffset = "UnitOffset";
    public const string Attach = "Attach";
    public const string NoUIAttach = "NoUIAttach";
    public const string HitGlow = "HitGlow";

    /// <summary>How long the unit has been on the field, in seconds of the clock "Game".</summary>
    public const string LifeTime = "LifeTime";
    /// <summary>
    /// The target choice compares this entry alone for "SpeedHigh" and "SpeedLow"; it does not read
    /// the override and modifier keys below.
    /// </summary>
    public const string MoveSpeed = "MoveSpeed";
    public const string MoveSpeedOverride = "MoveSpeedOverride";
    public const string IgnoreSpeedModify = "IgnoreSpeedModify";
    public const string MoveSpeedModifyAdd = "MoveSpeedModifyAdd";
    public const string SpeedModify = "SpeedModify";
    public const string SpeedModifyAdd = "SpeedModifyAdd";
    public const string MoveSpeedModify = "MoveSpeedModify";
    /// <summary>
    /// The text differs from the constant's name because a C# identifier cannot begin with a digit.
    /// </summary>
    public const string Move3D = "3DMove";
    public const string CustomDirection = "CustomDirection";
    /// <summary>
    /// WorldUtil.HasDebuff walks the children under this key and stops at the first that has
    /// IsDebuff.
    /// </summary>
    public const string Buffs = "Buffs";
    public const string BuffsPanel = "BuffsPanel";
    public const string EventBuff = "EventBuff";
    public const string EventBuffExist = "EventBuffExist";
    public const string DelayEvent = "DelayEvent";
    public const string Immuned = "Immuned";
    public const string DebuffCoverUnitHandle = "DebuffCoverUnitHandle";
    public const string UnitBind = "UnitBind";
    public const string LoopCount = "LoopCount";
    public const string HeroID = "HeroID";
    public const string ParentHandle = "ParentHandle";
    public const string ChangeHoldingHandle = "ChangeHoldingHandle";

    public const string X = "X";
    public const string Y = "Y";
    public const string Z = "Z";

    public const string EventName = "EventName";
    public const string Delay = "Delay";

    public const string Buff = "Buff";
    public const string Bind = "Bind";
    public const string Run = "Run";
    public const string OnEndExecuted = "OnEndExecuted";
    public const string Duration = "Duration";
    public const string InfiniteDuration = "InfiniteDuration";
    public const string FixDuration = "FixDuration";
    public const string DurationLeft = "DurationLeft";
    public const string Level = "Level";
    public const string ResetBuff = "ResetBuff";
    /// <summary>
    /// Decides the preferred class for the "Debuff" and "NoDebuff" target choices, which add
    /// 10000000 to the squared distance of the others: under "Debuff", a unit without it at 25
    /// scores 10000025 and loses to one with it at 400.
    /// </summary>
    public const string IsDebuff = "IsDebuff";
    public const string Covered = "Covered";
    public const string Icon = "Icon";

    public const string ActionID = "ActionID";
    public const string Length = "Length";
    public const string LoopStart = "LoopStart";
    public const string LoopEnd = "LoopEnd";
    public const string ActionLoop = "ActionLoop";
    public const string PlayToEnd = "PlayToEnd";
    public const string Events = "Events";
    public const string EventsLoop = "EventsLoop";
    public const string Move = "Move";
    public const string Anim = "Anim";
    public const string ActionFrame = "ActionFrame";
    public const string EventType = "EventType";
    public const string CurrFrame = "CurrFrame";
    public const string OldFrame = "OldFrame";
    public const string Frame = "Frame";
    public const string EventIndex = "EventIndex";
    public const string LoopStartIndex = "LoopStartIndex";
}
