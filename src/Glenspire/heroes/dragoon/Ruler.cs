using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Dragoon;

/// <summary>
/// The Dragoon's rule over the feared: while it runs "ATKRate" carries the factor of "HitCountBuffRate" and
/// "ATKSpeedBonus" the context's "ATKSpeedBonus". The Dragoon adds and removes it as the count of feared monsters
/// crosses "FearHitCountValue".
/// </summary>
public sealed class Ruler : UnitBuff
{
    private const string HitCountBuffRate = "HitCountBuffRate";
    private const string ATKSpeedBonus = "ATKSpeedBonus";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        e["ATKRate"] = e["ATKRate"] * KVMath.ToKVRate(buffContext[HitCountBuffRate]);
        e[ATKSpeedBonus] = e[ATKSpeedBonus].GetDouble() + buffContext[ATKSpeedBonus].GetDouble();
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        e["ATKRate"] = e["ATKRate"] / KVMath.ToKVRate(buffContext[HitCountBuffRate]);
        e[ATKSpeedBonus] = e[ATKSpeedBonus].GetDouble() - buffContext[ATKSpeedBonus].GetDouble();
    }
}
