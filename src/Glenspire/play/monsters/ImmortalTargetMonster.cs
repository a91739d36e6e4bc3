using Glenspire.Battle.Stats;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Play.Monsters;

/// <summary>
/// A guardian: while its unit is in the world it is listed in the session under its own "MonsterID" and its
/// "Handle" (session &lt;MonsterID&gt;.&lt;Handle&gt; = true), which keeps the monsters whose "Immortal" names that
/// id from taking damage. The entry goes when the unit leaves the world, killed or cleared; the id's container
/// goes with its last guardian.
/// </summary>
public class ImmortalTargetMonster : UnitUpdator
{
    protected override void OnStart() => Register(true);

    protected override void OnUpdateBehavior()
    {
    }

    protected override void OnEnd() => Register(false);

    private void Register(bool alive)
    {
        var e = entity;
        string id = e[MonsterKeys.MonsterID].ToString();
        string handle = e[UnitKeys.Handle].ToString();
        if (id.Length == 0 || handle.Length == 0)
            return;
        KVGame.session[id][handle] = alive;
    }
}
