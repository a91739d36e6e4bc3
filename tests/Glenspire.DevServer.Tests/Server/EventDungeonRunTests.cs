using System.Text.Json.Nodes;
using Glenspire.Battle.World;
using Glenspire.DevServer.Apis;
using Glenspire.Dungeons.Event;
using Glenspire.Entity;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Shell;
using Glenspire.Testing;
using Glenspire.Tests.DevServer;

namespace Glenspire.Tests.Server;

/// <summary>
/// The season-event dungeon played from boot against the local server in process by a new account during the shipped
/// event (ten starting keys): the tab's locks, a locked dungeon refused, a clear that pays its coins once (also when
/// reported again) and unlocks the next dungeon, a refused report's retry popup, the way back to the event window's tab, the key check before an
/// entry, a lost stage that reports nothing and the pause popup's give-up back to placement.
/// </summary>
public sealed class EventDungeonRunTests : OwnServerGameTests
{
    private JsonObject Event() => (JsonObject)Server.Accounts.LoadPlayer(1)!["SeasonEvent"]!["Season1"]!;

    private static KVEntity Tab => KVGame.session["SeasonEvent"]["EventDungeons"];

    private static KVEntity Flow => KVGame.session["EventDungeon"];

    /// <summary>What the boss entrance's screen does at its end (this game has no screens): the battle at full speed again.</summary>
    private static bool BossEntranceOver()
    {
        if (KVGame.session["Events"]["Boss"])
            KVGame.Command("EndBossEvent", KVGame.session["Events"]["Boss"].FirstOrDefault(e => !e.IsValue) ?? KVEntity.Empty);
        return true;
    }

    /// <summary>
    /// The hot-time boosts, the event's among them, reach players from the tutorial stage on: this new account is let
    /// past it and asks for them again.
    /// </summary>
    private static async Task EventRunsAsync(PlayFromBoot game)
    {
        Framework.Boot.KVSystem.GetEntities("GlobalVariable")["TutorialStage"] = 0;
        KVGame.Command("RequestHotTimeBuffs", KVEntity.Empty);
        await game.RunUntilAsync(() => EventDungeonCommands.CurrentEvent().Length > 0);
    }

    private static int Sent(PlayFromBoot game, string api) => game.Transport.Count("Player/" + api);

    [Fact]
    public async Task A_clear_pays_once_and_opens_the_next_dungeon_and_leaving_returns_to_the_tab()
    {
        using var game = new PlayFromBoot(Server.BaseAddress, UserData);
        await game.RunUntilAsync(() => game.Mode == PZGame.NormalGameMode && KVGame.session["Stage"]);
        await EventRunsAsync(game);
        KVGame.Command("EndBossEvent", KVEntity.Empty);

        var clear = KVEntity.Empty;
        GameHooks.Of(game.Runtime).SessionEventListeners.Add((name, context) =>
        {
            if (name == "EventStageClear")
                clear = context.Clone();
        });

        KVGame.Command("SeasonEventDungeonOn", KVEntity.Empty);
        Assert.Equal("EventDungeon", KVGame.session["SeasonEvent"]["TabType"].ToString());
        Assert.Equal(10, KVGame.session["SeasonEvent"]["EventDungeonKey"].GetDouble());
        Assert.Equal(",STR_RequireLevel,STR_RequireLevel", string.Join(",", new[] { "1", "2", "3" }.Select(id => Tab[id]["Off"]["STR"].ToString())));
        Assert.Equal("STR_Monster_Golem", Tab["2"]["MonsterBoss"]["Name"].ToString());

        KVGame.Command("EnterEventDungeon", Tab["2"]);
        await game.RunAsync(30);
        Assert.Equal(PZGame.NormalGameMode, game.Mode);

        KVGame.Command("EnterEventDungeon", Tab["1"]);
        await game.RunUntilAsync(() => game.Mode == "EventDungeon" && KVGame.session["DeployMode"]["On"]);
        Assert.True(KVGame.session["BeforeEventDungeon"]);
        Assert.False(KVGame.session["SeasonEvent"]["TabType"]);
        Assert.Equal("Deploy", Flow["Mode"].ToString());
        KVGame.Command("StartEventDungeon", KVEntity.Empty);
        await game.RunUntilAsync(() => Flow["Mode"].ToString() == "Play" && KVGame.session["Stage"]);
        Assert.Equal(9, PlayerRecord.Number(Event()["EventDungeonKey"]));
        // The client's count waits for the event's next record.
        Assert.Equal(10, game.Player["SeasonEvent"]["Season1"]["EventDungeonKey"].GetDouble());

        await game.RunUntilAsync(() => BossEntranceOver() && KVTime.Get(KVTime.Game).IsPause("DungeonResult"), maxFrames: 9000);
        Assert.False(KVGame.session["Result"]["Fail"]);
        Assert.Equal(60, PlayerRecord.Number(Event()["EventCoin"]));
        Assert.NotNull(Event()["EventDungeons"]?["1"]);
        Assert.Equal(60, game.Player["SeasonEvent"]["Season1"]["EventCoin"].GetDouble());
        Assert.Equal(9, game.Player["SeasonEvent"]["Season1"]["EventDungeonKey"].GetDouble());
        Assert.False(Tab["2"]["Off"]);
        Assert.Equal("STR_RequireLevel", Tab["3"]["Off"]["STR"].ToString());
        Assert.Equal("60 STR_SeasonEvent_Season1Coin", $"{clear["Rewards"]["EventCoin"]["Value"]} {clear["Rewards"]["EventCoin"]["Name"]}");

        // The report sent again (the retry popup) is answered with the kept grant and changes nothing.
        var stage = KVEntity.Empty;
        stage["DungeonID"] = "1";
        KVGame.Command("SetClearEventDungeon", stage);
        await game.RunAsync(30);
        Assert.Equal(60, PlayerRecord.Number(Event()["EventCoin"]));
        Assert.Equal(60, game.Player["SeasonEvent"]["Season1"]["EventCoin"].GetDouble());

        KVGame.Command("ShowSuccessEventDungeon", clear);
        Assert.True(KVGame.session["Result"]["Clear"]);
        // A report the server refuses (not the entered dungeon) offers the retry popup with the same report, or leaving.
        stage["DungeonID"] = "2";
        KVGame.Command("SetClearEventDungeon", stage);
        await game.RunUntilAsync(() => KVGame.session["API"]["NeedRetryError"]);
        var retry = KVGame.session["API"]["NeedRetryError"];
        Assert.Equal("SetClearEventDungeon 2 ResultEventToSelect", $"{retry["Retry"]} {retry["RetryContext"]["DungeonID"]} {retry["Cancel"]}");
        Assert.False(Flow["ClearPending"]);
        KVGame.Command("CancelNeedRetryError", retry);
        await game.RunUntilAsync(() => game.Mode == PZGame.NormalGameMode && KVGame.session["SeasonEvent"]["TabType"].ToString() == "EventDungeon");
        Assert.False(KVGame.session["BeforeEventDungeon"]);
        Assert.False(KVGame.session["EventDungeon"]);
        Assert.False(KVTime.Get(KVTime.Game).IsPause("DungeonResult"));
    }

    [Fact]
    public async Task Keys_equal_to_the_cost_enter_a_lost_stage_reports_nothing_and_giving_up_returns_to_placement()
    {
        using var game = new PlayFromBoot(Server.BaseAddress, UserData);
        await game.RunUntilAsync(() => game.Mode == PZGame.NormalGameMode && KVGame.session["Stage"]);
        await EventRunsAsync(game);
        KVGame.Command("EndBossEvent", KVEntity.Empty);
        KVGame.Command("SeasonEventDungeonOn", KVEntity.Empty);
        KVGame.Command("EnterEventDungeon", Tab["1"]);
        await game.RunUntilAsync(() => game.Mode == "EventDungeon" && KVGame.session["DeployMode"]["On"]);

        var keys = game.Player["SeasonEvent"]["Season1"];
        keys["EventDungeonKey"] = 0;
        KVGame.Command("StartEventDungeon", KVEntity.Empty);
        await game.RunAsync(10);
        Assert.Equal(0, Sent(game, "EventDungeonEnter"));
        Assert.Equal("Deploy", Flow["Mode"].ToString());

        keys["EventDungeonKey"] = 1;
        KVGame.Command("StartEventDungeon", KVEntity.Empty);
        await game.RunUntilAsync(() => Flow["Mode"].ToString() == "Play" && KVGame.session["Stage"]);
        Assert.Equal(1, Sent(game, "EventDungeonEnter"));

        KVGame.Command("PauseDungeonOn", KVEntity.Empty);
        Assert.True(KVGame.session["AddOn"]["Dungeon"]);
        KVGame.Command("PauseEndEventDungeon", KVEntity.Empty);
        await game.RunAsync(10);
        Assert.Equal(("EventDungeon", "Deploy", "1"), (game.Mode, Flow["Mode"].ToString(), Flow["DungeonID"].ToString()));
        Assert.False(KVTime.Get(KVTime.Game).IsPause("PauseDungeon"));

        KVGame.Command("StartEventDungeon", KVEntity.Empty);
        await game.RunUntilAsync(() => Flow["Mode"].ToString() == "Play" && KVGame.session["Stage"] && PZWorld.inst?.TagView("Monster")?.Count > 0, maxFrames: 900);
        foreach (var monster in PZWorld.inst!.TagView("Monster")!)
            monster.entity["EndPath"] = true;
        await game.RunUntilAsync(() => KVGame.session["Result"]["Fail"]);
        await game.RunAsync(90);
        Assert.Equal(0, Sent(game, "EventDungeonClear"));
        Assert.Equal(8, PlayerRecord.Number(Event()["EventDungeonKey"]));
        Assert.Equal(0, PlayerRecord.Number(Event()["EventCoin"]));

        KVGame.Command("ResultEventToRetry", KVEntity.Empty);
        await game.RunAsync(10);
        Assert.Equal(("EventDungeon", "Deploy", "1"), (game.Mode, Flow["Mode"].ToString(), Flow["DungeonID"].ToString()));
        Assert.False(KVGame.session["Result"]);
    }
}
