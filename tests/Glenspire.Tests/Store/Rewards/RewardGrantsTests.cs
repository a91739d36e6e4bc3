/*
 * Runs grants from the reward list to the closing of the last popup. GetRewards applies the
 * entries, starts the reveals they queued and stores the confirm command with its context in
 * Session["RewardConfirm"]. An End command closes the current reveal and brings up the next
 * waiting row; once none is left, a later tick runs the confirm, seen here as Session["Purchase"].
 * An open popup holds a named pause on GameClock, so the tests check the popup and its pause
 * together.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Store.Rewards;
using static Glenspire.Tests.Store.Rewards.RewardBed;

namespace Glenspire.Tests.Store.Rewards;

/// <summary>Handing a grant over: the order entries are applied in, which reveals start, the confirm step and the result popup's pause.</summary>
public sealed class RewardGrantsTests : IDisposable
{
    private readonly RewardBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static KVEntity List(string json) => Json(json);

    [Fact]
    public void BoxesAreGrantedAfterEveryOtherEntryWhateverTheirPlaceInTheList()
    {
        // The single hire and the single gear come after their boxes in the list but are granted first: the hero and
        // the gear are new to them, and the boxes then find them owned.
        var rewards = List("""
            { "0": { "Type": "Coin", "RewardDetail": "Gem", "Value": 5 },
              "1": { "Type": "HeroBox", "Heroes": { "0": { "HeroID": "H03", "Value": 2 } } },
              "2": { "Type": "HireHero", "RewardDetail": "H03", "Value": 1 },
              "3": { "Type": "Rune", "RewardDetail": "R1", "Value": 1 },
              "4": { "Type": "GearBox", "Gears": { "0": { "GearID": "G1", "Value": 2 } } },
              "5": { "Type": "Gear", "Gears": { "0": { "GearID": "G1", "Value": 1 } } } }
            """);

        RewardGrantCommands.GetRewards(rewards, "StorePurchaseOn");

        Assert.Equal(5, Player["Gem"].GetInt());
        Assert.Equal(1, Player["Runes"]["R1"].GetInt());
        // Entry 2 is applied before the box in entry 1, so the single hire is the new one and the
        // box's H03 counts as owned. The gears in entries 5 and 4 follow the same rule.
        Assert.True(Session["HeroReward"]["New"]);
        Assert.False(Session["HeroRewards"]["DelayList"].First()["New"]);
        Assert.True(Session["GearReward"]["New"]);
        Assert.False(Session["GearRewards"]["DelayList"].First()["New"]);
        // Exp adds up over both entries: 1 from the single gear and 2 from the box.
        Assert.Equal(3, Player["Gears"]["G1"]["Exp"].GetInt());
        // The confirm context keeps the list in its own order, with the display keys granting filled in.
        Assert.Equal("Coin HeroBox HireHero Rune GearBox Gear", string.Join(" ", Session["RewardConfirm"]["RewardContext"]["Rewards"].Select(e => e["Type"].ToString())));
        Assert.Equal("STR_Rune_R1", Session["RewardConfirm"]["RewardContext"]["Rewards"]["3"]["Name"].ToString());
    }

    [Fact]
    public void TwoGearsStartOneRevealThatShowsThemInTurnAndTheConfirmRunsAfterTheLast()
    {
        var rewards = List("""
            { "0": { "Type": "Gear", "Gears": { "0": { "GearID": "G1", "Value": 1 } } },
              "1": { "Type": "Gear", "Gears": { "0": { "GearID": "G2", "Value": 1 } } } }
            """);

        RewardGrantCommands.GetRewards(rewards, "StorePurchaseOn");

        Assert.Equal("G1", Session["GearReward"]["GearID"].ToString());
        // G1 has left the list to be shown, so the one row still waiting is G2.
        Assert.Single(Keys(Session["GearRewards"]["List"]));
        Assert.True(GameClock.IsPause("GearReward"));
        // Steps the game until the reveal has played to its end. The close that follows brings up
        // G2 within the same command, with no step between.
        _bed.Until(() => Session["GearReward"]["AfterEffect"]);
        KVGame.Command("EndGearReward", Session["GearReward"]);
        Assert.Equal("G2", Session["GearReward"]["GearID"].ToString());
        Assert.False(Session["Purchase"].IsExist());

        _bed.Until(() => Session["GearReward"]["AfterEffect"]);
        KVGame.Command("EndGearReward", Session["GearReward"]);
        // Closing the last reveal doesn't run the confirm itself; that happens on a later tick, so
        // the test has to step the game.
        _bed.Until(() => Session["Purchase"]["On"]);

        Assert.False(Session["GearReward"].IsExist());
        Assert.False(GameClock.IsPause("GearReward"));
        Assert.Equal(2, Session["Purchase"]["RewardCount"].GetInt());
    }

    [Fact]
    public void AGearStoneAloneShowsNoRevealAndTakesNoPause()
    {
        var rewards = List("""{ "0": { "Type": "Gear", "Gears": { "GearStone": { "Value": 40 } } } }""");

        RewardGrantCommands.GetRewards(rewards, null);

        Assert.Equal(40, Player["GearStone"].GetInt());
        Assert.False(Session["GearReward"].IsExist());
        Assert.False(GameClock.IsPause("GearReward"));
        // The stone is credited to the player and its row leaves the list, so no later gear popup
        // finds it.
        Assert.Empty(Keys(Session["GearRewards"]["List"]));
    }

    [Fact]
    public void AGrantWithoutAConfirmCommandCancelsTheStepStillWaiting()
    {
        RewardGrantCommands.GetRewards(List("""{ "0": { "Type": "Gear", "Gears": { "0": { "GearID": "G1", "Value": 1 } } } }"""), "StorePurchaseOn");
        Assert.Equal("StorePurchaseOn", Session["RewardConfirm"]["Command"].ToString());

        // This grant arrives while G1 is still on screen. Its null command replaces
        // StorePurchaseOn, so closing the gear opens no purchase popup, even 30 steps later.
        RewardGrantCommands.GetRewards(List("""{ "0": { "Type": "Coin", "RewardDetail": "Gem", "Value": 1 } }"""), null);

        Assert.False(Session["RewardConfirm"]["Command"]);
        _bed.Until(() => Session["GearReward"]["AfterEffect"]);
        KVGame.Command("EndGearReward", Session["GearReward"]);
        _bed.Game.Step(30);
        Assert.False(Session["Purchase"].IsExist());
    }

    /// <summary>
    /// Within a list, a box's rows wait in DelayList. Granted alone, the box has its reveal started
    /// at once, without a StorePurchaseOff.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("MailBoxRewardConfirmOn")]
    public void ABoxGrantedAloneRevealsAtOnceAndKeepsOnlyTheCallersConfirm(string? confirm)
    {
        RewardGrantCommands.GetReward(HeroBox(1, 3), confirm);

        Assert.Equal("H01", Session["HeroReward"]["HeroID"].ToString());
        // A missing command reads as empty text, which is why null is compared as "".
        Assert.Equal(confirm ?? "", Session["RewardConfirm"]["Command"].ToString());
        // With a command the step runs it with the box reveal's context: the heroes shown.
        if (confirm is not null)
            Assert.Equal(3, Keys(Session["RewardConfirm"]["RewardContext"]["Rewards"]).Count);
        else
            Assert.False(Session["RewardConfirm"].IsExist());
    }

    [Fact]
    public void TwoPausesOfTheResultPopupAreOneAndOneCloseReleasesIt()
    {
        // The pause is held by name, not counted: the second call adds nothing, so a single
        // StorePurchaseOff must leave the clock running.
        KVGame.Command("StorePurchasePauseOn", KVEntity.Empty);
        KVGame.Command("StorePurchasePauseOn", KVEntity.Empty);
        Assert.True(GameClock.IsPause("Purchase"));
        Assert.True(Session["Purchase"]["On"]);

        KVGame.Command("StorePurchaseOff", KVEntity.Empty);

        Assert.False(GameClock.IsPause("Purchase"));
        Assert.False(GameClock.IsPaused);
        Assert.False(Session["Purchase"].IsExist());
    }
}
