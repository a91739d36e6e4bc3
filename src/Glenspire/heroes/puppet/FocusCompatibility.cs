using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Puppet;

/// <summary>
/// A focus on compatibility, named by ability data as a self, range or target buff: "CompatibilityATKRate" × the rate
/// of "FocusCompatibilityATKRate" while it runs (exactly that undone at the end), and the bearer carries
/// "FocusNoCompatibilityATKRate" for its hits without advantage.
/// </summary>
public sealed class FocusCompatibility : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        StatPair.Begin(buffContext);
        StatPair.SetRate(unit, buffContext, "CompatibilityATKRate", buffContext["FocusCompatibilityATKRate"]);
        unit.entity["FocusNoCompatibilityATKRate"] = buffContext["FocusNoCompatibilityATKRate"];
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        StatPair.End(unit, buffContext);
        if (unit.HasEntity)
            unit.entity["FocusNoCompatibilityATKRate"] = false;
    }
}
