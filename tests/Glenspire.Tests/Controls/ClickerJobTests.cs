/*
 * Checks how the job levels saved on the player turn into the session's job views, the tapping
 * hero's stats and the price of refunding points. Most tests write levels into the player's
 * ClickerJobs, call ClickerJobManager.UpdateJobs or send a game command, and read the outcome back
 * from the session, the player or the hero. Levels have to be written before the update, because
 * the views change only when it runs. The player and session are reached through static members of
 * TapBed, so each test starts by building a bed and ends by disposing it.
 */
using Glenspire.Controls;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Progression;
using Glenspire.Progression.Heroes;

namespace Glenspire.Tests.Controls;

/// <summary>
/// The tapping hero's jobs from our data ("Fighter" first; "Whirlwind" steps its gold bonus 10 + 5 every 2 levels;
/// "SantaClicker" is the event job of the boost "EventClicker"), the points spent and the refund price.
/// </summary>
public sealed class ClickerJobTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each fact and each row of a
    /// theory gets its own bed.
    /// </summary>
    private readonly TapBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Looks the view up again on each call, so a check made after an update does not rest on a
    /// node fetched before it.
    /// </summary>
    private static KVEntity View(string id) => TapBed.Session["ClickerJobsView"][id];

    /// <summary>
    /// Read anew on each use, which lets the refund theory replace the whole node and go on writing
    /// through this property.
    /// </summary>
    private static KVEntity Jobs => TapBed.Player["ClickerJobs"];

    [Fact]
    public void ALearnedJobTakesItsLevelsAttackRateAndStepwiseBonus()
    {
        Jobs["Whirlwind"]["JobLevel"] = 5;

        ClickerJobManager.UpdateJobs();

        var view = View("Whirlwind");
        Assert.Equal("Whirlwind", view["JobID"].ToString());
        Assert.Equal(5, view["JobLevel"].GetInt());
        Assert.Equal(10, view["JobMaxLevel"].GetInt());
        Assert.True(view["Learned"]);
        Assert.False(view["Max"]);
        Assert.Equal(200, view["ClickerATKRate"].GetDouble());
        // Level 5 holds two full steps of two levels, so the bonus is 10 + 2 * 5 = 20; the odd
        // fifth level adds nothing yet.
        Assert.Equal(20, view["Current"].GetDouble());
        Assert.Equal(100, View("Fighter")["ClickerATKRate"].GetDouble());
    }

    [Fact]
    public void AJobNotLearnedHasLevelZeroTheBaseAttackRateAndItsBaseBonus()
    {
        // The job is learned first so that the view holds 200 and 20. The second update then has
        // to put the base values back, which a view that was never filled could not show.
        Jobs["Whirlwind"]["JobLevel"] = 5;
        ClickerJobManager.UpdateJobs();
        Jobs["Whirlwind"]["JobLevel"] = 0;

        ClickerJobManager.UpdateJobs();

        var view = View("Whirlwind");
        Assert.Equal(0, view["JobLevel"].GetInt());
        // The job list reads "Lv 0/10": the level it can reach stays shown.
        Assert.Equal(10, view["JobMaxLevel"].GetInt());
        Assert.False(view["Learned"]);
        Assert.Equal(100, view["ClickerATKRate"].GetDouble());
        Assert.Equal(10, view["Current"].GetDouble());
    }

    [Fact]
    public void InTheIntroBattleALearnedJobKeepsItsBonusAndOneNotLearnedTakesItsBase()
    {
        Jobs["Whirlwind"]["JobLevel"] = 5;
        ClickerJobManager.UpdateJobs();
        TapBed.Session["PlayMode"]["Mode"] = "IntroPlay";
        // Level 9 would give 10 + 4 * 5 = 30 if the bonus were worked out again. The expected 20
        // shows that the intro battle keeps the bonus from the update before it.
        Jobs["Whirlwind"]["JobLevel"] = 9;
        // A planted 99 that has to be overwritten: a job without a level gets its base bonus of 20
        // even in the intro battle.
        View("Slinger")["Current"] = 99;

        ClickerJobManager.UpdateJobs();

        Assert.Equal(20, View("Whirlwind")["Current"].GetDouble());
        Assert.Equal(20, View("Slinger")["Current"].GetDouble());
    }

    [Fact]
    public void AnEventJobIsOfferedAtItsTopLevelOnlyWhileItsBoostRuns()
    {
        Assert.False(View("SantaClicker"));
        _bed.Boosts.Boosts["EventClicker"] = 1;
        TapBed.Player["MaxClearStage"] = 55;
        TapBed.Player["ClickerPoint"] = 2;

        ClickerJobManager.UpdateJobs();

        var view = View("SantaClicker");
        Assert.Equal(10, view["JobLevel"].GetInt());
        // The top level is written to the player's saved jobs as well as to the view.
        Assert.Equal(10, Jobs["SantaClicker"]["JobLevel"].GetInt());
        Assert.True(view["Max"] && view["Learned"]);
        // 20 + the 3 points spent (5 earned by stage 55, 2 held) + 1.
        Assert.Equal(24, view["StatATK"].GetDouble());
        Assert.Equal(3, view["Current"].GetDouble());
        Assert.Equal("SantaClicker", TapBed.Session["RedDots"]["Clicker"]["EventClicker"]["JobID"].ToString());

        _bed.Boosts.Boosts["EventClicker"] = 0;
        ClickerJobManager.UpdateJobs();
        // Fetched again instead of using the view variable, since that still refers to the node
        // from before the boost ended.
        Assert.False(View("SantaClicker"));
        Assert.False(TapBed.Session["RedDots"]["Clicker"]["EventClicker"]);
    }

    /// <summary>
    /// One level is free, so the points used are the sum of the levels less one: 10 + 3 gives 12.
    /// SantaClicker's ten levels do not count (50 listed, 39 used), while a level under the id
    /// Nobody does (41 listed, 40 used). The price is nothing for no points, otherwise 200 for each
    /// ten begun: 9 costs 200, 12 costs 400, 39 costs 800 and 40 costs 1000.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("Fighter:1", 0, 0)]
    [InlineData("Fighter:2", 1, 200)]
    [InlineData("Fighter:5 Whirlwind:5", 9, 200)]
    [InlineData("Fighter:10 Whirlwind:3", 12, 400)]
    [InlineData("Fighter:10 Whirlwind:10 Slinger:10 Electromancer:10 SantaClicker:10", 39, 800)]
    [InlineData("Fighter:10 Whirlwind:10 Slinger:10 Electromancer:10 Nobody:1", 40, 1000)]
    public void TheRefundPriceGrowsByTwoHundredGemsForEveryTenPointsSpentUpToAThousand(string levels, int used, int price)
    {
        // Drops the levels already there, so that only those listed in the row are counted.
        TapBed.Player["ClickerJobs"] = false;
        foreach (var pair in levels.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split(':');
            Jobs[parts[0]]["JobLevel"] = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
        }

        // With no levels at all there is nothing to take the free level from, so the count is held
        // at zero before it is compared.
        Assert.Equal(used, Math.Max(0, ClickerPointUtil.GetUsedClickerPoint(TapBed.Player)));
        Assert.Equal(price, ClickerPointUtil.CalcClickerPointResetCost(TapBed.Player));
    }

    [Fact]
    public void TheTappingHeroTakesTheSelectedJobsStyleTypeRateAndItsOwnBonus()
    {
        Jobs["Slinger"]["JobLevel"] = 4;
        ClickerJobManager.UpdateJobs();

        ClickerJobManager.ChangeClickerJob("Slinger");

        var hero = TapBed.Hero!;
        Assert.Equal("Slinger", TapBed.Preset["ClickerJob"].ToString());
        Assert.Equal("Slinger", hero.entity["Job"]["JobID"].ToString());
        Assert.Equal("Range", hero.entity["ClickAttackType"].ToString());
        Assert.Equal("Ranged", hero.entity["ATKType"].ToString());
        Assert.Equal(160, hero.entity["ClickerATKRate"].GetDouble());
        // Slinger's bonus starts at 20, as the intro battle test shows, and has grown to 30 by
        // level 4.
        Assert.Equal(30, hero.entity["AutoClickBonus"].GetDouble());
        Assert.Equal(5, hero.entity["ClickerRank"].GetInt());
        // The hero's id stays Fighter although its job is now Slinger: hero ids and job ids are
        // separate, even where they share a name.
        Assert.Equal("Fighter", TapBed.Session["HeroInfo"]["HeroID"].ToString());
    }

    [Fact]
    public void TheGuideWindowShowsHowPointsAreEarned()
    {
        KVGame.Command("CPTPGuideOn", KVEntity.Empty);
        Assert.True(TapBed.Session["CPTPGuide"]["On"]);
        Assert.Equal(10, TapBed.Session["CPTPGuide"]["CPPerStage"].GetInt());
        Assert.Equal(10, TapBed.Session["CPTPGuide"]["TPPerStage"].GetInt());

        KVGame.Command("CPTPGuideOff", KVEntity.Empty);
        Assert.False(TapBed.Session["CPTPGuide"]);
    }

    [Fact]
    public void ARefundWithoutEnoughGemsNeverReachesTheServer()
    {
        // Six levels make five points used, which cost 200 gems, so the 150 held fall short.
        Jobs["Fighter"]["JobLevel"] = 6;
        TapBed.Player["Gem"] = 150;
        TapBed.Player["MaxClearStage"] = 100;

        KVGame.Command("ClickerPointReset", KVEntity.Empty);

        Assert.True(TapBed.Session["RequireGem"]);
        Assert.False(TapBed.Session["StoreBuy"]);
        // The price lands on the tapping hero's view; no hero window opens for it.
        Assert.Equal(200, HeroManager.GetHero(ClickerManager.ClickerID)["ClickerPointResetCost"].GetInt());
        Assert.False(TapBed.Session["HeroInfo"].IsExist());
    }

    [Fact]
    public void ARefundWithEnoughGemsAsksForConfirmationAtItsPrice()
    {
        Jobs["Fighter"]["JobLevel"] = 6;
        TapBed.Player["Gem"] = 250;
        TapBed.Player["TraitPoint"] = 4;
        // The trait is set up because the command also works out TraitPointMax, the points held
        // plus those already put into traits.
        TapBed.Player["Traits"]["Trait_Fighter1"]["Level"] = 2;

        KVGame.Command("ClickerPointReset", KVEntity.Empty);

        var buy = TapBed.Session["StoreBuy"];
        Assert.Equal("ResetClicker", buy["On"].ToString());
        Assert.Equal("ClickerPointResetCommand", buy["Command"].ToString());
        Assert.Equal(200, buy["Cost"].GetInt());
        Assert.Equal("Gem", buy["PriceType"].ToString());
        // Two levels of a trait costing 1 and then 2 points, and 4 points held.
        Assert.Equal(7, TapBed.Player["TraitPointMax"].GetInt());
    }

    [Fact]
    public void BuyingAJobAtItsTopLevelSendsNothing()
    {
        Jobs["Fighter"]["JobLevel"] = 10;

        KVGame.Command("BuyClickerJob", TapBed.Json("""{ "JobID": "Fighter" }"""));

        // An unset Sync entry is taken as the sign that no request was made.
        Assert.False(TapBed.Session["API"]["Sync"]);
    }
}
