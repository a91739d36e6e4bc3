using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Pirate;

/// <summary>
/// The behaviour of the Pirate hero family. Its active ability ("Flag") plants one <see cref="Flag"/> (two, by
/// "DoubleFlagRatioValue", when the event comes from its "ActiveAbility" action) on the map's holdings, up to
/// "FlagMaxCountValue" standing at once: the first on its own holding (or the holding it stands in for) while that is
/// free, every further one on a free holding drawn at random from the battle's seeded source. Its relic ("Oak") fires
/// a barrel at its target (a random hero that is not the tapping hero when it has none) whose impact gives
/// <see cref="Oak"/> to the units around it. While flags stand and it has "FlagATKRateValue" it shows the flag bonus's
/// icon. The component keeps no state: the flags are units and the session's "Flags".
/// </summary>
public class Pirate : UnitUpdator
{
    public const string HeroID = "Pirate";
    public const string Flags = "Flags";
    public const string FlagBuffs = "FlagBuffs";
    public const string ViewIcon = "FlagATKRateValueForView";

    private static readonly string[] BarrelKeys =
        ["RelicDurationValue", "OakATKRate", "OakATKSpeedBonus", "OakKnockBackValue", "ATKPerOakRateValue", "MaxOakCountValue", "OakDamageRate"];

    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        if (!EntityRead.Has(e, "FlagATKRateValue"))
            return;
        if (StandingFlags() == 0)
        {
            self.RemoveBuff(ViewIcon);
            return;
        }
        var icon = KVEntity.Empty;
        icon["Name"] = "STR_Up_Pirate09";
        icon[UnitKeys.Icon] = "Sprites/Icons/Ability/icon_pirate9";
        icon[UnitKeys.HeroID] = e[UnitKeys.HeroID];
        self.AddBuff(ViewIcon, "FakeBuff", icon);
    }

    protected override void OnEnd()
    {
    }

    /// <summary>The number of holdings with a standing flag (session "Flags").</summary>
    public static int StandingFlags() =>
        EntityRead.Child(KVGame.session, Flags) is { } flags && flags.IsExist() && !flags.IsValue ? flags.Count() : 0;

    /// <summary>The active ability: one flag, or two by chance from the ability's own action.</summary>
    public void Flag(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        int count = 1;
        if (EntityRead.Has(self.currAction, "ActiveAbility") && EntityRead.Has(e, "DoubleFlagRatioValue")
            && HeroChance.Range(0, 100) < EntityRead.Number(e, "DoubleFlagRatioValue"))
            count = 2;
        for (int i = 0; i < count; i++)
        {
            if (StandingFlags() >= EntityRead.Number(e, "FlagMaxCountValue"))
                return;
            if (ChooseHolding(self) is not { } holding)
                continue;
            var obstacle = e["ActiveAbility"].Clone();
            obstacle["Type"] = EntityRead.Has(e, "FlagTotalATKRateValue") ? "Flag2" : "Flag";
            obstacle[ObstacleCompanion.LifeTime] = e["AADurationValue"];
            obstacle["Holding"] = holding.ID;
            obstacle["AddRange"] = EntityRead.Number(e, "AuraRangeAddValue") + BattleStats.Current.GetSumBonus("AuraRangeAddValue").GetDouble();
            UnitFactory.MakeObstacle(obstacle, KVVectorMath.ExtractEntityXYZ(holding));
        }
    }

    /// <summary>The holding the next flag goes to: the hero's own while it is free, else a random free one; null when all are flagged.</summary>
    private KVEntity? ChooseHolding(Unit self)
    {
        var e = self.entity;
        string home = e["Holding"].ToString();
        if (EntityRead.Has(e, UnitKeys.ChangeHoldingHandle) && world?.GetUnit(e[UnitKeys.ChangeHoldingHandle].GetInt()) is { HasEntity: true } stand)
            home = stand.entity["HoldingID"].ToString();
        var holdings = KVGame.session["Map"]["Holdings"];
        var flags = KVGame.session[Flags];
        if (home.Length > 0 && !flags.IsExistChild(home) && EntityRead.Child(holdings, home) is { } own && own.IsExist())
            return own;
        if (!holdings.IsExist() || holdings.IsValue)
            return null;
        int n = holdings.Count() - StandingFlags();
        int b = n > 0 ? HeroChance.Range(0, n) : 0;
        int free = 0;
        foreach (var holding in holdings)
        {
            if (flags.IsExistChild(holding.ID!))
                continue;
            if (free++ == b)
                return holding;
        }
        return null;
    }

    /// <summary>The relic: a barrel at the target (or at a random hero) whose impact gives the barrel's buff around it.</summary>
    public void Oak(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        e["CurrentActiveACharge"] = 0;
        var aim = self.target is { HasEntity: true } t ? t : null;
        if (aim is null)
        {
            var heroes = WorldUtil.GetHeroes(world).Where(h => h.HasEntity && h.entity["Type"].ToString() != "Click").ToList();
            if (heroes.Count > 0)
                aim = heroes[HeroChance.Range(0, heroes.Count)];
        }
        if (aim is null)
            return;
        var muzzle = self.position + self.Transform.TransformDirection(KVVectorMath.ExtractEntityXYZ(context) * self.Transform.LossyScale);
        context["Splash"] = e["RelicRangeBuffRangeValue"];
        context["Name"] = "STR_RelicTraits_Pirate01_Name";
        context[UnitKeys.Icon] = context["BuffIcon"];
        context[UnitKeys.HeroID] = HeroID;
        KVVectorMath.MakeXYZToEntity(context["TargetPosition"], aim.position);
        context["ShootEvent"] = "Buff";
        context["BuffID"] = Heroes.Pirate.Oak.ID;
        context[UnitKeys.Buff] = Heroes.Pirate.Oak.ID;
        context["NoOnlyMonster"] = true;
        foreach (var key in BarrelKeys)
            context[key] = e[key];
        context["MovableBuff"] = true;
        context["RequireUnitHandle"] = e[UnitKeys.Handle];
        KVVectorMath.MakeXYZToEntity(context["ShootEndEffectOffset"], new Vector3(0, -10, 0));
        context["MonsterDebuff"] = true;
        AttackUtil.ShotFactory.MakeShootUnit(context["ShootType"], context["ShootTime"], context["ShootSpeed"], muzzle, context, aim);
        self.target = null;
    }
}
