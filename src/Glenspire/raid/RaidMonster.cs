using Glenspire.Battle.World.Units;
using Glenspire.Framework.Session;

namespace Glenspire.Raid;

/// <summary>
/// A raid minion (a monster whose row has "RaidMonster"): when it reaches the end of its path ("EndPath") it sets the
/// flag "Use" + its "EndPathSkill" on the boss and leaves the battle without dying (no kill, no drops). One that dies
/// on the way sets nothing.
/// </summary>
public class RaidMonster : UnitUpdator
{
    protected override void OnStart()
    {
    }

    protected override void OnUpdateBehavior()
    {
        if (unit is not { } self || !entity["EndPath"])
            return;
        if (world?.GetUnit(KVGame.session[RaidKeys.BossMonster][UnitKeys.Handle].GetInt()) is { } boss)
            boss.entity["Use" + entity["EndPathSkill"].ToString()] = true;
        world?.RemoveUnit(self);
    }

    protected override void OnEnd()
    {
    }
}
