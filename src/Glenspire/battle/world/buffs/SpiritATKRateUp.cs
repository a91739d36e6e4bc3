using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.World.Buffs;

/// <summary>
/// Attack rate against spirit monsters that grows with the number of spirit kinds on the field (the entries of
/// session "StageMonsterType"."Spirit"): "SpiritATKRate" (100 when absent) is multiplied by the factor of
/// "BuffSpiritATKRate" and by 1 + kinds × "SpiritATKPerSpiritKindRateValue" × 0.01, rescaled every frame the
/// count changes. With no spirit kind the icon is hidden ("HideIcon").
/// </summary>
public sealed class SpiritATKRateUp : UnitBuff
{
    private const string Stat = "SpiritATKRate";
    private const string Kinds = "SpiritKind";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        if (Utility.IsNullOrFalse(unit.entity[Stat]))
            unit.entity[Stat] = 100;
        int n = SpiritKinds();
        buffContext[Kinds] = n;
        double rate = KVMath.ToKVRate(buffContext["BuffSpiritATKRate"]);
        if (!StatFactors.IsZero(rate, nameof(SpiritATKRateUp), "BuffSpiritATKRate"))
            unit.entity[Stat] = unit.entity[Stat] * rate;
        unit.entity[Stat] = unit.entity[Stat] * Growth(buffContext, n);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        int n = SpiritKinds();
        int stored = buffContext[Kinds].GetInt();
        if (stored != n)
        {
            unit.entity[Stat] = unit.entity[Stat] / Growth(buffContext, stored);
            buffContext[Kinds] = n;
            unit.entity[Stat] = unit.entity[Stat] * Growth(buffContext, n);
        }
        buffContext["HideIcon"] = buffContext[Kinds].GetInt() == 0;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        double rate = KVMath.ToKVRate(buffContext["BuffSpiritATKRate"]);
        if (!StatFactors.IsZero(rate, nameof(SpiritATKRateUp), "BuffSpiritATKRate"))
            unit.entity[Stat] = unit.entity[Stat] / rate;
        unit.entity[Stat] = unit.entity[Stat] / Growth(buffContext, buffContext[Kinds].GetInt());
    }

    private static double Growth(KVEntity buffContext, int kinds) =>
        1 + kinds * KVMath.ToKVRateValue(buffContext["SpiritATKPerSpiritKindRateValue"]);

    private static int SpiritKinds()
    {
        var spirits = KVGame.session["StageMonsterType"]["Spirit"];
        return Utility.IsNullOrFalse(spirits) || spirits.IsValue ? 0 : spirits.Count();
    }
}
