using Glenspire.Engine;
using Glenspire.Framework.Boot;

namespace Glenspire.Store;

/// <summary>
/// The rewarded-video wrapper: one ad loaded at a time from the installed <see cref="IRewardedAdService"/>, the
/// callbacks of the ad being shown (start, reward, failure, skip, end), and the revenue report to the attribution
/// service. An ad that failed to load (or to show) is loaded again after a back-off that starts at
/// <see cref="FirstRetrySeconds"/> and doubles up to <see cref="MaxRetrySeconds"/> (clock: <see cref="KVSystem.Now"/>,
/// checked by the store manager's tick). Without a service nothing ever loads.
/// </summary>
public static class AdHelper
{
    /// <summary>The first wait before a failed load is tried again.</summary>
    public const double FirstRetrySeconds = 5;

    /// <summary>The longest wait between two tries.</summary>
    public const double MaxRetrySeconds = 320;

    /// <summary>The source name of the revenue events (the stand-in network's).</summary>
    public const string RevenueSource = "glenspire_standin_ads";

    private static State S => State.Of(GameRuntime.Current);

    /// <summary>A rewarded video ad is loaded (the ad wrapper sets it).</summary>
    public static bool isLoaded
    {
        get => S.Loaded;
        set => S.Loaded = value;
    }

    /// <summary>The ad being shown has earned its reward.</summary>
    public static bool isRewarded => S.Rewarded;

    /// <summary>The service has been initialised.</summary>
    public static bool isInitHandler => S.Initialized;

    /// <summary>When the next load is tried after a failure; null while none waits.</summary>
    public static DateTime? RetryAt => S.RetryAt;

    /// <summary>Initialises the service once and loads an ad; later calls only load a new ad.</summary>
    public static void Init()
    {
        var s = S;
        if (s.Service is null)
            return;
        if (!s.Initialized)
        {
            s.Service.Initialize();
            s.Initialized = true;
        }
        LoadAD();
    }

    /// <summary>Starts loading a new ad (not loaded until the service reports it).</summary>
    public static void LoadAD()
    {
        var s = S;
        s.Loaded = false;
        s.RetryAt = null;
        s.Service?.Load();
    }

    /// <summary>Whether an ad can be shown.</summary>
    public static bool IsLoaded() => S.Loaded;

    /// <summary>
    /// Keeps the five callbacks for the ad about to show and shows it when the service has one loaded; otherwise calls
    /// <paramref name="onFailed"/> at once.
    /// </summary>
    public static void ShowReward(Action? onStart, Action? onRewarded, Action? onFailed, Action? onSkipped, Action? onFinished)
    {
        var s = S;
        s.OnStart = onStart;
        s.OnRewarded = onRewarded;
        s.OnFailed = onFailed;
        s.OnSkipped = onSkipped;
        s.OnFinished = onFinished;
        if (s.Service is { IsLoaded: true } service)
            service.Show();
        else
            onFailed?.Invoke();
    }

    /// <summary>The ad loaded: it can be shown; the store's ad items follow; the back-off starts over.</summary>
    public static void OnAdLoaded()
    {
        var s = S;
        s.Loaded = true;
        s.RetryAt = null;
        s.RetryDelay = FirstRetrySeconds;
        StoreManager.UpdateItems();
    }

    /// <summary>The ad failed to load: not loaded; the store's ad items follow; a new load waits for the back-off.</summary>
    public static void OnAdFailedToLoad()
    {
        var s = S;
        s.Loaded = false;
        s.RetryAt = KVSystem.Now.AddSeconds(s.RetryDelay);
        s.RetryDelay = Math.Min(MaxRetrySeconds, s.RetryDelay * 2);
        StoreManager.UpdateItems();
    }

    /// <summary>The ad failed to show: as a failed load; none of the ad's callbacks is called.</summary>
    public static void OnAdFailedToShow() => OnAdFailedToLoad();

    /// <summary>The ad opened: not rewarded yet; the start callback.</summary>
    public static void OnAdOpening()
    {
        S.Rewarded = false;
        S.OnStart?.Invoke();
    }

    /// <summary>The ad earned its reward: the reward callback.</summary>
    public static void OnAdRewarded()
    {
        S.Rewarded = true;
        S.OnRewarded?.Invoke();
    }

    /// <summary>The ad closed: the skip callback when it earned nothing, then the end callback, then a new ad loads.</summary>
    public static void OnAdClosed()
    {
        var s = S;
        if (!s.Rewarded)
            s.OnSkipped?.Invoke();
        s.OnFinished?.Invoke();
        LoadAD();
    }

    /// <summary>The ad's paid event (<paramref name="valueMicros"/> in millionths of <paramref name="currency"/>): its revenue reported.</summary>
    public static void HandleAdPaidEvent(long valueMicros, string currency) =>
        S.Attribution.AdRevenue(RevenueSource, valueMicros / 1_000_000f, currency);

    /// <summary>A failed load whose back-off has passed is tried again (the store manager's tick).</summary>
    public static void Update()
    {
        var s = S;
        if (s.RetryAt is { } at && KVSystem.Now >= at)
            LoadAD();
    }

    /// <summary>The wrapper's state of one game.</summary>
    public sealed class State
    {
        /// <summary>The runtime's state.</summary>
        public static State Of(GameRuntime runtime) => runtime.State<State>();

        /// <summary>The advertising service (none: ads never load).</summary>
        public IRewardedAdService? Service { get; set; }

        /// <summary>Where ad revenue and tracked events go.</summary>
        public IAdAttribution Attribution { get; set; } = new LoggedAttribution();

        internal bool Loaded { get; set; }

        internal bool Rewarded { get; set; }

        internal bool Initialized { get; set; }

        internal DateTime? RetryAt { get; set; }

        internal double RetryDelay { get; set; } = FirstRetrySeconds;

        internal Action? OnStart { get; set; }

        internal Action? OnRewarded { get; set; }

        internal Action? OnFailed { get; set; }

        internal Action? OnSkipped { get; set; }

        internal Action? OnFinished { get; set; }
    }
}
