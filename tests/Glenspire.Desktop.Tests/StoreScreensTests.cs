/*
 * Drives the store, package and mail windows of the composed game through their buttons and checks
 * the session state or the shown texts afterwards. Each test boots a game with Play, opens a
 * window by a command or a session flag, and steps some frames so that the screen follows the
 * state. Shown then finds a button by its path and fails if it is not visible, and
 * ScreenGame.Press works it. Game state is reached through the static KVGame.session, so it
 * belongs to the game booted last.
 */
using Glenspire.Desktop;
using Glenspire.Engine;
using Glenspire.Engine.Logging;
using Glenspire.Engine.Objects;
using Glenspire.Engine.UI;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Shell;

namespace Glenspire.Tests.Desktop;

/// <summary>
/// The store window and its popups in the composed game, worked by presses on their own buttons: the shortcuts of its
/// header, the gem shortage popup's way to the gem tab, the upgrades' values, and the costume tab with its report line.
/// </summary>
public sealed class StoreScreensTests
{
    /// <summary>
    /// Boots the composed game with the given command line, starts it on a prepared account and
    /// returns it after one simulated second. The account's fields are filled in before
    /// ScreenGame.Play receives it.
    /// </summary>
    private static GameRuntime Play(params string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        Assert.Null(error);
        var runtime = ScreenGame.Boot(scene => Program.ComposeGameScene(scene, options!), consentStored: true);
        var account = PZGameSaver.NewAccount();
        account["MaxClearStage"] = 12;
        account["Gem"] = 5000;
        account["Tutorials"]["GachaStoreHeroes"] = true;
        ScreenGame.Play(account);
        Step(runtime, 60);
        // Stops here if the game did not reach normal play, so that a later failure concerns the
        // window under test.
        Assert.Equal("NormalGame", KVGame.session["PlayMode"]["Mode"].ToString());
        return runtime;
    }

    /// <summary>
    /// Advances the game by fixed frames of 1/60 s, so 60 frames are one second whatever the
    /// machine's speed.
    /// </summary>
    private static void Step(GameRuntime runtime, int frames)
    {
        for (var i = 0; i < frames; i++)
            runtime.Step(1f / 60f);
        runtime.MakeCurrent();
    }

    /// <summary>
    /// Returns the object at a slash-separated path whose first part names a root object. The first
    /// root that holds the whole path is taken; if the object there is inactive, the test fails
    /// even when another root has an active one. The failure text tells absent from inactive and
    /// lists the roots.
    /// </summary>
    private static GameObject Shown(GameRuntime runtime, string path)
    {
        var parts = path.Split('/');
        var found = runtime.RootObjects.Select(root => Find(root, parts)).FirstOrDefault(o => o is not null);
        Assert.True(found is { ActiveInHierarchy: true },
            $"{path} is not shown ({(found is null ? "absent" : "inactive")}; roots {string.Join(" ", runtime.RootObjects.Select(r => r.Name))})");
        return found!;
    }

    /// <summary>
    /// Walks down one child per path part and gives null as soon as a part is missing. For
    /// "Store/StoreWindow/Panel" the root must be named "Store", then StoreWindow is sought in it,
    /// then Panel in that.
    /// </summary>
    private static GameObject? Find(GameObject root, string[] path)
    {
        GameObject? at = root.Name == path[0] ? root : null;
        for (int i = 1; at is not null && i < path.Length; i++)
            at = at.FindChild(path[i]);
        return at;
    }

    private static string Text(GameObject o) => o.GetComponent<Text>()!.Content;

    private static KVEntity Store => KVGame.session["Store"];

    [Theory]
    [InlineData("Gems/More", "Gem")]
    [InlineData("Gold/More", "Gem")]
    [InlineData("GameSpeed", "Item")]
    public void The_header_shortcuts_open_the_tab_they_name(string button, string tab)
    {
        var runtime = Play();
        KVGame.Command("StoreOn", KVEntity.Empty);
        Step(runtime, 5);
        // The store must start on another tab than the expected one, or the press would prove
        // nothing.
        Assert.Equal("Heroes", Store["Tabs"].ToString());

        ScreenGame.Press(runtime, Shown(runtime, "Store/StoreWindow/Panel/" + button));

        Assert.True(Store["On"]);
        Assert.Equal(tab, Store["Tabs"].ToString());
    }

    [Fact]
    public void The_gem_shortage_popup_leads_to_the_gem_tab_or_closes()
    {
        var runtime = Play();
        // The flag alone brings up the popup, so no purchase has to fail first.
        KVGame.session["RequireGem"] = true;
        Step(runtime, 5);

        ScreenGame.Press(runtime, Shown(runtime, "StorePopups/RequireGem/Panel/GoStore"));

        Assert.False(KVGame.session["RequireGem"]);
        Assert.Equal("Gem", Store["Tabs"].ToString());

        // The first half left the store open; it is closed so that the last assertion can show
        // that Cancel does not open it.
        KVGame.Command("StoreOff", KVEntity.Empty);
        KVGame.session["RequireGem"] = true;
        Step(runtime, 5);
        ScreenGame.Press(runtime, Shown(runtime, "StorePopups/RequireGem/Panel/Cancel"));
        Assert.False(KVGame.session["RequireGem"]);
        Assert.False(Store["On"]);
    }

    [Fact]
    public void An_upgrade_shows_its_value_now_and_at_the_next_level_and_the_first_level_of_the_tutorials_is_free()
    {
        var runtime = Play();
        // Set before the store opens. The gold row must then read 15% for level 2 and announce 20%
        // for level 3, while the monster row, left untouched, starts at 0.
        KVGame.session["Player"]["UpgradeStore"]["GoldUpgrade"]["Level"] = 2;
        KVGame.Command("StoreOn", KVEntity.Empty);
        KVGame.Command("StoreTabUpgrade", KVEntity.Empty);
        Step(runtime, 10);

        // Several lists can exist at once, so the one wanted is picked by its binding; its rows
        // are keyed by upgrade id.
        var rows = runtime.FindComponents<Glenspire.UI.KVUIList>()
            .Single(l => l.bind == "StoresView.UpgradeStore").bindObjects;
        string Row(string id, string path) => Text(Find(rows[id].GameObject, ("Upgrade/Body/" + path).Split('/'))!);
        Assert.Equal("Gold +15%", Row("GoldUpgrade", "Description/Now"));
        Assert.Equal("Next: Gold +20%", Row("GoldUpgrade", "NextLevel/Next/Next"));
        Assert.Equal("Monsters come 0 levels lower", Row("MonsterLevelReduceBonus", "Description/Now"));
        Assert.Equal("Next: Monsters come 1 levels lower", Row("MonsterLevelReduceBonus", "NextLevel/Next/Next"));
        // The free button belongs to the upgrade still at its start and is hidden on the gold
        // upgrade, which already has levels. Find is used because Shown would fail on the hidden
        // one.
        Assert.True(Find(rows["MonsterLevelReduceBonus"].GameObject, "Upgrade/Body/Free/Button".Split('/'))!.ActiveInHierarchy);
        Assert.False(Find(rows["GoldUpgrade"].GameObject, "Upgrade/Body/Free/Button".Split('/'))!.ActiveInHierarchy);
    }

    [Fact]
    public void The_costume_tab_lists_the_stores_looks_and_its_report_says_what_it_shows()
    {
        // Capturing begins before the boot, so the report line is caught whenever it is written.
        using var _ = EngineLog.Capture(out var lines);
        var runtime = Play("--reports");
        KVGame.Command("StoreOn", KVEntity.Empty);
        Step(runtime, 5);

        ScreenGame.Press(runtime, Shown(runtime, "Store/StoreWindow/Panel/CostumeTab"));

        Assert.Equal("Costume", Store["Tabs"].ToString());
        // The expected ids come from the data, sorted by Order, because the report line is
        // compared as a whole and must list them in that sequence.
        var looks = KVSystem.GetEntities("CostumeStore").Where(r => !r.IsValue).OrderBy(r => r["Order"].GetDouble()).Select(r => r.ID).ToList();
        var list = runtime.FindComponents<Glenspire.UI.KVUIList>().Single(l => l.bind == "StoresView.CostumeStore");
        Assert.Equal(looks.Count, list.bindObjects.Count);
        Assert.All(list.bindObjects.Values, row => Assert.True(row.GameObject.ActiveInHierarchy));
        // Exactly one such line may exist, so a report repeated on each frame fails here.
        string line = Assert.Single(lines.Select(l => l.Message), m => m.StartsWith("Store costume tab shown: ", StringComparison.Ordinal));
        Assert.Equal($"Store costume tab shown: {looks.Count} costumes, 0 owned: {string.Join(", ", looks)}", line);
    }

    [Fact]
    public void A_time_package_opens_its_contents_from_the_package_window_and_from_its_offer()
    {
        var runtime = Play();
        var offer = KVEntity.Empty;
        // The offer is keyed by package id and handed to the receiving command, which must run
        // before SelectTimePackage can read the package from the session.
        offer["TP_Stage10"]["New"] = true;
        KVGame.session["TotalPackageStore"]["On"] = true;
        Glenspire.Store.Packages.PackageCommands.OnReceiveTimePackages(offer);
        KVGame.Command("SelectTimePackage", KVGame.session["TotalPackageStore"]["TimePackages"]["TP_Stage10"]);
        Step(runtime, 5);
        // Counts the reward rows that have a type; plain values are left out.
        int rewards = KVGame.session["TotalPackageStore"]["CurrentPackage"]["Rewards"].Count(r => !r.IsValue && r["Type"]);
        Assert.True(rewards >= 2);

        ScreenGame.Press(runtime, Shown(runtime, "TotalPackage/TotalPackageWindow/Panel/Current/Time/Contents"));
        Assert.True(KVGame.session["TotalPackageStore"]["DetailOn"]);
        // The result is dropped because the call itself is the check that the rewards are visible.
        Shown(runtime, "TotalPackage/Detail/Panel/Rewards");
        ScreenGame.Press(runtime, Shown(runtime, "TotalPackage/Detail/Panel/Close"));
        Assert.False(KVGame.session["TotalPackageStore"]["DetailOn"]);

        // The package window is closed first, then the same contents are opened from the offer.
        // That way keeps its state under TimePackageStore, apart from the TotalPackageStore flag
        // checked above.
        KVGame.Command("OffTotalPackage", KVEntity.Empty);
        Step(runtime, 5);
        ScreenGame.Press(runtime, Shown(runtime, "Packages/NewTimePackage/Panel/Contents"));
        Assert.True(KVGame.session["TimePackageStore"]["DetailOn"]);
        Assert.Equal("TP_Stage10", KVGame.session["TimePackageStore"]["Detail"]["PackageID"].ToString());
        ScreenGame.Press(runtime, Shown(runtime, "Packages/TimePackageDetail/Panel/Close"));
        Assert.False(KVGame.session["TimePackageStore"]["DetailOn"]);
    }

    [Fact]
    public void The_mail_boxs_daily_gems_lead_to_the_package_tab()
    {
        var runtime = Play();
        KVGame.session["MailBox"]["On"] = true;
        Step(runtime, 5);

        // One press has to do three things: close the mail box, open the store and choose its
        // package tab.
        ScreenGame.Press(runtime, Shown(runtime, "MailBox/MailWindow/Panel/DailyGems"));

        Assert.False(KVGame.session["MailBox"]["On"]);
        Assert.True(Store["On"]);
        Assert.Equal("Package", Store["Tabs"].ToString());
    }
}
