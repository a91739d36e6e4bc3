namespace Glenspire.Battle.World.Buffs;

/// <summary>Multiplies "ATKSpeedRate" by the factor of "BuffATKSpeedRate".</summary>
public sealed class ATKSpeedRateUp : RateStatBuff
{
    public ATKSpeedRateUp()
        : base("ATKSpeedRate", "BuffATKSpeedRate")
    {
    }
}
