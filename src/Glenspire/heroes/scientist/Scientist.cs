using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Scientist;

/// <summary>
/// The behaviour of the Scientist hero family: with a table ("ObstacleName", the Type of the table obstacle) it sets
/// one <see cref="PotionTable"/> 30 in front of its holding once it stands there (within 0.005 squared, on the ground,
/// or in three dimensions with "3DMove"), and keeps "TableHolding" = the holding it was made at; moving to another
/// holding drops the mark, the old table goes, and a new one is made at the new holding. Its potions themselves are
/// thrown by its attack (<see cref="Potion"/>).
/// </summary>
public class Scientist : UnitUpdator
{
    /// <summary>The table's distance in front of the holding.</summary>
    public const float TableDistance = 30;

    /// <summary>How near (squared) the Scientist must stand to its holding position for the table to be made.</summary>
    public const float AtHolding = 0.005f;

    protected override void OnStart() => Forget(entity);

    protected override void OnEnd()
    {
        if (unit is { HasEntity: true } self)
            Forget(self.entity);
    }

    private static void Forget(KVEntity e)
    {
        e[ScientistKeys.TableHolding] = false;
        e["PotionTargets"] = false;
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (EntityRead.Has(e, ScientistKeys.TableHolding) && EntityRead.Text(e, ScientistKeys.TableHolding) != EntityRead.Text(e, ScientistKeys.Holding))
            e[ScientistKeys.TableHolding] = false;
        var home = UnitUtil.GetHoldingPosition(self);
        float d = EntityRead.Has(e, "3DMove") ? KVVectorMath.Distance3DSq(self.position, home) : KVVectorMath.Distance2DSqIgnoreY(self.position, home);
        // A Scientist off any holding (one not yet placed) has no place for a table.
        if (d > AtHolding || !EntityRead.Has(e, "ObstacleName") || EntityRead.Has(e, ScientistKeys.TableHolding) || !EntityRead.Has(e, ScientistKeys.Holding))
            return;
        var offset = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2 * MathF.PI)) * TableDistance;
        var table = KVEntity.Empty;
        table["Type"] = e["ObstacleName"];
        table[ScientistKeys.OwnerHandle] = e[UnitKeys.Handle];
        table[ScientistKeys.RelicPotionATKRate] = e[ScientistKeys.RelicPotionATKRate];
        table[SummonKeys.HoldingOffsetX] = offset.X;
        table[SummonKeys.HoldingOffsetZ] = offset.Z;
        UnitFactory.MakeObstacle(table, self.position + offset);
        e[ScientistKeys.TableHolding] = e[ScientistKeys.Holding];
    }
}
