using System.Numerics;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Legion;

/// <summary>
/// The Legion's banner bearer (summon "BattleAI" "BannerLegionnaire"): a soldier (<see cref="LegionSoldier"/>) that
/// counts itself in session "BannerLegionnareCount" while it lives and carries the relic's attack aura: every hero and
/// summon within "RelicRangeBuffRangeValue" (measured in three dimensions) gets an "ATKRateUp" of "BannerBuffATKRate"
/// under its own id (the relic's name followed by the banner's handle), kept out to "RangeOwnerRange" by the common
/// range-owner check; with the owner's "LegionnaireBannerATKRate" foot soldiers get a second one. A unit whose buff is
/// current is left alone.
/// </summary>
public class BannerLegionnaire : UnitUpdator
{
    private KVEffect? _aura;

    protected override void OnStart()
    {
        entity[LegionKeys.RangeBuffs] = false;
        var session = KVGame.session;
        session[LegionKeys.BannerCount] = session[LegionKeys.BannerCount].GetInt() + 1;
    }

    protected override void OnEnd()
    {
        if (unit is { HasEntity: true })
            entity[LegionKeys.RangeBuffs] = false;
        RemoveAura();
        var session = KVGame.session;
        session[LegionKeys.BannerCount] = session[LegionKeys.BannerCount].GetInt() - 1;
    }

    public void BeforeAttack(KVEntity context)
    {
        if (unit is { HasEntity: true } self)
            LegionSoldier.PrepareAttack(self, context);
    }

    protected override void OnUpdateBehavior()
    {
        if (unit is not { HasEntity: true } self || LegionSoldier.Step(self) is not { } owner)
            return;
        var e = self.entity;
        var relic = e["ActiveRelic"];
        string name = relic["Name"].ToString();
        if (name.Length == 0)
            return;
        var context = e[LegionKeys.RangeBuffs][name];
        if (!context.IsExist() || context["BuffATKRate"].GetDouble() != e["BannerBuffATKRate"].GetDouble())
        {
            e[LegionKeys.RangeBuffs][name] = RelicContext(e, relic, name);
            context = e[LegionKeys.RangeBuffs][name];
        }
        context[UnitKeys.ResetBuff] = true;
        SetAura(context);
        double radius = context["RelicRangeBuffRangeValue"].GetDouble() + AuraRange(e);
        if (!e.IsExistChild(LegionKeys.RangeOwnerRange) || e[LegionKeys.RangeOwnerRange].GetDouble() != radius)
        {
            e[LegionKeys.RangeOwnerRange] = radius;
            EffectUtil.ChangeRange(_aura, context["RelicRangeBuffAuraScaleBase"].GetDouble(), (int)radius);
        }
        double reach = context["RelicRangeBuffRangeValue"].GetDouble();
        var inRange = WorldUtil.GetRangeBuffTarget(world, "Hero", reach, "Hero", self.position, true);
        inRange.AddRange(WorldUtil.GetRangeBuffTarget(world, "Summon", reach, "Hero", self.position, true));
        foreach (var unit in inRange)
            Give(unit, context);
        if (!EntityRead.Has(owner.entity, LegionKeys.BannerATKRate))
            return;
        var banner = e[LegionKeys.RangeBuffs][LegionKeys.BannerATK];
        if (!banner.IsExist() || banner[UnitKeys.Level] != relic[UnitKeys.Level])
        {
            e[LegionKeys.RangeBuffs][LegionKeys.BannerATK] = BannerContext(e, owner.entity, relic);
            banner = e[LegionKeys.RangeBuffs][LegionKeys.BannerATK];
        }
        foreach (var unit in inRange)
        {
            if (unit.entity["BattleAI"].ToString() == nameof(Legionnaire))
                Give(unit, banner);
        }
    }

    private static double AuraRange(KVEntity e) =>
        e["AuraRangeAddValue"].GetDouble() + BattleStats.Current.GetSumBonus("AuraRangeAddValue").GetDouble();

    /// <summary>Adds the aura buff under its "BuffKey" unless the unit carries one of the same "BuffATKRate".</summary>
    private static void Give(Unit unit, KVEntity context)
    {
        if (!unit.HasEntity)
            return;
        string key = context["BuffKey"].ToString();
        var buffs = unit.entity[UnitKeys.Buffs];
        if (buffs.IsExistChild(key) && buffs[key]["BuffATKRate"].GetDouble() == context["BuffATKRate"].GetDouble())
            return;
        unit.AddBuff(key, "ATKRateUp", context);
    }

    private static KVEntity RelicContext(KVEntity e, KVEntity relic, string name)
    {
        var c = relic.Clone();
        c["BuffATKRate"] = e["BannerBuffATKRate"];
        c["AbilityID"] = name;
        c["BuffKey"] = name + e[UnitKeys.Handle].ToString();
        c["RangeOwnerHandle"] = e[UnitKeys.Handle];
        c["Name"] = "STR_RelicTraits_Legion01_Name";
        c[UnitKeys.Icon] = "Sprites/Icons/Relics/buff_legion_GeneralAura";
        c[UnitKeys.HeroID] = LegionKeys.Legion;
        c["BuffEffect"] = relic["RelicRangeBuffEffect"];
        return c;
    }

    private static KVEntity BannerContext(KVEntity e, KVEntity owner, KVEntity relic)
    {
        var c = KVEntity.Empty;
        c["BuffATKRate"] = owner[LegionKeys.BannerATKRate];
        c["AbilityID"] = LegionKeys.BannerATK;
        c["BuffKey"] = LegionKeys.BannerATK + e[UnitKeys.Handle].ToString();
        c["RangeOwnerHandle"] = e[UnitKeys.Handle];
        c[UnitKeys.Level] = relic[UnitKeys.Level];
        return c;
    }

    /// <summary>Shows the aura named by the context's "RelicRangeBuffAura" around the banner unless it shows already.</summary>
    public void SetAura(KVEntity buffContext)
    {
        if (!EffectUtil.CheckResetAura(_aura) || unit is not { HasEntity: true } self)
            return;
        string name = buffContext["RelicRangeBuffAura"].ToString();
        if (name.Length == 0)
            return;
        var e = self.entity;
        var look = KVEntity.Empty;
        look[UnitKeys.Bind] = e[UnitKeys.Handle];
        look["NoBindRotate"] = true;
        look[UnitKeys.Time] = e[UnitKeys.Time];
        look["Priority"] = "High";
        look["Aura"] = true;
        if (EntityRead.Has(buffContext, "RangeBuffRangeValue"))
            look["Scale"] = buffContext["RelicRangeBuffAuraScaleBase"].GetDouble() * (e["RelicRangeBuffRangeValue"].GetDouble() + AuraRange(e));
        _aura = KVEffect.MakeEffect(name, look, world, self.position, self.Transform.Rotation, Vector3.One);
    }

    /// <summary>Ends the aura effect.</summary>
    public void RemoveAura()
    {
        if (_aura is { IsLive: true } aura)
            aura.EndEffect();
        _aura = null;
    }
}
