namespace Glenspire.Battle.World.Units;

/// <summary>
/// A world as its units see it: it hands out handles, starts and ends units, finds them by handle and lists
/// them by tag. Enumerating a world yields every unit started in it.
/// </summary>
public interface IWorld : IEnumerable<Unit>
{
    /// <summary>Registers the unit, gives it a new handle and starts it (<see cref="Unit.OnStart"/>).</summary>
    int AddUnit(Unit unit);

    /// <summary>Ends the unit (<see cref="Unit.OnEnd"/>) and forgets it; nothing for a unit this world does not hold.</summary>
    void RemoveUnit(Unit unit);

    /// <summary>The unit registered under the handle, or null.</summary>
    Unit? GetUnit(int handle);

    /// <summary>The units registered under the tag; empty for an unknown tag.</summary>
    IEnumerable<Unit> ByTag(string tag);
}
