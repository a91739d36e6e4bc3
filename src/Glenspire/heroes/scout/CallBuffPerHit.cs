using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Scout;

/// <summary>
/// The mark the linked hero's hits leave on a monster: each hit (the start and every refresh) gives the Scout one
/// stack, the monster's death "KillStack" more. Without a Scout in the world the mark ends at its first stack.
/// </summary>
public sealed class CallBuffPerHit : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) => AddStack(unit, buffContext, 1);

    public override void OnRefresh(Unit unit, KVEntity buffContext) => AddStack(unit, buffContext, 1);

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
    }

    public void BeforeDead(Unit unit, KVEntity buffContext, KVEntity dead)
    {
        if (EntityRead.Has(buffContext, "KillStack"))
            AddStack(unit, buffContext, buffContext["KillStack"].GetDouble());
    }

    /// <summary>Gives the Scout <paramref name="count"/> stacks (its counter is made on the first).</summary>
    public static void AddStack(Unit unit, KVEntity buffContext, double count)
    {
        if (WorldUtil.GetWorldHeroUnit(unit.world, ScoutKeys.HeroID) is not { HasEntity: true } scout)
        {
            buffContext[UnitKeys.End] = true;
            return;
        }
        if (!scout.entity[UnitKeys.Buffs].IsExistChild(ScoutKeys.BuffPerHit))
            scout.AddBuff(ScoutKeys.BuffPerHit, ScoutKeys.BuffPerHit, BuffPerHit.Context(scout));
        var add = KVEntity.Empty;
        add["AddStack"] = count;
        scout.Event("AddStack", add);
    }
}
