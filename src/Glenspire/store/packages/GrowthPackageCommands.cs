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
/// Growth packages: bought once with real money, then paid out step by step as the best cleared stage ("MaxClearStage")
/// reaches each step's "TargetValue" (0 or less: at once). The server's block (player "GrowthPackages": "Purchased" per
/// package, the claimed steps under "GrowthPackageInfo") decides; the total package window lists the packages still on
/// offer with one row per step ("Got", "Achieved", "Ongoing") and their red dots: a claimable step of a bought package,
/// or for one not bought a target reached since the window was last closed ("CheckStage").
/// </summary>
public sealed class GrowthPackageCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The player's growth packages.</summary>
    public const string GetApi = "GetGrowthPackage";

    /// <summary>The claim of one step.</summary>
    public const string RewardApi = "GetGrowthRewards";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static GrowthPackageCommands Of(GameRuntime runtime) => runtime.State<GrowthPackageCommands>();

    /// <summary>Takes the account load's growth package block and a completed receipt's growth package.</summary>
    public void OnAttach(GameRuntime runtime)
    {
        GameHooks.Of(runtime).BlockHandlers["GrowthPackage"] = OnReceiveGrowthPackageInfo;
        PackagePurchases.Of(runtime).ReceiptHandlers["GrowthPackageInfo"] = OnReceiveGrowthPackageBuySuccess;
    }

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity Window => KVGame.session["TotalPackageStore"];

    /// <summary>The name of the n-th growth package (from 1): "GrowthPackage", then "GrowthPackage2", ...</summary>
    public static string PackageName(int n) => n == 1 ? "GrowthPackage" : "GrowthPackage" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Starts the purchase of the selected package once the connection check passes.</summary>
    [KVCommand]
    public void BuyGrowthPackage(KVEntity context)
    {
        if (ConnectionCommands.ConnectionCheck("BuyGrowthPackage", context))
            PackagePurchases.BuyProductID(context["ProductID"].ToString());
    }

    /// <summary>Asks for the player's growth packages (after a purchase).</summary>
    [KVCommand]
    public void RequestGrowthPackage(KVEntity context) =>
        KVGameServer.Request(GetApi, KVEntity.Empty, OnReceiveGrowthPackage, ConnectionCommands.OnReceiveError);

    /// <summary>The same as <see cref="RequestGrowthPackage"/>.</summary>
    [KVCommand]
    public void OnReceiveGrowthPackageBuySuccess(KVEntity context) => RequestGrowthPackage(context);

    /// <summary>The server's block taken as the player's; the window's list rebuilt.</summary>
    public static void OnReceiveGrowthPackage(KVEntity block)
    {
        Player["GrowthPackages"] = block.Clone();
        OnGrowthPackage();
    }

    /// <summary>
    /// The server's block taken as the player's, with the done flags: a bought package with every step claimed is done;
    /// when every package is done, or not bought and no longer sold, the growth part of the window is over.
    /// </summary>
    public static void OnReceiveGrowthPackageInfo(KVEntity block)
    {
        Player["GrowthPackages"] = block.Clone();
        bool allDone = true;
        foreach (var row in KVSystem.GetEntities("GrowthPackages"))
        {
            if (row.IsValue || row.ID is not { } key)
                continue;
            if (!Player["GrowthPackages"][key]["Purchased"])
                allDone = allDone && row["NotSell"];
            else if (block["GrowthPackageInfo"][key].Count() == KVSystem.GetEntities(key).Count(s => !s.IsValue))
                Session["GrowthPackageBuy"][key]["Done"] = true;
            else
                allDone = false;
        }
        if (!allDone)
            return;
        Session["GrowthPackageBuy"]["Done"] = true;
        PackageCommands.CheckTotalPackage();
    }

    /// <summary>
    /// The window's growth packages rebuilt: a copy of the data list without the done ones and the unsold ones not
    /// bought, each named by its in-app store row; each listed package's rows built with its red dot; the selected growth
    /// package selected again.
    /// </summary>
    public static void OnGrowthPackage()
    {
        Window["GrowthPackages"] = KVSystem.GetEntities("GrowthPackages").Clone();
        int n = Window["GrowthPackages"].Count(p => !p.IsValue);
        double check = Session["RedDots"]["TotalPackage"]["GrowthPackage"]["CheckStage"].GetInt();
        for (int b = 1; b <= n; b++)
        {
            string key = PackageName(b);
            var entry = Window["GrowthPackages"][key];
            bool bought = Player["GrowthPackages"][key]["Purchased"];
            if (Session["GrowthPackageBuy"][key]["Done"] || (!bought && entry["NotSell"]))
            {
                Window["GrowthPackages"][key] = false;
                Session["RedDots"]["TotalPackage"]["GrowthPackage"][key]["RedDot"] = false;
                continue;
            }
            // The list names each package as its in-app store row does (the growth rows only name the product).
            entry["Name"] = KVSystem.GetEntity("InAppStore", key)["Name"].Clone();
            GrowthPackageDetail(key);
            entry["RedDot"] = HasRedDot(Session["GrowthPackages"][key]["Items"], bought, check);
            Session["RedDots"]["TotalPackage"]["GrowthPackage"][key]["RedDot"] = entry["RedDot"].Clone();
        }
        UpdateBadge();
        var current = Window["CurrentPackage"];
        if (!current)
            return;
        var again = Window["GrowthPackages"].FirstOrDefault(p => !p.IsValue && p["ProductID"].ToString() == current["ProductID"].ToString());
        if (again is not null)
            SelectGrowthPackageEntry(again);
    }

    /// <summary>
    /// Whether a package's rows light its red dot: a bought package's step not yet claimed whose target is reached; for
    /// one not bought, such a step whose target is above <paramref name="checkStage"/> (reached since the window was last closed).
    /// </summary>
    public static bool HasRedDot(KVEntity items, bool bought, double checkStage)
    {
        double best = Player["MaxClearStage"].GetDouble();
        return items.Any(row => !row.IsValue && row["State"].ToString() != "Got" && best >= row["TargetValue"].GetDouble()
            && (bought || checkStage < row["TargetValue"].GetDouble()));
    }

    /// <summary>The package window's badge: on while a growth, time or event package badge is on.</summary>
    public static void UpdateBadge()
    {
        var dots = Session["RedDots"]["TotalPackage"];
        dots["On"] = dots["GrowthPackage"].Any(p => !p.IsValue && p["RedDot"]) || dots["TimePackage"]["On"] || dots["EventPackage"]["On"];
    }

    /// <summary>
    /// The step rows of one package (session "GrowthPackages".&lt;package&gt;."Items", a fresh copy of its step space):
    /// the stage text, the reward texts, the scroll model for a second reward once the Elf is hired, and for a bought
    /// package each step's state; "SelectedPackage" points at them.
    /// </summary>
    public static void GrowthPackageDetail(string packageName)
    {
        var package = Session["GrowthPackages"][packageName];
        package["Items"] = false;
        package["Items"] = KVSystem.GetEntities(packageName).Clone();
        bool elf = Player["Heroes"]["Elf"]["Level"].GetDouble() > 0;
        var owned = Player["GrowthPackages"];
        bool bought = owned[packageName]["Purchased"];
        foreach (var row in package["Items"])
        {
            if (row.IsValue)
                continue;
            double target = row["TargetValue"].GetDouble();
            row["TargetStage"] = target > 0 ? "<STR:STR_Stage><nl>{TargetValue}" : "<STR:STR_Rewards_GrowthPackageImmediately>";
            row["ShowValue1"] = row["Type1"].ToString() switch
            {
                "Coin" => "{Name1} X {Value1}",
                "DurationItem" => "{Name1} X {Value1:MMSS}",
                _ => KVEntity.Empty,
            };
            if (row["Name2"])
            {
                row["ShowValue2"] = "{Name2}";
                if (row["Type2"].ToString() == "Coin")
                    row["ShowValue2"] = "{Name2} X {Value2}";
                if (elf)
                    row["ShowValue2"] = "{Name2} X {Value2}";
                if (row["Type2"].ToString() == "DurationItem")
                    row["ShowValue2"] = "{Name2} X {Value2:MMSS}";
                if (elf)
                {
                    row["ScrollModel"] = true;
                    row["UnitBind"] = false;
                }
            }
            if (!bought)
                continue;
            row["State"] = Player["MaxClearStage"].GetDouble() >= target ? "Achieved" : "Ongoing";
            if (owned["GrowthPackageInfo"][packageName].IsExistChild(row.ID ?? ""))
                row["State"] = "Got";
        }
        Session["SelectedPackage"] = package["Items"].Link() ?? package["Items"];
    }

    /// <summary>
    /// Selects a package of the window (<paramref name="context"/> an entry of its list): the current package with its
    /// store texts, price and bought flag; looking at a package not bought clears its red dot; its rows are built.
    /// </summary>
    [KVCommand]
    public void SelectGrowthPackage(KVEntity context) => SelectGrowthPackageEntry(context);

    /// <summary>See <see cref="SelectGrowthPackage"/>.</summary>
    public static void SelectGrowthPackageEntry(KVEntity context)
    {
        Window["CurrentPackage"] = false;
        var current = Window["CurrentPackage"];
        current["Type"] = "Growth";
        string name = context["Target"].ToString();
        if (!Player["GrowthPackages"][name]["Purchased"])
            context["RedDot"] = false;
        var row = KVSystem.GetEntity("InAppStore", name);
        current["Name"] = row["Name"].Clone();
        current["Description"] = row["Description"].Clone();
        current["ProductID"] = row["ProductID"].Clone();
        current["PackageName"] = name;
        current["Price"] = Session["IAPProducts"][row["ProductID"].ToString()].Clone();
        current["Purchased"] = Player["GrowthPackages"][name]["Purchased"].Clone();
        GrowthPackageDetail(name);
    }

    /// <summary>Claims one step (a row of the selected package) once its target stage is reached; the rest is the server's.</summary>
    [KVCommand]
    public void GetGrowthReward(KVEntity context)
    {
        if (Player["MaxClearStage"].GetDouble() < context["TargetValue"].GetDouble())
            return;
        var request = KVEntity.Empty;
        request["PackageName"] = Window["CurrentPackage"]["PackageName"].Clone();
        request["TargetID"] = context.ID ?? "";
        KVGameServer.Request(RewardApi, request, OnReceiveGrowthReward, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The claim's reply: the rewards granted with the result popup after them, the step marked claimed, the block taken.</summary>
    public static void OnReceiveGrowthReward(KVEntity reply)
    {
        RewardGrantCommands.GetRewards(reply["Rewards"], "GrowthRewardsOn");
        Session["GrowthPackages"][reply["PackageName"].ToString()]["Items"][reply["TargetID"].ToString()]["State"] = "Got";
        OnReceiveGrowthPackageInfo(reply["Info"]);
        KVShared.Log.Info("Growth package: {0} {1} claimed", reply["PackageName"].ToString(), reply["TargetID"].ToString());
    }

    /// <summary>The claim's result popup, run after the rewards' presentation.</summary>
    [KVCommand]
    public void GrowthRewardsOn(KVEntity context)
    {
        var purchase = Session["Purchase"];
        purchase["Title"] = "STR_Rewards_GrowthReward";
        purchase["Msg"] = "STR_Rewards_GrowthRewardDesc";
        purchase["Rewards"] = context["Rewards"].Clone();
        purchase["RewardCount"] = purchase["Rewards"].Count(r => !r.IsValue);
        KVGame.Command("StorePurchasePauseOn", KVEntity.Empty);
    }
}
