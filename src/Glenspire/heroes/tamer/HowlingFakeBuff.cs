using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Tamer;

/// <summary>
/// The display buff of the wolves' howls: each frame its "StackCount" is the number of the bearer's buffs whose
/// context has a set "Howling" and that outlast this frame's buff update, and once there is none it ends in that
/// same update, also when the last howl stands after it in the bearer's buffs (a howl after it whose duration runs
/// out this frame no longer counts). It changes no stat and needs only display keys from its adder ("Name", "Icon",
/// "HeroID"), so any family may add it beside a howl buff.
/// </summary>
public sealed class HowlingFakeBuff : UnitBuff
{
    public const string ID = "HowlingFakeBuff";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        int howls = Lasting(unit, buffContext.ID ?? ID);
        buffContext[TamerKeys.StackCount] = howls;
        if (howls == 0)
            buffContext[UnitKeys.End] = true;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    /// <summary>
    /// The howls that outlast this update: the ones before this buff in the walk have counted down already, the ones
    /// after it end in this walk when their duration is at most the frame's step or they are marked to end.
    /// </summary>
    private static int Lasting(Unit unit, string self)
    {
        if (!unit.HasEntity || EntityRead.Child(unit.entity, UnitKeys.Buffs) is not { } buffs || !buffs.IsExist() || buffs.IsValue)
            return 0;
        double step = unit.time.DeltaTime;
        bool after = false;
        int n = 0;
        foreach (var buff in buffs)
        {
            if (buff.ID == self)
            {
                after = true;
                continue;
            }
            if (buff.IsValue || !EntityRead.Has(buff, TamerKeys.Howling) || EntityRead.Has(buff, UnitKeys.End))
                continue;
            bool endsNow = after && EntityRead.Has(buff, UnitKeys.Duration) && !EntityRead.Has(buff, "InfiniteDuration")
                && EntityRead.Number(buff, UnitKeys.Duration) - step <= 0;
            if (!endsNow)
                n++;
        }
        return n;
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
