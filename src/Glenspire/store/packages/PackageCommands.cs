using System.Globalization;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store.Purchases;
using Glenspire.Store.Rewards;

namespace Glenspire.Store.Packages;

/// <summary>
/// The limited real-money packages: time packages offered and withdrawn by the server's replies (session
/// "TimePackages", the new-package popup "NewTimePackage"), event packages defined by the server (session
/// "EventPackages", their popup "EventPackageView", held open under the pause "EventPackage"), their red dots, their
/// purchase through <see cref="PackagePurchases"/> within their limits, and the copies the package store window keeps
/// while open ("TotalPackageStore"). Server texts are shown as they are: they never go through our text templates.
/// </summary>
public sealed class PackageCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The pause the event-package popup holds.</summary>
    public const string EventPackagePause = "EventPackage";

    /// <summary>The error of a package past its limit or its end.</summary>
    public const string Unavailable = "STR_PurchasingUnavailable";

    /// <summary>The request of the event packages.</summary>
    public const string EventPackagesApi = "EventPackages";

    private bool _accountLoaded;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static PackageCommands Of(GameRuntime runtime) => runtime.State<PackageCommands>();

    /// <summary>Takes the account load's and replies' package blocks and the receipts of bought packages.</summary>
    public void OnAttach(GameRuntime runtime)
    {
        var blocks = GameHooks.Of(runtime).BlockHandlers;
        blocks["TimePackages"] = OnReceiveTimePackages;
        blocks["EventPackages"] = block =>
        {
            _accountLoaded = true;
            OnReceiveEventPackages(block);
        };
        var receipts = PackagePurchases.Of(runtime).ReceiptHandlers;
        // "EventPackage" and "TimePackage" only flag what was bought; the bought package is the one of the reply's product.
        receipts["EventPackage"] = reply => OnEventPackageBought(reply["ProductID"].ToString());
        receipts["TimePackage"] = reply => OnTimePackageBought(reply["ProductID"].ToString());
    }

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVTime Game => KVTime.Get(KVTime.Game);

    private static double Now => KVDateTimeUtil.ToKVDate(KVSystem.Now);

    private static KVEntity Price(KVEntity productId) => Session["IAPProducts"][productId.ToString()].Clone();

    /// <summary>
    /// A list of time-package states merged into session "TimePackages": an "Expired" child removes its package; a new
    /// one is built from its data row (red dot, price, its four reward slots); one already there stays as it is; the last
    /// child marked "New" (and not expired) fills the new-package popup.
    /// </summary>
    public static void OnReceiveTimePackages(KVEntity list)
    {
        var packages = Session["TimePackages"];
        string? newest = null;
        foreach (var p in list.Where(p => !p.IsValue).ToList())
        {
            string id = p.ID!;
            if (p["Expired"])
            {
                packages[id] = false;
                continue;
            }
            if (!packages[id])
            {
                var row = KVSystem.GetEntity("TimePackages", id);
                if (!row)
                {
                    KVShared.Log.Warn("Time package {0} is not in the data", id);
                    continue;
                }
                PackagePurchases.ReportStandInPrices([row["ProductID"].ToString()]);
                var entry = packages[id];
                foreach (var field in row)
                    entry[field.ID!] = field.Clone();
                entry["RedDot"] = true;
                entry["Price"] = Price(row["ProductID"]);
                Session["RedDots"]["TotalPackage"]["TimePackage"]["On"] = true;
                for (int i = 1; i <= 4; i++)
                {
                    string slot = i.ToString(CultureInfo.InvariantCulture);
                    var reward = entry["Rewards"][slot];
                    reward["Type"] = row["RewardType" + slot].Clone();
                    reward["RewardDetail"] = row["Reward" + slot].Clone();
                    reward["Value"] = row["Value" + slot].Clone();
                    RewardRows.MakePackageDetail(reward, KVEntity.Empty);
                }
                entry["RewardCount"] = entry["Rewards"].Count(r => !r.IsValue);
            }
            if (p["New"])
                newest = id;
        }
        Session["NewTimePackage"] = false;
        if (newest is not null && packages[newest])
        {
            var shown = packages[newest].Clone();
            shown["PackageID"] = newest;
            Session["NewTimePackage"]["List"][newest] = shown;
        }
        var first = Session["NewTimePackage"]["List"].FirstOrDefault(e => !e.IsValue);
        if (first is not null)
            Session["NewTimePackage"]["Show"] = first.Link() ?? first;
        if (Session["TotalPackageStore"])
            Session["TotalPackageStore"]["TimePackages"] = packages.Clone();
        CheckTotalPackage();
    }

    /// <summary>
    /// The server's event packages replace session "EventPackages": a package not seen before, or whose red dot is still
    /// on, keeps a red dot; each gets its price, reward count, reward display rows, and its texts from the block of the
    /// player's language (else "EN"), taken as they are. While the package store is open its copies are refreshed with
    /// their icon and background (the reward of the lowest "EventPackageType" priority, else "etc").
    /// </summary>
    public static void OnReceiveEventPackages(KVEntity list)
    {
        foreach (var p in list.Where(p => !p.IsValue))
        {
            var seen = Session["EventPackages"][p.ID!];
            if (!seen || seen["RedDot"])
            {
                p["RedDot"] = true;
                Session["RedDots"]["TotalPackage"]["EventPackage"]["On"] = true;
            }
        }
        Session["EventPackages"] = list.Clone();
        string language = Session["Options"]["Language"].ToString();
        foreach (var p in Session["EventPackages"].Where(p => !p.IsValue).ToList())
        {
            PackagePurchases.ReportStandInPrices([p["ProductID"].ToString()]);
            p["Price"] = Price(p["ProductID"]);
            p["RewardCount"] = p["Rewards"].Count(r => !r.IsValue);
            var check = KVEntity.Empty;
            foreach (var reward in p["Rewards"].Where(r => !r.IsValue).ToList())
                RewardRows.MakePackageDetail(reward, check);
            var texts = language.Length > 0 && p[language] ? p[language] : p["EN"];
            p["Title"] = texts["SubTitle"].ToString();
            // The server's text is data, never a template of ours: it is shown as sent.
            p["Name"] = p["Title"].ToString();
            p["Desc"] = texts["Contents"].ToString();
            p["Resume"] = Session["EventPackageView"]["Resume"].Clone();
        }
        if (Session["TotalPackageStore"])
        {
            Session["TotalPackageStore"]["EventPackages"] = Session["EventPackages"].Clone();
            foreach (var p in Session["TotalPackageStore"]["EventPackages"].Where(p => !p.IsValue).ToList())
            {
                SetIconAndBackground(p);
                if (Session["TotalPackageStore"]["CurrentPackage"]["Code"].ToString() == p["Code"].ToString() && p["Code"])
                    KVGame.Command("SelectEventPackage", p);
            }
        }
        CheckTotalPackage();
    }

    /// <summary>
    /// A package's "Icon" and "BG": those of its first reward whose "EventPackageType" priority is lower than every
    /// earlier one and than "etc"'s; "etc"'s when none is.
    /// </summary>
    public static void SetIconAndBackground(KVEntity package)
    {
        var types = KVSystem.GetEntities("EventPackageType");
        double etc = types["etc"]["Priority"].GetDouble();
        double best = etc;
        foreach (var reward in package["Rewards"].Where(r => !r.IsValue))
        {
            var type = types[reward["RewardDetail"].ToString()];
            if (type && !type.IsValue && type["Priority"].GetDouble() < best)
            {
                best = type["Priority"].GetDouble();
                package["Icon"] = type["Icon"].Clone();
                package["BG"] = type["BackGround"].Clone();
            }
        }
        if (best == etc)
        {
            package["Icon"] = types["etc"]["Icon"].Clone();
            package["BG"] = types["etc"]["BackGround"].Clone();
        }
    }

    /// <summary>"NotEmptyTotalPackageStore": some time package, growth package still to buy, or event package exists.</summary>
    public static void CheckTotalPackage() =>
        Session["NotEmptyTotalPackageStore"] = !(Session["TimePackages"].All(p => p.IsValue) && Session["GrowthPackageBuy"]["Done"]
            && Session["EventPackages"].All(p => p.IsValue));

    /// <summary>
    /// Asks for the event packages: in the background with "Async" (the timer's form, which waits for the account load,
    /// since that brings the packages itself), else blocking without an error handler.
    /// </summary>
    [KVCommand]
    public void RequestEventPackage(KVEntity context)
    {
        if (context["Async"] && !_accountLoaded)
            return;
        if (context["Async"])
            KVGameServer.RequestAsync(EventPackagesApi, KVEntity.Empty, OnReceiveEventPackages, ConnectionCommands.OnReceiveError);
        else
            KVGameServer.Request(EventPackagesApi, KVEntity.Empty, OnReceiveEventPackages, null);
    }

    /// <summary>
    /// Fills the event-package popup with links to the packages (on a game resume, "Resume", without those the player
    /// put away for today) and holds "Game" under "EventPackage" unless it is held already.
    /// </summary>
    [KVCommand]
    public void EventPackageOnAll(KVEntity context)
    {
        var packages = Session["EventPackages"].Where(p => !p.IsValue).ToList();
        if (packages.Count == 0)
            return;
        var view = Session["EventPackageView"];
        view["List"] = false;
        foreach (var p in packages)
        {
            if (context["Resume"] && Player["EventPackage"][p["UID"].ToString()]["TodayLimit"].GetDouble() > Now)
                continue;
            p["Resume"] = context["Resume"].Clone();
            view["List"][p["UID"].ToString()] = p.Link() ?? p;
        }
        if (!view["List"].Any(e => !e.IsValue))
            return;
        view["Resume"] = true;
        if (!Game.IsPause(EventPackagePause))
            Game.Pause(EventPackagePause);
    }

    /// <summary>Closes the event-package popup: its list and flag go and the battle goes on.</summary>
    [KVCommand]
    public void EventPackageOff(KVEntity context)
    {
        Session["EventPackageView"] = false;
        if (Game.IsPause(EventPackagePause))
            Game.Resume(EventPackagePause);
    }

    /// <summary>
    /// Buys an event package: at its limit, or past its end (which also closes the package store), the error
    /// "STR_PurchasingUnavailable" instead; otherwise its purchase after the connection check.
    /// </summary>
    [KVCommand]
    public void BuyEventPackage(KVEntity context)
    {
        if (context["LimitCount"].GetDouble() <= context["PlayerLimitCount"].GetDouble())
        {
            ReportUnavailable();
            return;
        }
        if (context["EndTime"].GetDouble() < Now)
        {
            ReportUnavailable();
            KVGame.Command("OffTotalPackage", KVEntity.Empty);
            return;
        }
        if (ConnectionCommands.ConnectionCheck("BuyEventPackage", context))
            PackagePurchases.BuyProductID(context["ProductID"].ToString());
    }

    /// <summary>Buys the time package shown by the new-package popup (or any time package entry) after the connection check.</summary>
    [KVCommand]
    public void BuyTimePackage(KVEntity context)
    {
        if (ConnectionCommands.ConnectionCheck("BuyTimePackage", context))
            PackagePurchases.BuyProductID(context["ProductID"].ToString());
    }

    /// <summary>Closes the new-package popup's shown package and shows the next one.</summary>
    [KVCommand]
    public void OffNewTimePackagePanel(KVEntity context)
    {
        var popup = Session["NewTimePackage"];
        popup["List"][popup["Show"]["PackageID"].ToString()] = false;
        popup["Show"] = false;
        var next = popup["List"].FirstOrDefault(e => !e.IsValue);
        if (next is not null)
            popup["Show"] = next.Link() ?? next;
        else
            Session["NewTimePackage"] = false;
    }

    /// <summary>Closes the package store and clears the packages' red dots; the growth badge remembers the best stage.</summary>
    [KVCommand]
    public void OffTotalPackage(KVEntity context)
    {
        Session["TotalPackageStore"] = false;
        Session["RedDots"]["TotalPackage"]["GrowthPackage"]["CheckStage"] = Player["MaxClearStage"].Clone();
        foreach (var p in Session["TimePackages"].Where(p => !p.IsValue))
            p["RedDot"] = false;
        Session["RedDots"]["TotalPackage"]["TimePackage"]["On"] = false;
        foreach (var p in Session["EventPackages"].Where(p => !p.IsValue))
            p["RedDot"] = false;
        Session["RedDots"]["TotalPackage"]["EventPackage"]["On"] = false;
    }

    /// <summary>Makes an event package the package store's current package; its own red dot goes.</summary>
    [KVCommand]
    public void SelectEventPackage(KVEntity context)
    {
        var current = context.Clone();
        current["Type"] = "Event";
        Session["TotalPackageStore"]["CurrentPackage"] = current;
        context["RedDot"] = false;
    }

    /// <summary>
    /// A bought event package, found as the first in session "EventPackages" whose "ProductID" is
    /// <paramref name="productId"/>: one more purchase counted (none when no package sells the product), the list taken
    /// again.
    /// </summary>
    public static void OnEventPackageBought(string productId)
    {
        if (FirstOfProduct(Session["EventPackages"], productId) is { } package)
            package["PlayerLimitCount"] = package["PlayerLimitCount"].GetDouble() + 1;
        OnReceiveEventPackages(Session["EventPackages"].Clone());
    }

    /// <summary>
    /// A bought time package, the first in session "TimePackages" whose "ProductID" is <paramref name="productId"/>:
    /// withdrawn from the list; the package store, when open, shows its next package.
    /// </summary>
    public static void OnTimePackageBought(string productId)
    {
        var list = Session["TimePackages"].Clone();
        if (FirstOfProduct(list, productId) is { } package)
            package["Expired"] = true;
        OnReceiveTimePackages(list);
        if (Session["TotalPackageStore"] && KVGame.CommandNames.Contains("OnTotalPackage"))
            KVGame.Command("OnTotalPackage", KVEntity.Empty);
    }

    private static KVEntity? FirstOfProduct(KVEntity packages, string productId) =>
        productId.Length == 0 ? null : packages.FirstOrDefault(p => !p.IsValue && p["ProductID"].ToString() == productId);

    private static void ReportUnavailable()
    {
        var error = KVEntity.Empty;
        error["Error"] = Unavailable;
        ConnectionCommands.OnReceiveError(error);
    }
}
