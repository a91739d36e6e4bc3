using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Battle.World.Factory;

/// <summary>
/// Finds a summon's owner by its "OwnerHandle" on every use, and writes the owner keys when the summoner raises
/// "SetOwner". An owner handle that names no unit is logged once per stay in the world and yields null.
/// </summary>
internal sealed class OwnerLookup
{
    private bool _logged;

    /// <summary>
    /// Copies the owner's "Handle" (as "OwnerHandle" and "HeroHandle") and "ParentHandle" into the summon; a key the
    /// owner lacks is deleted from the summon. Copied in place: a handle kept inline is copied without a value node.
    /// </summary>
    public static void SetOwner(KVEntity summonEntity, KVEntity ownerEntity)
    {
        KVInPlace.Copy(summonEntity, SummonKeys.OwnerHandle, ownerEntity, UnitKeys.Handle);
        KVInPlace.Copy(summonEntity, UnitKeys.ParentHandle, ownerEntity, UnitKeys.ParentHandle);
        KVInPlace.Copy(summonEntity, SummonKeys.HeroHandle, ownerEntity, UnitKeys.Handle);
    }

    public void Reset() => _logged = false;

    public Unit? Find(Unit? summon, string user)
    {
        if (summon?.world is not { } world)
            return null;
        // Read in place: the handle is kept inline.
        var e = summon.entity;
        var owner = KVInPlace.Has(e, SummonKeys.OwnerHandle) ? world.GetUnit(KVInPlace.Int(e, SummonKeys.OwnerHandle)) : null;
        if (owner is not null && owner.HasEntity)
            return owner;
        if (!_logged)
        {
            _logged = true;
            KVShared.Log.Warn("{0} of [{1}]: owner handle [{2}] names no unit; skipped", user, summon.GameObject.Name, KVInPlace.Text(e, SummonKeys.OwnerHandle));
        }
        return null;
    }
}
