using Glenspire.Entity;

namespace Glenspire.Battle.Attack;

/// <summary>
/// The overlays an attack lends to the hits it lands at once, one per target, so that a hit allocates no overlay of
/// its own once a few attacks have landed. The attack owns the overlay: it is lent for the one hit and taken back
/// when the hit returns, then emptied before the next hit gets it. A hit that keeps it past its call keeps an overlay
/// of it (a delayed extra hit, a splash hit, a chain shot): that marks it escaped, and an escaped overlay is never
/// taken back, nor is the attack context it reads through (see <see cref="KVContainerOverride.MarkEscaped"/>).
/// Copies (a shot's context, a stored buff, a session event) keep nothing of it. One set per runtime.
/// </summary>
internal sealed class HitOverlays
{
    // Enough for hits that start attacks whose hits start attacks, and so on.
    private const int MaxKept = 8;

    private readonly Stack<KVContainerOverride> _free = new();
    private KVEntity _nothing = KVEntity.Empty;

    /// <summary>
    /// An overlay of the attack context for one hit; give it back with <see cref="Return"/> once the hit is over.
    /// A context that is not a live container or an overlay gets an overlay of its own, which is never taken back.
    /// </summary>
    public KVEntity Rent(KVEntity context)
    {
        if (context is not (KVContainer { IsDetached: false } or KVContainerOverride))
            return context.Override() ?? KVEntity.Empty;
        if (!_free.TryPop(out var overlay))
            overlay = new KVContainerOverride(context, context.ID);
        else
            overlay.Reuse(context, context.ID);
        overlay.Lent = true;
        return overlay;
    }

    /// <summary>Takes an overlay back unless the hit let an overlay of it escape; what it held is forgotten.</summary>
    public void Return(KVEntity lent)
    {
        if (lent is not KVContainerOverride { Lent: true } overlay)
            return;
        overlay.Lent = false;
        if (overlay.Escaped)
        {
            // What escaped reads through the attack context too: that context must outlive the attack as well.
            if (overlay.Original is KVContainerOverride { Lent: true } source)
                source.MarkEscaped();
            return;
        }
        overlay.Reuse(Nothing(), null);
        if (_free.Count < MaxKept)
            _free.Push(overlay);
    }

    // The source of an overlay that waits in the pool; made again if something wrote into it through an overlay.
    private KVEntity Nothing()
    {
        if (_nothing.IsExist() || _nothing is not KVContainerDangle)
            _nothing = KVEntity.Empty;
        return _nothing;
    }
}
