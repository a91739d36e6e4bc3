namespace Glenspire.Heroes.Dragoon;

/// <summary>The entity keys and buff ids the Dragoon's behaviour and its buffs share.</summary>
public static class DragoonKeys
{
    public const string Leap = "Leap";
    public const string Fear = "Fear";
    public const string Ruler = "Ruler";
    public const string Tribute = "Tribute";

    /// <summary>The attack buff the leap gives the heroes and summons near the Dragoon.</summary>
    public const string LeapBuff = "LeapBuff";

    /// <summary>The mark shown on the monster the leap aims at.</summary>
    public const string LeapTarget = "LeapTarget";

    public const string DragoonRuneLockSkill = "DragoonRuneLockSkill";

    /// <summary>Session list of the feared monsters: child by handle, a link to the monster's entity.</summary>
    public const string FearUnits = "FearUnits";

    /// <summary>The half-HP strike of a leap landing has been taken by this monster.</summary>
    public const string DragoonLeapHalf = "DragoonLeapHalf";

    public const string ReverseMove = "ReverseMove";
    public const string DefenseType = "DefenseType";
    public const string OldDefenseType = "OldDefenseType";
    public const string FixedDefenseType = "FixedDefenseType";

    public const string FearDurationValue = "FearDurationValue";
    public const string FearSpeedRate = "FearSpeedRate";
    public const string FearSpeedValue = "FearSpeedValue";
    public const string FearDefenseType = "FearDefenseType";
    public const string FearBuffPowerRate = "FearBuffPowerRate";
    public const string FearCriticalATKRate = "FearCriticalATKRate";
    public const string FearContagionRangeValue = "FearContagionRangeValue";
    public const string FearContagionAddValue = "FearContagionAddValue";
    public const string FearContagionRatioValue = "FearContagionRatioValue";
    public const string FearContagionAChargeValue = "FearContagionAChargeValue";

    public const string ActiveAATKRate = "ActiveAATKRate";
    public const string LeapAttackBuffATKRate = "LeapAttackBuffATKRate";
    public const string BuffATKRate = "BuffATKRate";
}
