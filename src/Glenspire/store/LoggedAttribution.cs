using System.Globalization;
using Glenspire.Entity;

namespace Glenspire.Store;

/// <summary>The attribution service of a platform without one: each event is a log line.</summary>
public sealed class LoggedAttribution : IAdAttribution
{
    /// <inheritdoc/>
    public void AdRevenue(string source, float revenue, string currency) =>
        KVShared.Log.Info("Attribution: ad revenue {0} {1} from {2}", revenue.ToString("0.######", CultureInfo.InvariantCulture), currency, source);

    /// <inheritdoc/>
    public void TrackEvent(string token) => KVShared.Log.Info("Attribution: event {0}", token);
}
