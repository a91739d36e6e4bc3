using Glenspire.Battle.Attack;
using Glenspire.Controls;
using Glenspire.Dungeons.Modes;
using Glenspire.Dungeons.Rules;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Modes;
using Glenspire.Play.Stages;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Dungeons.Event;

/// <summary>
/// The season-event dungeon's flow (session "EventDungeon", the event window's dungeon tab "SeasonEvent"): the tab's
/// list of the running event's dungeons, locked until the player's record of the event holds the dungeon each one
/// requires; choosing one enters the event dungeon mode, whose start places the heroes; the start pays the dungeon's
/// keys through "EventDungeonEnter" (nothing is sent while the keys fall short); a won stage is reported with
/// "EventDungeonClear", whose reply brings the event's new record (the coins and the unlocks with it); a lost stage
/// reports nothing. The result retries the same dungeon or leaves; leaving reopens the event window on its dungeon
/// tab; the pause popup's give-up goes back to placement.
/// </summary>
public sealed class EventDungeonCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The flow's session node and the play mode.</summary>
    public const string Key = EventDungeon.ModeName;

    /// <summary>The event window's tab of the dungeons.</summary>
    public const string TabType = "EventDungeon";

    /// <summary>Set from placement until the event window is shown again after leaving.</summary>
    public const string BeforeEventDungeon = "BeforeEventDungeon";

    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static EventDungeonCommands Of(GameRuntime runtime) => runtime.State<EventDungeonCommands>();

    /// <summary>The season event block of the account builds the dungeon list too.</summary>
    public void OnAttach(GameRuntime runtime)
    {
        _runtime = runtime;
        GameHooks.Of(runtime).SeasonEventSteps.Add(() => SetSeasonEventDungeon(EventRecord()["EventDungeons"]));
    }

    private GameRuntime Runtime => _runtime ?? GameRuntime.Current;

    private static KVEntity Session => KVGame.session;

    private static KVEntity State => KVGame.session[Key];

    private static KVEntity View => KVGame.session["SeasonEvent"];

    /// <summary>The running season event's id; empty text when none runs.</summary>
    public static string CurrentEvent() => KVManager.Find<ISeasonEvents>()?.GetCurrentSeasonEvent().ToString() ?? "";

    /// <summary>The player's record of the running event (a missing entity when none runs).</summary>
    private static KVEntity EventRecord()
    {
        string type = CurrentEvent();
        return type.Length > 0 ? PZGame.player["SeasonEvent"][type] : KVEntity.Empty;
    }

    /// <summary>The player's event dungeon keys; 0 without a running event.</summary>
    public static double Keys() => EventRecord()["EventDungeonKey"].GetDouble();

    /// <summary>
    /// The dungeon list of the event window from the player's progress <paramref name="record"/>: each data row of the
    /// running event's "EventDungeons" under its id (replacing the old entry, so old locks go) with its boss's view
    /// ("MonsterBoss") and, while its "RequireLevel" names a dungeon the record does not hold, "Off"."STR"
    /// "STR_RequireLevel"; the key count beside it. Nothing without a running event.
    /// </summary>
    public static void SetSeasonEventDungeon(KVEntity record)
    {
        string type = CurrentEvent();
        if (type.Length == 0)
            return;
        var row = KVSystem.GetEntity("SeasonEvent", type);
        foreach (var dungeon in row["EventDungeons"].Clone())
        {
            if (dungeon.IsValue || dungeon.ID is not { Length: > 0 } id)
                continue;
            var boss = KVSystem.GetEntity("Monsters", dungeon["BossMonster"].ToString());
            dungeon["MonsterBoss"]["Name"] = boss["Name"];
            dungeon["MonsterBoss"]["Icon"] = boss["Icon"];
            dungeon["MonsterBoss"]["DefenseType"] = boss["DefenseType"];
            string require = dungeon["RequireLevel"].ToString();
            if (require.Length > 0 && !record.IsExistChild(require))
                dungeon["Off"]["STR"] = "STR_RequireLevel";
            View["EventDungeons"][id] = dungeon;
        }
        View["EventDungeonKey"] = Keys();
        // The clear result names the event's coin; the window's own name and icon win where it has set them.
        if (!View["CoinName"])
            View["CoinName"] = row["Setting"]["EventCoinName"];
        if (!View["Icon"])
            View["Icon"] = row["Setting"]["EventCoinIcon"];
    }

    /// <summary>The event window on its dungeon tab (the list rebuilt from the player's record); nothing without a running event.</summary>
    [KVCommand]
    public void SeasonEventDungeonOn(KVEntity context)
    {
        if (CurrentEvent().Length == 0)
        {
            KVShared.Log.Info("Event dungeon: no season event runs");
            return;
        }
        SetSeasonEventDungeon(EventRecord()["EventDungeons"]);
        View["TabType"] = TabType;
        View["Title"] = "EventDungeonKey";
        View["EventDungeonKey"] = Keys();
        var rows = View["EventDungeons"].Where(d => !d.IsValue).ToList();
        KVShared.Log.Info("Event dungeon tab: {0} dungeon(s), {1} open, keys {2}", rows.Count, rows.Count(d => !d["Off"]), Keys());
    }

    /// <summary>
    /// Chooses a dungeon of the list: the dungeon list closes, session "EventDungeon" = a copy of the row with
    /// "DungeonID", "Mode" "Deploy" and the key count, and the event dungeon mode starts. A locked row is refused.
    /// </summary>
    [KVCommand]
    public void EnterEventDungeon(KVEntity row)
    {
        if (!row || row.ID is not { Length: > 0 } id || row["Off"])
        {
            KVShared.Log.Info("Event dungeon: {0} is locked", row?.ID ?? "");
            return;
        }
        Session["AddOn"]["Dungeons"]["On"] = false;
        var chosen = row.Clone();
        chosen["DungeonID"] = id;
        chosen["Mode"] = "Deploy";
        chosen["EventDungeonKey"] = Keys();
        Session[Key] = chosen;
        PlayMode.ChangeMode(EventDungeon.ModeName, KVEntity.Empty);
        KVShared.Log.Info("Event dungeon {0} chosen: keys {1}, cost {2}", id, Keys(), row["Cost"].GetDouble());
    }

    /// <summary>Placement for the chosen dungeon: the event window closes, the party is deployed, deploy mode and the tabs, the stage shown.</summary>
    [KVCommand]
    public void DeployEventDungeon(KVEntity context)
    {
        Session[BeforeEventDungeon] = true;
        KVGame.Command("SeasonEventOff", KVEntity.Empty);
        StageDungeon.DeployHeroes();
        DeployModeCommands.Of(Runtime).DeployModeOn(true);
        TabCommands.Of(Runtime).TabShow(KVEntity.Empty);
        Session[StageKeys.Stage] = EventDungeonUtil.MakeEventDungeonInfo(State);
    }

    /// <summary>
    /// Starts the chosen dungeon: with fewer keys than its "Cost" nothing happens; otherwise "EventDungeonEnter" and
    /// deploy mode off at once. The key count changes only with the event's next record.
    /// </summary>
    [KVCommand]
    public void StartEventDungeon(KVEntity context)
    {
        if (Keys() < State["Cost"].GetDouble())
        {
            KVShared.Log.Info("Event dungeon {0}: {1} key(s), {2} needed", State["DungeonID"].ToString(), Keys(), State["Cost"].GetDouble());
            return;
        }
        var request = KVEntity.Empty;
        request["DungeonID"] = State["DungeonID"];
        request["Cost"] = State["Cost"];
        request["Modes"] = PZGame.player["Modes"];
        KVGameServer.Request("EventDungeonEnter", request, OnReceiveEventDungeonEnter, ConnectionCommands.OnReceiveError);
        DeployModeCommands.Of(Runtime).DeployModeOff();
    }

    /// <summary>The entry's reply: "Mode" "Play", the tabs hidden, the heroes' damage cleared, the stage started, "EventDungeonStart".</summary>
    public void OnReceiveEventDungeonEnter(KVEntity reply)
    {
        State["Mode"] = "Play";
        State["RunID"] = reply["RunID"];
        TabCommands.Of(Runtime).TabHide(KVEntity.Empty);
        HeroManager.ClearHeroesDamage();
        EventDungeon.StartStage(EventDungeonUtil.MakeEventDungeonInfo(State));
        KVGame.SessionEvent("EventDungeonStart", KVEntity.Empty);
        KVShared.Log.Info("Event dungeon {0} run {1} started", State["DungeonID"].ToString(), State["RunID"].ToString());
    }

    /// <summary>
    /// Reports a won stage: "EventDungeonClear" with the stage's "DungeonID", session "Damages" and the run. A failed
    /// report offers the retry popup (the same report) or leaving without it.
    /// </summary>
    [KVCommand]
    public void SetClearEventDungeon(KVEntity stage)
    {
        var request = KVEntity.Empty;
        request["DungeonID"] = stage["DungeonID"];
        request["Damages"] = Session["Damages"];
        request["RunID"] = State["RunID"];
        State[StageDungeon.ClearPending] = true;
        KVGameServer.Request("EventDungeonClear", request, OnReceiveEventDungeonClear,
            LadderDungeonFlow.ReportRetry(Key, "SetClearEventDungeon", stage, "ResultEventToSelect"));
    }

    /// <summary>
    /// The clear's reply: the result holds the clock; the player's record of the event is the reply's (the coins come
    /// inside it, nothing is granted here); the list is rebuilt from it (a dungeon it now unlocks opens);
    /// "EventStageClear" carries the coins for the result; the stage ends; "EventDungeonClear". A reply of a run already
    /// credited (the report answered again) is logged and changes nothing.
    /// </summary>
    public void OnReceiveEventDungeonClear(KVEntity reply)
    {
        State[StageDungeon.ClearPending] = false;
        string run = reply["RunID"].ToString();
        if (run.Length > 0 && run == State["CreditedRunID"].ToString())
        {
            KVShared.Log.Info("Event dungeon clear of run {0} answered again: already credited", run);
            return;
        }
        State["CreditedRunID"] = reply["RunID"];
        KVTime.Get(KVTime.Game).Pause(Dungeon.ResultPause);
        string type = CurrentEvent();
        if (type.Length > 0)
            PZGame.player["SeasonEvent"][type] = reply["SeasonEvent"];
        SetSeasonEventDungeon(reply["SeasonEvent"]["EventDungeons"]);
        var clear = KVEntity.Empty;
        clear["PlayMode"] = EventDungeon.ModeName;
        clear["Reward"] = reply["EventCoin"];
        clear["Rewards"]["EventCoin"]["Name"] = View["CoinName"];
        clear["Rewards"]["EventCoin"]["Icon"] = View["Icon"];
        clear["Rewards"]["EventCoin"]["Value"] = reply["EventCoin"];
        KVGame.SessionEvent("EventStageClear", clear);
        StageDungeon.ClearStage(KVEntity.Empty);
        var done = KVEntity.Empty;
        done["Name"] = reply["Stage"];
        done["Reward"] = reply["EventCoin"];
        KVGame.SessionEvent("EventDungeonClear", done);
        KVShared.Log.Info("Event dungeon {0} cleared: +{1} coins, keys {2}", State["DungeonID"].ToString(), reply["EventCoin"].GetDouble(), Keys());
    }

    /// <summary>The success result of the shown "EventStageClear" event (its coins).</summary>
    [KVCommand]
    public void ShowSuccessEventDungeon(KVEntity clearEvent)
    {
        DungeonRewards.ShowSuccess(clearEvent);
        Session["Result"]["ClearStage"] = State["DungeonID"];
    }

    /// <summary>Gives up from the pause popup: it closes, "EventDungeonExit", the stage ends and the same dungeon is placed again (nothing is reported).</summary>
    [KVCommand]
    public void PauseEndEventDungeon(KVEntity context)
    {
        DungeonCommands.Of(Runtime).PauseDungeonOff(KVEntity.Empty);
        KVGame.SessionEvent("EventDungeonExit", KVEntity.Empty);
        StageDungeon.ClearStage(KVEntity.Empty);
        State["Mode"] = "Deploy";
        DeployEventDungeon(KVEntity.Empty);
    }

    /// <summary>
    /// The result's retry: the result closes, the stage ends and the same dungeon is placed again ("Mode" back to
    /// "Deploy", so the placement screen shows and no stage plays until the next start).
    /// </summary>
    [KVCommand]
    public void ResultEventToRetry(KVEntity context)
    {
        DungeonCommands.EndDungeonResult();
        StageDungeon.ClearStage(KVEntity.Empty);
        State["Mode"] = "Deploy";
        StageDungeon.DeployHeroes();
        DeployModeCommands.Of(Runtime).DeployModeOn(true);
        TabCommands.Of(Runtime).TabShow(KVEntity.Empty);
        Session[StageKeys.Stage] = EventDungeonUtil.MakeEventDungeonInfo(State);
    }

    /// <summary>The result's way out: the result closes and the dungeon is left.</summary>
    [KVCommand]
    public void ResultEventToSelect(KVEntity context)
    {
        DungeonCommands.EndDungeonResult();
        EventToNormalGame(KVEntity.Empty);
    }

    /// <summary>Leaves the dungeon: its session node goes and the normal game returns (whose start reopens the event window).</summary>
    [KVCommand]
    public void EventToNormalGame(KVEntity context)
    {
        Session[Key] = false;
        DungeonCommands.Of(Runtime).ToNormalGame();
        KVShared.Log.Info("Event dungeon left: keys {0}", Keys());
    }

    /// <summary>Back in the normal game after the dungeon: the event window opens on its dungeon tab.</summary>
    [KVCommand]
    public void ReturnEventDungeon(KVEntity context)
    {
        if (KVGame.CommandNames.Contains("SeasonEventOn"))
            KVGame.Command("SeasonEventOn", KVEntity.Empty);
        SeasonEventDungeonOn(KVEntity.Empty);
        Session[BeforeEventDungeon] = false;
    }
}
