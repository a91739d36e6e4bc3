using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Warlock;

/// <summary>
/// The first stage of the dark cage on a monster: its move speed is "SpeedBuffRate" percent while it lasts; when it
/// runs its full "Duration" the monster is caged (<see cref="DarkCage"/>) for "CageDuration" seconds with the
/// "CageEffect". The stalker is no debuff, so a monster that refuses debuffs takes it and refuses the cage.
/// </summary>
public sealed class DarkStalker : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) =>
        unit.entity[UnitKeys.SpeedModify][WarlockKeys.DarkStalker] = KVMath.ToKVRate(buffContext[WarlockKeys.SpeedBuffRate]);

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        unit.entity[UnitKeys.SpeedModify][WarlockKeys.DarkStalker] = false;
        // Only a stalker that ran out becomes a cage; one ended early (the monster left, a cleanse) does not.
        if (!EntityRead.Has(buffContext, UnitKeys.Duration) || EntityRead.Number(buffContext, UnitKeys.Duration) > 0)
            return;
        var cage = KVEntity.Empty;
        cage[UnitKeys.Duration] = buffContext[WarlockKeys.CageDuration];
        cage[WarlockKeys.BuffEffect] = buffContext[WarlockKeys.CageEffect];
        cage[UnitKeys.IsDebuff] = true;
        unit.AddBuff(WarlockKeys.DarkCage, WarlockKeys.DarkCage, cage);
    }
}
