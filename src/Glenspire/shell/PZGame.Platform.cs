using Glenspire.Entity;
using Glenspire.Shell.Social;

namespace Glenspire.Shell;

public partial class PZGame
{
    partial void InitVendorServices() => VendorServicesInitializer.Init();

    partial void SocialOnSessionEvent(string eventName, KVEntity context) => PZFacebook.OnSessionEvent(eventName, context);

    /// <summary>
    /// Opens the address in the phone's browser or store and tells the player where it went (the browser notice); an
    /// empty address is logged and opens nothing.
    /// </summary>
    partial void OpenAddress(string address)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            KVShared.Log.Warn("No address to open");
            return;
        }
        PlatformServices.Current.Browser.OpenUrl(address);
        BrowserNoticeCommands.Show(address);
    }
}
