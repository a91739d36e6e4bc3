using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Store.Ads;

/// <summary>
/// The advertising service of the desktop game, our own stand-in: an ad loads at once (or fails, while
/// <see cref="FailLoads"/> counts), and showing it opens the stand-in ad overlay (session "StandInAd"."On"), whose
/// buttons watch it to its end (reward, then a fixed paid value of <see cref="PaidMicros"/> millionths of
/// <see cref="PaidCurrency"/>) or close it early (a skip). <see cref="FailShow"/> makes the next show fail.
/// </summary>
public sealed class StandInAdService : IRewardedAdService
{
    /// <summary>The paid value of one watched ad, in millionths.</summary>
    public const long PaidMicros = 12_000;

    /// <summary>The currency of the paid value.</summary>
    public const string PaidCurrency = "USD";

    private bool _loaded;

    /// <summary>How many of the next loads fail.</summary>
    public int FailLoads { get; set; }

    /// <summary>The next show fails.</summary>
    public bool FailShow { get; set; }

    /// <inheritdoc/>
    public bool IsLoaded => _loaded;

    /// <inheritdoc/>
    public void Initialize()
    {
    }

    /// <inheritdoc/>
    public void Load()
    {
        _loaded = false;
        if (FailLoads > 0)
        {
            FailLoads--;
            KVShared.Log.Info("Stand-in ads: the ad failed to load");
            AdHelper.OnAdFailedToLoad();
            return;
        }
        _loaded = true;
        AdHelper.OnAdLoaded();
    }

    /// <inheritdoc/>
    public void Show()
    {
        _loaded = false;
        if (FailShow)
        {
            FailShow = false;
            AdHelper.OnAdFailedToShow();
            return;
        }
        KVGame.session["StandInAd"]["On"] = true;
        AdHelper.OnAdOpening();
    }

    /// <summary>The overlay's "watch to the end": the reward and the paid value, then the ad closes.</summary>
    public static void WatchToEnd()
    {
        if (!KVGame.session["StandInAd"]["On"])
            return;
        AdHelper.OnAdRewarded();
        AdHelper.HandleAdPaidEvent(PaidMicros, PaidCurrency);
        Close();
    }

    /// <summary>The overlay's close: the ad ends (a skip when it earned nothing).</summary>
    public static void Close()
    {
        if (!KVGame.session["StandInAd"]["On"])
            return;
        KVGame.session["StandInAd"] = false;
        AdHelper.OnAdClosed();
    }
}
