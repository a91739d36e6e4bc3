using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Raid.Buffs;

/// <summary>
/// The bearer counts as no monster type at all: "Ground", "Air" and "Spirit" are cleared and pinned ("FixedGround",
/// "FixedAir", "FixedSpirit"), so neither the lifting and pinning skills nor the type-bound damage bonuses touch it;
/// the end gives the flags back.
/// </summary>
public sealed class FixedMonsterTypeBoss : UnitBuff
{
    private static readonly string[] Kinds = ["Ground", "Air", "Spirit"];

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        foreach (var kind in Kinds)
        {
            buffContext["Old" + kind] = unit.entity[kind];
            unit.entity[kind] = false;
            unit.entity["Fixed" + kind] = true;
        }
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        foreach (var kind in Kinds)
        {
            unit.entity[kind] = buffContext["Old" + kind];
            unit.entity["Fixed" + kind] = false;
        }
    }
}
