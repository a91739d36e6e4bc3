using System.Numerics;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using FireSpiritBuff = Glenspire.Heroes.Pyromancer.FireSpirit;

namespace Glenspire.Heroes.Pyromancer;

/// <summary>
/// The behaviour of the Pyromancer hero family. "MeteorFall" rains a volley of meteors on the target (one pass per
/// "MeteorFallCountValue", each pass three meteors instead of one on a "Meteor3XValue" draw), and with
/// "MultiCastValue" the same volley on further monsters around it; every meteor is one attack of the hero, shot from
/// a point laid out from "ShootStartPosition" when the caller gives one, else high above its target. The whole cast
/// shares one damage factor: the in-range rate within "RangeValue", and the counted-meteor bonus per
/// "StageMeteorCountValue" meteors of the per-stage counter "StageMeteorCount" (capped by "StageHeroCheckMaxValue";
/// no bonus without a step). "FireSpirit" lends <see cref="FireSpirit"/> to the Pyromancer and to
/// "FireSpiritCountValue" other heroes drawn at random (never the tapping hero). Draws come from the battle's seeded
/// source; the component keeps no state of its own.
/// </summary>
public class Pyromancer : UnitUpdator
{
    public const string HeroID = "Pyromancer";
    public const string MeteorCount = "MeteorCount";

    private static readonly Vector3 A = new(1, 2, -1);
    private static readonly Vector3 B = new(-1, 2, -1);
    private static readonly Vector3 C = new(-1, 2, 0);

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
    }

    protected override void OnEnd()
    {
    }

    /// <summary>The meteor cast: aims, fixes the cast's damage factor, drops the volleys and gives the target back.</summary>
    public void MeteorFall(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        if (EntityRead.Has(context, "TargetHandle") && world?.GetUnit(context["TargetHandle"].GetInt()) is { HasEntity: true } named)
            target = named;
        if (target is not { } first)
            return;
        double splash = EntityRead.Number(context, "Splash") + EntityRead.Number(e, "AARangeValue");
        context["Splash"] = splash;
        context["Scale"] = Math.Max(1, splash / 40);
        double rate = 1;
        if (KVVectorMath.Distance2D(self.position, first.position) <= EntityRead.Number(e, "RangeValue"))
            rate *= KVMath.ToKVRate(e["MeteorATKInRangeRate"]);
        if (EntityRead.Has(e, "MeteorATKPerStageMeteorCountRateValue"))
            rate *= KVMath.ToKVRate(100 + CountedSteps(e) * EntityRead.Number(e, "MeteorATKPerStageMeteorCountRateValue"));
        context["DamageRate"] = rate;
        Volley(self, context, k: -1);
        if (EntityRead.Has(e, "MultiCastValue"))
        {
            var further = WorldUtil.GetMultiTargetsAreaSortByTarget(world, (float)EntityRead.Number(e, "Range"), 10,
                EntityRead.Int(e, "MultiCastValue"), "Monster", first.position, first);
            for (int k = 0; further is not null && k < further.Count; k++)
            {
                target = further[k];
                Volley(self, context, k);
            }
        }
        target = first;
    }

    /// <summary>
    /// The steps of counted meteors: floor(capped count / "StageMeteorCountValue"); a missing or zero step counts
    /// none, so the bonus factor stays 1 instead of dividing by zero.
    /// </summary>
    private static double CountedSteps(KVEntity hero)
    {
        double per = EntityRead.Number(hero, "StageMeteorCountValue");
        return per > 0 ? Math.Floor(StageCounter.Capped(hero, MeteorCount) / per) : 0;
    }

    /// <summary>One volley on the current target: k below 0 is the volley on the first target, else further target k.</summary>
    private void Volley(Unit self, KVEntity context, int k)
    {
        var e = self.entity;
        int passes = (int)EntityRead.Number(e, "MeteorFallCountValue");
        double threefold = EntityRead.Number(e, "Meteor3XValue");
        bool fromPoint = EntityRead.Has(context, "ShootStartPosition");
        for (int i = 0; i < passes && self.HasEntity; i++)
        {
            Drop(self, context, A, Distance(0, i, k, fromPoint));
            if (threefold > 0 && HeroChance.Roll(threefold))
            {
                Drop(self, context, B, Distance(1, i, k, fromPoint));
                Drop(self, context, C, Distance(2, i, k, fromPoint));
            }
        }
    }

    /// <summary>The distance of meteor m (0 A, 1 B, 2 C) of pass i, for the first target (k below 0) or further target k.</summary>
    private static double Distance(int m, int i, int k, bool fromPoint)
    {
        if (k < 0)
            return fromPoint ? 10 * m + 20 * i : 100 + 15 * m + 50 * i;
        return fromPoint ? 10 + 10 * m + 10 * k + 20 * i : 135 + 15 * m + 35 * k + 50 * i;
    }

    private void Drop(Unit self, KVEntity context, Vector3 direction, double distance)
    {
        var e = self.entity;
        Vector3 from = EntityRead.Has(context, "ShootStartPosition")
            ? EntityRead.XYZ(context, "ShootStartPosition")
            : target?.position ?? self.position;
        KVVectorMath.MakeXYZToEntity(context["StartPosition"], from + direction * (float)distance);
        if (EntityRead.Has(e, "MeteorATKPerStageMeteorCountRateValue"))
            StageCounter.Add(e, MeteorCount);
        self.Event("Attack", context);
    }

    /// <summary>The relic: the fire spirit on the Pyromancer, then on the drawn heroes, facing each in turn.</summary>
    public void FireSpirit(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        string own = e[UnitKeys.HeroID].ToString();
        var candidates = WorldUtil.UnitQuerys(WorldUtil.GetHeroes(world),
            h => h.entity["Type"].ToString() != "Click" && h.entity[UnitKeys.HeroID].ToString() != own);
        var keyed = candidates.Select(h => (Hero: h, Key: HeroChance.Range(0, 1000))).ToList();
        var chosen = keyed.OrderBy(c => c.Key).Take(Math.Max(0, EntityRead.Int(e, "FireSpiritCountValue"))).Select(c => c.Hero).ToList();
        var buff = SpiritContext(self, context);
        self.AddBuff(FireSpiritBuff.ID, FireSpiritBuff.ID, buff);
        foreach (var hero in chosen)
        {
            var toward = hero.position - self.position;
            toward.Y = 0;
            if (toward.LengthSquared() > 1e-10f)
                self.Transform.LookDirection(Vector3.Normalize(toward));
            hero.AddBuff(FireSpiritBuff.ID, FireSpiritBuff.ID, buff);
        }
    }

    private static KVEntity SpiritContext(Unit self, KVEntity context)
    {
        var e = self.entity;
        var buff = SynergyTracker.OwnedBy(KVEntity.Empty, self);
        buff["Duration"] = e["RelicDurationValue"];
        buff["FireSpiritATKRate"] = e["FireSpiritATKRate"];
        buff["Name"] = "STR_RelicTraits_Pyromancer01_Name";
        buff["Icon"] = context["BuffIcon"];
        buff[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        buff["BuffEffect"] = context["BuffEffect"];
        var look = buff["BuffEffectContext"];
        look["Priority"] = "High";
        look["Y"] = context["Y"];
        look["NoBindRotate"] = true;
        buff["Splash"] = e["FireSpiritSplashValue"];
        buff["MovableBuff"] = true;
        buff["MeteorRatio"] = e["FireSpiritMeteoRatio"];
        buff["MeteorFallRatioValue"] = e["MeteorFallRatioValue"];
        buff["MeteorFallRatioAddValue"] = e["MeteorFallRatioAddValue"];
        return buff;
    }
}
