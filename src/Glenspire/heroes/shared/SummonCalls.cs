using Glenspire.Battle.World.Factory;
using Glenspire.Battle.World.Units;
using Glenspire.Entity;

namespace Glenspire.Heroes;

/// <summary>
/// A family's summons made and removed through its hero's <see cref="Summoner"/> by the summoner's own unit events,
/// so the summoner places, registers, lists and removes the units:
/// "Summon" {"SummonType", "SummonStartDist"} (<see cref="Summon"/>; extra units for one event by raising the
/// hero's "AddSummonCountValue" for the length of the event and putting back exactly what stood there),
/// "Unsummon" {"List": handle → handle} (<see cref="Unsummon"/>, raised also for an empty list) and "UnsummonAll".
/// The summons of one kind are found through the hero's "Summons" list and a kind key of the summon's entity
/// (<see cref="OfKind"/>: the Tamer's beasts carry "Beast"); entries whose unit has left the world are skipped.
/// </summary>
public static class SummonCalls
{
    public const string Summon_ = "Summon";
    public const string AddSummonCountValue = "AddSummonCountValue";
    public const string SummonStartDist = "SummonStartDist";

    /// <summary>
    /// Raises "Summon" of the type on the hero, placed at <paramref name="startDist"/> (an absent entity leaves the
    /// summoner's own distance); with <paramref name="extra"/> ≠ 0 the hero's "AddSummonCountValue" is raised by it
    /// during the event and restored afterwards to the very entity it held (absent stays absent).
    /// </summary>
    public static void Summon(Unit hero, string type, KVEntity? startDist, double extra = 0)
    {
        if (!hero.HasEntity)
            return;
        var kept = hero.Runtime.State<KeptContexts>();
        var context = Take(ref kept.Summon, 2);
        KVInPlace.SetText(context, SummonKeys.SummonType, type);
        KVInPlace.Set(context, SummonStartDist, startDist);
        try
        {
            if (extra == 0)
            {
                hero.Event(Summon_, context);
                return;
            }
            var e = hero.entity;
            var before = EntityRead.Has(e, AddSummonCountValue) ? e[AddSummonCountValue].Clone() : null;
            e[AddSummonCountValue] = (before?.GetDouble() ?? 0) + extra;
            try
            {
                hero.Event(Summon_, context);
            }
            finally
            {
                if (hero.HasEntity)
                    hero.entity[AddSummonCountValue] = before;
            }
        }
        finally
        {
            Give(ref kept.Summon, context);
        }
    }

    /// <summary>How many of the hero's live summons read <paramref name="kind"/> under <paramref name="kindKey"/>; counted without allocating, for the per-frame paths.</summary>
    public static int CountOfKind(Unit hero, string kindKey, string kind)
    {
        int count = 0;
        if (!hero.HasEntity || EntityRead.Child(hero.entity, SummonKeys.Summons) is not { } summons || !summons.IsExist() || summons.IsValue)
            return 0;
        var walk = new KVLiveChildren(summons).GetEnumerator();
        while (walk.MoveNext())
        {
            int handle = walk.TryCurrentNumber(out double number) ? KVValueDouble.ToInt(number) : walk.Current.GetInt();
            if (hero.world?.GetUnit(handle) is { HasEntity: true } summon && EntityRead.Text(summon.entity, kindKey) == kind)
                count++;
        }
        return count;
    }

    /// <summary>The hero's live summons whose <paramref name="kindKey"/> reads <paramref name="kind"/>, in "Summons" order.</summary>
    public static List<Unit> OfKind(Unit hero, string kindKey, string kind)
    {
        var found = new List<Unit>();
        if (!hero.HasEntity || EntityRead.Child(hero.entity, SummonKeys.Summons) is not { } summons || !summons.IsExist() || summons.IsValue)
            return found;
        foreach (var entry in summons)
        {
            if (hero.world?.GetUnit(entry.GetInt()) is { HasEntity: true } summon && summon.entity[kindKey].ToString() == kind)
                found.Add(summon);
        }
        return found;
    }

    /// <summary>Raises "Unsummon" on the hero with the units as its "List" (child named by each "Handle", valued by it); also for none.</summary>
    public static void Unsummon(Unit hero, IEnumerable<Unit> units)
    {
        var kept = hero.Runtime.State<KeptContexts>();
        KVContainer? list = null;
        foreach (var unit in units)
            List(ref list, unit, kept);
        Raise(hero, list, kept);
    }

    /// <summary>
    /// Raises "Unsummon" on the hero listing its live summons whose <paramref name="kindKey"/> reads
    /// <paramref name="kind"/>, in "Summons" order: what <see cref="Unsummon(Unit, IEnumerable{Unit})"/> of
    /// <see cref="OfKind"/> raises, without the list of units in between. Raised also for none.
    /// </summary>
    public static void UnsummonOfKind(Unit hero, string kindKey, string kind)
    {
        var kept = hero.Runtime.State<KeptContexts>();
        KVContainer? list = null;
        if (hero.HasEntity && EntityRead.Child(hero.entity, SummonKeys.Summons) is { } summons && summons.IsExist() && !summons.IsValue)
        {
            var walk = new KVLiveChildren(summons).GetEnumerator();
            while (walk.MoveNext())
            {
                int handle = walk.TryCurrentNumber(out double number) ? KVValueDouble.ToInt(number) : walk.Current.GetInt();
                if (hero.world?.GetUnit(handle) is { HasEntity: true } summon && EntityRead.Text(summon.entity, kindKey) == kind)
                    List(ref list, summon, kept);
            }
        }
        Raise(hero, list, kept);
    }

    /// <summary>Lists the unit under its handle's text, valued by its handle (copied as it is kept: no value node).</summary>
    private static void List(ref KVContainer? list, Unit unit, KeptContexts kept)
    {
        var e = unit.entity;
        // Built as a container rather than through placeholders.
        KVInPlace.Copy(list ??= Take(ref kept.List, 1), WorldUtil.HandleKey(unit.world, e), e, UnitKeys.Handle);
    }

    /// <summary>Raises "Unsummon" with the list; none listed leaves an empty context.</summary>
    private static void Raise(Unit hero, KVContainer? list, KeptContexts kept)
    {
        var context = Take(ref kept.Unsummon, 1);
        if (list is not null)
            context["List"] = list;
        try
        {
            hero.Event("Unsummon", context);
        }
        finally
        {
            // The list is taken out of the context before either is kept, so it is placed anew next time.
            Give(ref kept.Unsummon, context);
            if (list is not null)
                Give(ref kept.List, list);
        }
    }

    /// <summary>The kept context, emptied, or a new one with room for <paramref name="room"/> children; it is out until given back.</summary>
    private static KVContainer Take(ref KVContainer? kept, int room)
    {
        var taken = kept ?? new KVContainer(room);
        kept = null;
        return taken;
    }

    /// <summary>
    /// Keeps a context that an event's handlers are done with, for the next call: it is emptied, keeping its storage.
    /// One that something links to or still holds under a key is let go of instead.
    /// </summary>
    private static void Give(ref KVContainer? kept, KVContainer context)
    {
        if (context.TryReuseAsNew())
            kept = context;
    }

    /// <summary>
    /// The contexts of the last calls, lent to the handlers of one event each (they read them through the event's
    /// overlay and copy what they keep); a call made while one is out makes its own.
    /// </summary>
    private sealed class KeptContexts
    {
        public KVContainer? Summon;
        public KVContainer? List;
        public KVContainer? Unsummon;
    }
}
