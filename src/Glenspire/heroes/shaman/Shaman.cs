using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Shaman;

/// <summary>
/// The behaviour of the Shaman hero family. Every frame while it stands at its holding (not walking there, no "MOVE"
/// action) it raises its starting totems: places c + 1 … min("TotemCountValue", "StartTotemCountValue") of the ring
/// when fewer stand. "KillMonsterInRange" (a monster died near it) counts "KillCount" while the ring is not full and
/// every "KillCountMaxValue" kills raises the totem of the first free place. "CurseField" drops a curse field
/// (<see cref="Shaman.CurseField"/> obstacle) at the target; "InfiniteDebuff" lays <see cref="InfiniteDurationDebuff"/>
/// on the monsters around the target. Its end forgets the kill count. No state of its own.
/// </summary>
public class Shaman : UnitUpdator
{
    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (e[ShamanKeys.OldHolding] != e[ShamanKeys.Holding] || self.currAction[UnitKeys.Tag].ToString() == "MOVE"
            || !EntityRead.Has(e, ShamanKeys.StartTotemCountValue))
            return;
        int ring = EntityRead.Int(e, ShamanKeys.TotemCountValue);
        int wanted = Math.Min(ring, EntityRead.Int(e, ShamanKeys.StartTotemCountValue));
        for (int index = Totem.Standing() + 1; index <= wanted; index++)
            Totem.Make(self, index, ring);
    }

    protected override void OnEnd()
    {
        if (unit is { HasEntity: true } self)
            self.entity[ShamanKeys.KillCount] = 0;
    }

    /// <summary>A monster died near the Shaman: one more kill counted, and a totem once enough are counted.</summary>
    public void KillMonsterInRange(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        int ring = EntityRead.Int(e, ShamanKeys.TotemCountValue);
        // Kills are not counted while the ring is full.
        if (Totem.Standing() >= ring)
            return;
        e[ShamanKeys.KillCount] = EntityRead.Number(e, ShamanKeys.KillCount) + 1;
        if (EntityRead.Number(e, ShamanKeys.KillCount) < EntityRead.Number(e, ShamanKeys.KillCountMaxValue))
            return;
        Totem.Make(self, FirstFreePlace(ring), ring);
        e[ShamanKeys.KillCount] = 0;
    }

    /// <summary>The smallest place from 1 below the ring size without a totem, or the ring size when all of them are taken.</summary>
    private static int FirstFreePlace(int ring)
    {
        var totems = EntityRead.Child(Framework.Session.KVGame.session, ShamanKeys.Totems);
        for (int index = 1; index < ring; index++)
        {
            if (totems is null || !totems.IsExistChild(index.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                return index;
        }
        return ring;
    }

    /// <summary>The active skill's curse field, dropped at the target with the ability's target buff values.</summary>
    public void CurseField(KVEntity context)
    {
        var self = unit!;
        if (target is not { HasEntity: true } aimed)
            return;
        var e = self.entity;
        string abilityID = self.currAction["ActiveAbility"].ToString();
        var ability = e["Abilities"][abilityID];
        var field = AttackUtil.MakeTargetBuffContext(ability, e);
        field[SummonKeys.Type] = nameof(Heroes.Shaman.CurseField);
        field[ObstacleCompanion.LifeTime] = e["AADurationValue"];
        field[ShamanKeys.AuraRange] = EntityRead.Number(e, "ActiveARangeValue") + EntityRead.Number(e, "ActiveARangeBonus");
        field[ShamanKeys.BuffID] = ability.ID ?? abilityID;
        field[ShamanKeys.CurseFieldSpiritMoveSpeedRate] = e[ShamanKeys.CurseFieldSpiritMoveSpeedRate];
        UnitFactory.MakeObstacle(field, aimed.position);
    }

    /// <summary>The relic: the effect at the target and the infinite debuff on every monster around it.</summary>
    public void InfiniteDebuff(KVEntity context)
    {
        var self = unit!;
        if (target is not { HasEntity: true } aimed)
            return;
        var e = self.entity;
        double range = EntityRead.Number(e, "RelicRangeBuffRangeValue");
        if (EntityRead.Has(context, "Effect"))
        {
            var look = KVEntity.Empty;
            look["Scale"] = EntityRead.Number(context["EffectContext"], "ScaleBase") * range;
            KVEffect.MakeEffect(context["Effect"].ToString(), look, aimed);
        }
        var buff = KVEntity.Empty;
        buff["RequireUnitHandle"] = e[UnitKeys.Handle];
        foreach (var key in (string[])[UnitKeys.Icon, "BuffEffect", "BuffEffectContext"])
            buff[key] = context[key];
        buff[UnitKeys.Duration] = e["RelicDurationValue"];
        buff[ShamanKeys.DamagePerDurationDebuffRateValue] = e[ShamanKeys.DamagePerDurationDebuffRateValue];
        buff[UnitKeys.IsDebuff] = true;
        string id = nameof(InfiniteDurationDebuff) + e[UnitKeys.Handle];
        foreach (var monster in WorldUtil.GetUnitsArea2D(world, (float)range, "Monster", aimed.position, null))
            monster.AddBuff(id, nameof(InfiniteDurationDebuff), buff);
    }
}
