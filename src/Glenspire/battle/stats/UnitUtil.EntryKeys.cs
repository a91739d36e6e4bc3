using System.Runtime.CompilerServices;
using Glenspire.Entity;

namespace Glenspire.Battle.Stats;

public static partial class UnitUtil
{
    /// <summary>The keys an entry's fold and clearing look for besides the ability columns, as bits.</summary>
    [Flags]
    private enum EntryTags
    {
        None = 0,
        SummonCount = 1,
        ActiveAction = 2,
        RelicAction = 4,
        OverrideActive = 8,
        StageCheck = 16,
        InForce = 32,
        MainStat = 64,
        MainStat2 = 128,
    }

    /// <summary>
    /// Where an entry keeps its ability columns and which of the tagged keys it has, as one walk over its keys found
    /// them: it holds while the entry is the same live container and no key of it was added or removed (its
    /// <see cref="KVContainer.KeyStamp"/>), so the values, read from those slots at each use, are always the entry's own.
    /// </summary>
    private sealed class EntryKeys(long stamp, int[] columns, EntryTags tags)
    {
        public readonly long Stamp = stamp;

        /// <summary>The slots whose keys are ability columns, in the entry's order.</summary>
        public readonly int[] Columns = columns;

        public readonly EntryTags Tags = tags;
    }

    /// <summary>
    /// The entries' key walks, kept by entry: every refresh of every hero view folds and clears the same entries and
    /// data rows, whose keys rarely change. A kept walk is never changed, only replaced, and goes with its entry.
    /// </summary>
    private static readonly ConditionalWeakTable<KVContainer, EntryKeys> KeptEntryKeys = new();

    /// <summary>The entry's keys, walked again only when they changed; null for an entry that is no live container (a link, an overlay).</summary>
    private static EntryKeys? KeysOf(KVEntity entry)
    {
        if (entry is not KVContainer { IsDetached: false } container)
            return null;
        long stamp = container.KeyStamp;
        if (KeptEntryKeys.TryGetValue(container, out var kept) && kept.Stamp == stamp)
            return kept;
        var slots = container.Map.Slots;
        var tags = EntryTags.None;
        int count = 0;
        for (int i = slots.Next(-1); i < slots.Used; i = slots.Next(i))
        {
            var key = slots.Key(i);
            tags |= TagOf(key);
            if (ColumnIndex.ContainsKey(key))
                count++;
        }
        var columns = count == 0 ? [] : new int[count];
        count = 0;
        for (int i = slots.Next(-1); i < slots.Used; i = slots.Next(i))
        {
            if (ColumnIndex.ContainsKey(slots.Key(i)))
                columns[count++] = i;
        }
        kept = new EntryKeys(stamp, columns, tags);
        KeptEntryKeys.AddOrUpdate(container, kept);
        return kept;
    }

    private static EntryTags TagOf(string key) => key switch
    {
        "SummonCountValue" => EntryTags.SummonCount,
        HeroStatKeys.ActiveAAction => EntryTags.ActiveAction,
        "ActiveRelicAction" => EntryTags.RelicAction,
        "OverrideActiveAbility" => EntryTags.OverrideActive,
        HeroStatKeys.StageHeroCheck => EntryTags.StageCheck,
        HeroStatKeys.Checked or HeroStatKeys.Learned => EntryTags.InForce,
        HeroStatKeys.MainStat => EntryTags.MainStat,
        HeroStatKeys.MainStat2 => EntryTags.MainStat2,
        _ => EntryTags.None,
    };
}
