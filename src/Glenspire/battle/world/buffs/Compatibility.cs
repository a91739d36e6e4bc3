using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Battle.World.Buffs;

/// <summary>
/// Keeps the account-wide compatibility boost "BuffCompatibility" (content "Hero", type &lt;ATKType&gt;
/// "CompatibilityATKRate") in step with the hero's expedient compatibility rates; ends when the hero has
/// neither rate, and the boost goes with it.
/// </summary>
public sealed class Compatibility : UnitBuff
{
    public const string BoostId = "BuffCompatibility";

    public override void OnStart(Unit unit, KVEntity buffContext) => Register(unit, buffContext["Value"]);

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var gear = unit.entity["GearExpedientCompatibilityATKRate"];
        var expedient = unit.entity["ExpedientCompatibilityATKRate"];
        if (Utility.IsNullOrFalse(gear) && Utility.IsNullOrFalse(expedient))
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        double p = KVMath.ToKVRate(gear) * KVMath.ToKVRate(expedient) * 100;
        if (buffContext["Value"] == p)
            return;
        Register(unit, p);
        buffContext["Value"] = p;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext) => BattleStats.Current.RemoveBuff(BoostId);

    private static void Register(Unit unit, KVEntity bonus)
    {
        var boost = KVEntity.Empty;
        boost["Type"] = unit.entity["ATKType"].ToString() + "CompatibilityATKRate";
        boost["Bonus"] = bonus.IsValue ? bonus : bonus.Clone();
        BattleStats.Current.AddBuff(BoostId, "Hero", boost);
    }
}
