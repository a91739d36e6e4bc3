using Glenspire.Battle.World.Units;
using Glenspire.Framework.Session;

namespace Glenspire.Raid;

/// <summary>
/// Every allied unit of the raid: while it stands in the world it is listed in session "Allys" under its handle (a
/// link to its "WorldUnit" entry), through which the timeline removes the allies when the raid ends.
/// </summary>
public class AllyUnit : UnitUpdator
{
    protected override void OnStart() => KVGame.session[RaidKeys.Allys][entity[UnitKeys.Handle].ToString()] = unit?.entityLink;

    protected override void OnUpdateBehavior()
    {
    }

    protected override void OnEnd() => KVGame.session[RaidKeys.Allys][entity[UnitKeys.Handle].ToString()] = false;
}
