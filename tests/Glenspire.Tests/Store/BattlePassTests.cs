/*
 * Opens the premium purchase popup over a small hand-written ladder and checks which rewards it
 * lists, when it refuses to open, and what a receipt changes. Pass writes the view that the popup
 * command reads, so it must run before the command. The outcome depends on two things alone here:
 * the coins compared with the steps 10, 20 and 30, and whether the closing period is on.
 */
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Store.Passes;

namespace Glenspire.Tests.Store;

/// <summary>The battle pass's premium purchase popup: the steps reached, every step before any is, and the closing period.</summary>
public sealed class BattlePassTests : IDisposable
{
    private readonly StoreBed _bed = new();

    private static KVEntity View => KVGame.session["SeasonEvent"];

    public void Dispose() => _bed.Dispose();

    private static void Pass(double coins, bool closing)
    {
        // The rows are keyed "1" to "3", but the step is reached by its Index, so 25 coins reach
        // the first two rows.
        View["BattlePasses"]["Pass1"] = StoreBed.Json("""
            { "Target": "Pass1", "InAppStore": { "ProductID": "p.bp" }, "List": {
              "1": { "Index": 10, "Free": { "Value": 1 }, "Prem": { "Value": 10 } },
              "2": { "Index": 20, "Free": { "Value": 2 }, "Prem": { "Value": 20 } },
              "3": { "Index": 30, "Free": { "Value": 3 }, "Prem": { "Value": 30 } } } }
            """);
        View["CurrentBattlePass"] = View["BattlePasses"]["Pass1"].Link()!;
        View["AccumEventCoin"] = coins;
        // A ShowEndTime ahead of the clock stands for the closing period, and false removes it so
        // the pass counts as still running.
        if (closing)
            View["ShowEndTime"] = StoreBed.KVNow + 1;
        else
            View["ShowEndTime"] = false;
    }

    [Theory]
    [InlineData(25, false, "10,20", false)]
    [InlineData(5, false, "10,20,30", true)]
    [InlineData(30, true, "10,20,30", false)]
    public void The_purchase_popup_lists_the_premium_rows_of_the_steps_reached_or_all_of_them_before_any(
        double coins, bool closing, string steps, bool none)
    {
        Pass(coins, closing);

        KVGame.Command("BattlePassPackageBuyOn", StoreBed.Json("""{ "ProductID": "p.bp" }"""));

        var popup = View["BattlePassBuy"];
        Assert.Equal(steps, string.Join(",", popup["List"].Where(r => !r.IsValue).Select(r => r["Index"].GetInt())));
        Assert.Equal(none, (bool)popup["NoAvailableList"]);
        Assert.Equal(closing, (bool)popup["OnlyReward"]);
        Assert.Equal("p.bp", popup["InAppStore"]["ProductID"].ToString());
    }

    [Fact]
    public void During_the_closing_period_with_no_step_reached_the_popup_does_not_open_and_the_message_shows()
    {
        // The same 5 coins that give a preview while the pass runs must block the popup now,
        // because no further step can be promised.
        Pass(5, closing: true);

        KVGame.Command("BattlePassPackageBuyOn", StoreBed.Json("""{ "ProductID": "p.bp" }"""));

        Assert.False(View["BattlePassBuy"]);
        Assert.Equal("STR_NoRewardBattlePass", KVGame.session["ErrorView"]["Error"]["Message"].ToString());
        Assert.Equal("STR_BattlePass", KVGame.session["ErrorView"]["Error"]["Title"].ToString());
    }

    [Fact]
    public void A_receipt_of_the_pass_marks_it_bought_on_both_copies_and_closes_the_popup()
    {
        Pass(25, closing: false);
        KVGame.Command("BattlePassPackageBuyOn", StoreBed.Json("""{ "ProductID": "p.bp" }"""));

        // The receipt names the season event and the pass separately, and together they form the
        // path in the player's block. That event key, SE1, appears only in the receipt, not in the
        // view.
        BattlePassCommands.OnReceiveBattlePassBuySuccess(StoreBed.Json("""{ "BattlePass": "SE1", "BattlePassTarget": "Pass1" }"""));

        Assert.True(StoreBed.Player["SeasonEvent"]["SE1"]["BattlePasses"]["Pass1"]["PremiumPaid"]);
        Assert.True(View["BattlePasses"]["Pass1"]["PremiumPaid"]);
        Assert.False(View["BattlePassBuy"]);
    }
}
