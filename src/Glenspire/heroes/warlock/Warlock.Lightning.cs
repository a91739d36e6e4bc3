using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Warlock;

public partial class Warlock
{
    /// <summary>The gap between two bolts of a volley, in seconds (kept in single precision, as the volley's delays are).</summary>
    public const float BoltGap = 0.08f;

    /// <summary>
    /// The damage of a bolt in percent: "DarkLightningATKRate" × rate("ActiveAATKRate") × (1 + souls ×
    /// "ActiveAATKPerSoulRateValue" % × rate("SingleSoulActiveAATKRate")), then × (1 + "ActiveAATKSynergyRateValue" %
    /// per summon of the Necromancer in the world), × rate("ActiveAATKReducedRate"), × (1 + bolts ×
    /// "DarkLightningATKPerActiveACountRateValue" %) and × (1 + caged monsters × "DarkLightningATKPerDarkCageRateValue" %),
    /// each factor only when its key is set. A rate's absent key counts 1, a stored 0 counts 0.
    /// </summary>
    public double DarkLightningDamageRate()
    {
        var e = entity;
        double r = EntityRead.Number(e, "DarkLightningATKRate") * KVMath.ToKVRate(e["ActiveAATKRate"])
            * (1 + EntityRead.Number(e, WarlockKeys.CurrentSoulCount) * KVMath.ToKVRateValue(e["ActiveAATKPerSoulRateValue"])
                * KVMath.ToKVRate(e["SingleSoulActiveAATKRate"]));
        if (EntityRead.Has(e, "ActiveAATKSynergyRateValue") && WorldUtil.GetWorldHeroUnit(world, WarlockKeys.Necromancer) is { } necromancer)
            r *= KVMath.ToKVRateValue(e["ActiveAATKSynergyRateValue"]) * Count(necromancer.entity, "Summons") + 1;
        r *= KVMath.ToKVRate(e["ActiveAATKReducedRate"]);
        if (EntityRead.Has(e, "DarkLightningATKPerActiveACountRateValue"))
            r *= 1 + EntityRead.Number(e, "ActiveACountValue") * KVMath.ToKVRateValue(e["DarkLightningATKPerActiveACountRateValue"]);
        if (EntityRead.Has(e, "DarkLightningATKPerDarkCageRateValue"))
            r *= KVMath.ToKVRateValue(e["DarkLightningATKPerDarkCageRateValue"]) * Count(KVGame.session, WarlockKeys.DarkCage) + 1;
        return r;
    }

    /// <summary>
    /// The active ability: "ActiveACountValue" bolts, the c-th raised as an "Attack" c × <see cref="BoltGap"/> seconds
    /// later at a random point of a square around its centre — the target (a square 0.6 times as wide) for even c
    /// while the hero has one, the hero otherwise; the square is "ActiveARangeValue" wide. Without the "High"
    /// performance option only about "MaxDarkLightningEffectCount" bolts show their effect; every bolt strikes. The
    /// souls are then spent, unless the keep roll keeps them.
    /// </summary>
    public void DarkLightning(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        var bolt = context.Clone();
        Strike(bolt, e);
        int count = EntityRead.Int(e, "ActiveACountValue");
        int shown = EntityRead.Int(e, "MaxDarkLightningEffectCount");
        bool all = EffectThinning.ShowsAll;
        for (int c = 1; c <= count; c++)
        {
            var one = bolt.Clone();
            double h = EntityRead.Number(e, "ActiveARangeValue") / 2;
            Vector3 centre = self.position;
            if (c % 2 == 0 && target is { HasEntity: true } aim)
            {
                h *= 0.6;
                centre = aim.position;
            }
            int ox = HeroChance.Range((int)-h, (int)h);
            int oz = HeroChance.Range((int)-h, (int)h);
            Aim(one, centre - new Vector3(ox, 0, oz));
            if (!all && (long)c * shown % count >= shown)
                one["Shoot"] = "Effects/None";
            self.Event("Attack", one, c * BoltGap);
        }
        SpendSouls(e);
    }

    private void SpendSouls(KVEntity e)
    {
        if (_souls.Count == 0 || (EntityRead.Has(e, "RemainSoulDurationValue") && !(_souls.Peek().Time > 0)))
            return;
        if (EntityRead.Has(e, "DarkLightningSoulKeepRatioValue") && HeroChance.Range(0, 100) <= EntityRead.Number(e, "DarkLightningSoulKeepRatioValue"))
            return;
        _souls.Clear();
    }

    /// <summary>
    /// A normal attack while monsters are caged (session "DarkCage"): one bolt at each caged monster still in the
    /// world 0.08 s later, and "DarkLightningEnd" 0.5 s later. The normal attack itself is unchanged.
    /// </summary>
    public void BeforeAttack(KVEntity context)
    {
        var self = unit!;
        var caged = KVGame.session[WarlockKeys.DarkCage];
        if (Count(KVGame.session, WarlockKeys.DarkCage) == 0 || !EntityRead.Has(context, "NormalAttack"))
            return;
        var e = self.entity;
        var bolt = KVEntity.Empty;
        bolt["Scale"] = 0.5;
        bolt["Shoot"] = "Effects/Dark_Lightning";
        bolt["ShootTime"] = 0.2;
        bolt["ShootType"] = "Straight";
        bolt["Y"] = 8;
        bolt["Z"] = 16;
        Strike(bolt, e);
        foreach (var handle in caged)
        {
            if (world?.GetUnit(handle.GetInt()) is not { HasEntity: true } monster)
                continue;
            var one = bolt.Clone();
            Aim(one, monster.position);
            self.Event("Attack", one, BoltGap);
        }
        self.Event("DarkLightningEnd", KVEntity.Empty, 0.5);
    }

    /// <summary>The keys every bolt carries: its splash, damage, hit events and stun.</summary>
    private void Strike(KVEntity bolt, KVEntity e)
    {
        bolt["Splash"] = e["DarkLightningSplashValue"];
        bolt[HitKeys.DamageRate] = KVMath.ToKVRate(DarkLightningDamageRate());
        bolt["MonsterHitEvent"] = e["ActiveAMonsterHitEvent"];
        bolt["NoKillEvent"] = e["NoKillEvent"];
        if (EntityRead.Has(e, "ActiveAStunDurationValue"))
        {
            var stun = bolt["TargetBuff"]["Stun"];
            stun["TargetBuff"] = "Stun";
            stun[UnitKeys.Duration] = e["ActiveAStunDurationValue"];
        }
    }

    private static void Aim(KVEntity bolt, Vector3 point)
    {
        KVVectorMath.MakeXYZToEntity(bolt["StartPosition"], point);
        KVVectorMath.MakeXYZToEntity(bolt["Targets"]["0"]["Position"], point);
    }

    private static int Count(KVEntity owner, string key) => EntityRead.Child(owner, key) is { IsValue: false } list ? KVLinqUtil.Count(list) : 0;

    /// <summary>
    /// The relic: every monster not out of reach ("CantTarget") within "ActiveARangeValue" of the holding becomes a
    /// stalker for "DarkStalkerDurationValue" seconds, slowed to "DarkStalkerSpeedValue" percent, and is caged for
    /// "RelicDurationValue" seconds when that runs out.
    /// </summary>
    public void DarkCage(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        var stalker = KVEntity.Empty;
        stalker[WarlockKeys.BuffEffect] = context["StalkerEffect"];
        stalker["BuffEffectContext"]["Y"] = 15;
        stalker["BuffEffectContext"]["BindTransform"] = "Model";
        stalker["BuffEffectContext"]["Priority"] = "High";
        stalker[UnitKeys.Icon] = context["BuffIcon"];
        stalker[UnitKeys.Duration] = e["DarkStalkerDurationValue"];
        stalker[WarlockKeys.SpeedBuffRate] = e["DarkStalkerSpeedValue"];
        stalker[WarlockKeys.CageDuration] = e["RelicDurationValue"];
        stalker[WarlockKeys.CageEffect] = context["CageEffect"];
        var near = WorldUtil.GetUnitsArea(world, (float)EntityRead.Number(e, "ActiveARangeValue"), "Monster", UnitUtil.GetHoldingPosition(self),
            u => !EntityRead.Has(u.entity, "CantTarget"));
        foreach (var monster in near)
            monster.AddBuff(WarlockKeys.DarkStalker, WarlockKeys.DarkStalker, stalker);
    }
}
