using System.Runtime.CompilerServices;
using Glenspire.Battle.World.Buffs;
using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;

namespace Glenspire.Battle.Stats;

/// <summary>
/// The inputs of the last rebuild of a hero's stat columns that changed nothing, so that the next rebuild over the same
/// inputs is left out. The stat engine names what that rebuild reads: the hero's whole tree (its own keys, its entry
/// lists and the copies it holds), the data rows it folds or checks (the unit bind, the hero's rune sets and their
/// abilities, the badge rows, the awaken sets and rows, the log scales and, in the clan raid, the rows left out there),
/// the session's play mode, log-scale flag and ability breaks. A mark holds while every container of those is the same
/// live container with the write stamp it had, and every space and row is still found where it was; a rebuild that
/// changed the hero's keys or anything in its tree leaves no mark, so a mark is only made at a rebuild's fixed point.
/// One per runtime; the marks let go of heroes that nothing else holds.
/// </summary>
internal sealed class HeroRebuildMarks
{
    /// <summary>Trees larger or deeper than these are not marked.</summary>
    private const int MaxContainers = 2048;

    private const int MaxDepth = 32;

    private const string AbilityBreak = "AbilityBreak";

    private static readonly string[] ScaleSources = ["Gears", "Promotions", HeroStatKeys.Abilities, "Relics", "Runes", "Badges", "Costumes"];

    private static readonly string[] RaidRows = ["Promotions", HeroStatKeys.Abilities, "Relics"];

    private sealed class Mark
    {
        public KVContainer[] Containers = [];
        public long[] Stamps = [];
        public KVEntity?[] Tops = [];
        public string Mode = "";
        public bool LogScale;
        public double Bundle;
        public bool Valid;
    }

    /// <summary>A hero key with its value as the rebuild found it: a number by its bits, a text, or any other child itself.</summary>
    private struct Held
    {
        public string Key;
        public TreeCopies.ValueKey Value;
        public object? Node;
    }

    private readonly ConditionalWeakTable<KVContainer, Mark> _marks = new();
    private readonly List<KVContainer> _walk = new(256);
    private readonly List<KVContainer> _tree = new(256);
    private readonly List<KVEntity?> _tops = new(32);
    private long[] _treeStamps = new long[256];
    private Held[] _held = new Held[512];
    private int _heldCount;
    private KVContainer? _taken;
    private int _depth;

    /// <summary>The marks of the runtime's game.</summary>
    public static HeroRebuildMarks Of(GameRuntime runtime) => runtime.State<HeroRebuildMarks>();

    /// <summary>Whether the hero's last rebuild changed nothing and nothing it reads was written to or replaced since.</summary>
    public bool Unchanged(KVEntity hero)
    {
        if (hero is not KVContainer { IsDetached: false } live || !_marks.TryGetValue(live, out var mark) || !mark.Valid)
            return false;
        var containers = mark.Containers;
        var stamps = mark.Stamps;
        for (int i = 0; i < containers.Length; i++)
        {
            if (containers[i].IsDetached || containers[i].ContentStamp != stamps[i])
                return false;
        }
        if (!SameSession(mark))
            return false;
        try
        {
            if (!GatherTops(_tops) || _tops.Count != mark.Tops.Length)
                return false;
            for (int i = 0; i < mark.Tops.Length; i++)
            {
                if (!ReferenceEquals(_tops[i], mark.Tops[i]))
                    return false;
            }
            return true;
        }
        finally
        {
            _tops.Clear();
        }
    }

    /// <summary>
    /// Takes the hero's keys and its tree's containers with their stamps before a rebuild, to tell afterwards whether it
    /// changed anything (<see cref="Settle"/>); a hero that cannot be marked loses its mark instead.
    /// </summary>
    public void Take(KVEntity hero)
    {
        // A rebuild run from inside another (of some other view) is not marked: the outer one's takings stay as they are.
        if (_depth++ > 0)
            return;
        _taken = null;
        _tree.Clear();
        _heldCount = 0;
        if (hero is not KVContainer { IsDetached: false } live)
            return;
        if (_marks.TryGetValue(live, out var old))
            old.Valid = false;
        if (!Walk(live, _tree))
        {
            _tree.Clear();
            return;
        }
        if (_treeStamps.Length < _tree.Count)
            _treeStamps = new long[_tree.Count * 2];
        for (int i = 0; i < _tree.Count; i++)
            _treeStamps[i] = _tree[i].ContentStamp;
        ref var map = ref live.Map;
        if (_held.Length < map.Count)
            _held = new Held[map.Count * 2];
        var slots = map.Slots;
        for (int i = slots.Next(-1); i < slots.Used; i = slots.Next(i))
        {
            ref var entry = ref slots.Entry(i);
            ref var held = ref _held[_heldCount++];
            held.Key = slots.Key(i);
            held.Value = ValueOf(ref entry);
            held.Node = held.Value.Kind == TreeCopies.ValueKey.Other ? entry.Value : null;
        }
        _taken = live;
    }

    /// <summary>
    /// After the rebuild of the hero <see cref="Take"/> was given: marks it when the rebuild left its keys and its tree as
    /// they were, with what it read; else it stays unmarked.
    /// </summary>
    public void Settle(KVEntity hero)
    {
        if (--_depth > 0)
            return;
        var live = _taken;
        _taken = null;
        if (live is null || !ReferenceEquals(live, hero))
            return;
        try
        {
            if (KeptKeys(live) && KeptTree(live))
                Record(live);
        }
        finally
        {
            _tree.Clear();
            _walk.Clear();
            _tops.Clear();
            Array.Clear(_held, 0, _heldCount);
            _heldCount = 0;
        }
    }

    /// <summary>Whether the hero holds exactly the keys taken, each with the value taken.</summary>
    private bool KeptKeys(KVContainer live)
    {
        if (live.IsDetached)
            return false;
        ref var map = ref live.Map;
        if (map.Count != _heldCount)
            return false;
        for (int n = 0; n < _heldCount; n++)
        {
            ref var held = ref _held[n];
            int i = map.IndexOf(held.Key);
            if (i < 0)
                return false;
            ref var entry = ref map.EntryAt(i);
            var value = ValueOf(ref entry);
            if (!value.Equals(held.Value) || (value.Kind == TreeCopies.ValueKey.Other && !ReferenceEquals(entry.Value, held.Node)))
                return false;
        }
        return true;
    }

    /// <summary>Whether the hero's tree holds the containers taken, in their order, none but the hero written to.</summary>
    private bool KeptTree(KVContainer live)
    {
        _walk.Clear();
        if (!Walk(live, _walk) || _walk.Count != _tree.Count)
            return false;
        for (int i = 1; i < _walk.Count; i++)
        {
            if (!ReferenceEquals(_walk[i], _tree[i]) || _walk[i].ContentStamp != _treeStamps[i])
                return false;
        }
        return true;
    }

    private void Record(KVContainer live)
    {
        // The hero's tree is in the walk's list already; what the rebuild reads outside it follows.
        _tops.Clear();
        if (!GatherTops(_tops) || !GatherTrees(live, _walk))
            return;
        var mark = _marks.TryGetValue(live, out var held) ? held : new Mark();
        if (mark.Containers.Length != _walk.Count)
        {
            mark.Containers = new KVContainer[_walk.Count];
            mark.Stamps = new long[_walk.Count];
        }
        for (int i = 0; i < _walk.Count; i++)
        {
            mark.Containers[i] = _walk[i];
            mark.Stamps[i] = _walk[i].ContentStamp;
        }
        if (mark.Tops.Length != _tops.Count)
            mark.Tops = new KVEntity?[_tops.Count];
        for (int i = 0; i < _tops.Count; i++)
            mark.Tops[i] = _tops[i];
        ReadSession(out mark.Mode, out mark.LogScale, out mark.Bundle);
        mark.Valid = true;
        _marks.AddOrUpdate(live, mark);
    }

    private static bool SameSession(Mark mark)
    {
        ReadSession(out var mode, out bool logScale, out double bundle);
        return mode == mark.Mode && logScale == mark.LogScale && (bundle == mark.Bundle || (double.IsNaN(bundle) && double.IsNaN(mark.Bundle)));
    }

    /// <summary>The play mode, the log-scale flag, and the bundle version (read only while some ability break is listed).</summary>
    private static void ReadSession(out string mode, out bool logScale, out double bundle)
    {
        var session = KVGame.session;
        mode = KVInPlace.Child(session, HeroStatKeys.PlayMode) is { } playMode ? KVInPlace.Text(playMode, HeroStatKeys.Mode) : "";
        logScale = LogScale.IsOn;
        bundle = KVInPlace.Child(session, AbilityBreak) is not null
            && KVInPlace.Child(session, "Configuration") is { } configuration && KVInPlace.TryNumber(configuration, "BundleVersion", out double version)
            ? version
            : double.NaN;
    }

    /// <summary>
    /// What the rebuild finds by name and no write stamp covers, each as found now: the data root (and the placeholder
    /// the data keeps for it), the session (and its placeholder) and the session's ability breaks. The spaces and rows
    /// below the root are covered by the stamps of the root and of each space read, as a space or row added, replaced or
    /// deleted writes to the container that holds it. False when one is found that is no plain container.
    /// </summary>
    private static bool GatherTops(List<KVEntity?> tops)
    {
        var data = KVSystem.GetFileRoot();
        var root = KVInPlace.Settled(data);
        var session = KVInPlace.Settled(KVGame.session);
        var breaks = KVInPlace.Child(session, AbilityBreak);
        tops.Add(data);
        tops.Add(root);
        tops.Add(KVGame.session);
        tops.Add(session);
        tops.Add(breaks);
        return root is KVContainer { IsDetached: false } && session is KVContainer { IsDetached: false }
            && breaks is null or KVValue or KVContainer { IsDetached: false };
    }

    /// <summary>
    /// Adds the containers of the data and session trees the rebuild reads (each row whole, a space's own children only
    /// where it walks them all); false when one of them is no plain tree.
    /// </summary>
    private static bool GatherTrees(KVContainer hero, List<KVContainer> list)
    {
        var root = KVInPlace.Settled(KVSystem.GetFileRoot());
        var heroId = KVInPlace.Text(hero, UnitKeys.HeroID);
        if (!Shallow(root, list))
            return false;
        if (KVInPlace.Child(root, "UnitBinds") is { } binds)
        {
            if (!Shallow(binds, list))
                return false;
            if (KVInPlace.Has(hero, UnitKeys.UnitBind) && !Deep(KVInPlace.Child(binds, KVInPlace.Text(hero, UnitKeys.UnitBind)), list))
                return false;
        }
        var setAbils = KVInPlace.Child(root, HeroStatKeys.RuneSetAbils);
        if (setAbils is not null && !Shallow(setAbils, list))
            return false;
        if (KVInPlace.Child(root, "RuneSets") is { } runeSets)
        {
            if (!Shallow(runeSets, list))
                return false;
            if (heroId.Length > 0 && KVInPlace.Child(runeSets, heroId) is { } sets)
            {
                if (!Deep(sets, list))
                    return false;
                foreach (var set in new KVLiveChildren(sets))
                {
                    if (!set.IsValue && setAbils is not null && !Deep(KVInPlace.Child(setAbils, set.ID!), list))
                        return false;
                }
            }
        }
        if (!Deep(KVInPlace.Child(root, "BadgeCommon"), list))
            return false;
        if (KVInPlace.Child(root, "BadgeHero") is { } badgeHero)
        {
            if (!Shallow(badgeHero, list) || (heroId.Length > 0 && !Deep(KVInPlace.Child(badgeHero, heroId), list)))
                return false;
        }
        if (LogScale.IsOn && !Deep(KVInPlace.Child(root, "LogScales"), list))
            return false;
        if (KVInPlace.Child(root, "RaidUnusable") is { } raid)
        {
            if (!Shallow(raid, list))
                return false;
            foreach (var row in RaidRows)
            {
                if (!Deep(KVInPlace.Child(raid, row), list))
                    return false;
            }
        }
        if (!Deep(KVInPlace.Child(KVGame.session, AbilityBreak), list))
            return false;
        if (KVInPlace.Child(hero, HeroStatKeys.AwakenAbilities) is not null)
        {
            if (KVInPlace.Child(root, "AwakenSets") is { } awakenSets)
            {
                if (!Shallow(awakenSets, list))
                    return false;
                foreach (var set in StatEngineState.Current.AwakenSetsNaming(heroId))
                {
                    if (!set.IsValue && !Deep(set, list))
                        return false;
                }
            }
            if (KVInPlace.Child(root, "AwakenAbils") is { } rows)
            {
                if (!Shallow(rows, list))
                    return false;
                foreach (var entry in new KVLiveChildren(KVInPlace.Child(hero, HeroStatKeys.AwakenAbilities)))
                {
                    if (!Deep(KVInPlace.Child(rows, entry.ID!), list))
                        return false;
                }
            }
        }
        return list.Count <= MaxContainers * 4;
    }

    /// <summary>Adds a container alone (its own children's writes and replacements); absent adds nothing.</summary>
    private static bool Shallow(KVEntity? entity, List<KVContainer> list)
    {
        switch (entity)
        {
            case null or KVValue:
                return true;
            case KVContainer { IsDetached: false } live:
                list.Add(live);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Adds a container and every container inside it; absent or a plain value adds nothing.</summary>
    private static bool Deep(KVEntity? entity, List<KVContainer> list) => entity switch
    {
        null or KVValue => true,
        KVContainer { IsDetached: false } live => Walk(live, list),
        _ => false,
    };

    /// <summary>
    /// Adds the container and every container inside it, and for a link the tree it reads through; false when a child is
    /// any other kind (an overlay, a placeholder, a link that reads nothing) or the tree passes the limits.
    /// </summary>
    private static bool Walk(KVContainer container, List<KVContainer> list) =>
        TreeCopies.Walk(container, list, MaxDepth, MaxContainers * 4, followLinks: true);

    private static TreeCopies.ValueKey ValueOf(ref KVMap.Entry entry) => entry.Value switch
    {
        null => new TreeCopies.ValueKey(KVMap.IsInt(entry.Bits) ? TreeCopies.ValueKey.Whole : TreeCopies.ValueKey.Number, entry.Bits, null),
        string text => new TreeCopies.ValueKey(TreeCopies.ValueKey.Words, 0, text),
        KVValueInt whole => new TreeCopies.ValueKey(TreeCopies.ValueKey.Whole, KVMap.IntBits(whole.value), null),
        KVValueDouble number => new TreeCopies.ValueKey(TreeCopies.ValueKey.Number, BitConverter.DoubleToInt64Bits(number.value), null),
        KVValueString text => new TreeCopies.ValueKey(TreeCopies.ValueKey.Words, 0, text.value),
        KVValueFormatted formatted => new TreeCopies.ValueKey(TreeCopies.ValueKey.Words, 0, formatted.GetString()),
        _ => new TreeCopies.ValueKey(TreeCopies.ValueKey.Other, 0, null),
    };
}
