using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;
using Glenspire.Play.Field;

namespace Glenspire.Heroes.Hawkrider;

/// <summary>
/// The behaviour of the Hawk Rider hero family. Holding change: the player sends it to any map holding; a
/// placeholder holding stands there ("EmptyHoldingEntity"), the hero counts it as its own through
/// "ChangeHolding"."HawkRider" (priority 0) and stands 40 to its −X side; the choice is kept in the player's
/// sub-mode under "HawkRider" and taken again whenever the hero enters the world. Every frame: the aura range grows
/// by the counted tornadoes ("RangeBuffRangeAddValue", capped by "RangePerStageTornadoCountMaxValue"), the charge
/// buff <see cref="TornadoBuff"/> goes on once its columns are set, and the storm and nature synergies follow their
/// partner columns (<see cref="SynergyTracker"/>). Before every attack it may throw a spear bundle at up to
/// "SpearBundleCountValue" monsters in view; "Hurt" wounds the struck monster (<see cref="HurtDebuff"/>).
/// </summary>
public class HawkRider : UnitUpdator
{
    private static readonly string[] StormColumns = ["SynergyHero1"];
    private static readonly (string, string)[] StormValues = [("AALoopCountAddValue", "SwordManLoopCountAddValue")];
    private static readonly string[] NatureColumns = ["SynergyHero2", "SynergyHero3"];
    private static readonly (string, string)[] NatureValues = [("AddStackCountRatioBonus", "TornadoChargeRatioBonus")];

    protected override void OnStart()
    {
        var self = unit!;
        KVGame.session[HawkKeys.HeroID] = self.entityLink;
        string chosen = HoldingChange.Chosen(HawkKeys.HeroID);
        if (chosen.Length > 0)
        {
            var pick = KVEntity.Empty;
            pick["HoldingID"] = chosen;
            StartHoldingChange(pick);
        }
    }

    protected override void OnUpdateBehavior()
    {
        var self = unit!;
        var e = self.entity;
        e["RangeBuffRangeAddValue"] = KVMath.Min(e["StageTornadoCount"], e["RangePerStageTornadoCountMaxValue"]);
        if (EntityRead.Has(e, "MaxStackCountValue") && EntityRead.Has(e, "TornadoATKRate") && !e[UnitKeys.Buffs].IsExistChild(HawkKeys.TornadoBuff))
        {
            var charge = KVEntity.Empty;
            charge["Icon"] = e["Abilities"]["HawkRider03"]["Icon"];
            charge["Name"] = "STR_Up_HawkRider03";
            charge[UnitKeys.HeroID] = e[UnitKeys.HeroID];
            self.AddBuff(HawkKeys.TornadoBuff, HawkKeys.TornadoBuff, charge);
        }
        UpdateSynergyBuffs();
    }

    protected override void OnEnd()
    {
        if (unit is not { HasEntity: true } self)
            return;
        var e = self.entity;
        e[HawkKeys.CantAddStack] = false;
        EndHoldingChange();
        HeroPlacement.UpdateHoldings();
        foreach (var column in StormColumns)
            SynergyTracker.Partner(world, EntityRead.Text(e, column))?.RemoveBuff(nameof(HawkRiderSynergy));
        foreach (var column in NatureColumns)
            SynergyTracker.Partner(world, EntityRead.Text(e, column))?.RemoveBuff(nameof(NatureSynergy));
        e[HawkKeys.StormHeroes] = false;
        e[HawkKeys.NatureHeroes] = false;
        KVGame.session[HawkKeys.HeroID] = false;
    }

    /// <summary>Sends the hero to the map holding of the context's "HoldingID" (a running change is ended first).</summary>
    public void StartHoldingChange(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        EndHoldingChange();
        string id = context["HoldingID"].ToString();
        var holding = KVEntity.Empty;
        holding["HoldingID"] = id;
        holding["EmptyHolding"] = true;
        var at = EntityRead.XYZ(KVGame.session["Map"]["Holdings"], id);
        var placeholder = UnitFactory.MakeFakeHolding(e, holding, at);
        e["EmptyHoldingEntity"] = placeholder.entity.Clone();
        HoldingChange.Choose(HawkKeys.HeroID, id);
        e["ChangeHoldingID"] = id;
        HoldingChange.Set(self, HawkKeys.HeroID, 0, placeholder.entity[UnitKeys.Handle]);
        e["HoldingOffsetX"] = -40;
        e["HoldingOffsetZ"] = 0;
    }

    /// <summary>
    /// Ends a running holding change: the placeholder goes and only the hero's own "ChangeHolding" entry is dropped
    /// (other reasons, such as a vassal's call, stay and the handle is recomputed); the player's choice is kept.
    /// </summary>
    public void EndHoldingChange()
    {
        if (unit is not { HasEntity: true } self)
            return;
        var e = self.entity;
        if (EntityRead.Has(e, "EmptyHoldingEntity"))
        {
            if (world?.GetUnit(e["EmptyHoldingEntity"][UnitKeys.Handle].GetInt()) is { } placeholder)
                world.RemoveUnit(placeholder);
            e["EmptyHoldingEntity"] = false;
        }
        HoldingChange.Clear(self, HawkKeys.HeroID);
        e["ChangeHoldingID"] = e["Holding"];
        e["HoldingOffsetX"] = false;
        e["HoldingOffsetZ"] = false;
    }

    /// <summary>The spear bundle: on a draw, the attack strikes up to "SpearBundleCountValue" monsters in view at the bundle's rate.</summary>
    public void BeforeAttack(KVEntity context)
    {
        var self = unit!;
        var e = self.entity;
        if (!EntityRead.Has(e, "SpearBundleRatioValue") || !EntityRead.Has(e, "SpearBundleCountValue"))
            return;
        int r = HeroChance.Range(0, 100);
        if (EntityRead.Number(e, "SpearBundleRatioValue") + EntityRead.Number(e, "SpearBundleAddRatioValue") < r)
            return;
        // A carried factor (a tornado or storm strike) is a factor already, not a percent: the bundle's rate scales it.
        double carried = EntityRead.Has(context, "DamageRate") ? context["DamageRate"].GetDouble() : 1;
        context["DamageRate"] = carried * KVMath.ToKVRate(e["SpearBundleATKRate"]);
        var monsters = WorldUtil.GetUnitsAreaByRanged(world, (float)EntityRead.Number(e, "ViewRange"), "Monster", self.position,
            m => !EntityRead.Has(m.entity, HawkKeys.CantTarget));
        int count = (int)EntityRead.Number(e, "SpearBundleCountValue");
        foreach (var monster in monsters.Take(Math.Max(0, count)))
            AttackUtil.SetTarget(context["Targets"][monster.entity[UnitKeys.Handle].ToString()], monster);
    }

    /// <summary>The wound: on a "HurtRatioValue" draw the struck monster gets (or stacks) <see cref="HurtDebuff"/>.</summary>
    public void Hurt(KVEntity context)
    {
        var e = entity;
        if (world?.GetUnit(context[UnitKeys.Handle].GetInt()) is not { HasEntity: true } monster)
            return;
        if (!HeroChance.Roll(EntityRead.Number(e, "HurtRatioValue")))
            return;
        var wound = SynergyTracker.OwnedBy(KVEntity.Empty, unit!);
        wound["Level"] = e["HurtCriticalRatio"];
        wound["Icon"] = "Sprites/Icons/Ability/Awaken_HawkRider_Hurt";
        wound["HurtCriticalRatio"] = e["HurtCriticalRatio"];
        wound["MaxCountValue"] = e["HurtMaxCountValue"];
        wound["BuffEffect"] = "Effects/HawkRiderHurt";
        wound["BuffEffectContext"]["BindTransform"] = "Model";
        wound["BuffEffectContext"]["Y"] = -15;
        wound[UnitKeys.IsDebuff] = true;
        monster.AddBuff(nameof(HurtDebuff), nameof(HurtDebuff), wound);
    }

    /// <summary>
    /// The damage rate of tornado strikes in percent: "TornadoATKRate" × the counted-tornado and tornado-second
    /// bonuses (each counter capped by "StageHeroCheckMaxValue"), with "TornadoAddAirATKCountValue" also × the air
    /// factors; 0 without a Hawk Rider in the world.
    /// </summary>
    public static double TornadoActualATKRate(IWorld? world)
    {
        if (WorldUtil.GetWorldHeroUnit(world, HawkKeys.HeroID) is not { HasEntity: true } hawk)
            return 0;
        var e = hawk.entity;
        double count = StageCounter.Capped(e, HawkKeys.TornadoCount);
        double time = StageCounter.Capped(e, HawkKeys.TornadoTime);
        double rate = EntityRead.Number(e, "TornadoATKRate")
            * KVMath.ToKVRate(100 + count * EntityRead.Number(e, "TornadoATKPerStageTornadoCountRateValue"))
            * KVMath.ToKVRate(100 + time * EntityRead.Number(e, "TornadoATKPerStageTornadoTimeRateValue"));
        if (EntityRead.Has(e, "TornadoAddAirATKCountValue"))
            rate *= KVMath.ToKVRate(GlobalBuff.GetGlobalBoost(HawkKeys.AirATKRate, null, null)) * KVMath.ToKVRate(e[HawkKeys.AirATKRate]);
        return rate;
    }

    /// <summary>The tornado strike: one attack of the Hawk Rider on the monster, at the tornado rate, without a shot or critical skills.</summary>
    public static void Strike(Unit hawk, Unit monster)
    {
        var extra = KVEntity.Empty;
        extra["NoCriticalSkill"] = true;
        extra["NoShoot"] = true;
        HeroStrikes.Strike(hawk, [monster], KVMath.ToKVRate(TornadoActualATKRate(hawk.world)), extra);
    }

    /// <summary>Keeps the storm synergy and the nature synergy in step with the partner columns.</summary>
    public void UpdateSynergyBuffs()
    {
        var self = unit!;
        var e = self.entity;
        SynergyTracker.Keep(self, HawkKeys.StormHeroes, StormColumns, StormValues, nameof(HawkRiderSynergy), nameof(HawkRiderSynergy), () =>
        {
            var buff = KVEntity.Empty;
            buff["AALoopCountAddValue"] = e["SwordManLoopCountAddValue"];
            buff[HawkKeys.HawkRiderHandle] = e[UnitKeys.Handle];
            return buff;
        });
        SynergyTracker.Keep(self, HawkKeys.NatureHeroes, NatureColumns, NatureValues, nameof(NatureSynergy), nameof(NatureSynergy), () =>
        {
            var buff = KVEntity.Empty;
            buff["AddStackCountRatioBonus"] = e["TornadoChargeRatioBonus"];
            buff[HawkKeys.HawkRiderHandle] = e[UnitKeys.Handle];
            return buff;
        });
    }
}
