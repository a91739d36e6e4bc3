using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Archer;

/// <summary>
/// The Archer's relic skill: its attack speed is capped at "ATKSpeedLimit" while every step of the uncapped speed
/// above "ATKSpeedGoal" ("CountPerATKSpeed" each) gives "ATKRateValue" percent attack ("ConcentrationATKRateUp");
/// every attack is critical, straight and fast; with "ConcentrationCriticalCountValue" each such part of the critical
/// ratio adds "ConcentrationCriticalATKPerCriticalRateValue" percent of critical damage, kept up to date every frame.
/// </summary>
public sealed class Concentration : UnitBuff
{
    private const string RateUp = "ConcentrationATKRateUp";
    private const string PerCritical = "ConcentrationCriticalCountValue";
    private const string CriticalATK = "CriticalATKRate";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        unit.entity["ATKSpeedLimit"] = buffContext["ATKSpeedLimit"];
        ColumnChanges.Forget(buffContext);
        UpdateATKBuff(unit, buffContext);
        if (EntityRead.Has(buffContext, PerCritical))
        {
            buffContext["CriticalRatio"] = unit.entity["CriticalRatio"];
            ApplyCritical(unit, buffContext);
        }
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        UpdateATKBuff(unit, buffContext);
        if (!EntityRead.Has(buffContext, PerCritical))
            return;
        ColumnChanges.Undo(unit, buffContext, CriticalATK);
        ApplyCritical(unit, buffContext);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        unit.entity["ATKSpeedLimit"] = false;
        unit.RemoveBuff(RateUp);
        ColumnChanges.Undo(unit, buffContext, CriticalATK);
    }

    /// <summary>Every attack under Concentration is critical and flies straight (fast, unless it is the active skill's).</summary>
    public void BeforeAttack(Unit unit, KVEntity buffContext, KVEntity context)
    {
        context["CriticalRatio"] = context["CriticalRatio"].GetDouble() + KVMath.ToKVRate(unit.entity["CriticalRatioRate"]) * 9999999;
        context["ShootTypeOverride"] = "Straight";
        if (!EntityRead.Has(unit.PlayingNow, "ActiveAbility"))
            context["ShootSpeedOverride"] = 1000;
    }

    /// <summary>Gives the attack bonus again whenever the number of steps above the goal changed (the first call always).</summary>
    public static void UpdateATKBuff(Unit unit, KVEntity buffContext)
    {
        double per = buffContext["CountPerATKSpeed"].GetDouble();
        double over = unit.entity["NoLimitedATKSpeed"].GetDouble() - buffContext["ATKSpeedGoal"].GetDouble();
        // A step of 0 or less has no number of steps: no bonus rather than an endless one.
        int n = per > 0 ? (int)Math.Max(0, Math.Floor(over / per)) : 0;
        if (EntityRead.Has(buffContext, "ATKSpeedStackCount") && buffContext["ATKSpeedStackCount"].GetInt() == n)
            return;
        buffContext["ATKSpeedStackCount"] = n;
        var up = KVEntity.Empty;
        up[UnitKeys.ResetBuff] = true;
        up["BuffATKRate"] = 100 + n * buffContext["ATKRateValue"].GetDouble();
        unit.AddBuff(RateUp, "ATKRateUp", up);
    }

    private static void ApplyCritical(Unit unit, KVEntity buffContext)
    {
        double per = buffContext[PerCritical].GetDouble();
        int count = per > 0 ? (int)Math.Floor(unit.entity["CriticalRatio"].GetDouble() / per) : 0;
        buffContext["CriticalCount"] = count;
        ColumnChanges.Multiply(unit, buffContext, CriticalATK,
            1 + count * KVMath.ToKVRateValue(buffContext["ConcentrationCriticalATKPerCriticalRateValue"]));
    }
}
