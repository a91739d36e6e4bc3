/*
 * Checks how server replies about time and event packages become the session's lists, and how
 * purchases, limits and the popup work on those lists. A test feeds replies to PackageCommands or
 * PackagePurchases, or raises a command by name, then reads KVGame.session. Package writes a whole
 * event offer, whereas a time offer arrives as little more than an id and takes its product and
 * rewards from Rows. The lists live on between the replies of one test, so the order of the
 * replies decides what counts as new.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Store.Packages;
using Glenspire.Store.Purchases;

namespace Glenspire.Tests.Store;

/// <summary>
/// The time and event packages' session lists: new offers and withdrawals, red dots, texts in the player's language or
/// English, the icon of the strongest reward, the purchase limits and the event-package popup's hold.
/// </summary>
public sealed class PackageTests : IDisposable
{
    /// <summary>
    /// A lower Priority is stronger. B and C tie at 2, and D at 12 is weaker than the common type
    /// "etc" at 9, which lets the icon test cover a tie and a reward too weak to show.
    /// </summary>
    private const string Rows = """
        "TimePackages": {
          "T1": { "ProductID": "p.t1", "RewardType1": "Coin", "Reward1": "Gem", "Value1": 100 },
          "T2": { "ProductID": "p.t2", "RewardType1": "Coin", "Reward1": "Gem", "Value1": 200 }
        },
        "EventPackageType": {
          "etc": { "Priority": 9, "Icon": "I_etc", "BackGround": "B_etc" },
          "A": { "Priority": 5, "Icon": "I_A", "BackGround": "B_A" },
          "B": { "Priority": 2, "Icon": "I_B", "BackGround": "B_B" },
          "C": { "Priority": 2, "Icon": "I_C", "BackGround": "B_C" },
          "D": { "Priority": 12, "Icon": "I_D", "BackGround": "B_D" }
        }
        """;

    private readonly StoreBed _bed = new(Rows);

    private static KVEntity Session => KVGame.session;

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// With the $$ prefix only double braces are filled in, so {Name} stays in the subtitle as it
    /// stands. The extra text is pasted after the "EN" object and must begin with a comma unless it
    /// is empty.
    /// </summary>
    private static KVEntity Package(string id, int limit, int bought, string extra = "") => StoreBed.Json($$"""
        { "UID": "{{id}}", "Code": "{{id}}", "ProductID": "p.{{id}}", "LimitCount": {{limit}}, "PlayerLimitCount": {{bought}}, "EndTime": 99999,
          "Rewards": { "1": { "Type": "Coin", "RewardDetail": "Gem", "Value": 5 } },
          "EN": { "SubTitle": "{Name} sale <STR:STR_Gem>", "Contents": "Gems" } {{extra}} }
        """);

    [Fact]
    public void Two_new_time_packages_show_the_later_one_and_an_expired_new_one_only_goes()
    {
        PackageCommands.OnReceiveTimePackages(StoreBed.Json("""{ "T1": { "New": "True" }, "T2": { "New": "True" } }"""));

        Assert.True(Session["TimePackages"]["T1"]["RedDot"]);
        Assert.True(Session["TimePackages"]["T2"]["RedDot"]);
        // Both offers are new, but one popup shows at a time: T2, the later one, takes "Show", and
        // "List" has a single entry.
        Assert.Equal("T2", Session["NewTimePackage"]["Show"]["PackageID"].ToString());
        Assert.Single(Session["NewTimePackage"]["List"], e => !e.IsValue);
        // The reply held no rewards. The 100 comes from T1's row, whose RewardType1, Reward1 and
        // Value1 become entry "1" of Rewards.
        Assert.Equal(100, Session["TimePackages"]["T1"]["Rewards"]["1"]["Value"].GetInt());
        Assert.True(Session["RedDots"]["TotalPackage"]["TimePackage"]["On"]);

        // A package already held is not rebuilt.
        Session["TimePackages"]["T1"]["RedDot"] = false;
        // T2 is flagged both expired and new. Expiry wins: the offer leaves the list, and its
        // announcement goes with it instead of being shown again.
        PackageCommands.OnReceiveTimePackages(StoreBed.Json("""{ "T1": {}, "T2": { "Expired": "True", "New": "True" } }"""));

        Assert.False(Session["TimePackages"]["T1"]["RedDot"]);
        Assert.False(Session["TimePackages"]["T2"]);
        Assert.False(Session["NewTimePackage"]);
    }

    [Fact]
    public void A_seen_package_keeps_no_red_dot_while_new_and_unseen_ones_get_one()
    {
        var first = KVEntity.Empty;
        first["E1"] = Package("E1", 1, 0);
        PackageCommands.OnReceiveEventPackages(first);
        // Both dots were lit by the first reply. They are put out by hand, as if the player had
        // looked, so that a later reply lighting them again would show.
        Session["EventPackages"]["E1"]["RedDot"] = false;
        Session["RedDots"]["TotalPackage"]["EventPackage"]["On"] = false;

        var second = KVEntity.Empty;
        second["E1"] = Package("E1", 1, 0);
        PackageCommands.OnReceiveEventPackages(second);
        Assert.False(Session["EventPackages"]["E1"]["RedDot"]);
        Assert.False(Session["RedDots"]["TotalPackage"]["EventPackage"]["On"]);

        var third = KVEntity.Empty;
        third["E1"] = Package("E1", 1, 0);
        // Neither package carries a "New" flag. E2 gets its dot because the list did not hold it
        // before, and that one unseen package is enough to light the group's dot again.
        third["E2"] = Package("E2", 1, 0);
        PackageCommands.OnReceiveEventPackages(third);
        Assert.False(Session["EventPackages"]["E1"]["RedDot"]);
        Assert.True(Session["EventPackages"]["E2"]["RedDot"]);
        Assert.True(Session["RedDots"]["TotalPackage"]["EventPackage"]["On"]);
    }

    [Fact]
    public void Texts_come_from_the_players_language_or_English_and_are_kept_as_the_server_sent_them()
    {
        Session["Options"]["Language"] = "KR";
        var list = KVEntity.Empty;
        list["E1"] = Package("E1", 1, 0);
        // E2 has a "KR" block beside the English one, while E1 has English only and must fall back
        // to it.
        list["E2"] = Package("E2", 1, 0, """, "KR": { "SubTitle": "한국어", "Contents": "젬" }""");

        PackageCommands.OnReceiveEventPackages(list);

        // The {Name} and <STR:...> marks come through unreplaced, so whoever displays the text has
        // to resolve them.
        Assert.Equal("{Name} sale <STR:STR_Gem>", Session["EventPackages"]["E1"]["Name"].ToString());
        Assert.Equal("Gems", Session["EventPackages"]["E1"]["Desc"].ToString());
        Assert.Equal("한국어", Session["EventPackages"]["E2"]["Title"].ToString());
    }

    /// <summary>
    /// In the first row B and C are equally strong and B comes first. In the second "etc9" has no
    /// row in Rows and D is weaker than "etc", so the common look stays, as it does with no
    /// rewards.
    /// </summary>
    [Theory]
    [InlineData("A,B,C", "I_B", "B_B")]
    [InlineData("etc9,D", "I_etc", "B_etc")]
    [InlineData("", "I_etc", "B_etc")]
    public void A_package_shows_the_icon_of_its_first_strongest_reward_or_the_common_one(string details, string icon, string bg)
    {
        var package = KVEntity.Empty;
        int i = 0;
        // Dropping empty entries makes "" a package without rewards, not one with a blank detail.
        // The keys count from "1", as in the server's packages.
        foreach (var detail in details.Split(',', StringSplitOptions.RemoveEmptyEntries))
            package["Rewards"][(++i).ToString(System.Globalization.CultureInfo.InvariantCulture)]["RewardDetail"] = detail;

        PackageCommands.SetIconAndBackground(package);

        Assert.Equal(icon, package["Icon"].ToString());
        Assert.Equal(bg, package["BG"].ToString());
    }

    [Fact]
    public void A_billing_reply_flagging_a_bought_package_finds_it_by_its_product()
    {
        var events = KVEntity.Empty;
        events["E1"] = Package("E1", 3, 0);
        events["E2"] = Package("E2", 3, 1);
        PackageCommands.OnReceiveEventPackages(events);
        // The reply for T1 names no product. The "p.t1" that the billing reply is matched by comes
        // from T1's row.
        PackageCommands.OnReceiveTimePackages(StoreBed.Json("""{ "T1": { "New": "True" }, "T2": { "New": "True" } }"""));

        // Billing gives a product and a kind but no package id, so the package has to be looked up
        // in the list of that kind. E2 goes from 1 bought to 2 and stays, being under its limit of
        // 3, while the bought time package is removed.
        PackagePurchases.OnReceiveBilling(StoreBed.Json("""{ "Complete": "True", "ProductID": "p.E2", "EventPackage": "True" }"""));
        PackagePurchases.OnReceiveBilling(StoreBed.Json("""{ "Complete": "True", "ProductID": "p.t1", "TimePackage": "True" }"""));

        Assert.Equal(0, Session["EventPackages"]["E1"]["PlayerLimitCount"].GetInt());
        Assert.Equal(2, Session["EventPackages"]["E2"]["PlayerLimitCount"].GetInt());
        Assert.False(Session["TimePackages"]["T1"]);
        Assert.True(Session["TimePackages"]["T2"]);
    }

    [Fact]
    public void A_package_at_its_limit_is_refused_without_a_purchase()
    {
        // One bought with a limit of one: reaching the limit is enough to be refused, it need not
        // be passed.
        KVGame.Command("BuyEventPackage", Package("E1", 1, 1));

        Assert.Equal(PackageCommands.Unavailable, Session["API"]["Errors"].First(e => !e.IsValue)["Error"].ToString());
    }

    [Fact]
    public void The_event_package_popup_holds_the_game_once_and_its_close_releases_it_and_clears_the_view()
    {
        var list = KVEntity.Empty;
        list["E1"] = Package("E1", 1, 0);
        list["E2"] = Package("E2", 1, 0);
        PackageCommands.OnReceiveEventPackages(list);
        // Both packages get a TodayLimit ahead of the clock. The count of 2 further down shows
        // that EventPackageOnAll lists them regardless.
        StoreBed.Player["EventPackage"]["E1"]["TodayLimit"] = StoreBed.KVNow + 1;
        StoreBed.Player["EventPackage"]["E2"]["TodayLimit"] = StoreBed.KVNow + 1;

        // A context with Resume set opens the view without holding the game clock, and the view's
        // own Resume stays unset.
        KVGame.Command("EventPackageOnAll", StoreBed.Json("""{ "Resume": "True" }"""));
        Assert.False(Session["EventPackageView"]["Resume"]);
        Assert.False(KVTime.Get(KVTime.Game).IsPause(PackageCommands.EventPackagePause));

        // Two opens are followed by a single close, so the second open must not add a hold that
        // the close would leave behind.
        KVGame.Command("EventPackageOnAll", KVEntity.Empty);
        KVGame.Command("EventPackageOnAll", KVEntity.Empty);
        Assert.Equal(2, Session["EventPackageView"]["List"].Count(e => !e.IsValue));
        Assert.True(KVTime.Get(KVTime.Game).IsPause(PackageCommands.EventPackagePause));

        KVGame.Command("EventPackageOff", KVEntity.Empty);
        Assert.False(Session["EventPackageView"]);
        Assert.False(KVTime.Get(KVTime.Game).IsPause(PackageCommands.EventPackagePause));
    }
}
