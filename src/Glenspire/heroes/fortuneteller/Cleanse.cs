using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Fortuneteller;

/// <summary>Rids a hero of every debuff at once (each ends at the next buff step with its own end) and shows "CleanseEffect" on it; ends at once.</summary>
public sealed class Cleanse : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        foreach (var buff in EntityRead.Children(e, UnitKeys.Buffs))
        {
            if (!buff.IsValue && EntityRead.Has(buff, UnitKeys.IsDebuff))
                buff[UnitKeys.End] = true;
        }
        buffContext[UnitKeys.End] = true;
        string effect = buffContext["CleanseEffect"].ToString();
        if (effect.Length == 0)
            return;
        var look = KVEntity.Empty;
        look[UnitKeys.Bind] = e[UnitKeys.Handle];
        KVEffect.MakeEffect(effect, look, unit);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }
}
