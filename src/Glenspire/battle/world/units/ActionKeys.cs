/*
 * Gives the string keys by which ActionBase looks up values in event contexts and on the unit's
 * entity, so changing a value here breaks the match with data that spells the old one.
 */
namespace Glenspire.Battle.World.Units;

/// <summary>Keys of the effect, sound and knock-back events and of the push state on a unit's entity.</summary>
public static class ActionKeys
{
    public const string Resource = "Resource";
    public const string Tag = "Tag";
    public const string IgnoreTag = "IgnoreTag";
    public const string StatOff = "StatOff";
    public const string StatOn = "StatOn";
    public const string AbilityCheck = "AbilityCheck";
    public const string Abilities = "Abilities";
    public const string AwakenAbilities = "AwakenAbilities";
    public const string BindTransform = "BindTransform";
    public const string Layer = "Layer";
    public const string Scale = "Scale";
    public const string ScaleKey = "ScaleKey";
    /// <summary>
    /// The stat named here joins the "ScaleKey" stat before multiplying: scale 2, base 0.5, stats 3
    /// and 1 give 2 × 0.5 × 4 = 4.
    /// </summary>
    public const string ScaleAddKey = "ScaleAddKey";
    public const string ScaleBase = "ScaleBase";

    /// <summary>
    /// Seconds left of the push, whose presence also blocks a second one; a "KnockBackTime" of 0.4
    /// stores 0.5.
    /// </summary>
    public const string KnockBack = "KnockBack";
    public const string KnockBackEnd = "KnockBackEnd";
    public const string KnockBackPower = "KnockBackPower";
    public const string KnockBackTime = "KnockBackTime";
    /// <summary>
    /// Names two levels: the buff's context on the unit, and inside it the buff class.
    /// </summary>
    public const string KnockBackEndBuff = "KnockBackEndBuff";
    public const string KnockBackHeroID = "KnockBackHeroID";
    public const string KnockBackPosition = "KnockBackPosition";
    public const string BeforeKnockBackSpeed = "BeforeKnockBackSpeed";
    public const string CasterHandle = "CasterHandle";
    public const string Direction = "Direction";
    public const string NextPosition = "NextPosition";
    public const string MoveContext = "MoveContext";
    public const string Path = "Path";
    public const string PathIndex = "PathIndex";
    /// <summary>
    /// Turns index 3 of a 10-point path into 10 - 3 = 7.
    /// </summary>
    public const string Reverse = "Reverse";
    public const string PathOffset = "PathOffset";
    public const string StageRage = "StageRage";
    public const string SpeedChangeImmune = "SpeedChangeImmune";
    public const string CantTarget = "CantTarget";
    public const string KnockBackDistanceMax = "KnockBackDistanceMax";
}
