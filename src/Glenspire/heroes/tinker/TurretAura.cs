using System.Numerics;
using Glenspire.Battle.World.Buffs;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Heroes.Tinker;

/// <summary>
/// The aura of a buff turret, a slow turret or the super robot: one effect (made once, rescaled when the radius changes,
/// made again when the player's option or the effect cap had turned it off) and the aura step that keeps an ability's
/// buff on every unit in range. The aura context of an ability is made once per "Level" under the turret's
/// "RangeBuffs" (the attack aura's values log-scaled in modes that use it); its "BuffKey" is the ability id followed
/// by the turret's handle, so each turret's aura is a buff of its own. A target that already runs the aura's buff at
/// the context's rate is left alone, so a standing aura adds nothing frame after frame.
/// </summary>
public sealed class TurretAura
{
    private KVEffect? _aura;

    /// <summary>The two auras a turret may carry.</summary>
    public enum Kind
    {
        /// <summary>The attack aura ("Tinker08") on heroes and summons, or on monsters with "BuffCondition" "Monster".</summary>
        Attack,

        /// <summary>The slowing aura ("Awaken_Tinker_SlowTurret1") on monsters.</summary>
        Slow,
    }

    /// <summary>The ability row an aura of the kind uses on this turret (a missing entity when it has none).</summary>
    public static KVEntity Row(KVEntity turret, Kind kind) =>
        kind == Kind.Attack ? turret["Abilities"][TinkerKeys.ATKAuraAbility] : turret["AwakenAbilities"][TinkerKeys.SlowAuraAbility];

    /// <summary>One aura step of the kind for the turret.</summary>
    public void Step(Unit turret, Kind kind)
    {
        var e = turret.entity;
        string id = kind == Kind.Attack ? TinkerKeys.ATKAuraAbility : TinkerKeys.SlowAuraAbility;
        var a = Row(e, kind);
        var c = e[TinkerKeys.RangeBuffs][id];
        if (!c || c[UnitKeys.Level] != a[UnitKeys.Level])
        {
            e[TinkerKeys.RangeBuffs][id] = a.Clone();
            c = e[TinkerKeys.RangeBuffs][id];
            if (kind == Kind.Attack)
                ScaleByLog(c);
            if (kind == Kind.Attack)
                c["BuffATKBase"] = c[TinkerKeys.BuffATKRate];
            else
                c["SlowBuffRateBase"] = c[TinkerKeys.SlowBuffRate];
            c["AbilityID"] = id;
            c["BuffKey"] = id + e[UnitKeys.Handle].ToString();
            c[TinkerKeys.RangeOwnerHandle] = e[UnitKeys.Handle];
            c["AbilityOwnerHandle"] = e[UnitKeys.Handle];
            c["BuffEffect"] = c["RangeBuffEffect"];
        }
        c[UnitKeys.ResetBuff] = true;
        if (kind == Kind.Attack)
            c["TurretBuffATKRate"] = c["BuffATKBase"];
        else
            c[TinkerKeys.SlowBuffRate] = c["SlowBuffRateBase"];

        SetAura(turret, c);
        double r = Radius(e);
        if (e[TinkerKeys.RangeOwnerRange] != r)
        {
            e[TinkerKeys.RangeOwnerRange] = r;
            EffectUtil.ChangeRange(_aura, c["RangeBuffAuraScaleBase"].GetDouble(), (int)Math.Truncate(r));
        }

        string key = c["BuffKey"].ToString();
        foreach (var target in Targets(turret, kind, c["BuffCondition"].ToString()))
        {
            var running = target.entity[UnitKeys.Buffs][key];
            bool same = kind == Kind.Attack
                ? running["TurretBuffATKRate"] == c[TinkerKeys.BuffATKRate]
                : running[TinkerKeys.SlowBuffRate] == c["SlowBuffRateBase"];
            if (running && same)
                continue;
            target.AddBuff(key, kind == Kind.Attack ? nameof(TinkerTurretATKBuff) : nameof(TinkerTurretSlowBuff), c);
        }
    }

    /// <summary>Ends the aura effect (nothing when there is none).</summary>
    public void Remove()
    {
        _aura?.EndEffect();
        _aura = null;
    }

    /// <summary>The aura radius: the turret's "TowerRange" + "AuraRangeAddValue" + the account's "AuraRangeAddValue" boosts.</summary>
    public static double Radius(KVEntity turret) =>
        turret[TinkerKeys.TowerRange].GetDouble() + turret[TinkerKeys.AuraRangeAddValue].GetDouble() + BattleStats.Current.GetSumBonus(TinkerKeys.AuraRangeAddValue).GetDouble();

    private static List<Unit> Targets(Unit turret, Kind kind, string condition)
    {
        double radius = turret.entity[TinkerKeys.RangeOwnerRange].GetDouble();
        if (kind == Kind.Slow || condition == "Monster")
            return WorldUtil.GetRangeBuffTarget(turret.world, "Monster", radius, kind == Kind.Slow ? "Monster" : condition, turret.position, false);
        var found = WorldUtil.GetRangeBuffTarget(turret.world, "Hero", radius, condition, turret.position, true);
        found.AddRange(WorldUtil.GetRangeBuffTarget(turret.world, "Summon", radius, condition, turret.position, true));
        return found;
    }

    /// <summary>In modes with the log scale, each value of the context that "LogScales"."Abilities" lists is scaled (a value the log cannot take stays).</summary>
    private static void ScaleByLog(KVEntity c)
    {
        if (!LogScale.IsOn)
            return;
        var scales = KVSystem.GetEntity("LogScales", "Abilities");
        foreach (var k in c.ToList())
        {
            var entry = scales[k.ID!];
            if (!entry || !k.IsNumeric)
                continue;
            c[k.ID!] = LogScale.Scale(k.GetDouble(), entry, k.ID!);
        }
    }

    private void SetAura(Unit turret, KVEntity c)
    {
        if (!EffectUtil.CheckResetAura(_aura))
            return;
        Remove();
        var e = turret.entity;
        var look = KVEntity.Empty;
        look[UnitKeys.Bind] = e[UnitKeys.Handle];
        look["NoBindRotate"] = true;
        look[UnitKeys.Time] = e[UnitKeys.Time];
        look["Priority"] = "High";
        look["Aura"] = true;
        if (c["RangeBuffAuraScaleBase"] && e["RangeBuffRangeValue"])
            look["Scale"] = c["RangeBuffAuraScaleBase"].GetDouble() * Radius(e);
        string name = c["RangeBuffAura"].ToString();
        if (name.Length > 0)
            _aura = KVEffect.MakeEffect(name, look, turret.world, turret.position, turret.Transform.Rotation, Vector3.One);
    }
}
