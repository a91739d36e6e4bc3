using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Boot;

namespace Glenspire.Heroes.Berserker;

/// <summary>
/// Blood Thirst, a self buff on kills: a stack more per kill up to the Berserker's "MaxStackCountValue", each stack
/// giving 1 critical ratio ("CriticalRatioBonus") or, with "BloodThirstToATKSpeedBonus", that much attack-speed bonus
/// ("ATKSpeedBonus"). Full stacks bring Overwhelming when the Berserker has "OverwhelmingRangeValue". A change of mode
/// ends the buff; "StackCountUpdate" takes the count back to a lowered cap.
/// </summary>
public sealed class BloodThirst : StackingBuff
{
    private const string Crit = "CriticalRatioBonus";
    private const string Speed = "ATKSpeedBonus";
    private const string ToSpeed = "BloodThirstToATKSpeedBonus";

    protected override double Cap(Unit unit, KVEntity buffContext) => unit.entity["MaxStackCountValue"].GetDouble();

    protected override bool ClampsOnUpdate => false;

    protected override void Apply(Unit unit, KVEntity buffContext, int stacks)
    {
        bool speed = EntityRead.Has(unit.entity, ToSpeed);
        string key = speed ? Speed : Crit;
        double amount = (speed ? unit.entity[ToSpeed].GetDouble() : 1) * stacks;
        buffContext[speed ? Crit : Speed] = false;
        buffContext[key] = amount;
        ColumnChanges.Add(unit, buffContext, key, amount);
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        bool speed = EntityRead.Has(unit.entity, ToSpeed);
        if (speed ? EntityRead.Has(buffContext, Crit) : EntityRead.Has(buffContext, Speed))
            buffContext[UnitKeys.End] = true;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        base.OnEnd(unit, buffContext);
        unit.RemoveBuff(Overwhelming.Id);
    }

    /// <summary>The count back within the cap, and the amount derived again (after Derange's extra cap goes).</summary>
    public void StackCountUpdate(Unit unit, KVEntity buffContext, KVEntity context) =>
        SetStacks(unit, buffContext, (int)Math.Min(Stacks(buffContext), Cap(unit, buffContext)));

    protected override void Stacked(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (Stacks(buffContext) < Cap(unit, buffContext) || !EntityRead.Has(e, Overwhelming.Range))
            return;
        var c = KVEntity.Empty;
        c["BuffEffect"] = "Effects/Berserker_Fever";
        c["BuffEffectContext"]["BindTransform"] = "Object005";
        c[Overwhelming.Range] = e[Overwhelming.Range];
        c[UnitKeys.Icon] = KVSystem.GetEntity("Abilities", "Berserker")["Berserker10"][UnitKeys.Icon];
        if (EntityRead.Child(e, UnitKeys.Buffs) is { } buffs && EntityRead.Child(buffs, Overwhelming.Id) is { } running
            && running.IsExist() && running[Overwhelming.Range] != e[Overwhelming.Range])
            c[UnitKeys.ResetBuff] = true;
        unit.AddBuff(Overwhelming.Id, Overwhelming.Id, c);
    }
}

/// <summary>Overwhelming: full Blood Thirst adds "OverwhelmingRangeValue" to the Berserker's "TowerRangeValue".</summary>
public sealed class Overwhelming : ColumnBuff
{
    public const string Id = "Overwhelming";
    public const string Range = "OverwhelmingRangeValue";

    protected override void Apply(Unit unit, KVEntity buffContext) =>
        ColumnChanges.Add(unit, buffContext, "TowerRangeValue", buffContext[Range].GetDouble());
}
