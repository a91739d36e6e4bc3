using System.Runtime.CompilerServices;
using Glenspire.Entity;

namespace Glenspire.Battle.Stats;

/// <summary>
/// What a rebuild last wrote an ability entry from, so that the next rebuild leaves the entry as it is while every
/// input of its step is as it was: the entry's own tree (its keys, its "Base" row and all below, by the containers'
/// write stamps, taken after the step's own writes), its key, the record's value under that key, the hero's rank,
/// whether a log-scale mode is on, and the global values of an ability's value ("MaxRankLevelOld", "BigAbility" and
/// "AbilityRate", the latter two as the same live containers unwritten since). An entry whose tree holds a link, an
/// overlay or a placeholder, or is too large, is never marked, so it is written every time.
/// </summary>
internal static class AbilityEntryMarks
{
    private const int MaxDepth = 6;

    private const int MaxContainers = 24;

    /// <summary>The inputs of the entries' step shared by every entry of one rebuild.</summary>
    internal readonly struct Shared(TreeCopies.ValueKey rank, bool logScale, bool globalsKept, double oldMaxRank, KVEntity? big, KVEntity? rates)
    {
        public readonly TreeCopies.ValueKey Rank = rank;
        public readonly bool LogScale = logScale;

        /// <summary>False when the global values are not kept plain (an entry is then never skipped).</summary>
        public readonly bool GlobalsKept = globalsKept;

        public readonly long OldMaxRankBits = BitConverter.DoubleToInt64Bits(oldMaxRank);
        public readonly KVEntity? Big = big, Rates = rates;
        public readonly long BigStamp = (big as KVContainer)?.ContentStamp ?? 0, RatesStamp = (rates as KVContainer)?.ContentStamp ?? 0;

        public bool Matches(in Shared other) =>
            GlobalsKept && other.GlobalsKept && Rank.Equals(other.Rank) && LogScale == other.LogScale && OldMaxRankBits == other.OldMaxRankBits
            && ReferenceEquals(Big, other.Big) && ReferenceEquals(Rates, other.Rates) && BigStamp == other.BigStamp && RatesStamp == other.RatesStamp
            && Live(Big) && Live(Rates);

        private static bool Live(KVEntity? global) => global is null || global is KVContainer { IsDetached: false };
    }

    private sealed class Mark(string id, TreeCopies.ValueKey learned, Shared shared, TreeCopies.Stamped containers)
    {
        public readonly string Id = id;
        public readonly TreeCopies.ValueKey Learned = learned;
        public readonly Shared Shared = shared;
        public readonly TreeCopies.Stamped Containers = containers;
    }

    private static readonly ConditionalWeakTable<KVContainer, Mark> Marks = new();

    /// <summary>The shared inputs of a rebuild of <paramref name="hero"/>, read once for all its entries.</summary>
    public static Shared Read(KVEntity hero)
    {
        var rank = TreeCopies.ValueKey.Of(hero, HeroStatKeys.Rank);
        bool logScale = Battle.World.Buffs.LogScale.IsOn;
        if (rank.Kind == TreeCopies.ValueKey.Other || StatEngineState.Current.AbilityGlobals() is not { } globals)
            return new Shared(rank, logScale, false, 0, null, null);
        var big = globals.Big;
        var rates = Framework.Boot.KVSystem.GetGV("AbilityRate");
        bool plain = (big is null || big is KVContainer { IsDetached: false }) && rates is KVContainer { IsDetached: false };
        return new Shared(rank, logScale, plain, globals.OldMaxRank, big, rates);
    }

    /// <summary>Whether <paramref name="entry"/> was marked with these inputs and nothing in its tree was written to since.</summary>
    public static bool Unchanged(KVEntity entry, string id, KVEntity record, in Shared shared)
    {
        if (!shared.GlobalsKept || entry is not KVContainer { IsDetached: false } live || !Marks.TryGetValue(live, out var mark)
            || !ReferenceEquals(mark.Id, id) && mark.Id != id || !mark.Shared.Matches(shared) || !mark.Learned.Equals(TreeCopies.ValueKey.Of(record, id)))
            return false;
        return mark.Containers.Hold();
    }

    /// <summary>
    /// Keeps the mark of <paramref name="entry"/> through a write of its own of a value the entries' step neither reads
    /// nor writes (its price, written after the step), when its tree was as marked up to that write (its stamp then
    /// <paramref name="stampBefore"/>); otherwise the mark stays as it is.
    /// </summary>
    public static void Restamp(KVEntity entry, long stampBefore)
    {
        if (entry is KVContainer { IsDetached: false } live && live.ContentStamp != stampBefore && Marks.TryGetValue(live, out var mark))
            mark.Containers.RetakeTop(stampBefore);
    }

    /// <summary>Marks <paramref name="entry"/> as just written from these inputs, or lets go of its mark where it cannot be kept.</summary>
    public static void Record(KVEntity entry, string id, KVEntity record, in Shared shared)
    {
        if (entry is not KVContainer { IsDetached: false } live)
            return;
        var learned = TreeCopies.ValueKey.Of(record, id);
        var containers = new List<KVContainer>(4);
        if (!shared.GlobalsKept || learned.Kind == TreeCopies.ValueKey.Other || !TreeCopies.Walk(live, containers, MaxDepth, MaxContainers))
        {
            Marks.Remove(live);
            return;
        }
        Marks.AddOrUpdate(live, new Mark(id, learned, shared, new TreeCopies.Stamped(containers)));
    }
}
