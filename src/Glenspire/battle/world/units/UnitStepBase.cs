using Glenspire.Engine.Objects;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// The base of <see cref="Unit"/>, holding only the fields a frame's step reads (<see cref="Unit.StepFields"/>). The
/// runtime lays out a base class's fields before its subclass's, so these follow the component's own fields at the
/// object's start, one run of memory with the flags the frame walk reads, instead of coming after all the unit's
/// other fields (buffs, events, parts, materials), which a walking monster's frame does not read. No other class
/// derives from it.
/// </summary>
public abstract class UnitStepBase : Component
{
    private protected UnitStepBase()
    {
    }

    private protected Unit.StepFields _step = new() { Keys = new(Unit.K.Names), Entity = KVEntity.Empty, Updators = [], WorldPlace = -1, TagPlace = -1 };
}
