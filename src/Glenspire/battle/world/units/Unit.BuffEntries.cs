using Glenspire.Entity;

namespace Glenspire.Battle.World.Units;

public sealed partial class Unit
{
    // Room for the keys a buff's entry gets besides its context's: its class, bind, run and end flags and a handler's few.
    private const int EntryRoom = 8;

    // The containers this unit made for its buffs' entries and lists, to be made again on their storage once the entity
    // that held them has gone; those deleted meanwhile are dropped.
    private readonly List<KVContainer> _buffStorage = new();

    /// <summary>
    /// Writes the entry of a buff that is not live under its id: a copy of the context with its class ("Buff") and
    /// the bearer's handle ("Bind"). An entry under an absent id is filled before it is placed, so it needs none of
    /// the placeholders a write under an absent key goes through.
    /// </summary>
    private KVEntity PlaceEntry(string buffID, string buffName, KVEntity buffContext)
    {
        var buffs = EntityRead.Child(entity, UnitKeys.Buffs);
        if (buffName.Length > 0 && (buffs is null || buffs is KVContainer { IsDetached: false } && EntityRead.Child(buffs, buffID) is null))
        {
            // An empty context copies to nothing, as it would have been written.
            var entry = IsEmpty(buffContext) ? BuffContainer(EntryRoom)
                : buffContext is KVContainer { IsDetached: false } ? EntityCopier.CopyInto(buffContext, BuffContainer(EntryRoom))
                : EntityCopier.Copy(buffContext, EntryRoom);
            if (entry is KVContainer { ID: null, IsDetached: false } filled)
            {
                EntityWrite.Text(filled, UnitKeys.Buff, buffName);
                EntityWrite.Copy(filled, UnitKeys.Bind, entity, UnitKeys.Handle);
                if (buffs is null)
                    entity[UnitKeys.Buffs] = Holding(buffID, filled);
                else
                    buffs[buffID] = filled;
                return filled;
            }
            EntityWrite.Into(entity, UnitKeys.Buffs)[buffID] = entry;
        }
        else
        {
            EntityWrite.Into(entity, UnitKeys.Buffs)[buffID] = buffContext.Clone();
        }
        var placed = entity[UnitKeys.Buffs][buffID];
        EntityWrite.Text(placed, UnitKeys.Buff, buffName);
        EntityWrite.Copy(placed, UnitKeys.Bind, entity, UnitKeys.Handle);
        return placed;
    }

    /// <summary>Lists the buff under "EventBuff".&lt;class&gt;.&lt;id&gt; (valued by its id), making the containers it needs without placeholders.</summary>
    private void ListByClass(string buffID, string buffName)
    {
        var byClass = EntityRead.Child(entity, UnitKeys.EventBuff);
        var ids = byClass is null ? null : EntityRead.Child(byClass, buffName);
        if (buffName.Length > 0 && buffID.Length > 0)
        {
            if (ids is KVContainer { IsDetached: false })
            {
                EntityWrite.Text(ids, buffID, buffID);
                return;
            }
            if (ids is null && byClass is null or KVContainer { IsDetached: false })
            {
                var made = BuffContainer(1);
                EntityWrite.Text(made, buffID, buffID);
                if (byClass is null)
                    entity[UnitKeys.EventBuff] = Holding(buffName, made);
                else
                    byClass[buffName] = made;
                return;
            }
        }
        EntityWrite.Into(EntityWrite.Into(entity, UnitKeys.EventBuff), buffName)[buffID] = buffID;
    }

    /// <summary>A new container holding <paramref name="child"/> (present and unplaced) under the key.</summary>
    private KVContainer Holding(string key, KVEntity child)
    {
        var made = BuffContainer(1);
        made[key] = child;
        return made;
    }

    /// <summary>
    /// An empty standalone container for a buff's entry or list, with room for <paramref name="room"/> children: one
    /// this unit made before, once nothing holds it any more (it was placed, and the entity or container it sat in has
    /// let go of it without deleting it, as an entity that left the world does), made new again on its storage; else a
    /// new one. Of those free, the one with the least room that is enough (else the one with the most), so that an
    /// entry does not grow a list's small storage while an entry's stays unused. Whatever it held is let go of, so
    /// nothing of a buff of an earlier life reads on.
    /// </summary>
    private KVContainer BuffContainer(int room)
    {
        var kept = _buffStorage;
        KVContainer? best = null;
        for (int i = kept.Count - 1; i >= 0; i--)
        {
            var held = kept[i];
            if (held.IsDetached)
            {
                kept[i] = kept[^1];
                kept.RemoveAt(kept.Count - 1);
                continue;
            }
            // One not placed yet (its key is set when it is) is being filled.
            if (held.ID is null || !held.IsFreeToReuse)
                continue;
            // A free one lets go of what it still holds: those of its children this unit made (made before it, so met
            // after it here) are free then too, so the first buffs of an entity find the entries and lists of its last
            // one as well as their containers.
            if (held.Count > 0)
                held.TryLetGoOfChildren();
            if (best is null || Fits(held, best, room))
                best = held;
        }
        if (best is not null && best.TryReuseAsNew())
        {
            best.Reserve(room);
            return best;
        }
        var made = new KVContainer(room);
        kept.Add(made);
        return made;
    }

    /// <summary>Whether <paramref name="held"/> serves a container of <paramref name="room"/> children better than <paramref name="best"/>: enough room, and the least of it.</summary>
    private static bool Fits(KVContainer held, KVContainer best, int room)
    {
        int have = held.Map.Capacity, other = best.Map.Capacity;
        bool enough = have >= room, otherEnough = other >= room;
        return enough != otherEnough ? enough : enough ? have < other : have > other;
    }

    /// <summary>Whether the context holds nothing, so its copy would be nothing: a placeholder standing for nothing or an empty container.</summary>
    private static bool IsEmpty(KVEntity context) =>
        context is KVContainerDangle { Resolved: null } || context is KVContainer { IsDetached: false, Count: 0 };
}
