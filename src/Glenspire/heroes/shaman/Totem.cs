using System.Numerics;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Shaman;

/// <summary>
/// A totem of the Shaman's ring. At its start it enters itself in session "Totems" under its 1-based "Idx" (a live
/// link to its world entry) and remembers the map ("CurrentMapID") and the Shaman's holding ("ShamanHolding"). Every
/// frame it leaves when there is no Shaman, the Shaman stands at another holding or has no "TotemCountValue"; it
/// moves to its new place when the ring size changes, and back beside the Shaman every frame after a map change. Its
/// end deletes its "Totems" entry.
/// </summary>
public class Totem : UnitUpdator
{
    /// <summary>How far a totem stands from the Shaman.</summary>
    public const float Distance = 30f;

    /// <summary>The offset of place <paramref name="index"/> of a ring of <paramref name="count"/>: forward turned by index ÷ count × 360°, 30 long.</summary>
    public static Vector3 OffsetOf(int index, int count)
    {
        double angle = count == 0 ? 0 : (double)index / count * 2 * Math.PI;
        return new Vector3(Distance * (float)Math.Sin(angle), 0, Distance * (float)Math.Cos(angle));
    }

    /// <summary>Raises the totem of that place beside the Shaman for a ring of <paramref name="count"/>.</summary>
    public static Unit? Make(Unit shaman, int index, int count)
    {
        var offset = OffsetOf(index, count);
        var context = KVEntity.Empty;
        context[SummonKeys.Type] = nameof(Totem);
        context[ShamanKeys.Idx] = index;
        WriteXYZ(context[ShamanKeys.Offset], offset);
        context[ShamanKeys.TotemCount] = count;
        return UnitFactory.MakeObstacle(context, shaman.position + offset);
    }

    protected override void OnStart()
    {
        var e = entity;
        KVGame.session[ShamanKeys.Totems][e[ShamanKeys.Idx].ToString()] = unit!.entityLink;
        e[ShamanKeys.CurrentMapID] = KVGame.session["Map"]["MapID"];
        if (WorldUtil.GetWorldHeroUnit(world, ShamanKeys.HeroID) is { } shaman)
            e[ShamanKeys.ShamanHolding] = shaman.entity[ShamanKeys.Holding];
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = entity;
        var shaman = WorldUtil.GetWorldHeroUnit(world, ShamanKeys.HeroID);
        if (shaman is not { HasEntity: true } || shaman.entity[ShamanKeys.Holding] != e[ShamanKeys.ShamanHolding]
            || !EntityRead.Has(shaman.entity, ShamanKeys.TotemCountValue))
        {
            world?.RemoveUnit(self);
            return;
        }
        int count = shaman.entity[ShamanKeys.TotemCountValue].GetInt();
        if (e[ShamanKeys.TotemCount].GetInt() != count)
        {
            e[ShamanKeys.TotemCount] = count;
            WriteXYZ(e[ShamanKeys.Offset], OffsetOf(e[ShamanKeys.Idx].GetInt(), count));
            self.position = shaman.position + EntityRead.XYZ(e, ShamanKeys.Offset);
        }
        // The map id is not taken over, so the totem keeps standing beside the Shaman while it settles on the new map.
        if (e[ShamanKeys.CurrentMapID] != KVGame.session["Map"]["MapID"])
            self.position = shaman.position + EntityRead.XYZ(e, ShamanKeys.Offset);
    }

    protected override void OnEnd()
    {
        if (unit is not { HasEntity: true })
            return;
        string idx = entity[ShamanKeys.Idx].ToString();
        if (idx.Length > 0 && EntityRead.Child(KVGame.session, ShamanKeys.Totems) is { } totems && totems.IsExistChild(idx))
            totems[idx] = false;
    }

    private static void WriteXYZ(KVEntity to, Vector3 v)
    {
        to[UnitKeys.X] = v.X;
        to[UnitKeys.Y] = v.Y;
        to[UnitKeys.Z] = v.Z;
    }

    /// <summary>The number of standing totems (entries of session "Totems").</summary>
    public static int Standing() =>
        EntityRead.Child(KVGame.session, ShamanKeys.Totems) is { } totems && totems.IsExist() && !totems.IsValue ? totems.Count() : 0;
}
