using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Dancer;

/// <summary>
/// A unit watching the Dancer's dance from inside its range. It does nothing by itself; when the dance finishes
/// ("EndDance") it becomes "Resonance" for the context's "ResonanceDuration" seconds and ends.
/// </summary>
public sealed class Appreciation : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    public void EndDance(Unit unit, KVEntity buffContext, KVEntity context)
    {
        var resonance = KVEntity.Empty;
        resonance["Name"] = "STR_Awaken_Dancer_AfterDanceRate";
        resonance[UnitKeys.Icon] = "Sprites/Icons/Ability/Awaken_Dancer_AfterDanceRate";
        resonance[UnitKeys.HeroID] = "Dancer";
        resonance[UnitKeys.Duration] = buffContext["ResonanceDuration"];
        resonance["AbilityOwnerHandle"] = buffContext["AbilityOwnerHandle"];
        resonance["AbilityID"] = buffContext["AbilityID"];
        unit.AddBuff(DancerKeys.ResonanceFlag, DancerKeys.ResonanceFlag, resonance);
        buffContext[UnitKeys.End] = true;
    }
}
