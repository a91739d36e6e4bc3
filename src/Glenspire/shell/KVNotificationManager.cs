using Glenspire.Engine;
using Glenspire.Engine.Objects;
using Glenspire.Entity;

namespace Glenspire.Shell;

/// <summary>
/// The front of the local notifications: one persistent <see cref="KVNotification"/> component (on the object
/// "KVNotification", made by the loading scene) owns the app's channel and carries the location plug-in's answer.
/// Before <see cref="Init"/> nothing is registered and the location request answers the empty text at once.
/// </summary>
public static class KVNotificationManager
{
    /// <summary>The name of the object that holds the component; the location plug-in answers to it.</summary>
    public const string ObjectName = "KVNotification";

    /// <summary>The app's one notification channel.</summary>
    public static readonly NotificationChannel Channel = new("Glenspire", "Glenspire", "Glenspire", 3);

    /// <summary>The component, or null before <see cref="Init"/>.</summary>
    public static KVNotification? inst
    {
        get => GameRuntime.Current.State<NotificationState>().Instance is { IsDestroyed: false } live ? live : null;
        private set => GameRuntime.Current.State<NotificationState>().Instance = value;
    }

    /// <summary>Creates the object "KVNotification" (kept across scene loads) with its component, once.</summary>
    public static void Init()
    {
        if (inst is not null)
            return;
        var holder = GameRuntime.Current.CreateObject(ObjectName);
        holder.KeepAcrossSceneLoads = true;
        inst = holder.AddComponent<KVNotification>();
    }

    /// <summary>Registers the channel with the phone; nothing without the component.</summary>
    public static void Register() => inst?.Register(KVEntity.Empty);

    /// <summary>Cancels every scheduled notification and deletes the channel; nothing without the component.</summary>
    public static void UnRegister() => inst?.UnRegister();

    /// <summary>
    /// Asks the location plug-in for the country code; the answer reaches <paramref name="onLocationCode"/> later.
    /// Without the component, or when the request fails, the empty text at once.
    /// </summary>
    public static void GetLocationCode(Action<string> onLocationCode)
    {
        var component = inst;
        if (component is null)
        {
            onLocationCode("");
            return;
        }
        try
        {
            component.SetLocationCodeAction(onLocationCode);
            component.RequestLocationCode();
        }
        catch (Exception e)
        {
            KVShared.Log.Error("The location request failed: {0}", e.Message);
            onLocationCode("");
        }
    }

    private sealed class NotificationState
    {
        public KVNotification? Instance { get; set; }
    }
}

/// <summary>The persistent notification component: the channel, cancelling, and the location plug-in's answer.</summary>
public sealed class KVNotification : Component
{
    /// <summary>The callback waiting for the location code; it stays set after use.</summary>
    public Action<string>? onReceiveLocationCode { get; private set; }

    private static PlatformServices Services => PlatformServices.Current;

    /// <summary>Registers the app's channel; the context is not read.</summary>
    public void Register(KVEntity context) => Services.Notifications.RegisterChannel(KVNotificationManager.Channel);

    /// <summary>Cancels every scheduled notification and deletes the channel.</summary>
    public void UnRegister()
    {
        var notifications = Services.Notifications;
        notifications.CancelAll();
        notifications.DeleteChannel(KVNotificationManager.Channel.Id);
    }

    /// <summary>Asks the location plug-in; it answers through <see cref="GetLocationCode"/>.</summary>
    public void RequestLocationCode() => Services.Location.RequestLocationCode(this);

    /// <summary>The plug-in's answer: passed to the waiting callback when one is set.</summary>
    public void GetLocationCode(string code) => onReceiveLocationCode?.Invoke(code ?? "");

    /// <summary>Sets the callback that waits for the location code.</summary>
    public void SetLocationCodeAction(Action<string>? onLocationCode) => onReceiveLocationCode = onLocationCode;
}
