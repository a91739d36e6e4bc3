using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Store.Packages;

/// <summary>
/// The total package window (session "TotalPackageStore"): the time-limited, growth and event packages side by side from
/// the server's "GetTotalPackage", one of them selected (time packages first, then growth, then event packages), with
/// its detail popup; and the time package detail popup of the store. Closing the window is "OffTotalPackage".
/// </summary>
public sealed class TotalPackageCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The window's contents.</summary>
    public const string TotalApi = "GetTotalPackage";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static TotalPackageCommands Of(GameRuntime runtime) => runtime.State<TotalPackageCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Window => KVGame.session["TotalPackageStore"];

    /// <summary>Opens the window: its state goes and its contents are asked for (a failure leaves it closed).</summary>
    [KVCommand]
    public void RequestTotalPackage(KVEntity context)
    {
        Session["TotalPackageStore"] = false;
        KVGameServer.Request(TotalApi, KVEntity.Empty, OnReceiveTotalPackage, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The window's contents: open, the time, growth and event packages taken, then the selection.</summary>
    public static void OnReceiveTotalPackage(KVEntity reply)
    {
        Window["On"] = true;
        PackageCommands.OnReceiveTimePackages(reply["TimePackages"]);
        GrowthPackageCommands.OnReceiveGrowthPackage(reply["GrowthPackages"]);
        PackageCommands.OnReceiveEventPackages(reply["EventPackages"]);
        OnTotalPackage();
        KVShared.Log.Info("Package window: {0} time, {1} growth, {2} event packages, {3} shown",
            Window["TimePackages"].Count(p => !p.IsValue), Window["GrowthPackages"].Count(p => !p.IsValue),
            Window["EventPackages"].Count(p => !p.IsValue), Window["CurrentPackage"]["Type"].ToString());
    }

    /// <summary>The selection's command (after a time package's purchase too).</summary>
    [KVCommand]
    public void OnTotalPackage(KVEntity context) => OnTotalPackage();

    /// <summary>
    /// Chooses what the window shows: nothing left on offer closes it; else the first time package, else the first
    /// growth package, else the first event package.
    /// </summary>
    public static void OnTotalPackage()
    {
        if (!Session["NotEmptyTotalPackageStore"])
        {
            KVGame.Command("OffTotalPackage", KVEntity.Empty);
            return;
        }
        if (First(Window["TimePackages"]) is { } time)
            SelectTimePackageEntry(time);
        else if (First(Window["GrowthPackages"]) is { } growth)
            GrowthPackageCommands.SelectGrowthPackageEntry(growth);
        else if (First(Window["EventPackages"]) is { } package)
            KVGame.Command("SelectEventPackage", package);
    }

    private static KVEntity? First(KVEntity list) => list.FirstOrDefault(p => !p.IsValue);

    /// <summary>Selects a time package: the current package is a copy of it ("Type" "Time"); its red dots go.</summary>
    [KVCommand]
    public void SelectTimePackage(KVEntity context) => SelectTimePackageEntry(context);

    /// <summary>See <see cref="SelectTimePackage"/>.</summary>
    public static void SelectTimePackageEntry(KVEntity context)
    {
        Window["CurrentPackage"] = false;
        var current = context.Clone();
        current["Type"] = "Time";
        Window["CurrentPackage"] = current;
        context["RedDot"] = false;
        Session["TimePackages"][context.ID ?? ""]["RedDot"] = false;
    }

    /// <summary>Opens the window's detail popup on a package.</summary>
    [KVCommand]
    public void TotalPackageStoreDetailOn(KVEntity context)
    {
        Window["DetailOn"] = true;
        Window["Detail"] = context.Link() ?? context;
    }

    /// <summary>Closes the window's detail popup.</summary>
    [KVCommand]
    public void TotalPackageStoreDetailOff(KVEntity context)
    {
        Window["DetailOn"] = false;
        Window["Detail"] = false;
    }

    /// <summary>Opens the store's time package detail popup on a package.</summary>
    [KVCommand]
    public void TimePackageStoreDetailOn(KVEntity context)
    {
        Session["TimePackageStore"]["DetailOn"] = true;
        Session["TimePackageStore"]["Detail"] = context.Link() ?? context;
    }

    /// <summary>Closes the store's time package detail popup.</summary>
    [KVCommand]
    public void TimePackageStoreDetailOff(KVEntity context)
    {
        Session["TimePackageStore"]["DetailOn"] = false;
        Session["TimePackageStore"]["Detail"] = false;
    }
}
