using Glenspire.Engine;
using Glenspire.Engine.Objects;

namespace Glenspire.Shell;

/// <summary>
/// The phone's services the game talks to, one small interface each, per runtime. A runtime starts with the
/// desktop's stand-ins, which log what they are asked and record it; a host or a test puts its own in place before the
/// game boots.
/// </summary>
public sealed class PlatformServices
{
    /// <summary>The location plug-in that reports the device's country.</summary>
    public ILocationCodeService Location { get; set; } = new SettingLocationCode();

    /// <summary>The local-notification service with its channels.</summary>
    public INotificationService Notifications { get; set; } = new RecordingNotifications();

    /// <summary>The analytics service.</summary>
    public IAnalyticsService Analytics { get; set; } = new RecordingAnalytics();

    /// <summary>The install-attribution service.</summary>
    public IAttributionService Attribution { get; set; } = new RecordingAttribution();

    /// <summary>The social network's app events (its sign-in is the game's social sign-in provider).</summary>
    public ISocialAppEvents Social { get; set; } = new RecordingSocialAppEvents();

    /// <summary>The engine vendor's online services.</summary>
    public IVendorServices Vendor { get; set; } = new RecordingVendorServices();

    /// <summary>The phone's browser and store pages.</summary>
    public IBrowser Browser { get; set; } = new RecordingBrowser();

    /// <summary>The phone's vibration.</summary>
    public IVibration Vibration { get; set; } = new RecordingVibration();

    /// <summary>The services of the current runtime.</summary>
    public static PlatformServices Current => GameRuntime.Current.State<PlatformServices>();

    /// <summary>The services of <paramref name="runtime"/>.</summary>
    public static PlatformServices Of(ObjectRuntime runtime) => runtime.State<PlatformServices>();
}

/// <summary>The location plug-in: asked with no arguments, it answers later with a two-letter code or the empty text.</summary>
public interface ILocationCodeService
{
    /// <summary>Starts the request; the answer goes to <see cref="KVNotification.GetLocationCode"/> of <paramref name="receiver"/>, on the game's thread.</summary>
    void RequestLocationCode(KVNotification receiver);
}

/// <summary>One notification handed to the phone's scheduler.</summary>
/// <param name="Id">The reminder's id ("GearKey", "ResumeStage", ...).</param>
/// <param name="Text">The text shown; the notification has no title.</param>
/// <param name="FireTime">The phone's local time at which it fires.</param>
/// <param name="Channel">The channel it goes out on.</param>
/// <param name="SmallIcon">The small icon's resource.</param>
/// <param name="LargeIcon">The large icon's resource.</param>
/// <param name="AutoCancel">Whether it removes itself when tapped.</param>
public sealed record LocalNotification(string Id, string Text, DateTime FireTime, string Channel, string SmallIcon, string LargeIcon, bool AutoCancel);

/// <summary>A notification channel of the app.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>The phone's local notifications.</summary>
public interface INotificationService
{
    /// <summary>Registers (or registers again) a channel.</summary>
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Deletes the channel of that id.</summary>
    void DeleteChannel(string id);

    /// <summary>Cancels every scheduled notification of the app.</summary>
    void CancelAll();

    /// <summary>Schedules one notification.</summary>
    void Schedule(LocalNotification notification);
}

/// <summary>The analytics service.</summary>
public interface IAnalyticsService
{
    /// <summary>
    /// Checks the service's dependencies; <paramref name="onChecked"/> (true when they are available) may run on a
    /// worker thread.
    /// </summary>
    void CheckDependencies(Action<bool> onChecked);

    /// <summary>Switches analytics collection on.</summary>
    void EnableCollection();

    /// <summary>Logs one named event without parameters; may throw when the service fails.</summary>
    void LogEvent(string name);
}

/// <summary>The install-attribution service.</summary>
public interface IAttributionService
{
    /// <summary>Starts the service once, in the named environment, with the app's credentials.</summary>
    void Start(string environment, VendorSecrets secrets);
}

/// <summary>The social network's app events.</summary>
public interface ISocialAppEvents
{
    /// <summary>Logs one app event with an optional value to sum and its parameters.</summary>
    void LogAppEvent(string name, double? valueToSum, IReadOnlyDictionary<string, string> parameters);

    /// <summary>Logs a purchase record.</summary>
    void LogPurchase(double amount, string currency, IReadOnlyDictionary<string, string> parameters);
}

/// <summary>The engine vendor's online services.</summary>
public interface IVendorServices
{
    /// <summary>Starts the services in the named environment; the task ends when the start has gone through.</summary>
    Task InitializeAsync(string environmentName);
}

/// <summary>The phone's browser and store.</summary>
public interface IBrowser
{
    /// <summary>Opens the address in the phone's browser or store.</summary>
    void OpenUrl(string address);
}

/// <summary>The phone's vibration.</summary>
public interface IVibration
{
    void Vibrate();
}
