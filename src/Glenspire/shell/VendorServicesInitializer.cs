using Glenspire.Entity;

namespace Glenspire.Shell;

/// <summary>Starts the engine vendor's online services during the game object's start-up; the start is not awaited.</summary>
public static class VendorServicesInitializer
{
    /// <summary>The environment the services start in.</summary>
    public const string Environment = "production";

    public static void Init() => Initialize();

    /// <summary>
    /// Starts the services in <see cref="Environment"/> without waiting: once the start call has returned an
    /// information line says so; a start call that fails logs an error line instead and the game carries on.
    /// </summary>
    public static void Initialize()
    {
        Task started;
        try
        {
            started = PlatformServices.Current.Vendor.InitializeAsync(Environment);
        }
        catch (Exception e)
        {
            KVShared.Log.Error("The vendor services failed to start: {0}", e.Message);
            return;
        }
        if (started.IsFaulted)
        {
            KVShared.Log.Error("The vendor services failed to start: {0}", started.Exception?.GetBaseException().Message ?? "");
            return;
        }
        KVShared.Log.Info("The vendor services were initialised");
    }
}
