/*
 * Names the entity and session entries through which the Shaman, its totems, curse field and relic
 * debuff share state.
 */
namespace Glenspire.Heroes.Shaman;

/// <summary>The entity and session keys that more than one file of the Shaman family reads.</summary>
public static class ShamanKeys
{
    public const string HeroID = "Shaman";
    public const string Holding = "Holding";
    /// <summary>
    /// While this differs from "Holding", the Shaman raises no starting totems.
    /// </summary>
    public const string OldHolding = "OldHolding";
    public const string Totems = "Totems";
    public const string TotemCountValue = "TotemCountValue";
    public const string StartTotemCountValue = "StartTotemCountValue";
    public const string KillCount = "KillCount";
    public const string KillCountMaxValue = "KillCountMaxValue";
    public const string Idx = "Idx";
    public const string Offset = "Offset";
    /// <summary>
    /// Ring size the totem's "Offset" was computed for; once "TotemCountValue" differs, the totem
    /// recomputes its place.
    /// </summary>
    public const string TotemCount = "TotemCount";
    public const string CurrentMapID = "CurrentMapID";
    public const string ShamanHolding = "ShamanHolding";
    public const string AuraRange = "AuraRange";
    public const string BuffID = "BuffID";
    public const string CurseFieldSpiritMoveSpeedRate = "CurseFieldSpiritMoveSpeedRate";
    public const string DamagePerDurationDebuffRateValue = "DamagePerDurationDebuffRateValue";
    /// <summary>
    /// One reason under a debuff's "InfiniteDuration"; the relic's end clears this entry alone,
    /// leaving other reasons standing.
    /// </summary>
    public const string ShamanRelic = "ShamanRelic";
}
