using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Play.Monsters;

/// <summary>
/// A monster that ignores slows and holds, whatever its skill lock: it carries "SpeedChangeImmune" (speed-changing
/// effects leave it alone) and, every frame, loses every "ReverseMove", "SpeedModifyAdd", "CantMove" and
/// "CantMovable" hold and every "SpeedModify" factor but the stage's rage ("StageRage"), and walks again when
/// anything else is playing. Its "MoveSpeedModify" factors (its own skills' speed-ups and shield slows) stay.
/// </summary>
public class SpeedImmuneMonster : UnitUpdator
{
    /// <summary>The "SpeedModify" factor the monster keeps.</summary>
    public const string StageRage = "StageRage";

    private const string SpeedChangeImmune = "SpeedChangeImmune";

    protected override void OnStart() => entity[SpeedChangeImmune] = true;

    protected override void OnUpdateBehavior()
    {
        if (unit is not { } self)
            return;
        var e = entity;
        e["ReverseMove"] = false;
        e[UnitKeys.SpeedModifyAdd] = false;
        e["CantMove"] = false;
        e["CantMovable"] = false;
        if (self.currAction["Tag"].ToString() != "MOVE" && self.GetActionEntityByTag("MOVE") is { } walk)
            self.ChangeAction(walk);
        if (EntityRead.Child(e, UnitKeys.SpeedModify) is not { } modify || !modify.IsExist())
            return;
        // Children are let go of one at a time, outside the walk that finds them.
        while (FirstOther(modify) is { } id)
            modify[id] = false;
    }

    protected override void OnEnd() => entity[SpeedChangeImmune] = false;

    private static string? FirstOther(KVEntity modify)
    {
        foreach (var factor in new KVLiveChildren(modify))
        {
            if (factor.ID != StageRage)
                return factor.ID;
        }
        return null;
    }
}
