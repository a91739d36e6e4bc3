/*
 * Plays whole dungeon runs frame by frame: a command is issued, then the game runs until the
 * session shows the expected state, since server answers arrive only while frames pass. Each test
 * boots its own game through BootAsync and compares the client's Player with the server's stored
 * record, read through Record. The first test follows one stage from selection through a failed
 * and repeated clear to the next stage. The second buys gear keys until the server refuses.
 */
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The exceed and gear dungeons played from boot against the local server in process by a new account: entered, a
/// stage chosen, deployed, entered for a key, won, its clear failing once (a test switch) and retried from the retry
/// popup, credited once, the result's next stage deployed; and a key purchase at the day's limit refused by the server.
/// </summary>
public sealed class ExceedDungeonRunTests : OwnServerGameTests
{
    /// <summary>
    /// Looked up in the session on each use, so it also shows when the mode has been left and its
    /// state is gone.
    /// </summary>
    private static KVEntity Exceed => KVGame.session["ExceedDungeon"];

    /// <summary>
    /// Account 1 is this game's only while a single account exists, so the count is checked before
    /// the record is loaded.
    /// </summary>
    private JsonObject Record()
    {
        Assert.Equal(1, Server.Accounts.CountAccounts());
        return Server.Accounts.LoadPlayer(1)!;
    }

    /// <summary>
    /// Returns once the normal game has a running stage, so tests can send their mode commands
    /// straight away.
    /// </summary>
    private static async Task<PlayFromBoot> BootAsync(string url, string userData)
    {
        var game = new PlayFromBoot(url, userData);
        await game.RunUntilAsync(() => game.Mode == PZGame.NormalGameMode && KVGame.session["Stage"]);
        // The intro's boss slowed the battle until its banner was shown; this game has no screens to show it.
        KVGame.Command("EndBossEvent", KVEntity.Empty);
        return game;
    }

    [Fact]
    public async Task A_won_stage_whose_clear_fails_once_is_retried_credited_once_and_the_next_stage_follows()
    {
        using var game = await BootAsync(Server.BaseAddress, UserData);
        double keys = game.Player["ExceedKey"].GetDouble();
        Assert.Equal(5, keys);

        KVGame.Command("ToExceedDungeon", KVEntity.Empty);
        await game.RunUntilAsync(() => game.Mode == "ExceedDungeon" && Exceed["Mode"].ToString() == "Select");
        Assert.Equal("2 1", $"{Exceed["CurrentStage"]} {Exceed["MaxStage"]}");
        Assert.Equal(["1", "2", "3"], Exceed["List"].Select(e => e.ID!).Order());

        // Stage 2 can't be chosen before stage 1 is cleared: the command leaves the mode at
        // Select, while stage 1 moves it on to Deploy.
        KVGame.Command("SelectExceedDungeon", Exceed["List"]["2"]);
        Assert.Equal("Select", Exceed["Mode"].ToString());
        KVGame.Command("SelectExceedDungeon", Exceed["List"]["1"]);
        Assert.Equal("Deploy 1", $"{Exceed["Mode"]} {Exceed["DungeonID"]}");

        // Set before the battle starts, so it is in place when the win reports its clear. It
        // answers one call only, which lets the retry through.
        Server.Switches.Force("Player/ExceedDungeonClear", ApiResult.Refuse("STR_Error_Test"));
        KVGame.Command("StartExceedDungeon", KVEntity.Empty);
        await game.RunUntilAsync(() => Exceed["Mode"].ToString() == "Play" && KVGame.session["Stage"]["LeftTime"]);
        // The server takes the key on entry, not on the clear: 5 - 1 = 4 while the battle is still
        // running.
        Assert.Equal(keys - 1, PlayerRecord.Number(Record()["ExceedKey"]));

        // The battle has to be fought and won before its clear can fail, hence the larger frame
        // limit.
        await game.RunUntilAsync(() => KVGame.session["API"]["NeedRetryError"], maxFrames: 4000);
        var retry = KVGame.session["API"]["NeedRetryError"];
        // The popup carries the command to repeat, the one for leaving and the stage to report, so
        // the retry needs nothing from the finished battle.
        Assert.Equal("SetClearExceedDungeon ResultExceedToSelect 1", $"{retry["Retry"]} {retry["Cancel"]} {retry["RetryContext"]["Stage"]}");
        Assert.Equal(0, game.Player["ExceedStone"].GetDouble());
        await game.RunAsync(60);
        Assert.Equal(0, Server.Switches.Remaining);

        KVGame.Command("RetryNeedRetryError", KVGame.session["API"]["NeedRetryError"]);
        // CreditedRunID marks the grant as applied on the client; reading the stones earlier could
        // still give 0.
        await game.RunUntilAsync(() => Exceed["CreditedRunID"]);
        double stones = game.Player["ExceedStone"].GetDouble();
        // Stage 1 of our data pays 4 to 7 stones.
        Assert.InRange(stones, 4, 7);
        Assert.Equal(stones, PlayerRecord.Number(Record()["ExceedStone"]));
        Assert.Equal("1 4", $"{game.Player["ExceedDungeon"]["ExceedClearStage"]} {game.Player["ExceedKey"]}");
        Assert.True(KVTime.Get(KVTime.Game).IsPause("DungeonResult"));

        // The clear sent again (as a second retry would) answers the same grant: nothing more is credited.
        var again = KVEntity.Empty;
        again["Stage"] = 1;
        KVGame.Command("SetClearExceedDungeon", again);
        // Gives the repeated answer time to arrive, so that a second credit would show in the
        // checks below.
        await game.RunAsync(30);
        Assert.Equal(stones, game.Player["ExceedStone"].GetDouble());
        Assert.Equal(stones, PlayerRecord.Number(Record()["ExceedStone"]));

        // The clear has opened stage 2, refused at the start, and the result leads straight to its
        // deployment and lifts the result's pause.
        KVGame.Command("ResultExceedToNextStage", KVEntity.Empty);
        Assert.Equal("Deploy 2", $"{Exceed["Mode"]} {Exceed["DungeonID"]}");
        Assert.False(KVTime.Get(KVTime.Game).IsPause("DungeonResult"));
        KVGame.Command("ExceedToNormalGame", KVEntity.Empty);
        await game.RunUntilAsync(() => game.Mode == PZGame.NormalGameMode && KVGame.session["Stage"]);
        Assert.False(Exceed);
    }

    [Fact]
    public async Task Gear_keys_are_bought_up_to_the_days_limit_and_the_next_purchase_is_refused_by_the_server()
    {
        using var game = await BootAsync(Server.BaseAddress, UserData);
        var record = Record();
        // Gems are raised on both sides, because the client shows and spends its own count while
        // the server charges the stored one.
        record["Gem"] = 10000;
        Server.Accounts.SavePlayer(1, record, DateTimeOffset.UtcNow);
        game.Player["Gem"] = 10000;
        KVGame.Command("ToGearDungeon", KVEntity.Empty);
        await game.RunUntilAsync(() => game.Mode == "GearDungeon" && KVGame.session["GearDungeon"]["Mode"].ToString() == "Select");
        double keys = game.Player["GearKey"].GetDouble();

        // Each purchase waits for its count to come back before the next is offered, because the
        // price rises with the count: 30 gems for the first, 150 for the fifth.
        for (int n = 0; n < 5; n++)
        {
            KVGame.Command("BuyGearKeyOn", KVEntity.Empty);
            KVGame.Command("StoreBuyConfirm", KVEntity.Empty);
            await game.RunUntilAsync(() => game.Player["GearDungeon"]["BuyKeyCount"].GetInt() == n + 1);
        }
        // 30 + 60 + 90 + 120 + 150 gems.
        Assert.Equal(10000 - 450, game.Player["Gem"].GetDouble());
        Assert.Equal(keys + 5, game.Player["GearKey"].GetDouble());

        // The sixth offer is marked as locked but can still be confirmed, so the request goes out
        // and the server's own limit is what refuses it.
        KVGame.Command("BuyGearKeyOn", KVEntity.Empty);
        Assert.Equal("GearKeyLock", KVGame.session["StoreBuy"]["Detail4"].ToString());
        KVGame.Command("StoreBuyConfirm", KVEntity.Empty);
        await game.RunUntilAsync(() => KVGame.session["API"]["Errors"]);
        // A few more frames after the error, so a late credit or charge would be caught by the
        // checks on both sides.
        await game.RunAsync(10);
        Assert.Equal(keys + 5, game.Player["GearKey"].GetDouble());
        Assert.Equal(keys + 5, PlayerRecord.Number(Record()["GearKey"]));
        Assert.Equal(10000 - 450, PlayerRecord.Number(Record()["Gem"]));
    }
}
