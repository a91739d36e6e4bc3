using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Buffs;

/// <summary>
/// Heals the bearer over time: every half second of the "Game" clock it gains "Heal" HP, never above "MaxHP",
/// at most once per frame; nothing while it has "CantHeal".
/// </summary>
public sealed class Heal : UnitBuff
{
    /// <summary>Seconds between two heals.</summary>
    public const double Period = 0.5;

    public override void OnStart(Unit unit, KVEntity buffContext) => buffContext["Tick"] = 0;

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        if (!Utility.IsNullOrFalse(e["CantHeal"]))
            return;
        double tick = buffContext["Tick"].GetDouble() + unit.gameTime.DeltaTime;
        if (tick > Period)
        {
            tick -= Period;
            e["HP"] = Math.Min(e["HP"].GetDouble() + buffContext["Heal"].GetDouble(), e["MaxHP"].GetDouble());
        }
        buffContext["Tick"] = tick;
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }
}
