using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Tracer;

/// <summary>
/// The Tracer's unstable space, an obstacle of Type "UnstableSpace" 100 before the end of its holding's path
/// (<see cref="PathAnchor"/>, placed again when the holding or the map changes; session "UnstableSpace" while it
/// lives). Every monster that comes within its "Range" is touched once: "UnstableDamageUp" (hits of every source ×
/// rate("ReverseMoveDamageRate") while the space lives) and <see cref="Unstable"/> (walking backwards for
/// "ReverseMoveDurationValue" seconds); immune monsters are skipped. It leaves once the Tracer is gone or has lost
/// "ReverseMoveDurationValue".
/// </summary>
public class UnstableSpace : UnitUpdator
{
    public const string SessionKey = "UnstableSpace";
    public const string DamageUp = "UnstableDamageUp";

    /// <summary>How far before the end of its path the space stands.</summary>
    public const float PathEndDistance = 100;

    private readonly PathAnchor _anchor = new();

    protected override void OnStart()
    {
        KVGame.session[SessionKey] = unit!.entityLink;
        _anchor.Forget();
        SetPosition();
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        if (WorldUtil.GetWorldHeroUnit(world, Tracer.HeroID) is not { HasEntity: true } tracer
            || !EntityRead.Has(tracer.entity, "ReverseMoveDurationValue"))
        {
            world?.RemoveUnit(self);
            return;
        }
        SetPosition();
        var t = tracer.entity;
        foreach (var monster in WorldUtil.GetUnitsArea(world, (float)EntityRead.Number(entity, "Range"), "Monster", self.position, null))
        {
            if (!monster.HasEntity || monster.entity[UnitKeys.Buffs].IsExistChild(DamageUp) || monster.CheckMonsterImmuned())
                continue;
            var damage = KVEntity.Empty;
            damage["RequireUnitHandle"] = entity[UnitKeys.Handle];
            damage["BuffDamageRate"] = t["ReverseMoveDamageRate"];
            monster.AddBuff(DamageUp, "DamageRateUp", damage);
            var reverse = KVEntity.Empty;
            reverse["RequireUnitHandle"] = entity[UnitKeys.Handle];
            reverse[UnitKeys.Duration] = t["ReverseMoveDurationValue"];
            reverse[UnitKeys.IsDebuff] = true;
            monster.AddBuff(nameof(Unstable), nameof(Unstable), reverse);
        }
    }

    protected override void OnEnd()
    {
        if (unit is { HasEntity: true })
            KVGame.session[SessionKey] = false;
    }

    private void SetPosition() =>
        _anchor.PlaceForHolding(unit!, world?.GetUnit(entity["OwnerHandle"].GetInt()), -PathEndDistance);
}
