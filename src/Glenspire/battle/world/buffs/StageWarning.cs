using Glenspire.Battle.World.Units;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.World.Buffs;

/// <summary>The stage's warnings that the screen shows: session "Stage"."Warning".&lt;handle&gt; ("StageRage" for no handle).</summary>
public static class StageWarning
{
    public static void Update(KVEntity unitEntity, bool flag)
    {
        var handle = unitEntity[UnitKeys.Handle];
        string key = Utility.IsNullOrFalse(handle) ? "StageRage" : handle.ToString();
        KVGame.session["Stage"]["Warning"][key] = flag;
    }
}
