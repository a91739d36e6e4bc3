using System.Collections;
using System.Globalization;
using Glenspire.Entity;

namespace Glenspire.Shell;

/// <summary>
/// The location plug-in's stand-in: it answers a configured code (a setting, or the environment's
/// <see cref="CountryVariable"/>) one frame after it is asked; without one it answers the empty text, as a plug-in
/// that cannot tell does.
/// </summary>
public sealed class SettingLocationCode(string? code = null) : ILocationCodeService
{
    /// <summary>The environment variable that names the desktop's country.</summary>
    public const string CountryVariable = "GLENSPIRE_COUNTRY";

    /// <summary>The code it answers.</summary>
    public string Code { get; set; } = code?.Trim() ?? "";

    /// <summary>How many times it was asked.</summary>
    public int Requests { get; private set; }

    /// <summary>A stand-in answering the environment's <see cref="CountryVariable"/>, else <paramref name="fallback"/>.</summary>
    public static SettingLocationCode FromEnvironment(string fallback = "")
    {
        var configured = Environment.GetEnvironmentVariable(CountryVariable);
        return new SettingLocationCode(string.IsNullOrWhiteSpace(configured) ? fallback : configured);
    }

    /// <inheritdoc/>
    public void RequestLocationCode(KVNotification receiver)
    {
        Requests++;
        KVShared.Log.Info("Location code asked; the stand-in answers [{0}] on the next frame", Code);
        receiver.StartRoutine(Answer(receiver, Code));
    }

    private static IEnumerator Answer(KVNotification receiver, string code)
    {
        yield return null;
        receiver.GetLocationCode(code);
    }
}

/// <summary>The notification service's stand-in: it logs and records the channels and the scheduled notifications.</summary>
public sealed class RecordingNotifications : INotificationService
{
    /// <summary>The channels registered now, by id.</summary>
    public Dictionary<string, NotificationChannel> Channels { get; } = new(StringComparer.Ordinal);

    /// <summary>The notifications scheduled and not cancelled, in order.</summary>
    public List<LocalNotification> Scheduled { get; } = [];

    /// <summary>How many times everything was cancelled.</summary>
    public int Cancels { get; private set; }

    /// <summary>How many times a channel was deleted.</summary>
    public int Deletes { get; private set; }

    public void RegisterChannel(NotificationChannel channel)
    {
        Channels[channel.Id] = channel;
        KVShared.Log.Info("Notification channel [{0}] registered", channel.Id);
    }

    public void DeleteChannel(string id)
    {
        Channels.Remove(id);
        Deletes++;
        KVShared.Log.Info("Notification channel [{0}] deleted", id);
    }

    public void CancelAll()
    {
        Scheduled.Clear();
        Cancels++;
        KVShared.Log.Info("Local notifications cancelled");
    }

    public void Schedule(LocalNotification notification)
    {
        Scheduled.Add(notification);
        KVShared.Log.Info("Local notification [{0}] scheduled for {1}", notification.Id,
            notification.FireTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// The analytics stand-in: its dependency check answers "available" from a worker thread, as the service does; it
/// logs and records the collection switch and the events.
/// </summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    private readonly Lock _gate = new();
    private readonly List<string> _events = [];

    /// <summary>Whether collection was switched on.</summary>
    public bool CollectionEnabled { get; private set; }

    /// <summary>The events logged, in order.</summary>
    public IReadOnlyList<string> Events
    {
        get
        {
            lock (_gate)
                return [.. _events];
        }
    }

    public void CheckDependencies(Action<bool> onChecked) => ThreadPool.QueueUserWorkItem(_ => onChecked(true));

    public void EnableCollection()
    {
        CollectionEnabled = true;
        KVShared.Log.Info("Analytics collection on");
    }

    public void LogEvent(string name)
    {
        lock (_gate)
            _events.Add(name);
        KVShared.Log.Info("Analytics event [{0}]", name);
    }
}

/// <summary>The attribution stand-in: records the environment it was started in; the credentials are never logged.</summary>
public sealed class RecordingAttribution : IAttributionService
{
    /// <summary>The environments it was started in, in order.</summary>
    public List<string> Starts { get; } = [];

    public void Start(string environment, VendorSecrets secrets)
    {
        Starts.Add(environment);
        KVShared.Log.Info("Attribution started in [{0}] with {1}", environment, secrets);
    }
}

/// <summary>One app event the social stand-in recorded.</summary>
public sealed record SocialAppEvent(string Name, double? ValueToSum, IReadOnlyDictionary<string, string> Parameters, bool IsPurchase = false, string Currency = "");

/// <summary>The social network's app-event stand-in: it logs and records the app events and purchases.</summary>
public sealed class RecordingSocialAppEvents : ISocialAppEvents
{
    /// <summary>The app events and purchases logged, in order.</summary>
    public List<SocialAppEvent> AppEvents { get; } = [];

    public void LogAppEvent(string name, double? valueToSum, IReadOnlyDictionary<string, string> parameters)
    {
        AppEvents.Add(new SocialAppEvent(name, valueToSum, parameters));
        KVShared.Log.Info("App event [{0}]", name);
    }

    public void LogPurchase(double amount, string currency, IReadOnlyDictionary<string, string> parameters)
    {
        AppEvents.Add(new SocialAppEvent("Purchase", amount, parameters, IsPurchase: true, Currency: currency));
        KVShared.Log.Info("App purchase of {0} {1}", amount.ToString(CultureInfo.InvariantCulture), currency);
    }
}

/// <summary>The vendor services' stand-in: records the environment and starts at once.</summary>
public sealed class RecordingVendorServices : IVendorServices
{
    public List<string> Environments { get; } = [];

    public Task InitializeAsync(string environmentName)
    {
        Environments.Add(environmentName);
        return Task.CompletedTask;
    }
}

/// <summary>The browser's stand-in: logs and records every address it is asked to open.</summary>
public sealed class RecordingBrowser : IBrowser
{
    public List<string> Opened { get; } = [];

    public void OpenUrl(string address)
    {
        Opened.Add(address);
        KVShared.Log.Info("Open address [{0}]", address);
    }
}

/// <summary>The vibration's stand-in: counts.</summary>
public sealed class RecordingVibration : IVibration
{
    public int Count { get; private set; }

    public void Vibrate()
    {
        Count++;
        KVShared.Log.Info("Vibrate");
    }
}
