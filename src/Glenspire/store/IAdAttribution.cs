namespace Glenspire.Store;

/// <summary>The install-attribution service as the ads report to it: ad revenue and events tracked by a token.</summary>
public interface IAdAttribution
{
    /// <summary>An ad-revenue event: the ad network's <paramref name="source"/> name, the revenue and its currency code.</summary>
    void AdRevenue(string source, float revenue, string currency);

    /// <summary>An event tracked by the token a server reply supplied.</summary>
    void TrackEvent(string token);
}
