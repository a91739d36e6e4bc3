using Glenspire.Framework.Time;

namespace Glenspire.Framework.Managers;

/// <summary>A manager's tick period and clock, given fresh to its <c>OnInit</c>, which may change them.</summary>
public sealed class KVManagerParam
{
    /// <summary>Seconds of clock time between ticks; a tick fires when more than this has accumulated.</summary>
    public float updateTick = 0.0666f;

    /// <summary>The id of the clock the manager accumulates (<see cref="KVTime.Get"/>).</summary>
    public string timeID = KVTime.Frame;
}
