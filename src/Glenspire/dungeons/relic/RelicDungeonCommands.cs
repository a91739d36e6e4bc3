using Glenspire.Controls;
using Glenspire.Dungeons.Modes;
using Glenspire.Dungeons.Rules;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Modes;
using Glenspire.Play.Stages;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;

namespace Glenspire.Dungeons.Relic;

/// <summary>
/// The relic dungeon's flow around its play mode (session "RelicDungeon"): the season screen (its end, whether its
/// play window is open, its buffs and monsters, the milestones), deployment, the run entered against the server, each
/// stage reported and answered with the next stage or the run's end, the result, the ways back, the season update of
/// the sync timer, the rules popup and the milestone claims. The player's record ("RelicDungeon") is written only from
/// the server's replies.
/// </summary>
public sealed class RelicDungeonCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The session node, the player's record and the play mode.</summary>
    public const string Key = RelicDungeon.ModeName;

    /// <summary>The least time between two record requests of the season update.</summary>
    public static readonly TimeSpan InfoInterval = TimeSpan.FromMinutes(1);

    private GameRuntime? _runtime;
    private bool _infoPending;
    private DateTime? _infoSentAt;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static RelicDungeonCommands Of(GameRuntime runtime) => runtime.State<RelicDungeonCommands>();

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    private GameRuntime Runtime => _runtime ?? GameRuntime.Current;

    private static KVEntity State => KVGame.session[Key];

    private static KVEntity Record => PZGame.player[Key];

    /// <summary>Enters from the relic window: the dungeon list closes and the mode changes; its start opens the season screen.</summary>
    [KVCommand]
    public void ToRelicDungeon(KVEntity context)
    {
        KVGame.session["AddOn"]["Dungeons"]["On"] = false;
        PlayMode.ChangeMode(Key, KVEntity.Empty);
        KVShared.Log.Info("Relic dungeon entered: season {0}, cleared {1}", RelicDungeonUtil.GetRelicDungeonRankingID(), Record["Stage"].GetInt());
    }

    /// <summary>
    /// Back to the season screen: the relic window closes, the sub-mode "Default"; from a deployed or played stage the
    /// stage ends, deploy mode and the tabs shown; then the season view.
    /// </summary>
    [KVCommand]
    public void ToSelectRelicDungeon(KVEntity context)
    {
        KVGame.Command("RelicsInfoOff", KVEntity.Empty);
        RelicDungeon.ChangeSubMode("Default");
        State[StageDungeon.ClearPending] = false;
        if (State["Mode"].ToString() != "Select")
        {
            RelicDungeon.ClearStage(KVEntity.Empty);
            DeployModeCommands.Of(Runtime).DeployModeOff();
            TabCommands.Of(Runtime).TabShow(KVEntity.Empty);
        }
        RelicDungeonSeasonInfoSetting();
        KVShared.Log.Info("Relic dungeon select: season {0} {1}, cleared {2}", RelicDungeonUtil.GetRelicDungeonRankingID(),
            State["Open"] ? "open" : "closed", Record["Stage"].GetInt());
    }

    /// <summary>
    /// The season view: "Mode" = "Select", the season's end, "Open" while its play window is; while open the season's
    /// buffs (rows of "RelicSeasonBuffs") and every monster of its stages (rows of "Monsters"); always the milestones.
    /// </summary>
    public void RelicDungeonSeasonInfoSetting()
    {
        State["Mode"] = "Select";
        State["EndTime"] = RelicDungeonUtil.GetRelicSeasonNextInitTime();
        bool open = RelicDungeonUtil.CanPlayRelicDungeon();
        State["Open"] = open;
        if (open)
        {
            State["SeasonBuffs"] = false;
            foreach (var row in KVSystem.GetEntities(RelicDungeonUtil.GetRelicSeasonBuffID()))
            {
                if (!row.IsValue)
                    State["SeasonBuffs"][row.ID!] = KVSystem.GetEntity("RelicSeasonBuffs", row["SeasonBuff"].ToString()).Clone();
            }
            State["Monsters"] = false;
            foreach (var row in KVSystem.GetEntities(RelicDungeonUtil.GetRelicThemeID()))
            {
                if (row.IsValue)
                    continue;
                for (int n = 1; n <= 3 && row["Monster" + DungeonRules.Id(n)]; n++)
                    AddMonster(row["Monster" + DungeonRules.Id(n)].ToString());
                AddMonster(row["BossMonster"].ToString());
            }
        }
        AddPartyIcons(Record["Party"]);
        UpdateRelicDungeonRewards();
    }

    private static void AddMonster(string id)
    {
        if (id.Length == 0 || State["Monsters"][id])
            return;
        State["Monsters"][id] = KVSystem.GetEntity("Monsters", id).Clone();
    }

    /// <summary>The milestones: every row of "RelicDungeonRewards" with "Get" (claimed) and "Available" (the record's stage reached it).</summary>
    public void UpdateRelicDungeonRewards()
    {
        var rewards = KVSystem.GetEntities("RelicDungeonRewards").Clone();
        double cleared = Record["Stage"].GetDouble();
        foreach (var row in rewards)
        {
            if (row.IsValue)
                continue;
            row["Get"] = Record["Rewards"][row.ID!].IsExist();
            row["Available"] = cleared >= row["Stage"].GetDouble();
        }
        State["Rewards"] = rewards;
    }

    private static void AddPartyIcons(KVEntity party)
    {
        foreach (var member in party)
        {
            if (!member.IsValue)
                member["Icon"] = PZGame.GetHeroIconPath(member["HeroID"].ToString(), "", member["Awaken"]);
        }
    }

    /// <summary>
    /// The record from a "RelicDungeonInfo" reply (or any reply carrying "RelicDungeon"): the player's record, its
    /// party's icons, and on the season screen the season view again.
    /// </summary>
    public void OnReceiveRelicDungeonInfo(KVEntity reply)
    {
        _infoPending = false;
        if (!reply["RelicDungeon"].IsExist())
            return;
        PZGame.player[Key] = reply["RelicDungeon"];
        AddPartyIcons(Record["Party"]);
        if (State["Mode"].ToString() == "Select")
            RelicDungeonSeasonInfoSetting();
    }

    /// <summary>Asks the server for the player's record (blocking "RelicDungeonInfo").</summary>
    [KVCommand]
    public void RequestRelicDungeonInfo(KVEntity context)
    {
        _infoPending = true;
        _infoSentAt = KVSystem.Now;
        KVGameServer.Request("RelicDungeonInfo", KVEntity.Empty, OnReceiveRelicDungeonInfo, error =>
        {
            _infoPending = false;
            ConnectionCommands.OnReceiveError(error);
        });
    }

    /// <summary>
    /// From the season screen to hero placement: the map, the party deployed automatically, "Mode" = "Deploy", the tabs,
    /// the preview of stage 1 and deploy mode with the path display. Nothing while the play window is closed.
    /// </summary>
    [KVCommand]
    public void EnterRelicDungeon(KVEntity context)
    {
        if (!RelicDungeonUtil.CanPlayRelicDungeon())
        {
            KVShared.Log.Info("Relic dungeon: the season's play window is closed");
            return;
        }
        RelicDungeon.ChangeMap(Key);
        RelicDungeon.DeployHeroes();
        State["Mode"] = "Deploy";
        TabCommands.Of(Runtime).TabShow(KVEntity.Empty);
        KVGame.session[StageKeys.Stage] = RelicDungeonUtil.MakeRelicDungeonInfo(1, 0);
        DeployModeCommands.Of(Runtime).DeployModeOn(true);
        KVShared.Log.Info("Relic dungeon deployed");
    }

    /// <summary>Asks the server to start a run ("RelicDungeonEnter") and leaves deploy mode at once.</summary>
    [KVCommand]
    public void StartRelicDungeon(KVEntity context)
    {
        var request = KVEntity.Empty;
        request["Modes"] = PZGame.player["Modes"];
        KVGameServer.Request("RelicDungeonEnter", request, OnReceiveRelicDungeonEnter, ConnectionCommands.OnReceiveError);
        DeployModeCommands.Of(Runtime).DeployModeOff();
    }

    /// <summary>
    /// The run's start: "Mode" = "Play", its time reset and its season's ranking id, the party from the heroes on the
    /// map, the progress bar (quarter marks of the season's stages), the tabs hidden, the damage record cleared, the
    /// first stage the reply names started and "RelicDungeonStart".
    /// </summary>
    public void OnReceiveRelicDungeonEnter(KVEntity reply)
    {
        State["Mode"] = "Play";
        State["Time"] = false;
        State["RankingID"] = RelicDungeonUtil.GetRelicDungeonRankingID();
        State["RunID"] = reply["RunID"];
        State["Party"] = false;
        foreach (var unit in KVGame.session["HeroUnits"])
        {
            if (unit.IsValue || !unit["Holding"].IsExist())
                continue;
            var member = State["Party"][unit["Holding"].ToString()];
            member["HeroID"] = unit["HeroID"];
            member["Awaken"] = unit["Awaken"];
        }
        State["ProgressBar"] = false;
        int n = KVSystem.GetEntities(RelicDungeonUtil.GetRelicThemeID()).Count(r => !r.IsValue);
        for (int i = 1; i <= 4; i++)
            State["ProgressBar"]["List"][DungeonRules.Id(i)]["Seperator"] = i * n / 4;
        State["ProgressBar"]["MaxStage"] = n;
        State["ProgressBar"]["ClearStage"] = Record["Stage"].GetInt();
        State["ProgressBar"]["Current"] = 0;
        TabCommands.Of(Runtime).TabHide(KVEntity.Empty);
        HeroManager.ClearHeroesDamage();
        RelicDungeon.StartStage(RelicDungeonUtil.MakeRelicDungeonInfo(reply["DungeonName"].GetInt(), reply["Level"].GetInt()));
        KVGame.SessionEvent("RelicDungeonStart", KVEntity.Empty);
        KVShared.Log.Info("Relic dungeon run: stage {0} level {1}, {2} hero(es)", reply["DungeonName"].ToString(), reply["Level"].ToString(), State["Party"].Count());
    }

    /// <summary>
    /// Reports a finished stage (the stage, or a copy with "Fail"): its stage, the damage record, the failure, the run's
    /// time (without a failed stage's own time), the run's ranking id and party. A failed request offers the retry popup
    /// (the same report) or the season screen.
    /// </summary>
    [KVCommand]
    public void EndRelicDungeon(KVEntity context)
    {
        State["ProgressBar"]["Current"] = KVGame.session[StageKeys.Stage]["Stage"].GetDouble();
        var request = KVEntity.Empty;
        request["Stage"] = context["Stage"];
        request["Damages"] = KVGame.session["Damages"];
        request["Fail"] = context["Fail"];
        double time = State["Time"].GetDouble();
        if (context["Fail"])
            time -= context["Time"].GetDouble();
        request["Time"] = Math.Max(0, time);
        request["RankingID"] = State["RankingID"];
        request["Party"] = State["Party"];
        request["RunID"] = State["RunID"];
        State[StageDungeon.ClearPending] = true;
        var retry = context.Clone();
        KVGameServer.Request("EndRelicDungeon", request, OnReceiveEndRelicDungeon, error =>
        {
            State[StageDungeon.ClearPending] = false;
            error["Cancel"] = "ResultRelicToSelect";
            error["Retry"] = "EndRelicDungeon";
            error["RetryContext"] = retry;
            ConnectionCommands.OnReceiveRetryError(error);
        });
        KVShared.Log.Info("Relic dungeon stage {0} reported{1}: run time {2:0.0} s", context["Stage"].ToString(), context["Fail"] ? " lost" : "", time);
    }

    /// <summary>
    /// The stage's answer: a refusal ("ErrorType") goes back to the season screen with the error popup; the run's end
    /// pauses the clock "Game" under "DungeonResult", takes the record and fills the result (its stage, time, party,
    /// new record; "Fail" when no stage was cleared), raises "EndRelicDungeon", "RelicDungeonClear" and the statistic
    /// "RelicClearStage", and ends the stage (an end answered again for the same run changes nothing); otherwise the record
    /// the reply carries is taken and the next stage it names starts with the heroes in place.
    /// </summary>
    public void OnReceiveEndRelicDungeon(KVEntity reply)
    {
        State[StageDungeon.ClearPending] = false;
        if (reply["ErrorType"].IsExist())
        {
            ToSelectRelicDungeon(KVEntity.Empty);
            var error = KVEntity.Empty;
            error["Error"] = reply["ErrorType"];
            ConnectionCommands.OnReceiveError(error);
            return;
        }
        if (reply["End"])
        {
            string run = reply["RunID"].ToString();
            if (run.Length > 0 && run == State["EndedRunID"].ToString())
            {
                KVShared.Log.Info("Relic dungeon end of run {0} answered again: already shown", run);
                return;
            }
            State["EndedRunID"] = reply["RunID"];
            // The record moves with every won stage, so the milestones newly reached count from where the run began.
            double before = State["ProgressBar"]["ClearStage"].IsExist() ? State["ProgressBar"]["ClearStage"].GetDouble() : Record["Stage"].GetDouble();
            KVTime.Get(KVTime.Game).Pause(Dungeon.ResultPause);
            OnReceiveRelicDungeonInfo(reply);
            var result = KVGame.session["Result"];
            result["Stage"] = reply["Stage"];
            result["Time"] = reply["Time"];
            result["Party"] = reply["Party"];
            result["NewRecord"] = reply["NewRecord"];
            result["Fail"] = reply["Stage"].GetDouble() < 1;
            KVGame.session["Damages"] = false;
            State["Time"] = false;
            State["Party"] = false;
            AddPartyIcons(KVGame.session["Result"]["Party"]);
            KVGame.SessionEvent("EndRelicDungeon", KVEntity.Empty);
            var clear = KVEntity.Empty;
            clear["Name"] = KVGame.session[StageKeys.Stage]["Name"];
            clear["Reward"] = reply["Stage"];
            foreach (var row in KVSystem.GetEntities("RelicDungeonRewards"))
            {
                double at = row["Stage"].GetDouble();
                if (!row.IsValue && at > before && at <= Record["Stage"].GetDouble())
                    clear["Rewards"][row.ID!] = row.Clone();
            }
            KVGame.SessionEvent("RelicDungeonClear", clear);
            var stat = KVEntity.Empty;
            stat["StatType"] = "Max";
            stat["Value"] = reply["RelicClearStage"];
            KVGame.SessionEvent("RelicClearStage", stat);
            RelicDungeon.ClearStage(KVEntity.Empty);
            KVShared.Log.Info("Relic dungeon result: stage {0}, time {1}, {2}", reply["Stage"].ToString(), reply["Time"].ToString(),
                reply["NewRecord"] ? "new record" : "no new record");
            return;
        }
        // A won stage's answer carries the record it raised: a run given up later keeps the stages it cleared.
        if (reply["RelicDungeon"].IsExist())
            OnReceiveRelicDungeonInfo(reply);
        State["Mode"] = "Wait";
        StageManager.ClearMonster();
        RelicDungeon.StartStage(RelicDungeonUtil.MakeRelicDungeonInfo(reply["NextStage"].GetInt(), reply["Level"].GetInt()));
        KVShared.Log.Info("Relic dungeon next stage {0} level {1}", reply["NextStage"].ToString(), reply["Level"].ToString());
    }

    /// <summary>The result's success view (a session event context with "Reward" and "Rewards"): the event ends, "Clear" and the rewards.</summary>
    [KVCommand]
    public void ShowSuccessRelicDungeon(KVEntity context)
    {
        context["Duration"] = false;
        var result = KVGame.session["Result"];
        result["Clear"] = true;
        result["Reward"] = context["Reward"];
        result["Rewards"] = context["Rewards"];
        result["RewardsCount"] = context["Rewards"].Count();
    }

    /// <summary>Closes the result (its pause ends) and goes back to the season screen.</summary>
    [KVCommand]
    public void ResultRelicToSelect(KVEntity context)
    {
        DungeonCommands.EndDungeonResult();
        ToSelectRelicDungeon(KVEntity.Empty);
    }

    /// <summary>Leaves the relic dungeon: the session node goes, the normal game returns and the relic window opens again.</summary>
    [KVCommand]
    public void RelicToNormalGame(KVEntity context)
    {
        KVGame.session[Key] = false;
        DungeonCommands.Of(Runtime).ToNormalGame();
        KVGame.Command("RelicsInfoOn", KVEntity.Empty);
        KVShared.Log.Info("Relic dungeon left: cleared {0}", Record["Stage"].GetInt());
    }

    /// <summary>Gives up from the pause popup: it closes, "RelicDungeonExit", the season screen; nothing is reported.</summary>
    [KVCommand]
    public void PauseEndRelicDungeon(KVEntity context)
    {
        DungeonCommands.Of(Runtime).PauseDungeonOff(KVEntity.Empty);
        KVGame.SessionEvent("RelicDungeonExit", KVEntity.Empty);
        ToSelectRelicDungeon(KVEntity.Empty);
    }

    /// <summary>
    /// The sync timer's season update: once the record's "EndTime" has passed it asks for a fresh record, at most once a
    /// <see cref="InfoInterval"/> and never while one is out; a play window that opened rebuilds the season view; one
    /// that closed drops the season's buffs and monsters and cuts a run off (through the pause popup's exit when it is
    /// open), without a report.
    /// </summary>
    [KVCommand]
    public void UpdateRelicDungeonSeason(KVEntity context)
    {
        bool wasOpen = State["Open"];
        var now = KVSystem.Now;
        if (KVDateTimeUtil.ToKVDate(now) >= Record["EndTime"].GetDouble() && !_infoPending
            && (_infoSentAt is not { } sent || now - sent >= InfoInterval || now < sent))
            RequestRelicDungeonInfo(KVEntity.Empty);
        bool open = RelicDungeonUtil.CanPlayRelicDungeon();
        if (open && !wasOpen)
        {
            RelicDungeonSeasonInfoSetting();
            return;
        }
        if (!wasOpen || open)
            return;
        State["Open"] = false;
        State["SeasonBuffs"] = false;
        State["Monsters"] = false;
        KVShared.Log.Info("Relic dungeon: the season's play window closed");
        if (State["Mode"].ToString() == "Select")
            return;
        if (KVGame.session["AddOn"]["Dungeon"])
            PauseEndRelicDungeon(KVEntity.Empty);
        else
            ToSelectRelicDungeon(KVEntity.Empty);
    }

    /// <summary>The rules popup from the "PlayMode" row "RelicDungeon".</summary>
    [KVCommand]
    public void RelicDungeonInfoOn(KVEntity context) => State["Info"] = DungeonRewards.RulesMarks(Key);

    /// <summary>Closes the rules popup.</summary>
    [KVCommand]
    public void RelicDungeonInfoOff(KVEntity context) => State["Info"] = false;

    /// <summary>Claims a milestone (a row of "RelicDungeon"."Rewards"): "GetRelicDungeonReward" with its id.</summary>
    [KVCommand]
    public void GetRelicDungeonReward(KVEntity row)
    {
        if (row.ID is not { Length: > 0 } id)
            return;
        var request = KVEntity.Empty;
        request["RewardID"] = id;
        KVGameServer.Request("GetRelicDungeonReward", request, OnReceiveRelicDungeonReward, ConnectionCommands.OnReceiveError);
    }

    /// <summary>The claim's answer: the reward granted, the reward popup with that one reward, the record (and the milestones) taken.</summary>
    public void OnReceiveRelicDungeonReward(KVEntity reply)
    {
        RewardGrantHook.GetReward(reply["Reward"], null);
        var popup = State["Reward"];
        popup["On"] = true;
        popup["Rewards"] = false;
        popup["Rewards"]["1"] = reply["Reward"];
        popup["RewardsCount"] = popup["Rewards"].Count();
        OnReceiveRelicDungeonInfo(reply);
        KVShared.Log.Info("Relic dungeon milestone claimed: {0} x{1}", reply["Reward"]["RewardDetail"].ToString(), reply["Reward"]["Value"].ToString());
    }

    /// <summary>Closes the milestone reward popup.</summary>
    [KVCommand]
    public void RelicDungeonRewardOff(KVEntity context) => State["Reward"] = false;
}
