/*
 * Plays the expedition windows by command, as the user interface would, and checks the view
 * entities they fill in. Most tests set the server's block under Session["Fellowships"], open the
 * window with FellowshipOn, and go on to an area's stage or reward list. Each later command takes
 * a row of the view built by the one before it, so their order matters. Server replies are not
 * awaited but passed straight to the handlers in FellowshipResultCommands. Data and clock come
 * from ExpeditionBed, whose numbers the expected values are worked out from.
 */
using Glenspire.Entity;
using Glenspire.Framework.Time;
using Glenspire.Items.Expeditions;
using static Glenspire.Tests.Items.ExpeditionBed;

namespace Glenspire.Tests.Items;

/// <summary>
/// The hero expedition's rules on the client, with a fixed clock: the window's areas and their state from the server's
/// block, the rotating reward rows, the stage view's rules, jackpot and hero order, the deployed-hero confirmation, the
/// collect's result popup and the grant of a result closed without opening its box.
/// </summary>
public sealed class ExpeditionRulesTests : IDisposable
{
    private readonly ExpeditionBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The window's state, fetched anew on each read; rows that a test keeps in a variable are
    /// expected to be updated in place.
    /// </summary>
    private static KVEntity View => Session["FellowshipView"];

    /// <summary>
    /// The fixed clock as a KV day with its fraction, about 110.5, in the same unit as an area's
    /// EndTime.
    /// </summary>
    private static double Now => KVDateTimeUtil.ToKVDate(Glenspire.Framework.Boot.KVSystem.Now);

    /// <summary>
    /// The data's enter limit is 10, and the bound is inclusive: stage 10 opens the window and 9
    /// shows the teaser.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void TheWindowOpensFromTheEnterStageAndBelowItOnlyTheTeaserShows(int stage, bool opens)
    {
        Player["MaxClearStage"] = stage;

        Run("FellowshipOn");

        Assert.Equal(opens, (bool)View["On"]);
        Assert.Equal(opens ? "" : "STR_FellowshipTeaser", Session["Teasers"]["Teaser"]["Desc"].ToString());
        if (opens)
            Assert.Equal("A4 A5 Short", Keys(View["List"]));
    }

    [Fact]
    public void AnAreaShowsItsPartyIconsByItsSizeIsClearAtItsEndTimeAndKeepsItsIconsOnceTheBlockDropsIt()
    {
        // An EndTime equal to the present already counts as clear, while one a day ahead is still
        // running. The party of four goes into the single Heroes list; the party of five is split
        // into two above and three below, leaving Heroes empty.
        Session["Fellowships"] = Json($$"""
            { "Area": { "A4": { "EndTime": {{Now}}, "Fellowships": { "H1": "H1", "H2": "H2", "H3": "H3", "H4": "H4" } },
                        "A5": { "EndTime": {{Now + 1}}, "Fellowships": { "H1": "H1", "H2": "H2", "H3": "H3", "H4": "H4", "H5": "H5" } } } }
            """);

        Run("FellowshipOn");

        var a4 = View["List"]["A4"];
        var a5 = View["List"]["A5"];
        Assert.Equal("H1 H2 H3 H4", Keys(a4["Heroes"]));
        Assert.Equal("Sprites/H3", a4["Heroes"]["H3"]["Icon"].ToString());
        Assert.True(a4["Clear"]);
        Assert.Equal("H1 H2|H3 H4 H5|", $"{Keys(a5["HeroesUpper"])}|{Keys(a5["HeroesLower"])}|{Keys(a5["Heroes"])}");
        Assert.True(a5["Sended"]);
        Assert.False(a5["Clear"]);

        // The new block has no entry for "A4". The row kept from before must lose its state in
        // place, yet still show the icons of its last party.
        Session["Fellowships"] = Json("""{ "Area": { "A5": { "EndTime": 1, "Fellowships": { "H1": "H1" } } } }""");
        Run("UpdateFellowshipInfo");

        Assert.False(a4["Sended"]);
        Assert.False(a4["EndTime"]);
        Assert.False(a4["Clear"]);
        Assert.Equal("H1 H2 H3 H4", Keys(a4["Heroes"]));
    }

    /// <summary>
    /// The step is the whole part of (today - 100) / 7, taken modulo the pool of 4, and index 2
    /// means step 1 counted from 0. Day 107 gives 1 and is shown, day 114 gives 2 and is hidden.
    /// The cycle lasts 28 days: day 134 gives 4, which wraps to 0, and day 135 gives 5, which wraps
    /// to 1 and is shown again.
    /// </summary>
    [Theory]
    [InlineData(106, false)]
    [InlineData(107, true)]
    [InlineData(113, true)]
    [InlineData(114, false)]
    [InlineData(134, false)]
    [InlineData(135, true)]
    [InlineData(141, true)]
    public void ARotatingRowShowsOnTheDaysOfItsStep(double today, bool shown) =>
        Assert.Equal(shown, FellowshipRewardRows.InRotation(Json("""{ "RotationCheck": "True", "RotationStartTime": 100, "RotationPeriod": 7, "RotationPoolSize": 4, "RotationIndex": 2 }"""), today));

    [Fact]
    public void AnAreasRewardListHoldsItsRowsOfTodayAndABoxShowsItsStepsDatesAndContents()
    {
        Run("FellowshipOn");

        Run("FellowshipRewardListOn", View["List"]["A4"]);

        // Day 110 is in step 1 (107 to 113): the rotating row shows; row 3 lies outside [1, 2].
        Assert.Equal("1 2", Keys(View["Rewards"]["List"]));

        Run("FellowshipBoxInformationOn", View["Rewards"]["List"]["1"]);

        var info = View["BoxInformation"];
        // The step starts at 100 + 7 × 1 = 107, and the end date is its last day, not the first
        // day after it.
        Assert.Equal("107 113", $"{info["StartDate"]} {info["EndDate"]}");
        Assert.Equal("1 2", Keys(info["List"]));
    }

    /// <summary>
    /// Opens an area's stage under the named rule set. The set must be written before the windows
    /// open, and the list must be built before the stage, which takes its row from it.
    /// </summary>
    private static void Stage(string area, string limits)
    {
        Session["Fellowships"]["Limits"][area] = limits;
        Run("FellowshipOn");
        Run("FellowshipStageOn", View["List"][area]);
    }

    /// <summary>
    /// Works as a toggle: selecting a hero who is already in the party takes that hero out.
    /// </summary>
    private static void Select(string hero) => Run("SelectFellowshipHero", View["Stage"]["Heroes"][hero]);

    [Fact]
    public void ARuleIsAchievedAtItsRequiredCountAndTheJackpotIsTheSumOfTheMetRules()
    {
        Stage("A4", "Pair");
        var duo = View["Stage"]["Limits"]["Duo"];
        var solo = View["Stage"]["Limits"]["Solo"];
        Assert.Equal("2 5 1", $"{duo["RequireCount"]} {duo["BaseRate"]} {duo["Index"]}");

        Select("H1");
        // "H1" is one of the two heroes that "Duo" asks for, so the rule counts 1 of 2 and adds
        // nothing yet.
        Assert.Equal("1 False 0", $"{duo["CurrentCount"]} {(bool)duo["Achieved"]} {View["Stage"]["JackpotRate"]}");

        Select("H3");
        Assert.True(duo["Achieved"]);
        Assert.True(solo["Achieved"]);
        // "H3" completes "Duo" and meets "Solo" at the same time: 5 + 7 = 12.
        Assert.Equal(12, View["Stage"]["JackpotRate"].GetInt());
        Assert.Equal("H1 H3", Keys(duo["Heroes"]));

        // Takes "H1" out again. "Duo" falls back to 1 of 2, while "Solo" needs only "H3" and keeps
        // its 7.
        Select("H1");
        Assert.False(duo["Achieved"]);
        Assert.Equal(7, View["Stage"]["JackpotRate"].GetInt());
        Assert.Equal(1, View["Stage"]["HeroCount"].GetInt());
    }

    [Fact]
    public void AFullPartyTakesNoOneMoreButLetsAMemberGoAndTheShortAreaUsesItsShortCounts()
    {
        Stage("Short", "Pair");
        // "Short" takes two heroes and reads ShortRequireCount, so the counts are 1 and 3 where
        // "A4" would show 2 and 1.
        Assert.Equal("1 3", $"{View["Stage"]["Limits"]["Duo"]["RequireCount"]} {View["Stage"]["Limits"]["Solo"]["RequireCount"]}");
        Select("H1");
        Select("H2");

        // The party of two is full, so this selection is ignored without changing who is in it.
        Select("H3");
        Assert.Equal("H1 H2", Keys(View["Fellowships"]));

        Select("H2");
        Assert.Equal("H1", Keys(View["Fellowships"]));
        Assert.False(View["Stage"]["Heroes"]["H2"]["Selected"]);
    }

    /// <summary>
    /// The order is a hero's place by grade among those at home, so "H1", "H3", "H4" and "H5" hold
    /// places 0 to 3. "H2" is away, takes no place and gets 999. "H3" is named by a rule, which
    /// moves it from place 1 to 1 - 1000 = -999, to the front.
    /// </summary>
    [Fact]
    public void HeroesSortByGradeWithRuleHeroesFirstAndBusyOnesLast()
    {
        Session["Fellowships"]["Area"]["A5"]["Fellowships"]["H2"] = "H2";
        Stage("A4", "One");

        var heroes = View["Stage"]["Heroes"];
        Assert.False(heroes["Tap"]);
        // Grades 1, 2 (away), 3 (named by the rule, not deployed), 4, 5.
        Assert.Equal("0 999 -999 2 3", string.Join(" ", new[] { "H1", "H2", "H3", "H4", "H5" }.Select(h => heroes[h]["Order"].ToString())));
        Assert.True(heroes["H3"]["RecommendHero"]);
        Assert.True(heroes["H2"]["Sended"]);
        // The experience needed starts at 10 and doubles by grade: 10 × 2 = 20 for grade 2 and 10
        // × 2 × 2 = 40 for grade 3. Grade 1 needs none.
        Assert.Equal("0 20 40", $"{heroes["H1"]["MaxExp"]} {heroes["H2"]["MaxExp"]} {heroes["H3"]["MaxExp"]}");

        // Once deployed, "H3" still comes before "H1" at 0, but its lead shrinks from 1000 to 200,
        // behind heroes a rule names who are free.
        Player["Modes"]["NormalGame"]["Preset1"]["Holdings"]["1"] = "H3";
        Stage("A4", "Two");
        Assert.Equal(1 - 200, View["Stage"]["Heroes"]["H3"]["Order"].GetInt());
        Assert.True(View["Stage"]["Heroes"]["H3"]["Deployed"]);
    }

    [Fact]
    public void SendingDeployedHeroesAsksFirstNamingThemAndAnEmptyMapNamesNoOne()
    {
        // The deployed heroes are looked up through the mode's current SubMode, so it has to name
        // the preset that the holdings are written to.
        Player["Modes"]["NormalGame"]["SubMode"] = "Preset1";
        Player["Modes"]["NormalGame"]["Preset1"]["Holdings"]["1"] = "H1";
        Player["Modes"]["NormalGame"]["Preset1"]["Holdings"]["2"] = "H3";
        Stage("Short", "Pair");
        // Two heroes fill the "Short" area, so the send gets past the party check and reaches the
        // confirmation.
        Select("H1");
        Select("H3");

        Run("SendFellowship");

        Assert.Equal("<STR:STR_Hero_H1>, <STR:STR_Hero_H3>", View["Stage"]["Deployed"]["Heroes"].ToString());
        Assert.Equal("H1=H1 H3=H3", string.Join(" ", View["Stage"]["Deployed"]["HeroesEntity"].Select(h => $"{h.ID}={h}")));

        Run("FellowshipDeployedOn", KVEntity.Empty);
        Assert.Equal("", View["Stage"]["Deployed"]["Heroes"].ToString());
    }

    [Fact]
    public void ASendIsRefusedWithoutAFullPartyAndSilentlyWhileTheAreasLastExpeditionWaitsUncollected()
    {
        Stage("A4", "Pair");
        Select("H1");

        Run("SendFellowship");
        Assert.Equal("STR_Fellowship_NeedMoreMember", Session["Error"].ToString());

        // The error is cleared first, since otherwise the old message would hide whether the
        // second send was silent.
        Session["Error"] = false;
        // The expedition ended 0.1 day ago and has not been collected. The party is still three
        // short, so the missing error also shows that this refusal comes before the party check.
        Session["Fellowships"]["Area"]["A4"]["EndTime"] = Now - 0.1;
        Run("SendFellowship");
        Assert.False(Session["Error"]);
    }

    [Fact]
    public void TheCollectsResultShowsEachHeroesExperienceTheBoxAndTheBonusIcons()
    {
        Session["Fellowships"]["Heroes"]["H3"] = 15;
        Session["Fellowships"]["Heroes"]["H1"] = 0;
        var reply = Json("""
            { "Target": "A4", "Heroes": { "0": "H3", "1": "H1" }, "RewardHeroes": {}, "FellowshipRewardBonus": { "HotTime": "True", "Clan": "True" },
              "Rewards": { "1": { "Type": "Coin", "RewardDetail": "Gem", "Value": 5 } },
              "Fellowships": { "Heroes": { "H3": 15, "H1": 0 } } }
            """);

        FellowshipResultCommands.OnReceiveFellowshipReward(reply);

        var result = Session["Result"]["Fellowship"];
        Assert.Equal("15 40 False", $"{result["Heroes"]["H3"]["Exp"]} {result["Heroes"]["H3"]["MaxExp"]} {(bool)result["Heroes"]["H3"]["Get"]}");
        // "H1" is not among the RewardHeroes, yet counts as having got its reward, because a grade
        // 1 hero needs 0 experience.
        Assert.Equal("0 True", $"{result["Heroes"]["H1"]["MaxExp"]} {(bool)result["Heroes"]["H1"]["Get"]}");
        Assert.Equal("Sprites/H3_Full", result["Heroes"]["H3"]["Icon"].ToString());
        Assert.Equal("STR_A4 STR_Box4 Sprites/Box4", $"{result["Area"]["Name"]} {result["ClearReward"]["Name"]} {result["ClearReward"]["Image"]}");
        var bonus = Session["Result"]["RewardContext"]["1"]["Bonus"];
        Assert.Equal(FellowshipResultCommands.HotTimeIcon, bonus["HotTime"]["Icon"].ToString());
        // A bonus of this kind has its entry but no icon, unlike HotTime.
        Assert.False(bonus["Clan"]["Icon"]);

        reply["RewardHeroes"]["H3"] = "H3";
        FellowshipResultCommands.OnReceiveFellowshipReward(reply);
        // Now that "H3" is rewarded, the 15 is what was left after the 40 was used up, so the
        // popup shows 15 + 40 = 55 to let the bar pass its end.
        Assert.Equal("55 True", $"{result["Heroes"]["H3"]["Exp"]} {(bool)result["Heroes"]["H3"]["Get"]}");
    }

    [Fact]
    public void ClosingTheResultWithoutOpeningTheBoxAppliesWhatTheServerGranted()
    {
        Session["Result"]["RewardContext"] = Json("""{ "1": { "Type": "Coin", "RewardDetail": "Gem", "Value": 5 }, "2": { "Type": "Coin", "RewardDetail": "RelicStone", "Value": 7 } }""");

        Run("FellowshipResultOff");

        Assert.False(Session["Result"]);
        Assert.Equal("5 7", $"{Player["Gem"]} {Player["RelicStone"]}");
        // The first close removed the result, so closing again finds nothing to grant and the
        // amounts stay the same.
        Run("FellowshipResultOff");
        Assert.Equal("5 7", $"{Player["Gem"]} {Player["RelicStone"]}");
    }

    [Fact]
    public void ARerollReplyEmptiesThePartyAndRebuildsTheRulesWithNoRerollLeft()
    {
        Session["Fellowships"]["Rerollable"]["A4"] = true;
        Stage("A4", "Pair");
        Assert.True(View["Stage"]["Rerollable"]);
        // A member is chosen first, so that the empty party after the reply is the reply's doing.
        Select("H1");

        FellowshipResultCommands.OnReceiveRerollFellowshipLimit(Json("""{ "Target": "A4", "Limit": "One" }"""));

        Assert.False(View["Fellowships"]);
        Assert.False(View["Stage"]["Rerollable"]);
        // The rules of "Pair" must be gone and not merely joined by the one rule of "One".
        Assert.Equal("Third", Keys(View["Stage"]["Limits"]));
        // The new set is also kept in the player's block, where it outlives the view.
        Assert.Equal("One", Player["Fellowships"]["Limits"]["A4"].ToString());
    }
}
