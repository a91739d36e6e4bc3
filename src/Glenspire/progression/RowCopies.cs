using System.Runtime.CompilerServices;
using Glenspire.Engine;
using Glenspire.Entity;

namespace Glenspire.Progression;

/// <summary>
/// The view entries a rebuild last wrote as copies of data rows, so that the next rebuild of an unchanged view skips
/// comparing each entry with its row and writing the row's numbers and texts over it again. A mark holds while the
/// entry is the same live container, flat (values only), and nothing has been written to it since it was marked or
/// <see cref="Restamp"/>ed, and nothing has been written to the row either (a data patch writes into the rows): then it
/// still reads as the copy of the same row with the same keys written after it. Anything else (a link, an overlay, a
/// nested entry, a write by anyone) is not held, and the caller compares and writes as before. The marks let go of
/// entries that nothing else holds.
/// </summary>
internal sealed class RowCopies
{
    private readonly ConditionalWeakTable<KVContainer, Marked> _marks = new();

    private sealed class Marked
    {
        public object? Row;
        public string? Variant;
        public long Stamp;
        public long RowStamp;
    }

    /// <summary>The marks of the game's runtime.</summary>
    public static RowCopies Of(GameRuntime runtime) => runtime.State<RowCopies>();

    /// <summary>
    /// Whether the entry was marked as the copy of <paramref name="row"/> with the same <paramref name="variant"/> (the
    /// keys the writer adds, say) and has not been written to since.
    /// </summary>
    public bool Holds(KVEntity? entry, KVEntity row, string? variant) =>
        entry is KVContainer { IsDetached: false } container && _marks.TryGetValue(container, out var mark)
        && ReferenceEquals(mark.Row, row) && mark.Variant == variant && mark.Stamp == container.ContentStamp
        && row is KVContainer { IsDetached: false } source && mark.RowStamp == source.ContentStamp;

    /// <summary>
    /// Marks the entry as just written over (or made) from <paramref name="row"/>; an entry that is not a live, flat
    /// container loses any mark instead.
    /// </summary>
    public void Mark(KVEntity? entry, KVEntity row, string? variant)
    {
        if (entry is not KVContainer { IsDetached: false } container)
            return;
        if (!IsFlat(container) || row is not KVContainer { IsDetached: false } source)
        {
            _marks.Remove(container);
            return;
        }
        var mark = _marks.GetOrCreateValue(container);
        mark.Row = row;
        mark.Variant = variant;
        mark.Stamp = container.ContentStamp;
        mark.RowStamp = source.ContentStamp;
    }

    /// <summary>
    /// Whether the entry holds its mark now, before the writer writes its own keys again; pass the answer to
    /// <see cref="Restamp"/> after those writes.
    /// </summary>
    public bool Unwritten(KVEntity? entry) =>
        entry is KVContainer { IsDetached: false } container && _marks.TryGetValue(container, out var mark) && mark.Stamp == container.ContentStamp;

    /// <summary>
    /// After the writer's own writes of numbers, texts or flags (never a container) to an entry that held its mark just
    /// before them (<paramref name="wasHeld"/>, from <see cref="Unwritten"/>), the mark holds again; an entry that did
    /// not hold it loses it.
    /// </summary>
    public void Restamp(KVEntity? entry, bool wasHeld)
    {
        if (entry is not KVContainer container || !_marks.TryGetValue(container, out var mark))
            return;
        if (wasHeld)
            mark.Stamp = container.ContentStamp;
        else
            _marks.Remove(container);
    }

    private static bool IsFlat(KVContainer container)
    {
        var children = new KVLiveChildren(container).GetEnumerator();
        try
        {
            while (children.MoveNext())
            {
                // Numbers and texts kept inline are read without making their nodes.
                if (!children.TryCurrentNumber(out _) && !children.TryCurrentText(out _) && children.Current is KVContainerBase)
                    return false;
            }
            return true;
        }
        finally
        {
            children.Dispose();
        }
    }
}
