using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Tamer;

/// <summary>
/// The display buff of the wolves' howls: each frame its "StackCount" is the number of the bearer's buffs whose
/// context has a set "Howling", and once there is none it ends in the same buff update. It changes no stat and needs
/// only display keys from its adder ("Name", "Icon", "HeroID"), so any family may add it beside a howl buff.
/// </summary>
public sealed class HowlingFakeBuff : UnitBuff
{
    public const string ID = "HowlingFakeBuff";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        int howls = Howls(unit);
        buffContext[TamerKeys.StackCount] = howls;
        if (howls == 0)
            buffContext[UnitKeys.End] = true;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    /// <summary>The bearer's buffs that are howls.</summary>
    public static int Howls(Unit unit)
    {
        if (!unit.HasEntity || EntityRead.Child(unit.entity, UnitKeys.Buffs) is not { } buffs || !buffs.IsExist() || buffs.IsValue)
            return 0;
        int n = 0;
        foreach (var buff in buffs)
        {
            if (!buff.IsValue && EntityRead.Has(buff, TamerKeys.Howling))
                n++;
        }
        return n;
    }
}
