using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Valkyrie;

/// <summary>
/// The Ragnarok omen on every monster: its "DamageRate" (percent, 100 at start) grows with the Valkyrie's time in
/// the stage ("TimeLapse" in steps of "DamageTime" seconds, capped by the global "StageHeroCheckMaxValue", each step
/// "TimeDamageRateValue" percent) and with the kinds she has oppressed (each "KindDamageRateValue" percent); every
/// hit on the monster is multiplied by it. Its icon is hidden while it stands at 100. Without a Valkyrie it keeps its
/// last rate.
/// </summary>
public sealed class RagnarokOmen : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) => buffContext[ValkyrieKeys.DamageRate] = 100;

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        if (ValkyrieKeys.Find(unit.world) is not { } valkyrie)
            return;
        var record = valkyrie.entity[ValkyrieKeys.StageOppressionKinds];
        double time = record[ValkyrieKeys.TimeLapse].GetDouble();
        double step = buffContext["DamageTime"].GetDouble();
        // No step length: the time factor stands at its cap.
        double steps = step > 0 ? Math.Floor(time / step) : double.PositiveInfinity;
        var kinds = record[ValkyrieKeys.Kinds];
        int kindCount = kinds.IsExist() && !kinds.IsValue ? kinds.Count() : 0;
        double cap = KVSystem.GetGV("StageHeroCheckMaxValue").GetDouble();
        double rate = 100 * (1 + Math.Min(cap, steps) * KVMath.ToKVRateValue(buffContext["TimeDamageRateValue"]))
            * (KVMath.ToKVRateValue(buffContext["KindDamageRateValue"]) * kindCount + 1);
        buffContext[ValkyrieKeys.DamageRate] = rate;
        buffContext["HideIcon"] = (int)rate == 100;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity hit) =>
        hit[ValkyrieKeys.DamageRate] = ValkyrieKeys.HitRate(hit) * KVMath.ToKVRate(buffContext[ValkyrieKeys.DamageRate]);
}
