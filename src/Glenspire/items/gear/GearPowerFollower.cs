using Glenspire.Framework.Managers;
using Glenspire.Progression.Boosts;

namespace Glenspire.Items.Gear;

/// <summary>
/// Rebuilds the gear views and their boosts whenever the gear-power reduction ("GearPowerReduceRateValue") starts,
/// changes or ends, so every gear boost is scaled anew at once.
/// </summary>
[KVOrder(40)]
public class GearPowerFollower : PZManager, IBoostFollower
{
    void IBoostFollower.OnBoostRecalculated(BoostFamily family, string type)
    {
        if (family == BoostFamily.GearPower)
            GearManager.UpdateGears();
    }

    protected override void OnInit(KVManagerParam param)
    {
    }

    protected override void UpdateManager()
    {
    }
}
