using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using System.Numerics;

namespace Glenspire.Heroes.Knight;

/// <summary>
/// The escort on the Knight: while it lasts ("Duration", and only while the escorted hero of "RequireUnitHandle"
/// lives) the Knight counts that hero's holding as its own (<see cref="HoldingChange"/>, reason "Escort", priority 1)
/// and stands at a post 40 away from it at one of three angles drawn on the battle's seeded source. Near the end of
/// the run to the post it raises dust behind itself once. A second escort while it lasts only refreshes it.
/// </summary>
public sealed class Escort : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        e[KnightKeys.EscortTargetHandle] = buffContext["RequireUnitHandle"];
        if (EntityRead.Has(buffContext, KnightKeys.EscortFirstRushATKRate))
            e[KnightKeys.EscortFirstRushReady] = true;
        if (unit.world?.GetUnit(buffContext["RequireUnitHandle"].GetInt()) is { } escorted)
            HoldingChange.Set(unit, KnightKeys.Escort, 1, escorted.entity[UnitKeys.ParentHandle]);
        var post = HoldingChange.PostOffset(HeroChance.Range(0, 3), KnightKeys.PostDistance);
        e[KnightKeys.HoldingOffsetX] = (double)post.X;
        e[KnightKeys.HoldingOffsetZ] = (double)post.Z;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (!EntityRead.Has(unit.entity[UnitKeys.MoveSpeedModify], KnightKeys.Escort) || EntityRead.Has(buffContext, KnightKeys.SmokeEffect))
            return;
        if (Vector3.Distance(unit.position, unit.dest) >= KnightKeys.DustDistance)
            return;
        buffContext[KnightKeys.SmokeEffect] = true;
        var back = -Vector3.Transform(Vector3.UnitZ, unit.Transform.Rotation);
        foreach (var (behind, scale) in ((float, double)[])[(50, 3), (20, 1.5), (10, 1)])
        {
            var look = KVEntity.Empty;
            look["Scale"] = scale;
            KVEffect.MakeEffect(KnightKeys.DustEffect, look, unit.world, unit.position + back * behind, Quaternion.Identity, Vector3.One);
        }
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        var e = unit.entity;
        e[KnightKeys.EscortTargetHandle] = false;
        HoldingChange.Clear(unit, KnightKeys.Escort);
        e[KnightKeys.HoldingOffsetX] = false;
        e[KnightKeys.HoldingOffsetZ] = false;
    }
}
