using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Miner;

/// <summary>
/// The Miner's wedge in a monster: every hit on it, whoever strikes, deals "WedgeDamageRate" percent
/// (100 + "WedgeDamageRateValue" × "StackCount"); each further attack of the Miner on it adds a stack up to the
/// Miner's "WedgeMaxStackCountValue". It lasts until the Miner strikes another first target or leaves.
/// </summary>
public sealed class Wedge : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (!EntityRead.Has(buffContext, MinerKeys.StackCount))
            buffContext[MinerKeys.StackCount] = 1;
        Rate(buffContext);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnRefresh(Unit unit, KVEntity buffContext)
    {
        int stacks = buffContext[MinerKeys.StackCount].GetInt();
        if (unit.world?.GetUnit(buffContext["RequireUnitHandle"].GetInt()) is not { HasEntity: true } miner
            || miner.entity["WedgeMaxStackCountValue"].GetDouble() <= stacks)
            return;
        buffContext[MinerKeys.StackCount] = stacks + 1;
        Rate(buffContext);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context) =>
        context["DamageRate"] = context["DamageRate"].GetDouble() * KVMath.ToKVRate(buffContext["WedgeDamageRate"]);

    private static void Rate(KVEntity buffContext) =>
        buffContext["WedgeDamageRate"] = 100 + buffContext["WedgeDamageRateValue"].GetDouble() * buffContext[MinerKeys.StackCount].GetInt();
}
