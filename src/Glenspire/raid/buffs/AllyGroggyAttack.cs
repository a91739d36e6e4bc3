using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Raid.Buffs;

/// <summary>
/// Ballista shots that may hold the boss groggy: before each attack a draw in 0..99 from the shared random source;
/// unless "GroggyAttackRatio" is below it the shot carries a copy of this buff's context as its target buff "Groggy".
/// </summary>
public sealed class AllyGroggyAttack : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    public void BeforeAttack(Unit unit, KVEntity buffContext, KVEntity context)
    {
        int draw = unit.Runtime.Random.Range(0, 100);
        if (buffContext["GroggyAttackRatio"].GetDouble() < draw)
            return;
        buffContext["TargetBuff"] = "Groggy";
        context["TargetBuff"]["Groggy"] = buffContext.Clone();
    }
}
