/*
 * Sets up player progress, purchases and store replies, runs the package commands, and checks the
 * session trees the windows are drawn from. TotalPackageStore is the window, GrowthPackages holds
 * the detailed step rows, and RedDots carries the marks up to the window's own. Step states come
 * from comparing MaxClearStage with each step's TargetValue and from the claims stored on the
 * player, so these must be set before a command builds the rows. Requests are only recorded, so
 * replies are passed to the receiving methods by hand.
 */
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Shell;
using Glenspire.Store.Packages;
using static Glenspire.Tests.Store.StoreBed;

namespace Glenspire.Tests.Store;

/// <summary>
/// The growth packages' rows, states and red dots, the total package window's selection, the package contents popup and
/// the refund-policy page, without a server answering.
/// </summary>
public sealed class GrowthPackageTests : IDisposable
{
    /// <summary>
    /// The steps at 0, 25 and 50 let one stage value cover a reached and an unreached step.
    /// GrowthPackage2 is not sold, so while it is not bought GrowthPackage is the only growth
    /// package on offer.
    /// </summary>
    private const string Rows = """
        "Configuration": { "Pages": { "RefundPolicy": "https://example.test/refunds" } },
        "GrowthPackages": {
          "GrowthPackage": { "Target": "GrowthPackage", "ProductID": "p.g1" },
          "GrowthPackage2": { "Target": "GrowthPackage2", "ProductID": "p.g2", "NotSell": "True" }
        },
        "GrowthPackage": {
          "S1": { "TargetValue": 0, "Type1": "Coin", "Name1": "STR_Gem", "Value1": 10 },
          "S2": { "TargetValue": 25, "Type1": "Coin", "Name1": "STR_Gem", "Value1": 20, "Type2": "DurationItem", "Name2": "STR_Speed", "Value2": 600, "UnitBind": "Bind" },
          "S3": { "TargetValue": 50, "Type1": "DurationItem", "Name1": "STR_Speed", "Value1": 60 }
        },
        "GrowthPackage2": { "S1": { "TargetValue": 10, "Type1": "Coin", "Name1": "STR_Gem", "Value1": 10 } },
        "TimePackages": { "TP1": { "ProductID": "p.t1", "Name": "STR_TP1" } }
        """;

    private readonly StoreBed _bed = new(Rows);

    /// <summary>
    /// The shown name comes from the InAppStore row and the shown price from IAPProducts under the
    /// same ProductID, so both are needed for a selected package.
    /// </summary>
    public GrowthPackageTests()
    {
        KVSystem.GetEntities("InAppStore")["GrowthPackage"] = Json("""{ "Type": "GrowthPackage", "ProductID": "p.g1", "Name": "STR_G1" }""");
        Session["IAPProducts"]["p.g1"] = "$4.99";
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Window => Session["TotalPackageStore"];

    private static KVEntity Items => Session["GrowthPackages"]["GrowthPackage"]["Items"];

    /// <summary>
    /// Marks the package as bought and each step named in the comma-separated list as claimed. An
    /// empty list means bought with nothing claimed.
    /// </summary>
    private static void Own(string claimed = "")
    {
        Player["GrowthPackages"]["GrowthPackage"]["Purchased"] = true;
        foreach (var step in claimed.Split(',', StringSplitOptions.RemoveEmptyEntries))
            Player["GrowthPackages"]["GrowthPackageInfo"]["GrowthPackage"][step] = true;
    }

    /// <summary>
    /// Not bought, the dot needs a target above CheckStage and within the best stage: 25 lies
    /// between 20 and 30, but not above 30, and is not reached at 24. Bought with S1 claimed,
    /// CheckStage plays no part: at stage 30 step S2 can be claimed, at 24 nothing can.
    /// </summary>
    [Theory]
    [InlineData(false, 30, 20, true)]
    [InlineData(false, 30, 30, false)]
    [InlineData(false, 24, 0, false)]
    [InlineData(true, 30, 30, true)]
    [InlineData(true, 24, 30, false)]
    public void A_package_not_bought_lights_for_a_target_reached_since_the_last_look_a_bought_one_for_a_step_to_claim(
        bool bought, int best, int checkStage, bool redDot)
    {
        Player["MaxClearStage"] = best;
        Session["RedDots"]["TotalPackage"]["GrowthPackage"]["CheckStage"] = checkStage;
        if (bought)
            Own("S1");

        GrowthPackageCommands.OnGrowthPackage();

        // The same state must show in three places: the window's entry, the package's node in the
        // red dot tree, and the On of the whole total package mark.
        Assert.Equal(redDot, (bool)Window["GrowthPackages"]["GrowthPackage"]["RedDot"]);
        Assert.Equal(redDot, (bool)Session["RedDots"]["TotalPackage"]["GrowthPackage"]["GrowthPackage"]["RedDot"]);
        Assert.Equal(redDot, (bool)Session["RedDots"]["TotalPackage"]["On"]);
    }

    [Fact]
    public void Rows_show_the_stage_the_rewards_and_for_a_bought_package_each_steps_state()
    {
        Player["MaxClearStage"] = 30;
        Player["Heroes"]["Elf"]["Level"] = 1;
        Own("S2");

        GrowthPackageCommands.GrowthPackageDetail("GrowthPackage");

        // A target of 0 gets the text for an immediate reward; the other steps get the stage text,
        // with TargetValue still a placeholder.
        Assert.Equal("<STR:STR_Rewards_GrowthPackageImmediately>", Items["S1"]["TargetStage"].ToString());
        Assert.Equal("<STR:STR_Stage><nl>{TargetValue}", Items["S2"]["TargetStage"].ToString());
        // At stage 30, S1 is reached and unclaimed, S2 is claimed, and S3 still waits for stage
        // 50.
        Assert.Equal("Achieved", Items["S1"]["State"].ToString());
        Assert.Equal("Got", Items["S2"]["State"].ToString());
        Assert.Equal("Ongoing", Items["S3"]["State"].ToString());
        // The format follows the reward's type: a coin shows its plain value, a DurationItem shows
        // its value as minutes and seconds.
        Assert.Equal("{Name1} X {Value1}", Items["S1"]["ShowValue1"].ToString());
        Assert.Equal("{Name1} X {Value1:MMSS}", Items["S3"]["ShowValue1"].ToString());
        Assert.Equal("{Name2} X {Value2:MMSS}", Items["S2"]["ShowValue2"].ToString());
        // The row's data sets UnitBind, but the shown item ends without it and carries
        // ScrollModel.
        Assert.True(Items["S2"]["ScrollModel"]);
        Assert.False(Items["S2"]["UnitBind"]);
        Assert.Equal(3, Session["SelectedPackage"].Count(r => !r.IsValue));
    }

    [Fact]
    public void A_finished_package_and_an_unsold_one_not_bought_leave_the_window_and_end_its_growth_part()
    {
        Own("S1,S2,S3");
        // The claims are handed over as a copy, in the form of a server reply. With every step of
        // the first package claimed and the second neither sold nor bought, no growth package is
        // left, so the whole part is Done.
        GrowthPackageCommands.OnReceiveGrowthPackageInfo(Player["GrowthPackages"].Clone());

        Assert.True(Session["GrowthPackageBuy"]["GrowthPackage"]["Done"]);
        Assert.True(Session["GrowthPackageBuy"]["Done"]);
        GrowthPackageCommands.OnGrowthPackage();
        Assert.Empty(Window["GrowthPackages"]);
    }

    [Fact]
    public void Selecting_a_package_not_bought_clears_its_red_dot_and_a_claim_below_its_stage_is_not_sent()
    {
        Player["MaxClearStage"] = 30;
        GrowthPackageCommands.OnGrowthPackage();
        var entry = Window["GrowthPackages"]["GrowthPackage"];
        // Lit because step S2 at 25 is within stage 30 and no earlier look has been recorded.
        Assert.True(entry["RedDot"]);
        // The window's list names the package as its in-app store row does.
        Assert.Equal("STR_G1", entry["Name"].ToString());

        KVGame.Command("SelectGrowthPackage", entry);

        Assert.False(entry["RedDot"]);
        var current = Window["CurrentPackage"];
        Assert.Equal("Growth", current["Type"].ToString());
        Assert.Equal("GrowthPackage", current["PackageName"].ToString());
        Assert.Equal("$4.99", current["Price"].ToString());
        // S3 needs stage 50, so the command stops before a request is made. The next claim, for S2
        // at 25, is the only one recorded.
        KVGame.Command("GetGrowthReward", Items["S3"]);
        Assert.Empty(Asked());
        KVGame.Command("GetGrowthReward", Items["S2"]);
        var (api, body) = Asked().Single();
        Assert.Equal("GetGrowthRewards", api);
        Assert.Equal("S2", body["TargetID"].ToString());
    }

    [Theory]
    [InlineData(true, true, true, "Time")]
    [InlineData(false, true, true, "Growth")]
    [InlineData(false, false, true, "Event")]
    public void The_window_selects_a_time_package_first_then_a_growth_package_then_an_event_package(
        bool time, bool growth, bool events, string shown)
    {
        var reply = KVEntity.Empty;
        if (time)
            reply["TimePackages"]["TP1"]["New"] = true;
        // Growth is taken out by the Done flag here and by NotSell further down; otherwise a
        // cleared stage of 1 is set for it.
        if (!growth)
            Session["GrowthPackageBuy"]["Done"] = true;
        else
            Player["MaxClearStage"] = 1;
        if (events)
            reply["EventPackages"]["E1"] = Json("""{ "UID": "E1", "Code": "E1", "ProductID": "p.e1", "LimitCount": 1, "EndTime": 99999 }""");
        // The other growth package is already unsold in the data, so this leaves none to select.
        if (!growth)
            KVSystem.GetEntities("GrowthPackages")["GrowthPackage"]["NotSell"] = true;

        TotalPackageCommands.OnReceiveTotalPackage(reply);

        Assert.True(Window["On"]);
        Assert.Equal(shown, Window["CurrentPackage"]["Type"].ToString());
        // The package arrives as New, but being selected on opening counts as being seen, so it
        // has no red dot.
        if (time)
            Assert.False(Session["TimePackages"]["TP1"]["RedDot"]);
    }

    [Fact]
    public void The_contents_list_rewards_up_to_the_first_gap_and_the_costume_tab_shows_none()
    {
        // Slot 4 is missing on purpose: the list stops there, so the filled slot 5 is not shown.
        var package = Json("""
            { "Name": "STR_Pack", "BuyableValue": 3,
              "RewardType1": "Coin", "Reward1": "Gem", "Value1": 1, "RewardType2": "Coin", "Reward2": "Gem", "Value2": 2,
              "RewardType3": "Coin", "Reward3": "Gem", "Value3": 3, "RewardType5": "Coin", "Reward5": "Gem", "Value5": 5, "RedDot": "True" }
            """);

        KVGame.Command("StorePackageDetailOn", package);

        var rows = Session["PackageDetail"]["Rewards"];
        Assert.Equal("1,2,3", string.Join(",", rows.Select(r => r.ID)));
        Assert.Equal(3, rows["3"]["Order"].GetInt());
        // BuyableValue belongs to the package and is repeated on each reward row.
        Assert.Equal(3, rows["3"]["BuyableValue"].GetInt());
        Assert.False(package["RedDot"]);

        // Closing first removes the earlier PackageDetail, so the last check can tell that the
        // Costume tab built none.
        KVGame.Command("StorePackageDetailOff", KVEntity.Empty);
        Session["Store"]["Tabs"] = "Costume";
        KVGame.Command("StorePackageDetailOn", package);
        Assert.False(Session["PackageDetail"]);
    }

    /// <summary>
    /// Another scheme or an empty setting opens nothing, and no fallback address is used.
    /// </summary>
    [Theory]
    [InlineData("https://example.test/refunds", true)]
    [InlineData("http://example.test/refunds", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("", false)]
    public void The_refund_page_opens_only_the_configured_https_address(string address, bool opens)
    {
        KVSystem.GetConfig("Pages")["RefundPolicy"] = address;
        // The test platform's browser keeps a list of the addresses it was told to open.
        var browser = (RecordingBrowser)PlatformServices.Of(_bed.Game.Runtime).Browser;

        // The command's own Link names a different page and must be ignored in favour of the
        // configured one.
        KVGame.Command("WithdrawalLink", Json("""{ "Link": "https://elsewhere.test/" }"""));

        Assert.Equal(opens ? [address] : [], browser.Opened);
    }
}
