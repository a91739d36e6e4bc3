using Glenspire.Engine;

namespace Glenspire.Progression.Heroes;

/// <summary>
/// The listener of a game's hero view refreshes (<see cref="HeroManager.UpdateHeroes"/>), told as each outermost call
/// begins and ends and how many views it refreshed and made. A game without one (a player's) pays one read a call. One
/// per runtime.
/// </summary>
public sealed class HeroRefreshCalls
{
    private int _depth;
    private int _refreshed;
    private int _made;

    /// <summary>The refreshes of the runtime's game.</summary>
    public static HeroRefreshCalls Of(GameRuntime runtime) => runtime.State<HeroRefreshCalls>();

    /// <summary>Who hears the calls; null hears none.</summary>
    public IHeroRefreshListener? Listener { get; set; }

    internal void Begin(bool forceUpdate)
    {
        if (_depth++ > 0)
            return;
        _refreshed = 0;
        _made = 0;
        Listener?.Began(forceUpdate);
    }

    internal void Refreshed() => _refreshed++;

    internal void Made() => _made++;

    internal void End(bool forceUpdate)
    {
        if (--_depth > 0)
            return;
        Listener?.Ended(forceUpdate, _refreshed, _made);
    }
}
