namespace Glenspire.Battle.World.Buffs;

/// <summary>Adds "BuffDPSToClicker" to "DPSToClickRateValue" (a "RateValue" key, so it adds).</summary>
public sealed class DPSToClick : BonusStatBuff
{
    public DPSToClick()
        : base("DPSToClickRateValue", "BuffDPSToClicker")
    {
    }
}
