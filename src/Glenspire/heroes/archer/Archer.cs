using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Archer;

/// <summary>
/// The Archer: its arrow shower rains arrows on the current target (a volley at the target itself with
/// "ArrowVulkanDamageRate", else ground shots spread over the shower radius), its relic skill starts Concentration,
/// and every frame it keeps the two rune-set buffs that turn changes of its attack speed into attack power.
/// </summary>
public sealed class Archer : UnitUpdator
{
    public const string Decreased = "ATKPerDecreasedATKSpeedRateValue";
    public const string Increased = "ATKPerIncreasedATKSpeedRateValue";

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        KeepRuneSetBuff(self, Decreased, 9, "UnitDecreasedATKSpeed");
        KeepRuneSetBuff(self, Increased, 15, "UnitIncreasedATKSpeed");
    }

    protected override void OnEnd()
    {
    }

    /// <summary>Adds the rune-set buff while the Archer has its value and runs none (its owner checks end it when the set goes).</summary>
    private static void KeepRuneSetBuff(Unit self, string key, int abil, string perStep)
    {
        var e = self.entity;
        if (!EntityRead.Has(e, key) || (EntityRead.Child(e, UnitKeys.Buffs) is { } buffs && EntityRead.Has(buffs, key)))
            return;
        var c = KVEntity.Empty;
        c["RuneSetOwnerHandle"] = e[UnitKeys.Handle];
        c["RuneSet"] = "Archer1";
        c["RuneSetAbil"] = abil;
        c["UnitChangedATKSpeed"] = e[perStep];
        c[key] = e[key];
        self.AddBuff(key, key, c);
    }

    /// <summary>The arrow shower (a frame of the active action): one "Attack" per arrow, re-reading the count before each.</summary>
    public void ArrowShower(KVEntity context)
    {
        if (unit is not { } self || target is null)
            return;
        var e = self.entity;
        var c = KVEntity.Empty;
        c["Shoot"] = "Effects/Arrow";
        c["Scale"] = 1;
        c["ShootEvent"] = "Hit";
        c["ShootType"] = "Straight";
        if (EntityRead.Has(e, "ArrowShowerSpeedChangeRate"))
        {
            var slow = c["TargetBuff"]["ArrowShowerSpeedChangeRate"];
            slow[UnitKeys.Duration] = e["ArrowShowerSpeedChangeDurationValue"];
            slow["TargetBuff"] = "SpeedChange";
            slow["SpeedRate"] = e["ArrowShowerSpeedChangeRate"];
        }
        bool volley = EntityRead.Has(e, "ArrowVulkanDamageRate");
        if (volley)
        {
            c["DamageRate"] = KVMath.ToKVRate(e["ArrowVulkanDamageRate"]);
            c["ShootSpeed"] = 850;
        }
        else
        {
            c["Splash"] = e["ArrowShowerSplashValue"];
            c["ShootSpeed"] = 1000;
        }
        for (int i = 0; i < EntityRead.Number(self.entity, "ArrowShowerCountValue"); i++)
        {
            if (!self.HasEntity || target is not { } aim)
                return;
            c["Targets"] = false;
            if (volley)
                VolleyArrow(c, aim);
            else
                ShowerArrow(self.entity, c, aim.position);
            self.Event("Attack", c);
        }
    }

    private static void VolleyArrow(KVEntity c, Unit aim)
    {
        int a = HeroChance.Range(300, 800);
        int b = HeroChance.Range(-150, 150);
        int cz = HeroChance.Range(-150, 150);
        int d = HeroChance.Range(-15, 15);
        int ez = HeroChance.Range(-15, 15);
        var t = aim.position;
        KVVectorMath.MakeXYZToEntity(c["StartPosition"], new Vector3(t.X - b - d, t.Y + a, t.Z - cz - ez));
        AttackUtil.SetTarget(c["Targets"]["Target"], aim);
    }

    private static void ShowerArrow(KVEntity e, KVEntity c, Vector3 t)
    {
        double r = EntityRead.Number(e, "ArrowShowerRadius") + EntityRead.Number(e, "ActiveARangeBonus");
        int radius = (int)Math.Truncate(r);
        int a = HeroChance.Range(500, 1500);
        int b = HeroChance.Range(-radius, radius);
        int cz = HeroChance.Range(-radius, radius);
        int d = HeroChance.Range(-15, 15);
        int ez = HeroChance.Range(-15, 15);
        var landing = new Vector3(t.X - b, t.Y, t.Z - cz);
        KVVectorMath.MakeXYZToEntity(c["StartPosition"], landing + new Vector3(-d, a, -ez));
        KVVectorMath.MakeXYZToEntity(c["Targets"]["0"]["Position"], landing);
    }

    /// <summary>The relic skill (a frame of the relic action): the Concentration buff for "RelicDurationValue" seconds.</summary>
    public void Concentration(KVEntity context)
    {
        if (unit is not { } self)
            return;
        var e = self.entity;
        var c = KVEntity.Empty;
        c["Name"] = "STR_Awaken_Archer_SingleTargetATKSpeed1";
        c[UnitKeys.Icon] = context[UnitKeys.Icon];
        c["BuffEffect"] = context["BuffEffect"];
        c["BuffEffectContext"] = context["BuffEffectContext"];
        c[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        c[UnitKeys.Duration] = e["RelicDurationValue"];
        c["ATKRateValue"] = e["ConcentrationATKRateValue"];
        c["ATKSpeedLimit"] = e["ConcentrationATKSpeedLimitValue"];
        c["ATKSpeedGoal"] = e["ConcentrationATKSpeedGoalValue"];
        c["CountPerATKSpeed"] = e["ConcentrationCountPerATKSpeed"];
        c["ConcentrationCriticalATKPerCriticalRateValue"] = e["ConcentrationCriticalATKPerCriticalRateValue"];
        c["ConcentrationCriticalCountValue"] = e["ConcentrationCriticalCountValue"];
        self.AddBuff("Concentration", "Concentration", c);
    }
}
