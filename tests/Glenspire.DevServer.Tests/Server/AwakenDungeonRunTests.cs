using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The awaken dungeon played from boot against the local server in process by a new account: entered from the normal
/// game, today's type selected, its first stage deployed and won (credited once, also when the clear is sent again),
/// the same stage lost by time, and left for the normal game.
/// </summary>
public sealed class AwakenDungeonRunTests : OwnServerGameTests
{
    private static KVEntity Dungeon => KVGame.session["AwakenDungeon"];

    private static double Stones(KVEntity player) =>
        player["MeleeAwakenStone"].GetDouble() + player["RangedAwakenStone"].GetDouble() + player["MagicAwakenStone"].GetDouble();

    /// <summary>The stones of the server's one account (the first of a new server).</summary>
    private double ServerStones()
    {
        Assert.Equal(1, Server.Accounts.CountAccounts());
        var record = Server.Accounts.LoadPlayer(1)!;
        return new[] { "MeleeAwakenStone", "RangedAwakenStone", "MagicAwakenStone" }.Sum(k => Glenspire.DevServer.Apis.PlayerRecord.Number(record[k]));
    }

    [Fact]
    public async Task A_new_account_enters_todays_dungeon_wins_is_credited_once_loses_by_time_and_leaves()
    {
        using var game = new PlayFromBoot(Server.BaseAddress, UserData);
        await game.RunUntilAsync(() => game.Mode == PZGame.NormalGameMode && KVGame.session["Stage"]);
        // The intro's boss slowed the battle until its banner was shown; this game has no screens to show it.
        KVGame.Command("EndBossEvent", KVEntity.Empty);

        KVGame.Command("ToAwakenDungeon", KVEntity.Empty);
        await game.RunUntilAsync(() => game.Mode == "AwakenDungeon" && Dungeon["Mode"].ToString() == "Select");
        Assert.True(Dungeon["Selected"]);
        Assert.True(Dungeon["Dungeons"][Dungeon["Selected"].ToString()]["Today"]);
        double tickets = game.Player["AwakenTicket"].GetDouble();

        KVGame.Command("SelectAwakenDungeon", Dungeon["List"]["1"]);
        Assert.Equal("Deploy", Dungeon["Mode"].ToString());
        KVGame.Command("StartAwakenDungeon", KVEntity.Empty);
        await game.RunUntilAsync(() => Dungeon["Mode"].ToString() == "Play" && KVGame.session["Stage"]["LeftTime"]);

        await game.RunUntilAsync(() => Dungeon["CreditedRunID"], maxFrames: 4000);
        double stones = Stones(game.Player);
        Assert.True(stones > 0);
        Assert.Equal(tickets - 1, game.Player["AwakenTicket"].GetDouble());
        Assert.Equal(1, game.Player["AwakenDungeon"][Dungeon["Selected"].ToString()]["AwakenClearStage"].GetInt());
        Assert.True(KVTime.Get(KVTime.Game).IsPause("DungeonResult"));
        Assert.Equal(stones, ServerStones());

        // The clear sent again (as the retry popup would) answers the same grant: nothing more is credited.
        var again = KVEntity.Empty;
        again["Stage"] = 1;
        KVGame.Command("SetClearAwakenDungeon", again);
        await game.RunAsync(30);
        Assert.Equal(stones, Stones(game.Player));
        Assert.Equal(stones, ServerStones());
        Assert.False(KVGame.session["API"]["Errors"]);

        KVGame.Command("ResultAwakenToRetry", KVEntity.Empty);
        Assert.Equal("Deploy 1", $"{Dungeon["Mode"]} {Dungeon["DungeonID"]}");
        KVGame.Command("StartAwakenDungeon", KVEntity.Empty);
        await game.RunUntilAsync(() => Dungeon["Mode"].ToString() == "Play" && KVGame.session["Stage"]["LeftTime"]);
        KVGame.session["Stage"]["LeftTime"] = 0.01;
        await game.RunUntilAsync(() => KVGame.session["Result"]["Fail"]);
        Assert.False(KVGame.session["Stage"]);
        Assert.Equal(tickets - 1, game.Player["AwakenTicket"].GetDouble());

        KVGame.Command("ResultAwakenToSelect", KVEntity.Empty);
        Assert.Equal("Select", Dungeon["Mode"].ToString());
        Assert.False(KVTime.Get(KVTime.Game).IsPause("DungeonResult"));
        KVGame.Command("AwakenToNormalGame", KVEntity.Empty);
        await game.RunUntilAsync(() => game.Mode == PZGame.NormalGameMode && KVGame.session["Stage"]);
        Assert.False(Dungeon);
        Assert.Equal(stones, Stones(game.Player));
    }
}
