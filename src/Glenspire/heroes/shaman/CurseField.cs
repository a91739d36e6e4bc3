using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Shaman;

/// <summary>
/// The Shaman's curse field: it lives "LifeTime" seconds of the "Game" clock and is scaled "AuraRange" ÷ 40. Every
/// frame each monster within "AuraRange" on the ground gets (or keeps refreshing) the curse "BuffID" with the field's
/// own keys as context, so a monster that walks out stays cursed for the curse's "Duration"; a spirit monster is also
/// slowed by "CurseFieldSpiritMoveSpeedRate" ("BuffID" + "Slow"), a slow that ends with the field.
/// </summary>
public class CurseField : ObstacleCompanion
{
    protected override void Begin()
    {
        float scale = (float)(EntityRead.Number(entity, ShamanKeys.AuraRange) / 40);
        unit!.Transform.LocalScale = new Vector3(scale);
    }

    protected override void Step(Unit? owner, double dt)
    {
        var self = unit!;
        var e = entity;
        string buffID = e[ShamanKeys.BuffID].ToString();
        KVEntity? slow = null;
        foreach (var monster in WorldUtil.GetUnitsArea(world, (float)EntityRead.Number(e, ShamanKeys.AuraRange), "Monster", self.position, null))
        {
            monster.AddBuff(buffID, "Curse", e);
            if (!EntityRead.Has(monster.entity, "Spirit"))
                continue;
            if (slow is null)
            {
                slow = e.Override() ?? KVEntity.Empty;
                slow["RequireUnitHandle"] = e[UnitKeys.Handle];
                slow["SpeedRate"] = e[ShamanKeys.CurseFieldSpiritMoveSpeedRate];
                slow[UnitKeys.IsDebuff] = true;
            }
            monster.AddBuff(buffID + "Slow", "SpeedChange", slow);
        }
    }
}
