using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;

namespace Glenspire.Shell;

/// <summary>
/// The notice that a page went to the web browser (session "BrowserNotice" with its "Address"): a desktop has no store
/// or web view inside the game, so the player is told where the page opens and can read its address.
/// </summary>
public sealed class BrowserNoticeCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static BrowserNoticeCommands Of(GameRuntime runtime) => runtime.State<BrowserNoticeCommands>();

    /// <summary>Shows the notice for an address the browser was asked to open.</summary>
    public static void Show(string address) => KVGame.session["BrowserNotice"]["Address"] = address;

    /// <summary>Closes the notice.</summary>
    [KVCommand]
    public void BrowserNoticeOff(KVEntity context) => KVGame.session["BrowserNotice"] = false;
}
