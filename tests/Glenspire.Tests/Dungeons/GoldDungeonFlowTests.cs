/*
 * Runs the gold dungeon's result and entry commands against a booted game and reads the outcome
 * from the shared session tree. Hold fills the held-back lists; Close then sends one close
 * command, notes what it armed and resets the reveal state, so repeated closes work down the same
 * lists. The entry test counts requests waiting at the server client, and the pay test hands a
 * clear reply straight to its handler and steps the runtime.
 */
using Glenspire.Dungeons.Gold;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Testing;

namespace Glenspire.Tests.Dungeons;

/// <summary>
/// The gold dungeon's result on our shipped data, headless and offline: held-back box rewards revealed in batches of
/// 11 heroes and 12 gears, heroes first, each batch followed by its batch result, a gear-stone-only list going straight
/// to it, a custom end command after gear batches only, then the normal game; the result's gold as what the run and
/// its rewards pay; and no entry without a scroll.
/// </summary>
public sealed class GoldDungeonFlowTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the game is booted by the time
    /// StartClearedStage writes to it.
    /// </summary>
    private readonly GameRuntime _runtime = DataGame.Boot();

    public GoldDungeonFlowTests() => DataGame.StartClearedStage(20, ratingAnswered: true);

    private static KVEntity Session => KVGame.session;

    /// <summary>
    /// Fills a node's DelayList with entries keyed "1" to count. HeroRewards entries get a HeroID
    /// whatever gears says; for other nodes gears chooses between a GearID and a bare Value, the
    /// form of a stone reward.
    /// </summary>
    private static void Hold(string node, int count, bool gears = true)
    {
        for (int i = 1; i <= count; i++)
        {
            var entry = Session[node]["DelayList"][i.ToString(System.Globalization.CultureInfo.InvariantCulture)];
            entry["RewardID"] = i;
            if (node == "HeroRewards")
                Session[node]["DelayList"][i.ToString(System.Globalization.CultureInfo.InvariantCulture)]["HeroID"] = "Archer";
            else if (gears)
                Session[node]["DelayList"][i.ToString(System.Globalization.CultureInfo.InvariantCulture)]["GearID"] = "Gear_Sword";
            else
                Session[node]["DelayList"][i.ToString(System.Globalization.CultureInfo.InvariantCulture)]["Value"] = 10;
        }
    }

    /// <summary>One close of the result: the batch it revealed (its size) and the confirm step it armed.</summary>
    private static string Close(string custom = "")
    {
        var context = KVEntity.Empty;
        if (custom.Length > 0)
            context["CustomEndCommand"] = custom;
        KVGame.Command("ResultGoldToNormalGame", context);
        var confirm = Session["RewardConfirm"];
        // Has to be read before the resets below, which wipe RewardConfirm. DelayList is not
        // reset, since the next close takes its batch from what remains there.
        string step = $"{confirm["RewardContext"]["Rewards"].Count()}:{confirm["Command"]}";
        Session["RewardConfirm"] = false;
        Session["HeroRewards"]["List"] = false;
        Session["GearRewards"]["List"] = false;
        Session["HeroReward"] = false;
        Session["GearReward"] = false;
        return step;
    }

    [Fact]
    public void Box_rewards_come_in_batches_of_11_heroes_then_12_gears_and_a_custom_end_follows_gear_batches_only()
    {
        Hold("HeroRewards", 25);
        Hold("GearRewards", 13);

        var steps = new[] { Close("Custom"), Close("Custom"), Close("Custom"), Close("Custom"), Close("Custom") };

        // 25 heroes split into 11 + 11 + 3 and 13 gears into 12 + 1. The hero batch of 3 is not
        // topped up with gears, and hero batches arm GoldResultGachaOn although Custom was passed.
        Assert.Equal(["11:GoldResultGachaOn", "11:GoldResultGachaOn", "3:GoldResultGachaOn", "12:Custom", "1:Custom"], steps);
        Assert.False(Session["HeroRewards"]["DelayList"]);
        Assert.False(Session["GearRewards"]["DelayList"]);
    }

    [Fact]
    public void Gear_stones_alone_go_to_the_batch_result_without_a_reveal_and_the_next_close_leaves()
    {
        Hold("GearRewards", 3, gears: false);

        Assert.Equal("3:GoldResultGachaOn", Close());
        Assert.False(Session["GearReward"]);
        Assert.False(Session["GearRewards"]["DelayList"]);

        var batch = KVEntity.Empty;
        batch["Rewards"]["1"]["Value"] = 10;
        KVGame.Command("GoldResultGachaOn", batch);
        Assert.True(Session["Result"]["Clear"]);
        // With no held-back rewards left, the same close command drops the result and must leave
        // no DungeonResult pause on the game clock.
        KVGame.Command("ResultGoldToNormalGame", KVEntity.Empty);
        Assert.False(Session["Result"]);
        Assert.False(KVTime.Get(KVTime.Game).IsPause("DungeonResult"));
    }

    [Fact]
    public void Without_a_scroll_nothing_is_sent()
    {
        Session["Player"]["MimicScroll"] = 0;
        KVGame.Command("ToGoldDungeon", KVEntity.Empty);
        Assert.Equal(0, Glenspire.Server.KVGameServer.Client.WaitingCount);
        // One scroll makes the same command send a request, which shows that the zero above came
        // from the missing scroll.
        Session["Player"]["MimicScroll"] = 1;
        KVGame.Command("ToGoldDungeon", KVEntity.Empty);
        Assert.Equal(1, Glenspire.Server.KVGameServer.Client.WaitingCount);
    }

    [Fact]
    public void The_result_shows_the_gold_of_the_run_and_of_the_play_time_reward_as_the_coins_then_pay_it()
    {
        var reply = KVEntity.Empty;
        reply["GoldReward"] = 142;
        reply["Score"] = 50;
        reply["Rewards"]["1"]["Type"] = "InstantlyItem";
        reply["Rewards"]["1"]["RewardDetail"] = "GrindingGold";
        reply["Rewards"]["1"]["Value"] = 600;
        reply["Rewards"]["2"]["Type"] = "Coin";
        reply["Rewards"]["2"]["RewardDetail"] = "Gem";
        reply["Rewards"]["2"]["Value"] = 5;
        double before = Session["Player"]["Gold"].GetDouble();

        GoldDungeonCommands.Of(_runtime).OnReceiveGoldDungeonClear(reply);
        // Steps at most 600 × 1/30 = 20 s and stops once the player's gain reaches the shown gold
        // less the run's 142.
        for (int i = 0; i < 600 && Session["Player"]["Gold"].GetDouble() - before < Session["Result"]["GoldReward"].GetDouble() - 142; i++)
            _runtime.Step(1f / 30);

        double shown = Session["Result"]["GoldReward"].GetDouble();
        Assert.True(shown > 142, $"the result shows {shown} gold");
        // The reply's 142 is shown but is not part of this gain, so it is taken off before
        // comparing.
        Assert.Equal(shown - 142, Session["Player"]["Gold"].GetDouble() - before, 6);
    }
}
