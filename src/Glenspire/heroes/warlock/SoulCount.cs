using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Warlock;

/// <summary>Shows the Warlock's souls in its buff list: its "StackCount" follows the bearer's "CurrentSoulCount" every frame.</summary>
public sealed class SoulCount : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) => OnUpdate(unit, buffContext);

    public override void OnUpdate(Unit unit, KVEntity buffContext) =>
        EntityWrite.Number(buffContext, WarlockKeys.StackCount, EntityRead.Number(unit.entity, WarlockKeys.CurrentSoulCount));

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }
}
