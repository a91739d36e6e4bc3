/*
 * Exercises the select, clear, charge and popup steps of the exceed and gear dungeons through
 * session state. Screen actions go in as KVGame commands, while server answers are parsed from
 * JSON and passed to the flow objects of the booted runtime. Both kinds of input change the same
 * session: Player holds the lasting values, and nodes such as ExceedDungeon, GearDungeon and
 * InstantClear hold what a screen shows. Where the order matters, a test sets Player or global
 * values before the command or reply that reads them.
 */
using Glenspire.Dungeons.Exceed;
using Glenspire.Dungeons.Gear;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Modes;
using Glenspire.Server;
using Glenspire.Testing;

namespace Glenspire.Tests.Dungeons;

/// <summary>
/// The exceed and gear dungeons' flows on our shipped data, headless and offline: the select window and its moves,
/// the cap of the cleared stage, the clear replies (tier notices, reward rows, first gears, stones), the instant clear's
/// popup, the charge reply that lacks keys, and the gear-box popup. Replies are handed to the handlers as the server's
/// answers would be.
/// </summary>
public sealed class LadderDungeonFlowTests
{
    private readonly GameRuntime _runtime = DataGame.Boot();

    public LadderDungeonFlowTests() => DataGame.StartClearedStage(60, ratingAnswered: true);

    private ExceedDungeonFlow Exceed => ExceedDungeonCommands.Of(_runtime).Flow;

    private GearDungeonFlow Gear => GearDungeonCommands.Of(_runtime).Flow;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity Reply(string json) => JsonLoader.Parse(json)!;

    /// <summary>
    /// Joins the list's stage IDs in number order, so the result does not depend on the order of
    /// the entries. Comparing as numbers matters at 99,100,101, where text order would put 99 last.
    /// An ID that is not a whole number makes int.Parse throw.
    /// </summary>
    private static string Stages(KVEntity list) => string.Join(",", list.Select(e => e.ID!).OrderBy(int.Parse));

    [Fact]
    public void A_first_visit_centres_on_stage_2_shows_1_to_3_and_only_stage_1_can_be_chosen_the_right_move_showing_no_stage_0()
    {
        KVGame.Command("ToSelectExceedDungeon", KVEntity.Empty);
        var state = KVGame.session["ExceedDungeon"];

        // With nothing cleared, stage 1 is the highest that can be chosen, yet the centre is 2 so
        // that the three shown stages start at 1.
        Assert.Equal("Select 2 1 1,2,3", $"{state["Mode"]} {state["CurrentStage"]} {state["MaxStage"]} {Stages(state["List"])}");
        // Neither move shifts the window here: it stays centred on 2, with no stage 0 coming into
        // view.
        KVGame.Command("ExceedDungeonToRight", KVEntity.Empty);
        Assert.Equal("2 1,2,3", $"{state["CurrentStage"]} {Stages(state["List"])}");
        KVGame.Command("ExceedDungeonToLeft", KVEntity.Empty);
        Assert.Equal(2, state["CurrentStage"].GetInt());

        // Stage 2 is listed but lies above MaxStage 1, so choosing it leaves the mode at Select.
        // Choosing stage 1 goes on to Deploy and writes the stage number into the Stage node.
        KVGame.Command("SelectExceedDungeon", state["List"]["2"]);
        Assert.Equal("Select", state["Mode"].ToString());
        KVGame.Command("SelectExceedDungeon", state["List"]["1"]);
        Assert.Equal("Deploy 1 1", $"{state["Mode"]} {state["DungeonID"]} {KVGame.session["Stage"]["Stage"]}");
    }

    [Fact]
    public void A_cleared_stage_above_the_highest_is_lowered_on_the_select_screen_and_the_window_moves_up_to_the_first_uncleared()
    {
        Player["ExceedDungeon"]["ExceedClearStage"] = 150;
        KVGame.Command("ToSelectExceedDungeon", KVEntity.Empty);
        // Opening the screen corrects the stored value itself, not just the view: 150 becomes 100,
        // and the first uncleared stage is then 101.
        Assert.Equal(100, Player["ExceedDungeon"]["ExceedClearStage"].GetInt());
        Assert.Equal("101 101", $"{KVGame.session["ExceedDungeon"]["CurrentStage"]} {KVGame.session["ExceedDungeon"]["MaxStage"]}");

        // The right move goes towards higher stages and stops at 101; the left move goes down by
        // one, to a window of 99 to 101.
        KVGame.Command("ExceedDungeonToRight", KVEntity.Empty);
        Assert.Equal(101, KVGame.session["ExceedDungeon"]["CurrentStage"].GetInt());
        KVGame.Command("ExceedDungeonToLeft", KVEntity.Empty);
        Assert.Equal("100 99,100,101", $"{KVGame.session["ExceedDungeon"]["CurrentStage"]} {Stages(KVGame.session["ExceedDungeon"]["List"])}");
    }

    /// <summary>
    /// The new tier is the cleared stage divided by 10, plus 1: stage 10 gives 2 and stage 20 gives
    /// 3. From 10 to 11 no multiple of 10 is crossed, so no notice is stored and the tier reads as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(9, 10, 2)]
    [InlineData(10, 11, 0)]
    [InlineData(19, 20, 3)]
    public void An_exceed_clear_that_crosses_a_multiple_of_the_tier_value_sets_the_new_tier(int before, int after, int tier)
    {
        // Has to be stored before the reply is handled, because the handler compares it with the
        // reply's stage and then replaces it.
        Player["ExceedDungeon"]["ExceedClearStage"] = before;
        Exceed.OnReceiveClear(Reply($$"""{"Instant": "True", "Stage": {{after}}, "ExceedClearStage": {{after}}, "ExceedKey": 3, "ExceedStone": 12}"""));

        Assert.Equal(tier, KVGame.session["ExceedDungeon"]["NewTier"]["Tier"].GetInt());
        Assert.Equal(after, Player["ExceedDungeon"]["ExceedClearStage"].GetInt());
    }

    [Fact]
    public void An_instant_clear_never_pauses_and_opens_its_popup_and_a_reply_without_stones_has_no_stone_row()
    {
        Player["ExceedStone"] = 5;
        Exceed.OnReceiveClear(Reply("""{"Instant": "True", "Stage": 3, "ExceedClearStage": 4, "ExceedKey": 2, "ExceedStone": 7, "ExceedStoneBonus": {"Item": 1, "Elsewhere": 1}}"""));

        var popup = KVGame.session["InstantClear"];
        Assert.Equal("3 3 1 7", $"{popup["Stage"]} {popup["ClearStage"]} {popup["RewardsCount"]} {popup["Rewards"]["ExceedStone"]["Value"]}");
        // A bonus source with a known icon gets its path, while an unknown one such as "Elsewhere"
        // yields empty text, hence nothing after the bar.
        Assert.Equal("Sprites/Icons/Common/ExceedStoneBonus2X_small|", $"{popup["Rewards"]["ExceedStone"]["Bonus"]["Item"]["Icon"]}|{popup["Rewards"]["ExceedStone"]["Bonus"]["Elsewhere"]["Icon"]}");
        Assert.False(KVTime.Get(KVTime.Game).IsPause("DungeonResult"));
        // Stones are added to what the player has, 5 + 7 = 12, whereas the key count is replaced
        // by the reply's 2.
        Assert.Equal("12 2", $"{Player["ExceedStone"]} {Player["ExceedKey"]}");

        // Comes after a popup that had a stone row, so it also shows that the row does not linger
        // from the earlier clear.
        Exceed.OnReceiveClear(Reply("""{"Instant": "True", "Stage": 3, "ExceedClearStage": 4, "ExceedKey": 1}"""));
        Assert.Equal(0, KVGame.session["InstantClear"]["RewardsCount"].GetInt());
        Assert.False(KVGame.session["InstantClear"]["Rewards"]["ExceedStone"]);
    }

    [Fact]
    public void A_played_clear_pauses_for_the_result_and_a_repeated_answer_of_the_same_run_credits_nothing()
    {
        // A reply without Instant belongs to a played run, so the play mode is entered first.
        PlayMode.ChangeMode("ExceedDungeon", KVEntity.Empty);
        string json = """{"RunID": "7", "Stage": 1, "ExceedClearStage": 1, "ExceedKey": 4, "ExceedStone": 6}""";
        Exceed.OnReceiveClear(Reply(json));
        // The same RunID arrives a second time, and the stones stay at 6 instead of rising to 12.
        Exceed.OnReceiveClear(Reply(json));

        Assert.True(KVTime.Get(KVTime.Game).IsPause("DungeonResult"));
        Assert.Equal(6, Player["ExceedStone"].GetDouble());
        KVGame.Command("ResultExceedToSelect", KVEntity.Empty);
        Assert.False(KVTime.Get(KVTime.Game).IsPause("DungeonResult"));
        Assert.Equal("Select", KVGame.session["ExceedDungeon"]["Mode"].ToString());
    }

    /// <summary>
    /// The key names of both dungeons follow one pattern, such as ExceedClearStage and
    /// GearClearStage, so one body covers the two dungeons, each played and instant.
    /// </summary>
    [Theory]
    [InlineData("Exceed", false)]
    [InlineData("Exceed", true)]
    [InlineData("Gear", false)]
    [InlineData("Gear", true)]
    public void A_clear_replys_clan_block_refreshes_the_clan_and_a_kick_in_it_leaves_the_clan(string dungeon, bool instant)
    {
        if (!instant)
            PlayMode.ChangeMode(dungeon + "Dungeon", KVEntity.Empty);
        int run = 0;
        void Clear(string clanSync)
        {
            // Each played reply gets a fresh RunID. With a repeated one the second reply could be
            // taken for the same run, and its kick would go unnoticed.
            string played = instant ? "\"Instant\": \"True\"" : $"\"RunID\": \"{++run}\"";
            // With two dollar signs a pair of braces opens an inserted value, so the third brace
            // at either end belongs to the JSON object.
            var reply = Reply($$"""{{{played}}, "Stage": 2, "{{dungeon}}ClearStage": 2, "{{dungeon}}Key": 3, "ClanSync": {{clanSync}}}""");
            if (dungeon == "Exceed")
                Exceed.OnReceiveClear(reply);
            else
                Gear.OnReceiveClear(reply);
        }

        Clear("""{"Info": {"Name": "Guard", "Role": "Member", "ClanPoint": 340, "WeeklyClanPoint": 40, "PlayerClanPoint": 40}, "NextRewardTime": 46100}""");
        var info = KVGame.session["Clan"]["Info"];
        // The clan block is split up: Info goes to the session's Clan node, while NextRewardTime
        // goes under the player's own Clan node.
        Assert.Equal("Guard 340 40 40 46100", $"{info["Name"]} {info["ClanPoint"]} {info["WeeklyClanPoint"]} {info["PlayerClanPoint"]} {Player["Clan"]["NextRewardTime"]}");

        Clear("""{"State": "STR_Clan_Kicked"}""");
        Assert.False(KVGame.session["Clan"]);
        Assert.Equal("STR_Clan_Kicked", KVGame.session["ClanView"]["Error"].ToString());
        // Being kicked does not void the clear: its stage is still stored.
        Assert.Equal(2, Player[dungeon + "Dungeon"][dungeon + "ClearStage"].GetInt());
    }

    [Fact]
    public void A_charge_reply_replaces_only_what_it_has()
    {
        Player["Gem"] = 500;
        Player["ExceedKey"] = 2;
        // This reply has no Gem or ExceedKey, so 500 and 2 must survive rather than drop to 0. In
        // the next reply the values are new totals, so 450 replaces 500 and is not subtracted from
        // it.
        Exceed.OnSuccessCharge(Reply("""{"ExceedDungeon": {"BuyKeyCount": 1}}"""));
        Assert.Equal("500 2 1", $"{Player["Gem"]} {Player["ExceedKey"]} {Player["ExceedDungeon"]["BuyKeyCount"]}");

        Exceed.OnSuccessCharge(Reply("""{"Gem": 450, "ExceedKey": 3, "ExceedDungeon": {"BuyKeyCount": 2, "LastBuyKeyDate": 46000}}"""));
        Assert.Equal("450 3 2 46000", $"{Player["Gem"]} {Player["ExceedKey"]} {Player["ExceedDungeon"]["BuyKeyCount"]} {Player["ExceedDungeon"]["LastBuyKeyDate"]}");
    }

    [Fact]
    public void A_gear_clear_marks_only_the_never_owned_gear_first_and_always_has_a_stone_row()
    {
        // Makes the sword an owned gear before the reply, while the boots are left without an
        // entry. That difference decides which reward row is marked First.
        Player["Gears"]["Gear_Sword"]["Level"] = 2;
        Player["Gears"]["Gear_Sword"]["Exp"] = 1;
        Gear.OnReceiveClear(Reply("""
            {"Instant": "True", "Stage": 2, "GearClearStage": 2, "GearKey": 4,
             "Gears": {"1": {"GearID": "Gear_Sword", "Value": 2}, "2": {"GearID": "Gear_Boots", "Value": 3, "Bonus": {"Item": 1, "Miner": 1}}}}
            """));

        var rewards = KVGame.session["InstantClear"]["Rewards"];
        // The reply names no stones, yet the row exists with value 0. This makes three rows with
        // the two gears.
        Assert.Equal("0 STR_GearStone", $"{rewards["GearStone"]["Value"]} {rewards["GearStone"]["Name"]}");
        Assert.False(rewards["Gear_Sword"]["First"]);
        Assert.True(rewards["Gear_Boots"]["First"]);
        Assert.Equal("Sprites/Icons/DailyReward/icon_GearBonus2X|", $"{rewards["Gear_Boots"]["Bonus"]["Item"]["Icon"]}|{rewards["Gear_Boots"]["Bonus"]["Miner"]["Icon"]}");
        // The sword keeps level 2 and its Exp grows from 1 to 3 by the reply's 2; the boots start
        // at level 1 with the reply's 3 as Exp.
        Assert.Equal("2 3 1 3", $"{Player["Gears"]["Gear_Sword"]["Level"]} {Player["Gears"]["Gear_Sword"]["Exp"]} {Player["Gears"]["Gear_Boots"]["Level"]} {Player["Gears"]["Gear_Boots"]["Exp"]}");
        Assert.Equal(3, rewards.Count());
    }

    [Fact]
    public void A_gear_tier_is_noticed_only_where_gears_have_it_and_the_next_select_screen_opens_the_notice()
    {
        Gear.OnReceiveClear(Reply("""{"Instant": "True", "Stage": 10, "GearClearStage": 10, "GearKey": 4, "GearStone": 40}"""));
        Assert.Equal(2, KVGame.session["GearDungeon"]["NewTier"]["Tier"].GetInt());
        Gear.OnReceiveClear(Reply("""{"Instant": "True", "Stage": 200, "GearClearStage": 200, "GearKey": 4, "GearStone": 40}"""));
        // Tier 21 is above every gear's tier: the pending notice stays that of tier 2.
        Assert.Equal(2, KVGame.session["GearDungeon"]["NewTier"]["Tier"].GetInt());

        // The pending notice waits in the session until the select screen opens, which switches it
        // on and lists the gears of tier 2.
        KVGame.Command("ToSelectGearDungeon", KVEntity.Empty);
        var notice = KVGame.session["GearDungeon"]["NewTier"];
        Assert.True(notice["On"]);
        Assert.Equal("Gear_Amulet,Gear_ArcherBow", string.Join(",", notice["Gears"].Select(g => g.ID)));
        Assert.Equal(201, KVGame.session["GearDungeon"]["CurrentStage"].GetInt());
        // Closing the notice uses it up, so opening the select screen again does not bring it
        // back.
        KVGame.Command("GearTierOff", KVEntity.Empty);
        KVGame.Command("ToSelectGearDungeon", KVEntity.Empty);
        Assert.False(KVGame.session["GearDungeon"]["NewTier"]);
    }

    [Fact]
    public void The_gear_box_of_a_stage_takes_its_tier_and_lists_the_reachable_gears_by_tier_then_grade()
    {
        foreach (var gear in new[] { "Gear_Sword", "Gear_Boots", "Gear_Amulet", "Gear_ArcherBow", "Gear_KnightShield" })
            Player["Gears"][gear]["Level"] = 1;
        // The levels above are written straight into the session, so the gear manager has to be
        // updated before the box is worked out.
        Glenspire.Items.Gear.GearManager.UpdateGears();
        Player["GearDungeon"]["GearClearStage"] = 10;
        var entry = KVEntity.Empty;
        entry["Stage"] = 11;

        KVGame.Command("GearBoxDetailOn", entry);

        var detail = KVGame.session["GearBoxDetail"];
        // Tier 2 of the box: floor(2 × (1 + 50 % × 1)) gears.
        Assert.Equal("3 STR_GearBoxCount", $"{detail["Count"]} {detail["Detail1"]}");
        // The two tier 2 gears come first, then the rest. Having a level is not the condition for
        // being listed: Gear_TapGloves appears without one, and Gear_KnightShield is left out
        // despite having one.
        Assert.Equal("Gear_Amulet,Gear_ArcherBow,Gear_Sword,Gear_Boots,Gear_TapGloves", string.Join(",", detail["List"].Select(g => g.ID)));
        KVGame.Command("GearBoxDetailOff", KVEntity.Empty);
        Assert.False(KVGame.session["GearBoxDetail"]);
    }

    /// <summary>
    /// Overwrites a value of the loaded game data, so it has to run before the command that reads
    /// it.
    /// </summary>
    private static void SetGlobal(string id, double value) => KVSystem.GetEntities("GlobalVariable")[id] = value;

    [Fact]
    public void With_one_key_at_a_cost_of_2_an_instant_clear_is_sent_and_a_start_opens_the_key_popup()
    {
        SetGlobal("ExceedStageCost", 2);
        Player["ExceedKey"] = 1;
        Player["ExceedDungeon"]["ExceedClearStage"] = 3;
        KVGame.Command("ToSelectExceedDungeon", KVEntity.Empty);
        KVGame.Command("SelectExceedDungeon", KVGame.session["ExceedDungeon"]["List"]["3"]);
        // Counted after the screen has been opened and the stage chosen, so the checks below see
        // only what the two start commands send.
        int waiting = KVGameServer.Client.WaitingCount;

        KVGame.Command("StartExceedDungeon", KVEntity.Empty);
        Assert.True(KVGame.session["ExceedDungeon"]["RequireExceedKey"]["On"]);
        Assert.Equal(waiting, KVGameServer.Client.WaitingCount);

        // The single key that stopped the normal start does not stop this command, which puts one
        // request in the queue.
        KVGame.Command("InstantStartExceedDungeon", KVGame.session["ExceedDungeon"]["List"]["3"]);
        Assert.Equal(waiting + 1, KVGameServer.Client.WaitingCount);
    }

    /// <summary>
    /// The limit itself counts as reached: with a limit of 5, best stage 4 shows the teaser and 5
    /// opens the list.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void The_dungeon_list_opens_from_the_enter_limit_and_below_it_only_the_teaser_shows(int best, bool opens)
    {
        SetGlobal("DungeonEnterLimit", 5);
        Player["MaxClearStage"] = best;
        // Clears teasers left by the start-up, so a Desc found afterwards comes from the command.
        KVGame.session["Teasers"] = false;

        KVGame.Command("DungeonsOn", KVEntity.Empty);

        Assert.Equal(opens, (bool)KVGame.session["AddOn"]["Dungeons"]["On"]);
        Assert.Equal(opens ? "" : "STR_DungeonTeaser", KVGame.session["Teasers"]["Teaser"]["Desc"].ToString());
        if (opens)
            Assert.Equal("50 20", $"{KVGame.session["AddOn"]["Dungeons"]["ExceedDungeon"]["Stage"]} {KVGame.session["AddOn"]["Dungeons"]["GearDungeon"]["Stage"]}");
    }
}
