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

namespace Glenspire.Dungeons;

/// <summary>
/// The flow of a ladder dungeon (exceed, gear): numbered stages of rising level, a select window of three stages
/// around a centre, the deploy step, the run entered against the server for keys, its clear reported and retried, the
/// result's next steps, instant clears of cleared stages, the key popup and the key purchase. The session node and the
/// player's record are both named like the mode (<see cref="Key"/>). A subclass names its keys and adds its own steps;
/// the command classes forward to it.
/// </summary>
public abstract class LadderDungeonFlow(GameRuntime? runtime)
{
    private GameRuntime Runtime => runtime ?? GameRuntime.Current;

    /// <summary>The mode's name, its session node and the player's record.</summary>
    public abstract string Key { get; }

    /// <summary>The record's highest cleared stage ("ExceedClearStage").</summary>
    protected abstract string ClearStageKey { get; }

    /// <summary>The player's key count ("ExceedKey").</summary>
    public abstract string KeyID { get; }

    /// <summary>The global of the keys a start needs ("ExceedStageCost").</summary>
    protected abstract string CostKey { get; }

    /// <summary>The global of the day's purchase limit ("ExceedKeyChargeLimit").</summary>
    protected abstract string ChargeLimitKey { get; }

    /// <summary>The session key of the key popup ("RequireExceedKey").</summary>
    protected abstract string KeyPopup { get; }

    /// <summary>The request field of a cleared stage ("ExceedDungeonStage").</summary>
    protected string StageField => Key + "Stage";

    /// <summary>The dungeon's command names, by role.</summary>
    protected abstract string ClearCommand { get; }

    /// <inheritdoc cref="ClearCommand"/>
    protected abstract string ResultToSelectCommand { get; }

    /// <inheritdoc cref="ClearCommand"/>
    protected abstract string BuyKeyCommand { get; }

    /// <summary>The dungeon's name in the log ("Exceed dungeon").</summary>
    protected abstract string LogName { get; }

    /// <summary>The session event of a played clear, which the result screen listens to ("ExceedStageClear").</summary>
    protected abstract string StageClearEvent { get; }

    /// <summary>The session key of the enter reply's drop count ("DropBoxCount").</summary>
    protected abstract string DropCountKey { get; }

    /// <summary>The stage information for the player.</summary>
    public abstract KVEntity MakeInfo(int stage, int level);

    /// <summary>The gem price of the next key.</summary>
    public abstract double KeyPrice();

    /// <summary>The mode's sub-mode (the line-up in use).</summary>
    protected abstract void ChangeSubMode(string subMode);

    /// <summary>The mode's end of a stage (heroes undeployed, stage cleared; the exceed dungeon also drops the damage record).</summary>
    protected abstract void ClearStage();

    /// <summary>The mode's start of a stage (its time limit).</summary>
    protected abstract void StartStage(KVEntity info);

    /// <summary>The session node of the flow.</summary>
    public KVEntity State => KVGame.session[Key];

    /// <summary>The player's record of the dungeon.</summary>
    protected KVEntity Record => PZGame.player[Key];

    /// <summary>The player's highest cleared stage.</summary>
    public int ClearStageOf() => Record[ClearStageKey].GetInt();

    /// <summary>Enters from the dungeon list: the list closes and the mode changes, whose start opens the select screen.</summary>
    public void Enter()
    {
        KVGame.session["AddOn"]["Dungeons"]["On"] = false;
        PlayMode.ChangeMode(Key, KVEntity.Empty);
        KVShared.Log.Info("{0} entered: keys {1}, cleared {2}", LogName, PZGame.player[KeyID].ToString(), ClearStageOf());
    }

    /// <summary>
    /// The select screen: the sub-mode "Default"; leaving a deployed or played stage ends it, deploy mode and the tabs
    /// shown; the centre is the stage last chosen (<see cref="FirstCentre"/> when none), at least 2; "MaxStage" = cleared
    /// + 1; "List" = the three stages around the centre; "Mode" = "Select".
    /// </summary>
    public void ToSelect()
    {
        bool fresh = BeforeSelect();
        ChangeSubMode("Default");
        OnSelectOpening();
        if (State["Mode"].ToString() != "Select")
        {
            ClearStage();
            DeployModeCommands.Of(Runtime).DeployModeOff();
            TabCommands.Of(Runtime).TabShow(KVEntity.Empty);
        }
        KVGame.session[Key][StageDungeon.ClearPending] = false;
        int clear = CappedClearStage();
        int centre = State["DungeonID"] && !fresh ? State["DungeonID"].GetInt() : clear + 1;
        KVGame.session[Key]["CurrentStage"] = Math.Max(2, centre);
        KVGame.session[Key]["MaxStage"] = clear + 1;
        KVGame.session[Key]["List"] = MakeSelect(State["CurrentStage"].GetInt());
        KVGame.session[Key]["Mode"] = "Select";
        KVShared.Log.Info("{0} select: stages around {1}, cleared {2}, keys {3}", LogName, State["CurrentStage"].GetInt(), clear, PZGame.player[KeyID].ToString());
    }

    /// <summary>Before the select screen: true when the remembered stage is not to be used (the gear dungeon's new variant).</summary>
    protected virtual bool BeforeSelect() => false;

    /// <summary>After the sub-mode is set and before the stage ends (the gear dungeon's new-tier notice).</summary>
    protected virtual void OnSelectOpening()
    {
    }

    /// <summary>The player's cleared stage, lowered in the record first where the dungeon caps it.</summary>
    protected virtual int CappedClearStage() => ClearStageOf();

    /// <summary>The select window: the stage information of centre − 1, centre and centre + 1 at level 0, keyed by "Name".</summary>
    public KVEntity MakeSelect(int centre)
    {
        var list = KVEntity.Empty;
        for (int stage = centre - 1; stage <= centre + 1; stage++)
        {
            var info = MakeInfo(stage, 0);
            if (info)
                list[info["Name"].ToString()] = info;
        }
        return list;
    }

    /// <summary>
    /// Moves the select window by one stage: never below a centre of 2 and, to the right, never past the first uncleared
    /// stage, and still at least 2 with nothing cleared (so no stage 0 is shown).
    /// </summary>
    public void Move(int step)
    {
        int centre = State["CurrentStage"].GetInt() + step;
        if (step > 0)
            centre = Math.Min(ClearStageOf() + 1, centre);
        centre = Math.Max(2, centre);
        KVGame.session[Key]["CurrentStage"] = centre;
        KVGame.session[Key]["List"] = MakeSelect(centre);
    }

    /// <summary>
    /// The deploy step of a list entry: nothing for an entry without "Stage" or whose "RequireStage" is above the cleared
    /// stage; otherwise the map, the heroes, "Mode" = "Deploy", the tabs, "DungeonID", session "Stage" = the stage at level
    /// 0 and deploy mode with the path display.
    /// </summary>
    public void Choose(KVEntity entry)
    {
        if (!entry || !entry["Stage"] || ClearStageOf() < entry["RequireStage"].GetDouble())
            return;
        int stage = entry["Stage"].GetInt();
        StageDungeon.ChangeMap(Key);
        StageDungeon.DeployHeroes();
        KVGame.session[Key]["Mode"] = "Deploy";
        TabCommands.Of(Runtime).TabShow(KVEntity.Empty);
        KVGame.session[Key]["DungeonID"] = entry["Name"].GetInt();
        KVGame.session[StageKeys.Stage] = MakeInfo(stage, 0);
        DeployModeCommands.Of(Runtime).DeployModeOn(true);
        KVShared.Log.Info("{0} deployed: stage {1}", LogName, stage);
    }

    /// <summary>Whether the player holds the keys a start needs (the global cost).</summary>
    protected bool HasKeysFor(double needed) => PZGame.player[KeyID].GetDouble() >= needed;

    /// <summary>The keys a start needs.</summary>
    protected double StageCost => KVSystem.GetGV(CostKey).GetDouble();

    /// <summary>Starts the deployed stage: short of keys the key popup; otherwise the blocking enter request and deploy mode off at once.</summary>
    public void Start()
    {
        if (!HasKeysFor(StageCost))
        {
            RequireKey();
            return;
        }
        var request = KVEntity.Empty;
        request["DungeonID"] = State["DungeonID"];
        request["Modes"] = PZGame.player["Modes"];
        KVGameServer.Request(Key + "Enter", request, OnReceiveEnter, ConnectionCommands.OnReceiveError);
        DeployModeCommands.Of(Runtime).DeployModeOff();
    }

    /// <summary>
    /// The enter reply: "Mode" = "Play", the tabs hidden, the drop count and the run's "RunID" kept, the heroes' damage
    /// cleared, the stage the reply names started at its "Level", and the start event.
    /// </summary>
    public void OnReceiveEnter(KVEntity reply)
    {
        KVGame.session[Key]["Mode"] = "Play";
        TabCommands.Of(Runtime).TabHide(KVEntity.Empty);
        KVGame.session[Key][DropCountKey] = reply[DropCountKey];
        KVGame.session[Key]["RunID"] = reply["RunID"];
        HeroManager.ClearHeroesDamage();
        StartStage(MakeInfo(reply["DungeonName"].GetInt(), reply["Level"].GetInt()));
        KVGame.SessionEvent(Key + "Start", KVEntity.Empty);
        OnStarted();
        KVShared.Log.Info("{0} run: stage {1} level {2}", LogName, reply["DungeonName"].ToString(), reply["Level"].ToString());
    }

    /// <summary>After the start event (the gear dungeon's analytics line).</summary>
    protected virtual void OnStarted()
    {
    }

    /// <summary>The blocking instant-clear request of a cleared stage (a list entry), with the dungeon's extra fields.</summary>
    protected void SendInstantClear(KVEntity entry, Action<KVEntity> onReply)
    {
        var request = KVEntity.Empty;
        request[StageField] = entry["Stage"];
        request["Instant"] = true;
        AddClearFields(request);
        KVGameServer.Request(Key + "InstantClear", request, onReply, ConnectionCommands.OnReceiveError);
    }

    /// <summary>Fields a clear request of the dungeon adds (the gear dungeon's beginner quest).</summary>
    protected virtual void AddClearFields(KVEntity request)
    {
    }

    /// <summary>
    /// The clear request of a won stage (its information): its "Stage", session "Damages" and the run's "RunID";
    /// "ClearPending" holds the mode until the answer. A failed request offers the retry popup (the same stage) or the
    /// select screen.
    /// </summary>
    public void SetClear(KVEntity stage, Action<KVEntity> onReply)
    {
        var request = KVEntity.Empty;
        request[StageField] = stage["Stage"];
        request["Damages"] = KVGame.session["Damages"];
        request["RunID"] = State["RunID"];
        AddClearFields(request);
        KVGame.session[Key][StageDungeon.ClearPending] = true;
        KVGameServer.Request(Key + "Clear", request, onReply, ReportRetry(Key, ClearCommand, stage, ResultToSelectCommand));
    }

    /// <summary>
    /// The error handler of a dungeon's report that must not be lost: the flow node <paramref name="key"/>'s
    /// "ClearPending" dropped and the retry popup offering the same report (<paramref name="retry"/> with a copy of
    /// <paramref name="context"/>, taken now) or <paramref name="cancel"/>.
    /// </summary>
    public static Action<KVEntity> ReportRetry(string key, string retry, KVEntity context, string cancel)
    {
        var kept = context.Clone();
        return error =>
        {
            KVGame.session[key][StageDungeon.ClearPending] = false;
            error["Cancel"] = cancel;
            error["Retry"] = retry;
            error["RetryContext"] = kept;
            ConnectionCommands.OnReceiveRetryError(error);
        };
    }

    /// <summary>
    /// The common start of a clear reply: false for a played clear of a run already credited (a repeated answer: logged,
    /// nothing changes); otherwise a played clear pauses the clock "Game" under "DungeonResult" and notes its run.
    /// </summary>
    protected bool BeginClearReply(KVEntity reply)
    {
        if (reply["Instant"])
            return true;
        KVGame.session[Key][StageDungeon.ClearPending] = false;
        string run = reply["RunID"].ToString();
        if (run.Length > 0 && run == State["CreditedRunID"].ToString())
        {
            KVShared.Log.Info("{0} clear of run {1} answered again: already credited", LogName, run);
            return false;
        }
        KVGame.session[Key]["CreditedRunID"] = reply["RunID"];
        KVTime.Get(KVTime.Game).Pause(Dungeon.ResultPause);
        return true;
    }

    /// <summary>Hands the reply's "ClanSync" to the clan's reply handler.</summary>
    protected static void SyncClan(KVEntity reply) => PZGame.Current.OnReceiveClanInfo(reply["ClanSync"]);

    /// <summary>The end of a clear reply: a played clear raises the stage-clear event and ends the stage; an instant one opens "InstantClear".</summary>
    protected void ShowClear(KVEntity reply, KVEntity context)
    {
        if (!reply["Instant"])
        {
            KVGame.SessionEvent(StageClearEvent, context);
            ClearStage();
        }
        else
        {
            DungeonRewards.ShowInstantClear(reply, context);
        }
    }

    /// <summary>Gives up from the pause popup: it closes, the exit event is raised and the same stage is deployed again.</summary>
    public void PauseEnd()
    {
        DungeonCommands.Of(Runtime).PauseDungeonOff(KVEntity.Empty);
        KVGame.SessionEvent(Key + "Exit", KVEntity.Empty);
        ToSelect();
        Choose(State["List"][DungeonRules.Id(State["DungeonID"].GetInt())]);
    }

    /// <summary>Whether the result's commands go on to the select screen (the gear dungeon only for its common variant).</summary>
    protected virtual bool ResultFollows => true;

    /// <summary>
    /// A result command: the result ends; then (where <see cref="ResultFollows"/>) the select screen, and with an offset
    /// the stage DungeonID + offset deployed (refused quietly while it is locked).
    /// </summary>
    public void FromResult(int? offset)
    {
        int n = State["DungeonID"].GetInt() + (offset ?? 0);
        DungeonCommands.EndDungeonResult();
        if (!ResultFollows)
            return;
        ToSelect();
        if (offset is not null)
            Choose(State["List"][DungeonRules.Id(n)]);
    }

    /// <summary>Leaves for the normal game: the session node goes, then the way back of every dungeon.</summary>
    public void ToNormalGame()
    {
        KVGame.session[Key] = false;
        DungeonCommands.Of(Runtime).ToNormalGame();
        KVShared.Log.Info("{0} left: keys {1}, cleared {2}", LogName, PZGame.player[KeyID].ToString(), ClearStageOf());
    }

    /// <summary>The rules popup from the mode's "PlayMode" row.</summary>
    public void InfoOn() => KVGame.session[Key]["Info"] = DungeonRewards.RulesMarks(Key);

    /// <summary>Closes the rules popup.</summary>
    public void InfoOff() => KVGame.session[Key]["Info"] = false;

    /// <summary>Opens the key popup with the price of the next key.</summary>
    public void RequireKey()
    {
        KVGame.session[Key][KeyPopup]["On"] = true;
        KVGame.session[Key][KeyPopup]["Price"] = KeyPrice();
        KVShared.Log.Info("{0}: too few keys ({1}), one costs {2} gems", LogName, PZGame.player[KeyID].ToString(), KeyPrice());
    }

    /// <summary>Closes the key popup.</summary>
    public void RequireKeyCancel() => KVGame.session[Key][KeyPopup]["On"] = false;

    /// <summary>
    /// Opens the buy-confirm popup of one key (closing the key popup): its name, icon, the day's purchases, the next day's
    /// start (when they restart), the day's limit and the price, with the dungeon's extra details.
    /// </summary>
    public void BuyKeyOn()
    {
        RequireKeyCancel();
        var buy = KVEntity.Empty;
        buy["Name"] = "STR_" + KeyID;
        buy["Icon"] = KVSystem.GetEntity("UnitBinds", "Coin_" + KeyID)["FullIcon"];
        buy["Detail1"] = Record["BuyKeyCount"].GetDouble();
        buy["Detail2"] = KVDateTimeUtil.ToKVDate(KVDateTimeUtil.ToNextDayStart(KVSystem.Now));
        buy["Detail3"] = KVSystem.GetGV(ChargeLimitKey);
        AddBuyDetails(buy);
        buy["Price"] = KeyPrice();
        StoreBuyCommands.StoreBuyOn(BuyKeyCommand, KeyID, buy);
        foreach (var detail in new[] { "Detail1", "Detail2", "Detail3", "Detail4" })
            KVGame.session["StoreBuy"][detail] = buy[detail];
    }

    /// <summary>Details of the buy popup the dungeon adds (the gear dungeon's lock mark).</summary>
    protected virtual void AddBuyDetails(KVEntity buy)
    {
    }

    /// <summary>The confirmed purchase: the blocking charge request with the given body; the server prices and limits it.</summary>
    public void RequestCharge(KVEntity body) =>
        KVGameServer.Request(Key + "Charge", body, OnSuccessCharge, ConnectionCommands.OnReceiveError);

    /// <summary>
    /// The charge reply: with "Gem", the gem spend is booked and the gems replaced; the keys are replaced when the reply
    /// has them; the record's "LastChargeTime", "LastBuyKeyDate" and "BuyKeyCount" each when the reply's node has it. A
    /// key the reply lacks keeps its value (it is not deleted, nor are all the gems counted as spent).
    /// </summary>
    public void OnSuccessCharge(KVEntity reply)
    {
        if (reply["Gem"].IsExist())
        {
            GemCommands.MakeUseGemEvent(Key + "Charge", reply);
            PZGame.player["Gem"] = reply["Gem"];
        }
        if (reply[KeyID].IsExist())
            PZGame.player[KeyID] = reply[KeyID];
        foreach (var key in new[] { "LastChargeTime", "LastBuyKeyDate", "BuyKeyCount" })
        {
            if (reply[Key][key].IsExist())
                PZGame.player[Key][key] = reply[Key][key];
        }
        KVShared.Log.Info("{0} key bought: keys {1}, gems {2}", LogName, PZGame.player[KeyID].ToString(), PZGame.player["Gem"].ToString());
    }
}
