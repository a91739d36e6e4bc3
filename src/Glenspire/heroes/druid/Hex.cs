using Glenspire.Battle.Attack;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Druid;

/// <summary>
/// A hexed monster: hidden behind its transformation effect, its skills locked, walking at "HexSpeedValue", in the
/// hex's defense type (unless "FixedDefenseType"), taking more damage and more critical hits. A full hex also
/// removes its removable buffs and makes it refuse debuffs; a mild one ("HexNoRemoveBuffSpeedChangeRate") keeps both
/// and scales its speed; a stone hex ("HexStone") also holds it in place. A monster with "LockSkillImmune" is not
/// hexed. The hex may mark a skip target, whose death while hexed in the normal game (outside grind stages) makes the
/// caster skip the stage; with "StageHexDeadHexDamageRateValue" each hexed death makes later hexes hit harder.
/// </summary>
public sealed class Hex : UnitBuff
{
    private const string LockSkill = "LockSkill";
    private const string Hexed = "Hexed";
    private const string Immuned = "Immuned";
    private const string SpeedChange = "HexNoRemoveBuffSpeedChange";
    private const string SmokeEffect = "SmokeEffect";
    private const string Unremovable = "Unremovable";

    // A hex refused at its start has nothing to undo: its end leaves the monster as it was.
    private const string Applied = "Applied";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (EntityRead.Has(e, "LockSkillImmune"))
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        buffContext[Applied] = true;
        buffContext[UnitKeys.IsDebuff] = true;
        MakeBuffEffectContext(unit, buffContext);
        if (EntityRead.Has(buffContext, DruidKeys.DefenseType) && !EntityRead.Has(e, DruidKeys.FixedDefenseType))
        {
            if (EntityRead.Has(e, DruidKeys.OldDefenseType))
                e[DruidKeys.DefenseType] = e[DruidKeys.OldDefenseType];
            e[DruidKeys.OldDefenseType] = e[DruidKeys.DefenseType];
            e[DruidKeys.DefenseType] = buffContext[DruidKeys.DefenseType];
        }
        e[LockSkill][DruidKeys.Hex] = true;
        e[Hexed] = true;
        e[UnitKeys.MoveSpeedOverride] = buffContext["HexSpeedValue"];
        e[UnitKeys.SpeedModify][SpeedChange] = KVMath.ToKVRate(buffContext[DruidKeys.HexNoRemoveBuffSpeedChangeRate]);
        if (!EntityRead.Has(buffContext, DruidKeys.HexNoRemoveBuffSpeedChangeRate))
        {
            e[Immuned][DruidKeys.Hex] = true;
            var others = new List<string>();
            foreach (var buff in e[UnitKeys.Buffs])
            {
                if (buff.ID is { } id && id != DruidKeys.Hex && !EntityRead.Has(buff, Unremovable))
                    others.Add(id);
            }
            foreach (var id in others)
                unit.RemoveBuff(id);
        }
        Dust(unit);
        unit.Show = false;
    }

    /// <summary>
    /// The transformation effect: the hex's normal or air look, its random look for a skip target (the skip roll
    /// happens here), then the monster's own overrides; a stone hex also holds a monster that is not immune to it.
    /// </summary>
    private static void MakeBuffEffectContext(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        var baseState = e["BaseState"];
        bool hasBase = EntityRead.Has(e, "BaseState");
        bool air = hasBase ? EntityRead.Has(baseState, "Air") : EntityRead.Has(e, "Air");
        buffContext["BuffEffect"] = buffContext[air ? "AirHexEffect" : "HexEffect"];
        var look = buffContext["BuffEffectContext"];
        look["Priority"] = "High";
        look["BindTransform"] = "RootObject";
        if (EntityRead.Has(e, "ScaleMultiplier"))
        {
            double scale = e["ScaleMultiplier"].GetDouble();
            if (EntityRead.Has(e, "Air") && (!hasBase || EntityRead.Has(baseState, "Air")))
                scale *= 0.8;
            look["Scale"] = scale;
        }
        if (HeroChance.Roll(buffContext[DruidKeys.StageSkipHexRatioValue].GetDouble()))
        {
            buffContext["BuffEffect"] = buffContext[air ? "RandomAirHexEffect" : "RandomHexEffect"];
            e[DruidKeys.StageSkipTarget] = true;
        }
        bool stone = EntityRead.Has(buffContext, DruidKeys.HexStone);
        if (EntityRead.Has(e, "HexEffect"))
            buffContext["BuffEffect"] = e["HexEffect"];
        if (EntityRead.Has(e, "RandomHexEffect") && EntityRead.Has(e, DruidKeys.StageSkipTarget))
            buffContext["BuffEffect"] = e["RandomHexEffect"];
        if (EntityRead.Has(e, "StoneHexEffect") && stone)
            buffContext["BuffEffect"] = e["StoneHexEffect"];
        if (stone && !EntityRead.Has(e, "CantMoveImmune"))
            e["CantMove"][DruidKeys.Hex] = true;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (buffContext[UnitKeys.Duration].GetDouble() < 0.3 && !EntityRead.Has(buffContext, SmokeEffect))
        {
            buffContext[SmokeEffect] = true;
            Dust(unit);
        }
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (!EntityRead.Has(buffContext, Applied))
            return;
        if (EntityRead.Has(buffContext, DruidKeys.DefenseType) && EntityRead.Has(e, DruidKeys.OldDefenseType))
        {
            e[DruidKeys.DefenseType] = e[DruidKeys.OldDefenseType];
            e[DruidKeys.OldDefenseType] = false;
        }
        e[LockSkill][DruidKeys.Hex] = false;
        e[Immuned][DruidKeys.Hex] = false;
        e[Hexed] = true;
        e[UnitKeys.MoveSpeedOverride] = false;
        e["CantMove"][DruidKeys.Hex] = false;
        if (!EntityRead.Has(e, "CantMove") && unit.GetActionEntityByTag("MOVE") is { } move)
            unit.ChangeAction(move);
        e[UnitKeys.SpeedModify][SpeedChange] = false;
        unit.Show = true;
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (!EntityRead.Has(context, "CompatibilityATKRate"))
            context["CompatibilityATKRate"] = 100;
        context["CompatibilityATKRate"] = context["CompatibilityATKRate"] * KVMath.ToKVRate(buffContext["HexCompatibilityATKRate"]);
        context[HitKeys.DamageRate] = context[HitKeys.DamageRate] * KVMath.ToKVRate(buffContext["HexATKRate"]) * KVMath.ToKVRate(buffContext["HexStoneATKRate"]);
        if (EntityRead.Has(buffContext, DruidKeys.StageHexDeadHexDamageRateValue) && Caster(unit, buffContext) is { } caster)
        {
            double deaths = Math.Min(caster.entity[DruidKeys.StageHexDeadCount].GetDouble(), KVSystem.GetGV("StageHeroCheckMaxValue").GetDouble());
            context[HitKeys.DamageRate] = context[HitKeys.DamageRate] * (1 + deaths * KVMath.ToKVRateValue(buffContext[DruidKeys.StageHexDeadHexDamageRateValue]));
        }
        context["CriticalRatio"] = context["CriticalRatio"].GetDouble()
            + buffContext["HexCriticalRatioBonusValue"].GetDouble() * KVMath.ToKVRate(context["CriticalRatioRate"]);
    }

    /// <summary>The hexed skip target dies in the normal game outside a grind stage: its caster skips the stage.</summary>
    public void BeforeDead(Unit unit, KVEntity buffContext, KVEntity context)
    {
        var session = KVGame.session;
        if (Caster(unit, buffContext) is { } caster && EntityRead.Has(caster.entity, DruidKeys.StageSkipHexRatioValue)
            && EntityRead.Has(unit.entity, DruidKeys.StageSkipTarget) && !EntityRead.Has(session["Stage"], "Grind")
            && session["PlayMode"]["Mode"].ToString() == "NormalGame")
            caster.Event("StageSkip");
    }

    /// <summary>A hexed monster died: the caster counts it when both carry the hex-death bonus.</summary>
    public void Dead(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (!EntityRead.Has(buffContext, DruidKeys.StageHexDeadHexDamageRateValue) || Caster(unit, buffContext) is not { } caster
            || !EntityRead.Has(caster.entity, DruidKeys.StageHexDeadHexDamageRateValue))
            return;
        caster.entity[DruidKeys.StageHexDeadCount] = caster.entity[DruidKeys.StageHexDeadCount].GetInt() + 1;
    }

    private static Unit? Caster(Unit unit, KVEntity buffContext) => unit.world?.GetUnit(buffContext[DruidKeys.CasterHandle].GetInt());

    private static void Dust(Unit unit)
    {
        var dust = KVEntity.Empty;
        dust[UnitKeys.Y] = 5;
        dust["Scale"] = 3;
        dust[UnitKeys.Duration] = 3;
        KVEffect.MakeEffect(DruidKeys.DustEffect, dust, unit);
    }
}
