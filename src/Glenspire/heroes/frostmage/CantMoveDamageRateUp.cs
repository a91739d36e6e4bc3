using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Numbers;

namespace Glenspire.Heroes.Frostmage;

/// <summary>
/// On a monster (given as a target buff by the hero data): while a Frost Mage is deployed and the monster is held
/// ("CantMove"), hits on it deal × the rate of the Frost Mage's "CantMoveDamageRate"; its icon shows only while held.
/// </summary>
public sealed class CantMoveDamageRateUp : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnUpdate(Unit unit, KVEntity buffContext) =>
        buffContext["HideIcon"] = !EntityRead.Has(unit.entity, FrostKeys.CantMove);

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    public void BeforeHit(Unit unit, KVEntity buffContext, KVEntity context)
    {
        if (WorldUtil.GetWorldHeroUnit(unit.world, FrostKeys.HeroID) is { HasEntity: true } frost && EntityRead.Has(unit.entity, FrostKeys.CantMove))
            context["DamageRate"] = Freeze.DamageRate(context) * KVMath.ToKVRate(frost.entity["CantMoveDamageRate"]);
    }
}
