/*
 * Adds the context's level count to the same entity total that the level book changes, and takes
 * it off at the end.
 */
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes.Librarian;

/// <summary>Flat extra levels: the unit's "HeroLevelAddBase" grows by "HeroLevelAdd" while the buff runs.</summary>
public sealed class HeroLevelAdd : UnitBuff
{
    public override void OnStart(Unit unit, KVEntity buffContext) => Add(unit, buffContext["HeroLevelAdd"].GetDouble());

    public override void OnUpdate(Unit unit, KVEntity buffContext)
    {
    }

    /// <summary>
    /// Subtracts the context's current number, so it must still equal the one OnStart added.
    /// </summary>
    public override void OnEnd(Unit unit, KVEntity buffContext)
    {
        if (unit.HasEntity)
            Add(unit, -buffContext["HeroLevelAdd"].GetDouble());
    }

    private static void Add(Unit unit, double levels) =>
        unit.entity[LevelBook.Base] = EntityRead.Number(unit.entity, LevelBook.Base) + levels;
}
