using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Archer;

/// <summary>
/// The Archer's attack-speed ramp on one target: the factor "SingleTargetATKSpeed" (from the rate of
/// "SingleTargetATKSpeedRate") multiplies "ATKSpeedRate" and shortens the running wait at once; each further attack on
/// the same target multiplies the factor by the rate again, capped at global "MaxATKSpeed" over the hero's
/// "FinalStatATKSpeed". The end takes the factor back and sets a full wait at the speed without the ramp.
/// </summary>
public sealed class SingleTargetATKSpeedRateUp : UnitBuff
{
    private const string Factor = "SingleTargetATKSpeed";
    private const string Cap = "MaxSpeed";
    private const string SpeedRate = "ATKSpeedRate";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (!EntityRead.Has(buffContext, Factor))
            buffContext[Factor] = KVMath.ToKVRate(buffContext["SingleTargetATKSpeedRate"]);
        double factor = buffContext[Factor].GetDouble();
        ColumnChanges.Forget(buffContext);
        ColumnChanges.Multiply(unit, buffContext, SpeedRate, factor);
        if (factor != 0)
            unit.entity["ATKDelay"] = unit.entity["ATKDelay"].GetDouble() / factor;
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnRefresh(Unit unit, KVEntity buffContext)
    {
        ColumnChanges.Undo(unit, buffContext, SpeedRate);
        double factor = buffContext[Factor].GetDouble() * KVMath.ToKVRate(buffContext["SingleTargetATKSpeedRate"]);
        if (!EntityRead.Has(buffContext, Cap))
            buffContext[Cap] = KVSystem.GetGV("MaxATKSpeed").GetDouble() / unit.entity["FinalStatATKSpeed"].GetDouble();
        factor = Math.Min(factor, buffContext[Cap].GetDouble());
        buffContext[Factor] = factor;
        ColumnChanges.Multiply(unit, buffContext, SpeedRate, factor);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        ColumnChanges.Undo(unit, buffContext, SpeedRate);
        unit.entity["ATKDelay"] = GetDelay(unit, buffContext);
    }

    /// <summary>Global "AttackPerATKSpeed" over the effective speed without the ramp.</summary>
    public static double GetDelay(Unit unit, KVEntity buffContext) =>
        KVSystem.GetGV("AttackPerATKSpeed").GetDouble() / CalcAtkSpeedActural(unit.entity, buffContext);

    /// <summary>
    /// The effective speed without the ramp: the uncapped (else the current) "ATKSpeed" over the ramp's factor, turned
    /// by global "ATKSpeedSetting": "Linear" keeps it; "Pow" raises what passes 4 × "ATKSpeedBase" to "Pow"; any other
    /// type takes the logarithm of speed × "Ratio" to "Base", times "Mul", from a speed of 60 on. The tapping hero
    /// ("Type" "Click") always keeps the plain speed.
    /// </summary>
    public static double CalcAtkSpeedActural(KVEntity hero, KVEntity buffContext)
    {
        double s = (EntityRead.Has(hero, "NoLimitedATKSpeed") ? hero["NoLimitedATKSpeed"].GetDouble() : hero["ATKSpeed"].GetDouble())
            / buffContext[Factor].GetDouble();
        var setting = KVSystem.GetGV("ATKSpeedSetting");
        bool click = hero["Type"].ToString() == "Click";
        string type = setting["Type"].ToString();
        if (type == "Linear")
            return s;
        if (type == "Pow")
        {
            double b = 4 * hero["ATKSpeedBase"].GetDouble();
            return !click && s > b ? b + Math.Pow(s - b, setting["Pow"].GetDouble()) : s;
        }
        return !click && s >= 60 ? Math.Log(s * setting["Ratio"].GetDouble(), setting["Base"].GetDouble()) * setting["Mul"].GetDouble() : s;
    }
}
