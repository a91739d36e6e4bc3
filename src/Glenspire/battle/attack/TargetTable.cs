using Glenspire.Entity;

namespace Glenspire.Battle.Attack;

/// <summary>
/// The session's "Targets": under the handle of each monster since its first targeting, a link to its "WorldUnit"
/// entry, until it leaves the world (or a snowball takes it). Handles are never used again, so the table holds no
/// more than the monsters on the field, and a freed slot is taken by the next monster. Its container deletes itself
/// when its last monster goes (a field cleared between waves); the one deleted is placed again, emptied, keeping the
/// room it grew to, when the next monster is targeted, instead of a new one growing from nothing at each wave. The
/// kept container is taken again only while it still stands deleted under "Targets" of the session; a reference to
/// it kept elsewhere read what stood at its old place, and once placed again it is that.
/// </summary>
internal sealed class TargetTable
{
    /// <summary>The session key of the table.</summary>
    public const string Key = "Targets";

    private readonly KVKeptContainer _kept = new();

    /// <summary>Stores the link to the monster's "WorldUnit" entry under its handle, unless an entry is there already.</summary>
    public void Add(KVEntity session, string handle)
    {
        var root = KVInPlace.Settled(session);
        if (KVInPlace.Child(root, Key) is { } present)
        {
            if (!present.IsExistChild(handle))
            {
                // A full table grows at once to room for every unit of the world (any monster of it may be targeted)
                // instead of by half again and again as a full field is targeted monster by monster.
                if (present is KVContainer table && KVInPlace.Child(root, "WorldUnit") is { } units)
                    table.GrowToBeforeAdd(KVInPlace.Count(units));
                present[handle] = session["WorldUnit"][handle].Link();
            }
            return;
        }
        var link = session["WorldUnit"][handle].Link();
        if (link is null || !link.IsExist())
        {
            // Nothing to store: written as it always was, so the table is not placed for it.
            session[Key][handle] = link;
            return;
        }
        var made = _kept.Take(root, Key);
        made[handle] = link;
        root[Key] = made;
    }

    /// <summary>The monster's entry goes; the table's room is kept when it was the last one.</summary>
    public void Remove(KVEntity session, string handle)
    {
        var root = KVInPlace.Settled(session);
        // The write deletes the table only when this monster's entry is its last.
        if (_kept.LiveAt(root, Key) is { Count: 1 } last && last.IsExistChild(handle))
            _kept.Keep(last);
        session[Key][handle] = false;
        _kept.Settle();
    }
}
