/*
 * Steps the game clock and checks how RewardManager plays reveals and when it runs the confirm. A
 * show keeps its progress in its own Session node: Duration is the time played, Phase the stage
 * reached, and AfterEffect marks that the result is out. Shows advance one at a time in the order
 * they were opened, and the confirm waits until none is open. The last tests cover the popup data
 * built for relics and gears, including the icon chosen for them.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Store.Rewards;
using static Glenspire.Tests.Store.Rewards.RewardBed;

namespace Glenspire.Tests.Store.Rewards;

public sealed class RewardManagerTests : IDisposable
{
    private readonly RewardBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>Steps until the show's "Duration" passes <paramref name="seconds"/> and gives its "Phase".</summary>
    private int PhaseAfter(string show, double seconds)
    {
        // Stops at the first tick past the mark, so calls on one show need rising marks; a mark
        // already passed returns the current phase at once.
        _bed.Until(() => Session[show]["Duration"].GetDouble() > seconds);
        return Session[show]["Phase"].GetInt();
    }

    [Fact]
    public void AConfirmRunsOnceOnTheTickAfterTheLastShowAndOnlyWithACommand()
    {
        // Without a command nothing runs and nothing is cleared, so the context is still there
        // after 20 steps.
        RewardManager.SetRewardConfirm(null, Json("""{ "Rewards": { "a": { "Type": "Coin" } } }"""));
        _bed.Game.Step(20);
        Assert.True(Session["RewardConfirm"]["RewardContext"]["Rewards"]["a"]);

        RewardCommands.Reward(Json("""{ "Type": "HireHero", "RewardDetail": "H04" }"""));
        RewardGrantCommands.ShowHeroReward();
        // Set while H04 is on screen, the confirm must wait: 20 steps pass without a purchase
        // popup, and GetGachaReward stays set meanwhile.
        RewardManager.SetRewardConfirm("StorePurchaseOn", Json("""{ "Rewards": { "a": { "Type": "Coin", "Name": "STR_Gem" } } }"""));
        _bed.Game.Step(20);
        Assert.False(Session["Purchase"].IsExist());
        Assert.True(Session["GetGachaReward"]);

        KVGame.Command("EndHeroReward", Session["HeroReward"]);
        // RewardConfirm is removed once its command has run, which leaves nothing to run again on
        // later ticks. RewardCount is 1 for the one entry in the context.
        _bed.Until(() => !Session["RewardConfirm"].IsExist());
        Assert.Equal(1, Session["Purchase"]["RewardCount"].GetInt());
        Assert.False(Session["GetGachaReward"].IsExist());
    }

    [Fact]
    public void OnlyTheFirstShowAdvancesTheNextStartsOnceItIsClosed()
    {
        RewardCommands.Reward(Json("""{ "Type": "HireHero", "RewardDetail": "H04" }"""));
        RewardCommands.Reward(Json("""{ "Type": "Gear", "Gears": { "a": { "GearID": "G1", "Value": 1 } } }"""));
        RewardGrantCommands.ShowHeroReward();
        RewardGrantCommands.ShowGearReward();
        // Both popups are open, but the hero came first, so the gear has no Phase yet and gets no
        // Duration either while it waits.
        Assert.Equal(1, Session["HeroReward"]["Phase"].GetInt());
        Assert.False(Session["GearReward"]["Phase"].IsExist());

        _bed.Game.Step(30);
        Assert.False(Session["GearReward"]["Duration"].IsExist());

        KVGame.Command("EndHeroReward", Session["HeroReward"]);
        _bed.Until(() => Session["GearReward"]["Phase"].GetInt() == 1);
        // The gear's time starts at its own turn; the 30 steps spent behind the hero aren't
        // counted.
        Assert.True(Session["GearReward"]["Duration"].GetDouble() < 0.2);
    }

    /// <summary>
    /// Both cases share one timeline: phase 2 past 0.3 seconds with no model, phase 3 past 1.7 with
    /// the model or the scrolls, and phase 6 with AfterEffect past 1.9. An owned hero gets
    /// ScrollModel and no UnitBind.
    /// </summary>
    [Theory]
    [InlineData(false, "UnitBind")]
    [InlineData(true, "ScrollModel")]
    public void AHeroRevealShowsTheModelOfANewHeroAndScrollsOfAnOwnedOne(bool owned, string shown)
    {
        if (owned)
            Hire(4);
        RewardCommands.Reward(Json("""{ "Type": "HireHero", "RewardDetail": "H04", "Value": 3 }"""));
        RewardGrantCommands.ShowHeroReward();
        var show = Session["HeroReward"];

        Assert.Equal(2, PhaseAfter("HeroReward", 0.3));
        Assert.False(show["UnitBind"].IsExist());
        Assert.Equal(3, PhaseAfter("HeroReward", 1.7));
        Assert.True(show[shown]);
        Assert.Equal(owned ? "" : "Models/H04", show["UnitBind"].ToString());
        Assert.False(show["AfterEffect"].IsExist());
        Assert.Equal(6, PhaseAfter("HeroReward", 1.9));
        Assert.True(show["AfterEffect"]);
    }

    [Fact]
    public void AHeroRevealWithATutorialHoldsItsResultUntilTwoPointNineSeconds()
    {
        RewardCommands.Reward(Json("""{ "Type": "HireHero", "RewardDetail": "H05" }"""));
        RewardGrantCommands.ShowHeroReward();
        // Setting this after the show has started still works, since the reveal reads it as it
        // plays. Without a tutorial phase 6 is reached by 1.9 seconds; here phase 3 still holds at
        // 2.0.
        Session["HeroReward"]["Tutorial"] = "FirstHero";

        Assert.Equal(3, PhaseAfter("HeroReward", 2.0));
        Assert.False(Session["HeroReward"]["AfterEffect"].IsExist());
        _bed.Until(() => Session["HeroReward"]["AfterEffect"]);
        Assert.InRange(Session["HeroReward"]["Duration"].GetDouble(), 2.9, 3.1);
    }

    [Fact]
    public void RunesAppearOneATickAndAHighTierRuneHoldsTheNextBack()
    {
        RewardCommands.Reward(Json("""{ "Type": "RuneBox", "Runes": { "0": { "RuneID": "R1" }, "1": { "RuneID": "R5" }, "2": { "RuneID": "R1" } } }"""));
        // The box's runes wait in DelayList until this command releases them into
        // RuneRewardsEffect.
        KVGame.Command("StorePurchaseOff", KVEntity.Empty);
        var list = Session["RuneRewardsEffect"]["List"];
        Assert.Equal(["0", "1", "2"], Keys(list));

        _bed.Until(() => list["1"]["On"]);
        Assert.InRange(Session["RuneRewardsEffect"]["Duration"].GetDouble(), 0.35, 0.5);
        Assert.True(list["0"]["On"]);
        // R5 appears at about 0.4 seconds and the rune after it at about 2.5, so the high tier
        // costs roughly two seconds. Names follow once the last rune is out, near 3.2.
        _bed.Until(() => list["2"]["On"]);
        Assert.InRange(Session["RuneRewardsEffect"]["Duration"].GetDouble(), 2.5, 2.65);
        Assert.False(list["0"]["ShowName"].IsExist());
        _bed.Until(() => list["2"]["ShowName"]);
        Assert.InRange(Session["RuneRewardsEffect"]["Duration"].GetDouble(), 3.15, 3.25);
        Assert.True(Session["RuneRewardsEffect"]["AfterEffect"]);
    }

    [Fact]
    public void TheRelicRevealBuildsItsPopupFromTheAppliedEntryAndShowsTheModelAfterItsOpening()
    {
        // A level makes Re1 owned, so New is absent. Exp 1 plus the granted 2 gives 3, which
        // reaches MaxExp and sets Upgradable.
        Player["Relics"]["Re1"]["Level"] = 1;
        Player["Relics"]["Re1"]["Exp"] = 1;
        RewardGrantCommands.GetReward(Json("""{ "Type": "Relic", "RewardDetail": "Re1", "Value": 2 }"""), null);
        var show = Session["RelicReward"];

        Assert.False(show["New"].IsExist());
        Assert.Equal(3, show["Exp"].GetInt());
        Assert.Equal(3, show["MaxExp"].GetInt());
        Assert.True(show["Upgradable"]);
        Assert.True(show["ShowExp"]);
        Assert.Equal("H01", show["HeroID"].ToString());
        // The marks sit close around the change: the first tick past 1.6 seconds is still in phase
        // 1, the first past 1.65 is in phase 2 and has the model.
        Assert.Equal(1, PhaseAfter("RelicReward", 1.6));
        Assert.False(show["UnitBind"].IsExist());
        Assert.Equal(2, PhaseAfter("RelicReward", 1.65));
        Assert.Equal("Models/Re1", show["UnitBind"].ToString());
        Assert.True(GameClock.IsPause("RelicReward"));

        KVGame.Command("EndRelicReward", show);
        Assert.False(GameClock.IsPaused);
    }

    [Theory]
    [InlineData("../../outside")]
    [InlineData("/etc/shadow")]
    [InlineData("C:\\Windows\\x")]
    public void RevealArtNamedOutsideTheAssetRootShowsThePlaceholder(string icon)
    {
        // Changes the icon in the loaded game data, where both Make methods look it up by ID. G2
        // is left alone and must keep its own icon, so the placeholder is shown to replace just
        // the outside paths.
        Glenspire.Framework.Boot.KVSystem.GetEntity("Gears", "G1")["Icon"] = icon;
        Glenspire.Framework.Boot.KVSystem.GetEntity("Relics", "Re1")["Icon"] = icon;

        Assert.Equal(Glenspire.Progression.Costumes.HeroAssets.PlaceholderIcon, RewardManager.MakeGearRewardInfo("G1", true, 1, 1)["Icon"].ToString());
        Assert.Equal(Glenspire.Progression.Costumes.HeroAssets.PlaceholderIcon, RewardManager.MakeRelicRewardInfo("Re1", true, 1, 1)["Icon"].ToString());
        Assert.Equal("Sprites/G2", RewardManager.MakeGearRewardInfo("G2", true, 1, 1)["Icon"].ToString());
    }
}
