using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Samurai;

/// <summary>The Samurai's revenge: "ATKRate" × the rate of "BuffATKRate" while it lives (from a surviving monster to the next kill).</summary>
public sealed class Revenge : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        StatPair.Begin(buffContext);
        StatPair.SetRate(unit, buffContext, SamuraiKeys.ATKRate, buffContext[SamuraiKeys.BuffATKRate]);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => StatPair.End(unit, buffContext);
}
