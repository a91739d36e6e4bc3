using System.Numerics;
using Glenspire.Battle.Attack;
using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Effects;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Berserker;

/// <summary>
/// What both forms of Corruption share: the red look, the trail, the aura effect (kept in each buff's own context,
/// so two Berserkers never end each other's aura), the once-per-cast stun around a point and the attack bonus after.
/// </summary>
public abstract class CorruptionBase : UnitBuff
{
    public const string Reason = "Corruption";
    private const string AuraKey = "AuraEffect";
    private const string Stunned = "CorruptionStart";
    private static readonly Vector4 NormalLook = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Shows the aura unless this buff's aura is still live; a hero that names no "CorruptionAura" shows none.</summary>
    protected static void SetAura(Unit unit, KVEntity buffContext, KVEntity effectContext, Vector3 at)
    {
        string name = unit.entity["CorruptionAura"].ToString();
        if (name.Length == 0 || BuffEffects.Find(unit, buffContext, AuraKey) is not null)
            return;
        var aura = KVEffect.MakeEffect(name, effectContext, unit.world, at - new Vector3(0, 5, 0),
            Quaternion.Identity, Vector3.One);
        BuffEffects.Keep(unit, buffContext, AuraKey, aura);
    }

    /// <summary>Ends this buff's aura.</summary>
    protected static void ResetAura(Unit unit, KVEntity buffContext) => BuffEffects.End(unit, buffContext, AuraKey);

    /// <summary>The aura's effect, for looks and tests.</summary>
    public static KVEffect? Aura(Unit unit, KVEntity buffContext) => BuffEffects.Find(unit, buffContext, AuraKey);

    /// <summary>
    /// The cast's one stun: with "CorruptionStunDurationValue", the first call of a cast marks it and stuns every
    /// targetable monster within "ViewRange" of the point.
    /// </summary>
    protected static void StunOnce(Unit unit, KVEntity buffContext, Vector3 around)
    {
        var e = unit.entity;
        if (!EntityRead.Has(e, "CorruptionStunDurationValue") || EntityRead.Has(buffContext, Stunned))
            return;
        buffContext[Stunned] = true;
        foreach (var monster in Monsters(unit, around))
        {
            var stun = KVEntity.Empty;
            stun[UnitKeys.Duration] = e["CorruptionStunDurationValue"];
            stun[UnitKeys.IsDebuff] = true;
            monster.AddBuff("Stun", "Stun", stun);
        }
    }

    protected static List<Unit> Monsters(Unit unit, Vector3 around) =>
        WorldUtil.GetUnitsArea(unit.world, (float)unit.entity["ViewRange"].GetDouble(), "Monster", around,
            u => !EntityRead.Has(u.entity, "CantTarget"));

    /// <summary>The common end: the normal look, the next attack at once, the aura gone, and the after-bonus.</summary>
    protected static void Finish(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        unit.SetShaderValue("_Color2x", NormalLook);
        e["ATKDelay"] = 0;
        ResetAura(unit, buffContext);
        if (!EntityRead.Has(e, "CorruptionATKBuffDurationValue"))
            return;
        var bonus = KVEntity.Empty;
        bonus[UnitKeys.Duration] = e["CorruptionATKBuffDurationValue"];
        bonus["MovableBuff"] = true;
        bonus["BuffATKRate"] = e["ActiveAATKRate"].GetDouble() * KVMath.ToKVRate(e["CorruptionSingleDamageRate"]);
        unit.AddBuff("CorruptionATK", "ATKRateUp", bonus);
    }
}

/// <summary>
/// The rampage: for its duration the Berserker runs at 30 times its speed from point to point of a circle of
/// "ViewRange" around its holding and strikes every monster near the holding "ActiveCountValue" times, the first
/// strike also stunning; anything that stops it ("CantMove") ends the rampage.
/// </summary>
public sealed class Corruption : CorruptionBase
{
    private const string Direction = "StartDir";
    private const string Interval = "DamageDelay";
    private const string Timer = "Corruption";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        unit.SetShaderValue("_Color2x", new Vector4(0.3f, 0, 0, 0.5f));
        buffContext[Direction] = HeroChance.Range(0, 7);
        buffContext[Interval] = buffContext[UnitKeys.Duration].GetDouble() / (e["ActiveCountValue"].GetDouble() + 0.5);
        ChargeMove.Begin(unit, Reason, 30, locks: false);
        var look = KVEntity.Empty;
        look["NoBindRotate"] = true;
        look["Priority"] = "High";
        look["Scale"] = e["CorruptionAuraScaleBase"].GetDouble() * e["TowerRange"].GetDouble();
        SetAura(unit, buffContext, look, UnitUtil.GetHoldingPosition(unit));
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (EntityRead.Child(e, "CantMove") is { } cantMove && cantMove.IsExist() && !cantMove.IsValue && cantMove.Any())
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        ChargeMove.Lock(unit, Reason);
        double timer = buffContext[Timer].GetDouble() + unit.time.DeltaTime;
        double interval = buffContext[Interval].GetDouble();
        var holding = UnitUtil.GetHoldingPosition(unit);
        if (timer >= interval)
        {
            timer -= interval;
            Strike(unit, buffContext, holding);
        }
        buffContext[Timer] = timer;
        if (ChargeMove.Arrived(unit))
        {
            int direction = buffContext[Direction].GetInt() + HeroChance.Range(5, 9);
            buffContext[Direction] = direction;
            unit.dest = ChargeMove.CirclePoint(holding, (float)e["ViewRange"].GetDouble(), direction % 16);
        }
    }

    private static void Strike(Unit unit, KVEntity buffContext, Vector3 holding)
    {
        var monsters = Monsters(unit, holding);
        var attack = KVEntity.Empty;
        foreach (var monster in monsters)
            AttackUtil.SetTarget(attack["Targets"][monster.entity.ID ?? monster.entity[UnitKeys.Handle].ToString()], monster);
        StunOnce(unit, buffContext, holding);
        attack["FakeSplash"] = true;
        attack["DamageRate"] = KVMath.ToKVRate(unit.entity["ActiveAATKRate"]);
        attack["HitEffect"] = "Effects/ShockWave_001";
        unit.Event("Attack", attack);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        ChargeMove.End(unit, Reason);
        Finish(unit, buffContext);
    }
}

/// <summary>
/// The single-target form: "ActiveCountValue" empowered attacks with the rate of "ActiveAATKRate" times the rate of
/// "CorruptionSingleDamageRate", the hero's "CSRate" of attack-speed bonus and "MultiAttackRatio" of multi-shot. The
/// once-per-cast stun is centred on the Berserker's holding ("ParentHandle"); without one there is no stun.
/// </summary>
public sealed class CorruptionSingle : CorruptionBase
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        unit.SetShaderValue("_Color2x", new Vector4(0.4f, 0, 0, 0.5f));
        ColumnChanges.Forget(buffContext);
        ChargeMove.Begin(unit, Reason, 30, locks: false);
        ColumnChanges.Add(unit, buffContext, "ATKSpeedBonus", e["CSRate"].GetDouble());
        if (EntityRead.Has(buffContext, "MultiAttackRatio"))
            ColumnChanges.Add(unit, buffContext, "MultiShotValue", buffContext["MultiAttackRatio"].GetDouble());
        var look = KVEntity.Empty;
        look["Bind"] = e[UnitKeys.Handle];
        look["NoBindRotate"] = true;
        look["Time"] = e[UnitKeys.Time];
        look["Priority"] = "High";
        look["Scale"] = 0.1;
        SetAura(unit, buffContext, look, unit.position);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (!EntityRead.Has(unit.entity, "CorruptionStunDurationValue"))
            return;
        // The stun's centre is the holding; a Berserker without one (or whose holding is gone) stuns nobody yet.
        if (unit.world?.GetUnit(unit.entity[UnitKeys.ParentHandle].GetInt()) is not { HasEntity: true } holding)
            return;
        StunOnce(unit, buffContext, holding.position);
    }

    public void BeforeAttack(Unit unit, KVEntity buffContext, KVEntity context)
    {
        var e = unit.entity;
        double factor = KVMath.ToKVRate(e["ActiveAATKRate"]) * KVMath.ToKVRate(e["CorruptionSingleDamageRate"]);
        context["DamageRate"] = EntityRead.Has(context, "DamageRate") ? context["DamageRate"].GetDouble() * factor : factor;
        context["HitEffect"] = "Effects/ShockWave_001";
        int count = buffContext["Count"].GetInt() - 1;
        buffContext["Count"] = count;
        if (count <= 0)
            buffContext[UnitKeys.End] = true;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        ColumnChanges.UndoAll(unit, buffContext);
        ChargeMove.End(unit, Reason, home: false);
        Finish(unit, buffContext);
    }
}
