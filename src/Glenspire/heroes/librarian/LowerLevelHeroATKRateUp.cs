using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Librarian;

/// <summary>
/// An attack factor for a unit not above its giver's level, in the normal mode only: while the giver
/// ("AbilityOwnerHandle") is at or above the unit's "Level", "ATKRate" is multiplied by the rate of
/// "LowerLevelHeroATKRate" ("BuffApplied" marks it); it is divided out as soon as the unit rises above the giver. The
/// buff ends outside the normal mode or when the giver is gone.
/// </summary>
public sealed class LowerLevelHeroATKRateUp : UnitBuff
{
    private const string Applied = "BuffApplied";

    public override void OnStart(Unit unit, KVEntity buffContext) => Follow(unit, buffContext);

    public override void OnUpdate(Unit unit, KVEntity buffContext) => Follow(unit, buffContext);

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (unit.HasEntity && EntityRead.Has(buffContext, Applied))
            Apply(unit, buffContext, false);
    }

    private static void Follow(Unit unit, KVEntity buffContext)
    {
        var owner = unit.world?.GetUnit(buffContext["AbilityOwnerHandle"].GetInt());
        if (!NormalModeMirror.InNormalMode() || owner is not { HasEntity: true })
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        bool notAbove = EntityRead.Number(owner.entity, UnitKeys.Level) >= EntityRead.Number(unit.entity, UnitKeys.Level);
        if (notAbove != EntityRead.Has(buffContext, Applied))
            Apply(unit, buffContext, notAbove);
    }

    private static void Apply(Unit unit, KVEntity buffContext, bool on)
    {
        double factor = KVMath.ToKVRate(buffContext["LowerLevelHeroATKRate"]);
        var e = unit.entity;
        e["ATKRate"] = on ? e["ATKRate"].GetDouble() * factor : e["ATKRate"].GetDouble() / factor;
        buffContext[Applied] = on ? true : false;
    }
}
