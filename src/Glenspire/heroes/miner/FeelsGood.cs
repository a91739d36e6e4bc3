using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Miner;

/// <summary>
/// The Miner's good mood after a mana stone: "FeelsGoodRate" = 100 + "ManaStoneDamageRateValue" × "StackCount" on the
/// Miner makes later stones stronger; each further stone within its duration adds a stack up to
/// "ManaStoneMaxStackCountValue" (a refresh at the cap only extends it).
/// </summary>
public sealed class FeelsGood : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (!EntityRead.Has(buffContext, MinerKeys.StackCount))
            buffContext[MinerKeys.StackCount] = 1;
        Rate(unit, buffContext);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnRefresh(Unit unit, KVEntity buffContext)
    {
        int stacks = buffContext[MinerKeys.StackCount].GetInt();
        if (unit.entity["ManaStoneMaxStackCountValue"].GetDouble() <= stacks)
            return;
        buffContext[MinerKeys.StackCount] = stacks + 1;
        Rate(unit, buffContext);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (unit.HasEntity)
            unit.entity[MinerKeys.FeelsGoodRate] = false;
    }

    private static void Rate(Unit unit, KVEntity buffContext) =>
        unit.entity[MinerKeys.FeelsGoodRate] = 100 + unit.entity["ManaStoneDamageRateValue"].GetDouble() * buffContext[MinerKeys.StackCount].GetInt();
}
