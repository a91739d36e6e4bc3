/*
 * Only names the stat and amount keys; the base class acts on them.
 */
namespace Glenspire.Battle.World.Buffs;

/// <summary>Adds "BuffRangeValue" to "RangeValue".</summary>
public sealed class RangeUp : BonusStatBuff
{
    public RangeUp()
        : base("RangeValue", "BuffRangeValue")
    {
    }
}
