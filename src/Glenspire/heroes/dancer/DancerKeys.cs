/*
 * Gives the Dancer's code one spelling for each string under which it stores and looks up entity
 * values, and converts between a dance's place in the order and its name. Resonance and Tacet, for
 * example, take from here the entry they set to true on a unit when they start and to false when
 * they end. Kind and IndexOfKind undo each other: place 2 gives "Dance3", and "Dance3" gives 2
 * again. They treat bad input differently, since Kind throws while IndexOfKind answers -1 for null
 * or an unknown name, so a -1 has to be caught before it is passed to Kind.
 */
namespace Glenspire.Heroes.Dancer;

/// <summary>The entity keys the Dancer's cycle, its buffs and its screens share.</summary>
public static class DancerKeys
{
    /// <summary>
    /// The kind names "Dance1" to "Dance4" are literals of their own in Kind and IndexOfKind, so
    /// changing this value does not rename them.
    /// </summary>
    public const string Dance = "Dance";
    public const string DanceAction = "DanceAction";
    public const string DanceDuration = "DanceDuration";
    public const string DanceParity = "DanceParity";
    public const string DanceParityValue = "DanceParityValue";
    public const string PerfectBeat = "PerfectBeat";
    public const string PerfectBeatValue = "PerfectBeatValue";
    public const string PerfectBeatChargeBonus = "PerfectBeatChargeBonus";
    public const string PerfectBeatLockMaxTime = "PerfectBeatLockMaxTime";
    public const string PerfectBeatMaxCharge = "PerfectBeatMaxCharge";
    public const string PerfectBeatTime = "PerfectBeatTime";
    public const string PerfectBeatDance = "PerfectBeatDance";
    public const string PerfectBeatWaitMaxTime = "PerfectBeatWaitMaxTime";
    public const string PerfectBeatWaitTime = "PerfectBeatWaitTime";
    /// <summary>
    /// The stored key is "PerfectBeatLock", without the "Flag" of the constant's name; text that
    /// spells the key out must match the value.
    /// </summary>
    public const string PerfectBeatLockFlag = "PerfectBeatLock";
    public const string PerfectBeatLockTime = "PerfectBeatLockTime";
    public const string PerfectBeatAlreadyDance = "PerfectBeatAlreadyDance";
    public const string DanceType = "DanceType";
    public const string DanceTypeCountValue = "DanceTypeCountValue";
    public const string DanceActionChargeBonus = "DanceActionChargeBonus";
    public const string CurrentDance = "CurrentDance";
    public const string CurrentDanceMaxDuration = "CurrentDanceMaxDuration";
    public const string CurrentDanceDuration = "CurrentDanceDuration";
    public const string DanceOverallRangeValue = "DanceOverallRangeValue";
    public const string DanceSynergyOn = "DanceSynergyOn";
    public const string SynergyAuraRangeAddValue = "SynergyAuraRangeAddValue";
    public const string EffectDanceRange = "EffectDanceRange";
    public const string DancerBuff = "DancerBuff";
    public const string MajorATKType = "MajorATKType";
    public const string AfterDancePowerRate = "AfterDancePowerRate";
    public const string AfterDanceDurationValue = "AfterDanceDurationValue";
    public const string OtherDancePowerRate = "OtherDancePowerRate";
    public const string DanceATKRate = "DanceATKRate";
    public const string DanceDefenseType = "DanceDefenseType";
    public const string DanceATKSpeedBonus = "DanceATKSpeedBonus";
    public const string DanceCompatibilityDamageRate = "DanceCompatibilityDamageRate";
    public const string DanceActiveAChargeBonus = "DanceActiveAChargeBonus";
    public const string BuffCondition = "BuffCondition";
    public const string BuffKey = "BuffKey";
    public const string BuffName = "BuffName";
    public const string BuffPower = "BuffPower";
    /// <summary>
    /// Resonance writes this on the unit's own entity, not in the buff's context, so code that
    /// holds just the unit can test it.
    /// </summary>
    public const string ResonanceFlag = "Resonance";
    public const string AppreciationBuff = "Appreciation";
    public const string AccelerationBuff = "Acceleration";
    /// <summary>
    /// Tacet uses this as a child name under the unit's "LockSkill" entry, so ending the buff
    /// clears its own lock and leaves locks held under other names in place.
    /// </summary>
    public const string TacetBuff = "Tacet";
    public const string EndDance = "EndDance";

    /// <summary>The sub-mode entry that holds the player's dance kind of each beat slot.</summary>
    public const string SubModeEntry = "Dancer";

    /// <summary>The four dance kinds, in the order a slot's swap walks them.</summary>
    /// <summary>How many dances there are.</summary>
    public const int KindCount = 4;

    /// <summary>The dance of a place in the order, 0 to <see cref="KindCount"/> - 1 ("Dance1" to "Dance4").</summary>
    public static string Kind(int index) => index switch { 0 => "Dance1", 1 => "Dance2", 2 => "Dance3", 3 => "Dance4", _ => throw new ArgumentOutOfRangeException(nameof(index)) };

    /// <summary>The place of a dance in the order; -1 for no dance.</summary>
    public static int IndexOfKind(string? kind) => kind switch { "Dance1" => 0, "Dance2" => 1, "Dance3" => 2, "Dance4" => 3, _ => -1 };
}
