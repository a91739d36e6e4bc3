using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Librarian;

/// <summary>
/// The distorted-logic aura on a hero or summon (ended by the owner checks: the Librarian gone, out of the aura's
/// "Range", or the awakening lost). It multiplies the unit's level-book multiplier "DistortedLogicLevelBookRate"
/// (100 when absent) by the rate of "BuffDistortedLogicLevelBookRate", and lends the unit's hits the target buff
/// "Librarian01" (<see cref="Weak"/>), both taken back at the end.
/// </summary>
public sealed class DistortedLogic : UnitBuff
{
    public const string Rate = "DistortedLogicLevelBookRate";
    public const string TargetBuffID = "Librarian01";

    public override void OnStart(Unit unit, KVEntity buffContext)
    {
        var e = unit.entity;
        double rate = EntityRead.Has(e, Rate) ? e[Rate].GetDouble() : 100;
        e[Rate] = rate * KVMath.ToKVRate(buffContext["BuffDistortedLogicLevelBookRate"]);
        var lent = e["TargetBuff"][TargetBuffID];
        lent["TargetBuff"] = nameof(Weak);
        lent["BuffPower"] = buffContext["BuffPower"].GetDouble() * KVMath.ToKVRate(buffContext["BuffPowerRate"]);
        lent["WeakGoldRate"] = buffContext["WeakGoldRate"];
        lent[UnitKeys.Icon] = "Sprites/Icons/Ability/icon_librarian1";
        lent[UnitKeys.Duration] = buffContext["TBDuration"];
        lent["AntiCompatibilityATKRate"] = buffContext["AntiCompatibilityATKRate"];
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (!unit.HasEntity)
            return;
        var e = unit.entity;
        e[Rate] = e[Rate].GetDouble() / KVMath.ToKVRate(buffContext["BuffDistortedLogicLevelBookRate"]);
        e["TargetBuff"][TargetBuffID] = false;
    }
}
