using System.Numerics;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Samurai;

/// <summary>
/// The Samurai's gate ("Rashomon", "RashomonSura", "RashomonRakshasa"): it stands at the Samurai's holding position +
/// "Offset" (taken again when the Samurai changes holdings, and every frame after a map change) for its "LifeTime" on
/// the "Game" clock, and goes in the first frame without a Samurai. Every frame it marks each monster strictly inside
/// the Samurai's distance window around its holding (X, Y and Z) with <see cref="RashomonDebuff"/> and keeps the
/// Samurai on the first marked monster ("FixedTargetHandle"). The Sura gate gives the Samurai
/// <see cref="RashomonSuraBuff"/>, the Rakshasa gate <see cref="RashomonRakshasaBuff"/>, both ending with the gate.
/// </summary>
public class Rashomon : ObstacleCompanion
{
    protected override string? OwnerHeroID => SamuraiKeys.HeroID;

    protected override bool LeavesWithoutOwner => true;

    protected override bool EndsAtZero => true;

    protected override void Begin()
    {
        var e = entity;
        Satellite.NoteMap(e);
        if (Owner is not { } samurai)
            return;
        e["SamuraiHolding"] = samurai.entity["Holding"];
        var buff = KVEntity.Empty;
        buff[SamuraiKeys.RequireUnitHandle] = e[UnitKeys.Handle];
        switch (e["Type"].ToString())
        {
            case "RashomonSura":
                buff["BuffActiveToNormalRate"] = e["RelicSuraActiveToNormalRate"];
                samurai.AddBuff(SamuraiKeys.RashomonSuraBuff, SamuraiKeys.RashomonSuraBuff, buff);
                break;
            case "RashomonRakshasa":
                buff["BuffActiveAATKRate"] = e["RelicRakshasaActiveAATKRate"];
                buff["BuffContinuousSlashStackValue"] = e["RelicRakshasaContinuousSlashStackAddValue"];
                samurai.AddBuff(SamuraiKeys.RashomonRakshasaBuff, SamuraiKeys.RashomonRakshasaBuff, buff);
                break;
        }
    }

    protected override void Step(Unit? owner, double dt)
    {
        var self = unit!;
        var e = self.entity;
        var samurai = owner!;
        var s = samurai.entity;
        var holding = UnitUtil.GetHoldingPosition(samurai);
        if (s["Holding"] != e["SamuraiHolding"])
        {
            e["SamuraiHolding"] = s["Holding"];
            self.position = holding + EntityRead.XYZ(e, "Offset");
        }
        s["RangeOwnerRange"] = s[SamuraiKeys.MaxDistanceRangeValue];
        s["RangeOwnerMinRange"] = s[SamuraiKeys.MinDistanceRangeValue];
        var mark = KVEntity.Empty;
        mark["RangeOwnerHandle"] = s[UnitKeys.Handle];
        mark["RangeOwnerCheckHoldingPosition"] = true;
        mark["BuffDamageRate"] = s["RashomonDamageRate"];
        mark[SamuraiKeys.RequireUnitHandle] = e[UnitKeys.Handle];
        mark[UnitKeys.IsDebuff] = true;
        double max = EntityRead.Number(s, SamuraiKeys.MaxDistanceRangeValue);
        double min = EntityRead.Number(s, SamuraiKeys.MinDistanceRangeValue);
        foreach (var monster in WorldUtil.UnitQuerys(WorldUtil.GetMonsters(world)))
        {
            double d = Vector3.Distance(monster.position, holding);
            if (d < max && d > min)
                monster.AddBuff(SamuraiKeys.RashomonDebuff, SamuraiKeys.RashomonDebuff, mark);
        }
        var first = EntityRead.Child(KVGame.session, SamuraiKeys.Rashomon) is { } marked && marked.IsExist() && !marked.IsValue
            ? marked.FirstOrDefault()
            : null;
        s[SamuraiKeys.FixedTargetHandle] = first is null ? KVEntity.Empty : first.Clone();
        if (Satellite.MapChanged(e))
            self.position = holding + EntityRead.XYZ(e, "Offset");
    }

    protected override void Finish()
    {
        if (Owner is { } samurai)
            samurai.entity[SamuraiKeys.FixedTargetHandle] = false;
    }
}
