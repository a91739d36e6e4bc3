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
/// The gold dungeon played from boot against the local server in process by a new account (one mimic scroll): entered
/// for the scroll, the run started and played to its end, its report bounded and granted by the server once (also when
/// sent again), the result closed back to the normal game; a second entry without a scroll sends nothing.
/// </summary>
public sealed class GoldDungeonRunTests : OwnServerGameTests
{
    private JsonObject Record() => Server.Accounts.LoadPlayer(1)!;

    [Fact]
    public async Task A_scroll_buys_one_run_whose_report_is_bounded_and_granted_once()
    {
        using var game = new PlayFromBoot(Server.BaseAddress, UserData);
        await game.RunUntilAsync(() => game.Mode == PZGame.NormalGameMode && KVGame.session["Stage"]);
        KVGame.Command("EndBossEvent", KVEntity.Empty);
        double gems = PlayerRecord.Number(Record()["Gem"]);
        Assert.Equal(1, game.Player["MimicScroll"].GetDouble());
        // The account has seen the gold dungeon's tutorial: the run is not held for it.
        game.Player["Tutorials"]["GoldDungeonAppear"] = true;

        KVGame.Command("ToGoldDungeon", KVEntity.Empty);
        await game.RunUntilAsync(() => game.Mode == "GoldDungeon");
        Assert.Equal(0, game.Player["MimicScroll"].GetDouble());
        Assert.Equal(0, PlayerRecord.Number(Record()["MimicScroll"]));
        // The countdown's screen would call this at its end; this game has no screens.
        KVGame.Command("StartGoldDungeon", KVEntity.Empty);
        Assert.Equal(3, KVGame.session["Stage"]["RewardCount"].GetInt());
        // The "GrindingGold" offer of 600 s shows the gold of those seconds of play, not the seconds.
        double grinding = KVGame.session["Stage"]["RewardInfo"]["1"]["Value"].GetDouble();
        Assert.True(grinding > 0 && grinding != 600, $"grinding gold {grinding}");
        await game.RunUntilAsync(() => KVTime.Get(KVTime.Game).IsPause("DungeonResult"), maxFrames: 2000);

        double goldBefore = game.Player["Gold"].GetDouble();
        var clear = KVEntity.Empty;
        clear["GoldReward"] = 1234;
        clear["MimicScore"] = 900;
        KVGame.Command("ShowSuccessGoldDungeon", clear);
        await game.RunUntilAsync(() => KVGame.session["Result"]["Clear"]);
        // The result's gold is the run's with the play-time gold the grant pays on top.
        Assert.Equal(1234 + grinding, KVGame.session["Result"]["GoldReward"].GetDouble(), 6);
        Assert.Equal(500, KVGame.session["GoldDungeonResult"]["Score"].GetDouble());
        Assert.Equal(gems + 5, PlayerRecord.Number(Record()["Gem"]));
        // The offered play-time gold reaches the player's gold (as a burst of coins), not a counter of its own.
        await game.RunUntilAsync(() => game.Player["Gold"].GetDouble() >= goldBefore + grinding, maxFrames: 900);
        Assert.False(game.Player["GrindingGold"]);
        double localGems = game.Player["Gem"].GetDouble();

        KVGame.Command("ShowSuccessGoldDungeon", clear);
        await game.RunAsync(30);
        Assert.Equal(gems + 5, PlayerRecord.Number(Record()["Gem"]));
        Assert.Equal(localGems, game.Player["Gem"].GetDouble());

        KVGame.Command("ResultGoldToNormalGame", KVEntity.Empty);
        await game.RunUntilAsync(() => game.Mode == PZGame.NormalGameMode && KVGame.session["Stage"]);
        Assert.False(KVTime.Get(KVTime.Game).IsPause("DungeonResult"));
        KVGame.Command("ToGoldDungeon", KVEntity.Empty);
        await game.RunAsync(30);
        Assert.Equal(PZGame.NormalGameMode, game.Mode);
    }
}
