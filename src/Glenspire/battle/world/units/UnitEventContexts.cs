using Glenspire.Entity;

namespace Glenspire.Battle.World.Units;

/// <summary>
/// The overlays the units lend to the handlers of their events, so that raising an event allocates nothing once the
/// game has raised a few: one pool per runtime, shared by every unit, so a unit's first event takes an overlay and an
/// "EventName" value that earlier events of any unit made. An overlay is lent for one delivery and reset when it comes
/// back; events raised by handlers while it is out get overlays of their own. The "EventName" values are kept by name.
/// A handler must not keep the overlay itself past its call (an overlay or a copy of it is fine); an overlay of it
/// that escapes also keeps the context it reads through, when that is an overlay lent out in turn. A reused overlay
/// lets go of the branches written into it, and an owner that wrote one may fill it again for a later event (the
/// attack's target entry, which the damage dealer fills again): a handler keeps what it
/// read below the overlay past its call only as a copy.
/// </summary>
internal sealed class UnitEventContexts
{
    // Enough for the names the units raise; past it a name's values are simply made again.
    private const int MaxKeptNames = 256;

    // Enough for events of one name raised from inside handlers of events of that name, on one unit or on others.
    private const int MaxKeptAName = 4;

    // Enough for events raised from inside handlers of events raised from inside handlers, and so on, over units.
    private const int MaxKeptOverlays = 16;

    // Past this many keys an event's handlers wrote, the overlays kept for all events are not made as large.
    private const int MaxRoom = 64;

    private readonly Stack<KVContainerOverride> _free = new();
    private readonly Dictionary<string, Stack<KVValueString>> _names = new(StringComparer.Ordinal);
    private KVEntity _nothing = KVEntity.Empty;
    private int _room;

    /// <summary>
    /// An overlay of <paramref name="context"/> (an empty context when it reads as missing) carrying "EventName";
    /// give it back with <see cref="Return"/> once the delivery is over.
    /// </summary>
    public KVContainerOverride Rent(KVEntity? context, string eventName)
    {
        KVContainerOverride overlay;
        if (context is KVContainer { IsDetached: false } or KVContainerOverride)
        {
            overlay = Reused(context, context.ID);
        }
        else if (context is KVContainerDangle { Resolved: { } resolved })
        {
            overlay = Reused(resolved, context.ID);
        }
        else if (context is KVContainerLink { Source: KVContainer { IsDetached: false } linked })
        {
            // A link overlays what it stands for, as the overlay made of it would.
            overlay = Reused(linked, linked.ID);
        }
        else if (!Utility.IsNullOrFalse(context) && context!.Override() is KVContainerOverride made)
        {
            // A link overlays what it stands for; the overlay made for it joins the pool.
            overlay = made;
        }
        else
        {
            var nothing = Nothing();
            overlay = Reused(nothing, nothing.ID);
        }
        var name = _names.TryGetValue(eventName, out var kept) && kept.TryPop(out var free) ? free : new KVValueString(eventName);
        overlay.AddValue(UnitKeys.EventName, name);
        overlay.Lent = true;
        return overlay;
    }

    private KVContainerOverride Reused(KVEntity source, string? id)
    {
        if (!_free.TryPop(out var overlay))
            return new KVContainerOverride(source, id);
        overlay.Reuse(source, id);
        return overlay;
    }

    /// <summary>
    /// Takes an overlay back; its "EventName" value is kept for the next event of that name. An overlay that a
    /// handler made an overlay of (a delayed event, say) is left to that one and never reused.
    /// </summary>
    public void Return(KVContainerOverride overlay)
    {
        overlay.Lent = false;
        if (overlay.Escaped)
        {
            // What escaped reads through this overlay's source too: a lent source must not be reused either.
            if (overlay.Original is KVContainerOverride { Lent: true } source)
                source.MarkEscaped();
            return;
        }
        // A value still held under its key was never let go of by the overlay, so no one else holds it as a child.
        if (overlay.OwnChild(UnitKeys.EventName) is KVValueString name)
            Keep(name);
        overlay.Reuse(_nothing, null);
        if (_free.Count >= MaxKeptOverlays)
            return;
        // Any event may take any kept overlay next: each keeps room for the most keys the handlers of one have written,
        // so an event that writes many does not grow a small one again.
        _room = Math.Max(_room, Math.Min(overlay.OwnRoom, MaxRoom));
        overlay.ReserveOwn(_room);
        _free.Push(overlay);
    }

    private void Keep(KVValueString name)
    {
        if (!_names.TryGetValue(name.value, out var kept))
        {
            if (_names.Count >= MaxKeptNames)
                return;
            kept = new Stack<KVValueString>(1);
            _names.Add(name.value, kept);
        }
        if (kept.Count < MaxKeptAName)
            kept.Push(name);
    }

    // The source of a missing context; made again if a handler wrote into it through the overlay's source.
    private KVEntity Nothing()
    {
        if (_nothing.IsExist() || _nothing is not KVContainerDangle)
            _nothing = KVEntity.Empty;
        return _nothing;
    }
}
