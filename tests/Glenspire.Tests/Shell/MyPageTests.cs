/*
 * Drives my page and the profile window through their commands and checks what these write into
 * the session. Every test gets a fresh GameBed, already stepped and with the my page tutorial
 * marked as done, because "MyPageOn" does nothing before that. A test prepares player values first
 * and then opens the page, since the page is filled at opening and does not follow later changes.
 * Page and Profile read the session anew on each access, so they turn false once the window
 * closes.
 */
using Glenspire.Progression.Boosts;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Progression;
using Glenspire.Shell;
using Glenspire.Tests.Play.Modes;

namespace Glenspire.Tests.Shell;

/// <summary>My page, the profile window's screen rules and the player rules, on the normal game of our data.</summary>
public sealed class MyPageTests : IDisposable
{
    private readonly GameBed _bed = new();

    public MyPageTests()
    {
        _bed.Step(2);
        GameBed.Player["Tutorials"][PZGame.MyPageTutorial] = true;
    }

    public void Dispose() => _bed.Dispose();

    private static KVEntity Page => KVGame.session[PZGame.MyPageKey];

    private static KVEntity Profile => KVGame.session[PZGame.ProfileKey];

    /// <summary>
    /// A command without a context gets an empty entity, never null.
    /// </summary>
    private static void Run(string command, KVEntity? context = null) => KVGame.Command(command, context ?? KVEntity.Empty);

    /// <summary>
    /// Registers a boost under its type and id; the content names the column it is shown in, such
    /// as "Relic" or "Gear". An inactive boost is added normally and then switched off in the
    /// session, so it stays listed but must not count.
    /// </summary>
    private static void Boost(string id, string type, double bonus, string content, bool active = true)
    {
        var buff = KVEntity.Empty;
        buff["Type"] = type;
        buff["Bonus"] = bonus;
        GlobalBuffManager.AddBuff(id, buff, content);
        if (!active)
            KVGame.session[GlobalBuffManager.Buffs][type][id][GlobalBuffManager.Active] = false;
    }

    /// <summary>
    /// Rates are percentages and multiply: 150% x 120% = 180%. The inactive 500 would raise that to
    /// 900 if it counted. Other boosts add up: 5 + 7 = 12, both in the total and in the "Badge"
    /// column they share.
    /// </summary>
    [Fact]
    public void TheSummaryMultipliesRateBoostsAddsTheOthersAndLeavesOutEmptyStatistics()
    {
        Boost("Relic1", "ATKRate", 150, "Relic");
        Boost("Gear1", "ATKRate", 120, "Gear");
        Boost("Old", "ATKRate", 500, "Gear", active: false);
        Boost("Badge1", "GoldBonus", 5, "Badge");
        Boost("Badge2", "GoldBonus", 7, "Badge");
        GameBed.Player["Statistics"]["MonsterKill"] = 42;
        GameBed.Player["Statistics"]["StageClear"] = 0;

        Run("MyPageOn");

        var info = Page["GlobalInfo"];
        Assert.Equal("STR_ATKRate", info["ATKRate"]["Name"].ToString());
        Assert.Equal(180, info["ATKRate"]["Total"]["Value"].GetDouble(), 9);
        Assert.Equal(150, info["ATKRate"]["Relic"]["Value"].GetDouble(), 9);
        Assert.Equal(120, info["ATKRate"]["Gear"]["Value"].GetDouble(), 9);
        Assert.Equal("{Value:PN}", info["ATKRate"]["Total"]["ValueDesc"].ToString());
        Assert.Equal(12, info["GoldBonus"]["Total"]["Value"].GetDouble());
        Assert.Equal(12, info["GoldBonus"]["Badge"]["Value"].GetDouble());
        // A boost row without active buffs shows nothing; an empty statistic is left out.
        Assert.False(info["GoldRate"]["Total"]);
        Assert.Equal(42, info["MonsterKill"]["Total"]["Value"].GetInt());
        Assert.Equal("STR_MonsterKill", info["MonsterKill"]["Name"].ToString());
        // "StageClear" is present with zero and "Prestige" is never set by this test; neither may
        // leave a row behind.
        Assert.False(info.IsExistChild("StageClear"));
        Assert.False(info.IsExistChild("Prestige"));
    }

    /// <summary>
    /// "Session" counts from one, so 1 means no prestige yet and 3 means two. Only the first case
    /// pauses the game, under the page's own key, and closing must lift that pause again.
    /// </summary>
    [Fact]
    public void MyPageWaitsForTheTappingHerosTutorialAndPausesTheGameBeforeTheFirstPrestige()
    {
        var game = KVTime.Get(KVTime.Game);
        GameBed.Player["Tutorials"][PZGame.MyPageTutorial] = false;
        Run("MyPageOn");
        Assert.False(Page);

        GameBed.Player["Tutorials"][PZGame.MyPageTutorial] = true;
        GameBed.Player["Session"] = 1;
        Run("MyPageOn");
        Assert.True(Page);
        Assert.True(game.IsPause(PZGame.MyPageKey));
        Run("MyPageOff");
        Assert.False(Page);
        Assert.False(game.IsPause(PZGame.MyPageKey));

        GameBed.Player["Session"] = 3;
        Run("MyPageOn");
        Assert.False(game.IsPause(PZGame.MyPageKey));
        Assert.Equal(2, Page["PlayerInfo"]["PrestigeCount"].GetInt());
    }

    /// <summary>
    /// A missing entry and "Guest" both show nothing. The stored "GooglePlay" is shown as
    /// "Android", while the other kinds keep their name.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("Guest", "")]
    [InlineData("Facebook", "Facebook")]
    [InlineData("Apple", "Apple")]
    [InlineData("GooglePlay", "Android")]
    public void MyPageNamesTheSignInKindOfAPlayerWhoIsNotAGuest(string? stored, string shown)
    {
        // Must be stored before the page opens, because the kind is read while the page is filled.
        if (stored is not null)
            _bed.Game.Runtime.Preferences.SetString("Auth", stored);

        Run("MyPageOn");

        Assert.Equal(shown, Page["Auth"]["AuthType"].ToString());
    }

    [Fact]
    public void ThePlayerSummaryCapsTheOfflineStagesAndShowsTheSnapshotsIcons()
    {
        var player = GameBed.Player;
        player["MaxClearStage"] = 100;
        player["ClearStage"] = 80;
        player["Emblem"] = "Emblem_Crown";
        player["PlayerCode"] = "ABC123";

        Run("MyPageOn");

        var info = Page["PlayerInfo"];
        Assert.Equal(100, info["MaxClearStage"].GetInt());
        Assert.Equal(80, info["ClearStage"].GetInt());
        // With 100 as the highest cleared stage the shown target may not exceed 90; a lower target
        // of the player is shown as it is.
        Assert.Equal(Math.Min(player["MaxTargetStage"].GetDouble(), 90), info["MaxTargetStage"].GetDouble());
        // The page shows the time for a single stage, so the expected value asks the game's own
        // rule for one stage.
        Assert.Equal(Glenspire.Play.Rules.NormalGameUtil.GetForwardStageTimeByForwardStage(1, 0, 1), info["OfflineSecPerStage"].GetDouble(), 9);
        Assert.Equal("ABC123", info["PlayerCode"].ToString());
        Assert.Equal("Sprites/Icons/Emblems/Crown", info["EmblemIcon"].ToString());
        Assert.Equal("Sprites/Icons/Emblems/Crown", Page["Player"]["EmblemIcon"].ToString());
        Assert.True(Page["Player"]["Icon"].ToString().Length > 0);
        // A snapshot: the page does not follow the player.
        player["Name"] = "Later";
        Assert.NotEqual("Later", Page["Player"]["Name"].ToString());
    }

    /// <summary>
    /// The window is opened twice because the emblem list is built at opening. Emblems granted in
    /// between show up only on the second run, with "None" added after the owned ones.
    /// </summary>
    [Fact]
    public void APlayerWithoutEmblemsGetsNoListAndOneWithEmblemsGetsThemWithNoneAndTheOneInUseSelected()
    {
        Run("ProfileSettingOn");
        Assert.False(Profile["Emblems"]);
        Assert.False(Profile["SelectedEmblem"]);
        Assert.Equal(GameBed.Player["Name"].ToString(), Profile["Origin"].ToString());

        GameBed.Player["Emblems"]["Emblem_Sprout"] = true;
        GameBed.Player["Emblems"]["Emblem_Tower"] = true;
        GameBed.Player["Emblem"] = "Emblem_Tower";
        // Opening the window counts as having seen the new emblem, so this flag must be gone
        // afterwards.
        KVGame.session["NewEmblem"] = true;
        // The notion makes the window explain why it opened; its session flag lasts until the
        // window closes.
        var notion = KVEntity.Empty;
        notion["Notion"] = "Nickname";
        Run("ProfileSettingOn", notion);

        Assert.Equal("Emblem_Sprout Emblem_Tower None", string.Join(" ", Profile["Emblems"].Select(e => e.ID)));
        Assert.True(Profile["Emblems"]["Emblem_Tower"]["Selected"]);
        Assert.False(Profile["Emblems"]["Emblem_Sprout"]["Selected"]);
        Assert.Equal("Sprites/Icons/Emblems/Tower", Profile["SelectedEmblem"]["Icon"].ToString());
        Assert.False(KVGame.session["NewEmblem"]);
        Assert.True(KVGame.session["NicknameNotion"]);
        Assert.Equal("STR_NicknameNotion", Profile["Notion"]["Desc"].ToString());

        Run("ProfileSettingOff");
        Assert.False(Profile);
        Assert.False(KVGame.session["NicknameNotion"]);
    }

    /// <summary>
    /// A name needs 2 to 12 characters and must differ from the current one: "Twelve chars" has
    /// exactly 12 and passes, "Thirteen long" has 13 and fails. "Hi admin" is refused for its
    /// banned word, while "Admins" passes. "Administrator" fails by length alone, with no banned
    /// word marked.
    /// </summary>
    [Theory]
    [InlineData("NewPlayer", false, false)]
    [InlineData("R", false, false)]
    [InlineData("Ro", true, false)]
    [InlineData("Twelve chars", true, false)]
    [InlineData("Thirteen long", false, false)]
    [InlineData("Hi admin", false, true)]
    [InlineData("Administrator", false, false)]
    [InlineData("Admins", true, false)]
    public void TheNameFieldMarksANameThatMayBeSentOrHoldsABannedWord(string name, bool valid, bool banned)
    {
        Run("ProfileSettingOn");
        // Opening copies the player's name into "Origin", so this has to come after it.
        Profile["Origin"] = "NewPlayer";
        var field = KVEntity.Empty;
        field["Name"] = name;

        Run("ProfileNameChanged", field);

        Assert.Equal(valid, (bool)Profile["ValidName"]);
        Assert.Equal(banned, (bool)Profile["BannedWord"]);
    }

    /// <summary>
    /// One earlier change makes the next one cost gems, and 99 do not cover it. The name itself is
    /// acceptable, so the gem prompt is the only thing that stops the request.
    /// </summary>
    [Fact]
    public void APaidChangeWithTooFewGemsGetsTheGemPromptAndSendsNothing()
    {
        GameBed.Player["NicknameChangeCount"] = 1;
        GameBed.Player["Gem"] = 99;
        GameBed.Player["MaxClearStage"] = 50;
        Run("ProfileSettingOn");
        var field = KVEntity.Empty;
        field["Name"] = "Rowan";
        Run("ProfileNameChanged", field);

        Run("RequestUpdateProfile");

        Assert.True(KVGame.session["RequireGem"]);
        Assert.False(KVGame.session["StoreBuy"]);
    }
}
