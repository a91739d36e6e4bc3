using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Raid.Buffs;

/// <summary>
/// The bearer cycles through the defence types, "Medium" first, then "Light", "Heavy" and "Medium" again, one step
/// at the first update where its "CycleTime" (on the "Game" clock) exceeds "CyclePeriod" (the rest carries over),
/// each type shown by the display buff "CompatibilityChangeEffect"; the type is pinned meanwhile and restored at the end.
/// </summary>
public sealed class FixedDefenseTypeCycle : UnitBuff
{
    public const string Display = "CompatibilityChangeEffect";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        e["FixedDefenseType"] = true;
        buffContext["OldDefenseType"] = e["DefenseType"];
        e["DefenseType"] = "Medium";
        e["CycleTime"] = 0;
        Show(unit, "Effects/RaidFixCompatibilityMelee");
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        double time = e["CycleTime"].GetDouble() + unit.gameTime.DeltaTime;
        double period = buffContext["CyclePeriod"].GetDouble();
        if (!(time > period))
        {
            e["CycleTime"] = time;
            return;
        }
        e["CycleTime"] = time - period;
        unit.RemoveBuff(Display);
        var (next, effect) = e["DefenseType"].ToString() switch
        {
            "Medium" => ("Light", "Effects/RaidFixCompatibilityRanged"),
            "Light" => ("Heavy", "Effects/RaidFixCompatibilityMagic"),
            _ => ("Medium", "Effects/RaidFixCompatibilityMelee"),
        };
        e["DefenseType"] = next;
        Show(unit, effect);
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        unit.RemoveBuff(Display);
        unit.entity["FixedDefenseType"] = false;
        unit.entity["DefenseType"] = buffContext["OldDefenseType"];
    }

    private static void Show(Unit unit, string effect)
    {
        var display = KVEntity.Empty;
        display["BuffEffect"] = effect;
        unit.AddBuff(Display, "FakeBuff", display);
    }
}
