using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Raider;

/// <summary>
/// The Raider's marks on itself: the first mark counts 1, each further one (a refresh) one more up to
/// "MaxStackCount" (1 without it), and every count is written to the player's normal-game record, which outlives the
/// battle. Once a prestige has cleared the record the shown count drops to 0, so the next mark counts 1 again.
/// </summary>
public sealed class RaiderMark : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (EntityRead.Has(buffContext, RaiderKeys.StackCount))
            return;
        buffContext[RaiderKeys.StackCount] = 1;
        Store(1);
    }

    public override void OnRefresh(Unit unit, KVEntity buffContext)
    {
        int count = EntityRead.Int(buffContext, RaiderKeys.StackCount);
        if (count >= EntityRead.Number(buffContext, RaiderKeys.MaxStackCount))
            return;
        buffContext[RaiderKeys.StackCount] = count + 1;
        Store(count + 1);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (!Raider.StackEntity.IsExist())
            buffContext[RaiderKeys.StackCount] = 0;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    private static void Store(int count) =>
        Framework.Session.KVGame.session["Player"]["Modes"][RaiderKeys.NormalGame][RaiderKeys.HeroID] = count;
}
