/*
 * Checks the trait rules on a headless game with a small data set: TraitUtil computes prices and
 * points, and TraitManager turns the stored levels into views, boosts and skill levels. A test
 * changes levels or points under Player, calls UpdateTraits, and reads the results from
 * ClickerJobsView, the red dots, the skills or GlobalBuff. Nothing is recomputed on a write, so
 * the update call between changing and reading is essential. The constructor puts the traits at
 * level 0 and both jobs at level 1, and tests change only what they need.
 */
using Glenspire.Battle.Stats;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Items;
using Glenspire.Progression.Boosts;
using Glenspire.Shell;
using Glenspire.Testing;

namespace Glenspire.Tests.Items;

/// <summary>
/// The trait rules and views on a small tree: prices (linear and from a cost table), points by stage, the reset
/// price, the views' values and texts, the locks and the red dot, and the effects as boosts, skill levels, the fever
/// bonus and event traits.
/// </summary>
public sealed class TraitRulesTests : IDisposable
{
    /// <summary>
    /// With CostRate, the price at level n is BaseCost + n × CostRate; Trait_Table reads its row n
    /// of TraitTableCost instead. The bonus at level n is BaseBonus + (n − 1) × BonusRate.
    /// Trait_Locked and Trait_Needs differ in JobLevel, which separates the two locks.
    /// </summary>
    private const string Data = """
        {
          "GlobalVariable": { "TPPerStage": 100, "TraitResetBaseCost": 100, "TraitResetIncCost": 50 },
          "PlayMode": { "NormalGame": { "Mode": "NormalGame", "UseTrait": "True" } },
          "Traits": {
            "Trait_Atk": { "Job": "Fighter", "MaxLevel": 5, "BaseBonus": 10, "BonusRate": 5, "Bonus": "ATKRate", "BaseCost": 10, "CostRate": 5, "Name": "STR_Atk", "Description": "STR_Atk_Desc" },
            "Trait_Fever": { "Job": "Fighter", "MaxLevel": 5, "BaseBonus": 20, "BonusRate": 10, "Bonus": "FeverATKRate", "BaseCost": 1, "CostRate": 0, "Name": "STR_Fever" },
            "Trait_Skill": { "Job": "Fighter", "MaxLevel": 5, "BaseBonus": 2, "BonusRate": 1, "Bonus": "Skill2", "BaseCost": 1, "CostRate": 1, "Name": "STR_Skill" },
            "Trait_Table": { "Job": "Mage", "JobLevel": 1, "MaxLevel": 4, "BaseBonus": 1, "BonusRate": 1, "Bonus": "GoldBonus", "LogScaleTrait": "True", "UseCostTable": "True", "BaseCost": 1, "CostRate": 1, "Name": "STR_Table" },
            "Trait_Locked": { "Job": "Mage", "JobLevel": 3, "RequireTrait": "Trait_Table", "MaxLevel": 4, "BaseBonus": 1, "BonusRate": 1, "Bonus": "GoldBonus", "BaseCost": 1, "Name": "STR_Locked" },
            "Trait_Needs": { "Job": "Mage", "JobLevel": 1, "RequireTrait": "Trait_Table", "MaxLevel": 4, "BaseBonus": 1, "BonusRate": 1, "Bonus": "GoldBonus", "BaseCost": 1, "Name": "STR_Needs" },
            "Trait_Event": { "Job": "Fighter", "MaxLevel": 3, "BaseBonus": 5, "BonusRate": 5, "Bonus": "ATKRate", "BaseCost": 3, "CostRate": 3, "HotTimeBuff": "EventClicker", "Name": "STR_Event" }
          },
          "TraitTableCost": { "0": { "Cost": 2 }, "1": { "Cost": 7 }, "2": { "Cost": 30 }, "3": { "Cost": 40 } }
        }
        """;

    /// <summary>
    /// InlineData here is the class that serves the JSON to the loader, not the xUnit attribute of
    /// the same short name. The managers are not stepped, so a boost that was told to end can still
    /// be found with its mark.
    /// </summary>
    private readonly HeadlessGame _game = new(new GameBootOptions
    {
        Data = new InlineData(Data),
        Game = new PZGame(),
        Managers = [new GlobalBuffManager()],
        StepManagers = false,
    }, 0.1f);

    /// <summary>
    /// The NormalGame mode has UseTrait set. Job level 1 satisfies Trait_Needs but not
    /// Trait_Locked, which asks for 3.
    /// </summary>
    public TraitRulesTests()
    {
        Session["PlayMode"]["Mode"] = "NormalGame";
        foreach (var id in new[] { "Trait_Atk", "Trait_Fever", "Trait_Skill", "Trait_Table", "Trait_Locked", "Trait_Needs", "Trait_Event" })
            Player["Traits"][id]["Level"] = 0;
        Player["ClickerJobs"]["Fighter"]["JobLevel"] = 1;
        Player["ClickerJobs"]["Mage"]["JobLevel"] = 1;
        Session["ClickerJobsView"]["Fighter"]["Order"] = 1;
        Session["ClickerJobsView"]["Mage"]["Order"] = 2;
    }

    public void Dispose() => _game.Dispose();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    /// <summary>
    /// Looks the view up on each call, so it reflects the latest UpdateTraits.
    /// </summary>
    private static KVEntity View(string job, string id) => Session["ClickerJobsView"][job]["Traits"][id];

    [Fact]
    public void ALinearTraitAtLevelThreeHoldsFortyFivePointsAndShowsItsNextPrice()
    {
        Player["Traits"]["Trait_Atk"]["Level"] = 3;

        TraitManager.UpdateTraits();

        // Levels 0 to 2 were bought for 10 + 15 + 20 = 45.
        Assert.Equal(45, TraitUtil.CalcTraitAccumCost(Player["Traits"]["Trait_Atk"]));
        var view = View("Fighter", "Trait_Atk");
        // The next level costs 10 + 3 × 5 = 25. The bonus is 10 + 2 × 5 = 20 now and 25 after it.
        Assert.Equal("25 3 20 25", $"{view["Cost"]} {view["Level"]} {view["Current"]} {view["Next"]}");
        Assert.Equal("STR_Atk_Desc 20", $"{view["Desc"]["Current"]["Description"]} {view["Desc"]["Current"]["Bonus"]}");
        Assert.Equal(20, GlobalBuff.Current.GetBuffs("ATKRate")["Trait_Atk"]["Bonus"].GetDouble());
    }

    /// <summary>
    /// One point per 100 stages, rounded down, so 250 gives 2 and 99 gives none.
    /// </summary>
    [Theory]
    [InlineData(250, 2)]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    public void TraitPointsFollowTheStage(int stage, int points) => Assert.Equal(points, TraitUtil.GetTraitPointByStage(stage));

    [Fact]
    public void ACostTableTraitIsPricedAndCountedFromItsTable()
    {
        // A bare entity outside the player's data, given only a job. Its price of 2 is row 0 of
        // the table.
        var fresh = Session["Probe"]["Trait_Table"];
        fresh["Job"] = "Mage";
        Assert.Equal(2, TraitUtil.GetTraitCost(fresh));
        // A view without a level gets level 0 written into it.
        Assert.True(fresh.IsExistChild("Level"));

        Player["Traits"]["Trait_Table"]["Level"] = 3;
        // The first three table rows are the points already spent, and row 3 with its 40 is the
        // price of the next level.
        Assert.Equal(2 + 7 + 30, TraitUtil.CalcTraitAccumCost(Player["Traits"]["Trait_Table"]));
        Assert.Equal(40, TraitUtil.GetTraitCost(Player["Traits"]["Trait_Table"]));
    }

    [Fact]
    public void TheResetPriceGrowsWithTheLogarithmOfTheSpentPointsAndEventTraitsCountNothing()
    {
        // With nothing spent the price is 0 and not the base cost of 100.
        Assert.Equal(0, TraitUtil.CalcResetTraitCost(Player));
        // 8 points: the skill trait at level 2 (1 + 2) and the fever trait at 5 (5 × 1).
        Player["Traits"]["Trait_Skill"]["Level"] = 2;
        Player["Traits"]["Trait_Fever"]["Level"] = 5;
        Player["Traits"]["Trait_Event"]["Level"] = 3;

        Assert.Equal(8, TraitUtil.CalcUsedTraitPoint(Player));
        Assert.Equal(8, TraitUtil.GetResetTraitsPoint(Player));
        // The base-2 logarithm of 8 is 3, so the price is 3 × 50 + 100 = 250. The event trait's 3
        // + 6 + 9 = 18 points are left out; counting them would change all three results.
        Assert.Equal(3 * 50 + 100, TraitUtil.CalcResetTraitCost(Player));
    }

    [Fact]
    public void ALevelZeroTraitIsNotLearnedAndATopLevelOneSaysSoAndNeverBecomesUpgradable()
    {
        // Plenty of points, so the missing Upgradable mark on the skill trait can only come from
        // its top level.
        Player["TraitPoint"] = 1000;
        Player["Traits"]["Trait_Skill"]["Level"] = 5;

        TraitManager.UpdateTraits();

        var atk = View("Fighter", "Trait_Atk");
        // At level 0 both Current and Next show 10, the bonus of level 1, and the text says that
        // the trait is not learned.
        Assert.Equal("STR_Trait_NotLearned 10 10", $"{atk["Desc"]["Current"]["Description"]} {atk["Current"]} {atk["Next"]}");
        Assert.False(GlobalBuff.Current.GetBuffs("ATKRate")["Trait_Atk"]);
        var top = View("Fighter", "Trait_Skill");
        Assert.True(top["Max"]);
        Assert.Equal("STR_MaxLevelDesc", top["Desc"]["Next"]["Description"].ToString());
        Assert.False(top["Upgradable"]);
        Assert.Equal(5, Player["Skills"]["Skill2"]["Level"].GetInt());
    }

    [Fact]
    public void TheJobLockComesBeforeTheTraitLock()
    {
        TraitManager.UpdateTraits();

        // Trait_Locked fails both conditions, the job level and the required trait, and the job's
        // text wins. Trait_Needs fails only the second.
        Assert.Equal("STR_Trait_JobLevel", View("Mage", "Trait_Locked")["LockText"].ToString());
        Assert.Equal("STR_Trait_RequireTrait", View("Mage", "Trait_Needs")["LockText"].ToString());
        Assert.Equal("STR_Table", View("Mage", "Trait_Needs")["RequireTraitName"].ToString());

        // Learning Trait_Table removes the lock on Trait_Needs. It also makes Mage the only job
        // with a learned trait, and BG2 is set for that job alone.
        Player["Traits"]["Trait_Table"]["Level"] = 1;
        TraitManager.UpdateTraits();
        Assert.False(View("Mage", "Trait_Needs")["LockText"]);
        Assert.True(Session["ClickerJobsView"]["Mage"]["BG2"]);
        Assert.False(Session["ClickerJobsView"]["Fighter"]["BG2"]);
    }

    [Fact]
    public void TheRedDotRisesOncePerLevel()
    {
        // One point pays for the fever trait and for the first level of the skill trait, which is
        // enough to raise the dot.
        Player["TraitPoint"] = 1;
        TraitManager.UpdateTraits();
        Assert.True(Session["RedDots"]["Clicker"]["Traits"]);
        // Upgradable holds the level at which the trait became affordable, not a plain flag, so 0
        // is a valid mark here.
        Assert.Equal(0, View("Fighter", "Trait_Fever")["Upgradable"].GetInt());

        // The trait tab shows it: seen at this level.
        Session["HeroInfo"]["HeroID"] = "Fighter";
        // The dot counts as seen when the hero info is on Fighter and its trait tab is selected.
        Session["Tabs"]["HeroInfo"] = "Trait";
        TraitManager.UpdateTraitsViewState();
        Assert.False(Session["RedDots"]["Clicker"]["Traits"]);
        // Closing the hero info must not bring the dot back, because this level has been seen.
        Session["HeroInfo"] = false;
        TraitManager.UpdateTraitsViewState();
        Assert.False(Session["RedDots"]["Clicker"]["Traits"]);

        // A new level, affordable again: the dot rises once more.
        Player["Traits"]["Trait_Fever"]["Level"] = 1;
        // The fever trait has a CostRate of 0, so its second level still costs the single point
        // available.
        TraitManager.UpdateTraits();
        Assert.True(Session["RedDots"]["Clicker"]["Traits"]);
        Assert.Equal(1, View("Fighter", "Trait_Fever")["Upgradable"].GetInt());
    }

    [Fact]
    public void TheFeverTraitIsAFeverBoostAndItsRemovalClearsTheRunningFever()
    {
        Player["Traits"]["Trait_Fever"]["Level"] = 2;
        TraitManager.UpdateTraits();
        var boost = GlobalBuff.Current.GetBuffs("FeverATKRate")["Trait_Fever"];
        // Level 2 gives 20 + 10 = 30. CheckActive names the play mode setting that the boost
        // depends on.
        Assert.Equal("30 UseTrait", $"{boost["Bonus"]} {boost["CheckActive"]}");
        // Gives the fever some state, so that its absence after the reset proves it was cleared.
        Session["ClickerFever"]["Gauge"] = 40;

        TraitManager.ResetTraits();

        Assert.False(Session["ClickerFever"]);
        // The boost manager ends it at its next tick.
        Assert.True(GlobalBuff.Current.GetBuffs("FeverATKRate")["Trait_Fever"]["End"]);
    }

    [Fact]
    public void AnEventTraitLivesOnlyWhileItsBoostRunsAndAResetLeavesIt()
    {
        Player["Traits"]["Trait_Event"]["Level"] = 2;
        TraitManager.UpdateTraits();
        // The level is stored, but without a running EventClicker boost the trait gets no view.
        Assert.False(View("Fighter", "Trait_Event"));

        Session[GlobalBuffManager.Boosts]["EventClicker"] = 1;
        TraitManager.UpdateTraits();
        Assert.Equal(2, View("Fighter", "Trait_Event")["Level"].GetInt());

        // The reset passes over the event trait, in line with its points not counting as spent.
        TraitManager.ResetTraits();
        Assert.Equal(2, Player["Traits"]["Trait_Event"]["Level"].GetInt());
    }

    [Fact]
    public void ASkillTraitSetsTheSkillLevelAndAtZeroClearsItsLastUse()
    {
        Player["Traits"]["Trait_Skill"]["Level"] = 3;
        TraitManager.UpdateTraits();
        // The skill takes the trait's level, 3, and not its bonus, which would be 2 + 2 × 1 = 4.
        Assert.Equal(3, Player["Skills"]["Skill2"]["Level"].GetInt());
        // Some earlier use has to be on record for the drop to level 0 to clear it.
        Player["Skills"]["Skill2"]["LastUseDate"] = 46000;

        Player["Traits"]["Trait_Skill"]["Level"] = 0;
        TraitManager.UpdateTraits();

        Assert.Equal(0, Player["Skills"]["Skill2"]["Level"].GetInt());
        Assert.False(Player["Skills"]["Skill2"]["LastUseDate"]);
    }

    [Fact]
    public void NoScreenCommandBuysATraitWithoutTheServer()
    {
        // Collects the command names that the running game registers, compared with case.
        var names = KVCommandTable.Of(_game.Runtime).Names.ToHashSet(StringComparer.Ordinal);

        Assert.Contains("TraitUpgrade", names);
        // Buying must go through TraitUpgrade; a command called UpgradeTrait would let a screen
        // reach the purchase directly.
        Assert.DoesNotContain("UpgradeTrait", names);
    }
}
