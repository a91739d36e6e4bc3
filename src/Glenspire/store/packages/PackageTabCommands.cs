using System.Globalization;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store.Purchases;
using Glenspire.Store.Rewards;

namespace Glenspire.Store.Packages;

/// <summary>
/// The store window's Package tab: the packages on sale ("Store"."Packages", live aliases of the store view's package
/// entries), a package's contents ("PackageDetail"), its purchase through the in-app store, the daily gems of a bought
/// period package ("DailyCoinReward", once a day, the server's to decide) and the refund-policy page, whose address is
/// only ever the configuration's ("Pages"."RefundPolicy", https only).
/// </summary>
public sealed class PackageTabCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The daily gems of a bought period package.</summary>
    public const string DailyCoinApi = "DailyCoinReward";

    /// <summary>The configuration's page of the refund policy.</summary>
    public const string RefundPage = "RefundPolicy";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static PackageTabCommands Of(GameRuntime runtime) => runtime.State<PackageTabCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    /// <summary>
    /// The Package tab: "Tabs" = "Package", its list scrolled back ("PackageRefreshScroll"), the beginner badge seen for
    /// this run ("StoreCheck"), the packages' states refreshed and listed (those of type "Package" not hidden).
    /// </summary>
    [KVCommand]
    public void StoreTabPackage(KVEntity context)
    {
        Session["Store"]["Tabs"] = "Package";
        Session["Store"]["PackageRefreshScroll"] = true;
        Session["StoreCheck"] = true;
        StoreManager.UpdatePackages();
        Session["Store"]["Packages"] = false;
        var list = Session["Store"]["Packages"];
        foreach (var entry in StoreManager.StoresView["InAppStore"])
        {
            if (!entry.IsValue && entry.ID is { } id && entry["Type"].ToString() == "Package" && !entry["Invisible"])
                list[id] = entry.Link() ?? entry;
        }
    }

    /// <summary>
    /// A package's contents: its name as the title and one row per reward column from 1 up to the first one missing
    /// ("Order", "BuyableValue", "Type", "RewardDetail", "Value" and the display keys), a hero lacking shown once as the
    /// hero and as scrolls after; its red dot goes. On the costume tab the costume package popup opens instead.
    /// </summary>
    [KVCommand]
    public void StorePackageDetailOn(KVEntity context)
    {
        if (Session["Store"]["Tabs"].ToString() == "Costume")
        {
            KVGame.Command("CostumePackageDetailOn", context);
            return;
        }
        var detail = Session["PackageDetail"];
        detail["Rewards"] = false;
        detail["Title"] = context["Name"].Clone();
        var duplicates = KVEntity.Empty;
        for (int i = 1; context["RewardType" + i.ToString(CultureInfo.InvariantCulture)]; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            var row = detail["Rewards"][n];
            row["Order"] = i;
            row["BuyableValue"] = context["BuyableValue"].Clone();
            row["Type"] = context["RewardType" + n].Clone();
            row["RewardDetail"] = context["Reward" + n].Clone();
            row["Value"] = context["Value" + n].Clone();
            duplicates = RewardRows.MakePackageDetail(row, duplicates);
        }
        context["RedDot"] = false;
    }

    /// <summary>Closes the contents popup.</summary>
    [KVCommand]
    public void StorePackageDetailOff(KVEntity context) => Session["PackageDetail"] = false;

    /// <summary>Buys a package (not a timed one, "DurationTime") once the connection check passes.</summary>
    [KVCommand]
    public void StoreBuyPackage(KVEntity context)
    {
        if (!context["DurationTime"] && ConnectionCommands.ConnectionCheck("StoreBuyPackage", context))
            PackagePurchases.BuyProductID(context["ProductID"].ToString());
    }

    /// <summary>The beginner packages' shortcut: the store on its Package tab.</summary>
    [KVCommand]
    public void BeginnerPackageOn(KVEntity context)
    {
        KVGame.Command("StoreOn", KVEntity.Empty);
        StoreTabPackage(KVEntity.Empty);
    }

    /// <summary>The mail box's daily-gem shortcut: the mail box closes, the store opens on its Package tab.</summary>
    [KVCommand]
    public void DailyCoinBuy(KVEntity context)
    {
        KVGame.Command("MailBoxOff", KVEntity.Empty);
        KVGame.Command("StoreOn", KVEntity.Empty);
        StoreTabPackage(KVEntity.Empty);
    }

    /// <summary>Collects a period package's daily gems (<paramref name="context"/> its "DailyCoin" entry).</summary>
    [KVCommand]
    public void DailyCoinReward(KVEntity context)
    {
        var request = KVEntity.Empty;
        request["StoreID"] = context["StoreID"].Clone();
        var shown = context.Clone();
        KVGameServer.Request(DailyCoinApi, request, reply => OnReceiveDailyCoinReward(shown, reply), ConnectionCommands.OnReceiveError);
    }

    /// <summary>The daily gems' reply: granted with the mail box's result popup, the next collection time taken, the packages refreshed.</summary>
    public static void OnReceiveDailyCoinReward(KVEntity dailyCoin, KVEntity reply)
    {
        var list = KVEntity.Empty;
        list["1"] = reply["Reward"].Clone();
        RewardGrantCommands.GetRewards(list, "MailBoxRewardConfirmOn");
        Session["Purchase"]["Msg"] = dailyCoin["Name"].Clone();
        Player["InAppStore"][dailyCoin["StoreID"].ToString()]["CanDailyCoinTime"] = reply["CanDailyCoinTime"].Clone();
        StoreManager.UpdatePackages();
        KVShared.Log.Info("Daily gems of {0} collected", dailyCoin["StoreID"].ToString());
    }

    /// <summary>
    /// Opens the refund-policy page in the browser: the configuration's address alone (never one a reply brings), and
    /// only an https one; anything else is logged and opens nothing.
    /// </summary>
    [KVCommand]
    public void WithdrawalLink(KVEntity context)
    {
        string address = PZGame.PageAddress(RefundPage);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            KVShared.Log.Warn("The refund-policy page [{0}] is not an https address: nothing opens", address);
            return;
        }
        PlatformServices.Of(PZGame.Current.Runtime).Browser.OpenUrl(address);
        BrowserNoticeCommands.Show(address);
    }
}
