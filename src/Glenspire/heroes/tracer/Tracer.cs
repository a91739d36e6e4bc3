using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Heroes.Tracer;

/// <summary>
/// The behaviour of the Tracer hero family; the factory gives it to heroes of that id. With "ReverseMoveDurationValue"
/// it keeps one unstable space on the path of its holding outside the clan raid (<see cref="UnstableSpace"/>), made
/// again the frame after it is lost.
/// </summary>
public class Tracer : UnitUpdator
{
    public const string HeroID = "Tracer";

    protected override void OnStart() => CheckUnstableSpace();

    protected override void OnUpdateBehavior() => CheckUnstableSpace();

    protected override void OnEnd()
    {
    }

    /// <summary>Makes the unstable space at the Tracer: {"Type" "UnstableSpace", "OwnerHandle"}.</summary>
    public void MakeUnstableSpace()
    {
        var space = KVEntity.Empty;
        space["Type"] = UnstableSpace.SessionKey;
        space["OwnerHandle"] = entity[UnitKeys.Handle];
        UnitFactory.MakeObstacle(space, unit!.position);
    }

    private void CheckUnstableSpace()
    {
        if (EntityRead.Has(entity, "ReverseMoveDurationValue") && !EntityRead.Has(KVGame.session, UnstableSpace.SessionKey)
            && KVGame.session["PlayMode"]["Mode"].ToString() != "ClanRaid")
            MakeUnstableSpace();
    }
}
