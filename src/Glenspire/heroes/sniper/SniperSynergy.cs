using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Sniper;

/// <summary>
/// The Sniper's synergy with the Scout, on both: "ATKRate" × rate("BuffATKRate"); a magazine hero gets
/// "AddBulletCountValue" more bullets, a boomerang thrower as many more boomerangs (in hand at once). The end takes
/// back exactly what the start gave. It lasts while the Sniper is in the world ("RequireUnitHandle").
/// </summary>
public sealed class SniperSynergy : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        StatPair.Begin(buffContext);
        StatPair.SetRate(unit, buffContext, "ATKRate", buffContext["BuffATKRate"]);
        double add = EntityRead.Number(buffContext, "AddBulletCountValue");
        if (EntityRead.Has(e, SniperKeys.ReloadCountValue))
        {
            StatPair.SetAmount(unit, buffContext, SniperKeys.ReloadCountValue, add);
            e[SniperKeys.RemainReloadedCount] = e[SniperKeys.ReloadCountValue] - e[SniperKeys.ReloadedCount];
        }
        if (EntityRead.Has(e, "BoomerangCountValue"))
        {
            StatPair.SetAmount(unit, buffContext, "BoomerangCountValue", add);
            StatPair.SetAmount(unit, buffContext, "BoomerangCountView", add);
        }
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        StatPair.End(unit, buffContext);
        if (EntityRead.Has(e, SniperKeys.ReloadCountValue))
            e[SniperKeys.RemainReloadedCount] = e[SniperKeys.ReloadCountValue] - e[SniperKeys.ReloadedCount];
    }
}
