using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Buffs;

/// <summary>Strips the bearer of its debuffs: every buff with "IsDebuff" and this one end at the next buff update.</summary>
public sealed class MonsterCleanse : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var buffs = unit.entity[UnitKeys.Buffs];
        if (!Utility.IsNullOrFalse(buffs) && !buffs.IsValue)
        {
            foreach (var buff in KVContainerUtil.UnsafeLoop(buffs).ToList())
            {
                if (!Utility.IsNullOrFalse(buff[UnitKeys.IsDebuff]))
                    buff[UnitKeys.End] = true;
            }
        }
        buffContext[UnitKeys.End] = true;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }
}
