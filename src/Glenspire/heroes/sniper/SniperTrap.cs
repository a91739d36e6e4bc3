using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Sniper;

/// <summary>
/// A last-resort marker on its path ("PathID"), "Distance" from the path's end (<see cref="PathAnchor"/>, placed
/// again when the map changes; its index in "PathIndex"). Every targetable monster within 25 of it is marked
/// "BeforeEndPath" for good, except on a grinding stage. It leaves once session "SniperTrap" is gone.
/// </summary>
public class SniperTrap : UnitUpdator
{
    /// <summary>How near a monster must come to be marked.</summary>
    public const float MarkRange = 25;

    private readonly PathAnchor _anchor = new();

    protected override void OnStart()
    {
        _anchor.Forget();
        SetPosition();
        KVGame.session[SniperKeys.SniperTrap][UnitKeys.Handle] = entity[UnitKeys.Handle];
        KVEffect.MakeEffect("Effects/Warp_Start", KVEntity.Empty, unit!);
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        if (!EntityRead.Has(KVGame.session, SniperKeys.SniperTrap))
        {
            world?.RemoveUnit(self);
            return;
        }
        SetPosition();
        if (EntityRead.Has(KVGame.session["Stage"], "Grind"))
            return;
        foreach (var monster in WorldUtil.GetUnitsArea(world, MarkRange, "Monster", self.position, null))
        {
            if (!EntityRead.Has(monster.entity, "CantTarget"))
                monster.entity[SniperKeys.BeforeEndPath] = true;
        }
    }

    protected override void OnEnd()
    {
        if (unit is { HasEntity: true } self)
            KVEffect.MakeEffect("Effects/Warp_Start", KVEntity.Empty, self);
    }

    /// <summary>Places the marker on its path for the current map (nothing when it stands there already).</summary>
    public void SetPosition()
    {
        var e = entity;
        if (_anchor.Place(unit!, e[PathAnchor.PathID].ToString(), (float)EntityRead.Number(e, "Distance")) is { } index)
            e["PathIndex"] = index;
    }
}
