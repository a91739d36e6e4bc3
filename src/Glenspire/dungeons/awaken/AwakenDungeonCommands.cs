using Glenspire.Controls;
using Glenspire.Dungeons.Modes;
using Glenspire.Dungeons.Rules;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Play.Modes;
using Glenspire.Play.Stages;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Dungeons.Awaken;

/// <summary>
/// The awaken dungeon's command flow around its play mode (session "AwakenDungeon"): entering, the select screen of the
/// types open today, a type and a stage chosen and deployed, a run started against the server, the result screen's
/// retry, next-stage and back-to-select, giving up from the pause popup, and leaving. The clear request and its reply
/// are in <see cref="AwakenDungeonClearCommands"/>, the tickets and popups in <see cref="AwakenTicketCommands"/>.
/// </summary>
public sealed class AwakenDungeonCommands : IKVCommandHandlers<PZGame>
{
    private GameRuntime? _runtime;

    /// <summary>The session entity of the dungeon, named like its mode.</summary>
    public const string Key = AwakenDungeon.ModeName;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static AwakenDungeonCommands Of(GameRuntime runtime) => runtime.State<AwakenDungeonCommands>();

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    private GameRuntime Runtime => _runtime ?? GameRuntime.Current;

    private static KVEntity State => KVGame.session[Key];

    /// <summary>Enters the dungeon: the dungeon list closes and the mode changes to "AwakenDungeon", whose start builds the select screen.</summary>
    [KVCommand]
    public void ToAwakenDungeon(KVEntity context)
    {
        KVGame.session["AddOn"]["Dungeons"]["On"] = false;
        PlayMode.ChangeMode(AwakenDungeon.ModeName, KVEntity.Empty);
        KVShared.Log.Info("Awaken dungeon entered: tickets {0}", PZGame.player["AwakenTicket"].ToString());
    }

    /// <summary>
    /// The select screen: a deployed or running stage of the selected type ends; "Dungeons" = the rows of data space
    /// "AwakenDungeons" with their "AwakenClearStage" and "Today"; the remembered type stays selected while it is open
    /// today (by weekday or the hot-time event), else the first type open today by weekday is selected; with no type
    /// open today nothing is selected and "List" is empty. Then "Mode" = "Select", deploy mode off, the tabs shown.
    /// </summary>
    [KVCommand]
    public void ToSelectAwakenDungeon(KVEntity context)
    {
        if (State["Selected"])
            AwakenDungeon.ClearStage(KVEntity.Empty);
        KVGame.session[Key][AwakenDungeon.ClearPending] = false;
        bool noDayLock = AwakenDungeonUtil.NoDayLock();
        var rows = KVEntity.Empty;
        string? fallback = null;
        foreach (var data in KVSystem.GetEntities("AwakenDungeons"))
        {
            if (data.IsValue || data.ID is not { } type)
                continue;
            var row = data.Clone();
            row["AwakenClearStage"] = PZGame.player[Key][type]["AwakenClearStage"].IsExist() ? PZGame.player[Key][type]["AwakenClearStage"] : (KVEntity)0;
            bool today = AwakenDungeonUtil.IsOpenByWeekday(data);
            if (today)
                fallback ??= type;
            row["Today"] = today || noDayLock;
            // The screen marks the selected type by its id.
            row["Type"] = type;
            rows[type] = row;
        }
        KVGame.session[Key]["Dungeons"] = rows;
        var selected = State["Selected"].ToString();
        if (selected.Length > 0)
        {
            KVGame.session[Key]["Selected"] = false;
            if (IsToday(selected))
                SelectAwakenDungeonType(State["Dungeons"][selected]);
        }
        if (!State["Selected"])
        {
            KVGame.session[Key]["List"] = false;
            if (fallback is not null)
                SelectAwakenDungeonType(State["Dungeons"][fallback]);
        }
        KVGame.session[Key]["Mode"] = "Select";
        DeployModeCommands.Of(Runtime).DeployModeOff();
        TabCommands.Of(Runtime).TabShow(KVEntity.Empty);
        KVShared.Log.Info("Awaken dungeon select: {0}", State["Selected"] ? State["Selected"].ToString() : "no type open today");
    }

    /// <summary>
    /// Selects a type (a child of "AwakenDungeon"."Dungeons"): "Selected", the type's own line-up (sub-mode), and "List" =
    /// the information of every cleared stage and the next one.
    /// </summary>
    [KVCommand]
    public void SelectAwakenDungeonType(KVEntity row)
    {
        string type = row.ID ?? "";
        if (type.Length == 0 || !KVSystem.GetEntity("AwakenDungeons", type))
            return;
        KVGame.session[Key]["Selected"] = type;
        AwakenDungeon.ChangeSubMode(type);
        KVGame.session[Key]["List"] = MakeAwakenDungeonSelect(row["AwakenClearStage"].GetInt());
    }

    /// <summary>The information of stages 1 to <paramref name="toStage"/> + 1 of the selected type, keyed by their "Name".</summary>
    public static KVEntity MakeAwakenDungeonSelect(int toStage)
    {
        var list = KVEntity.Empty;
        string type = State["Selected"].ToString();
        for (int stage = 1; stage <= toStage + 1; stage++)
        {
            var info = AwakenDungeonUtil.MakeAwakenDungeonInfo(PZGame.player, type, stage, 0);
            if (info)
                list[info["Name"].ToString()] = info;
        }
        return list;
    }

    /// <summary>
    /// Deploys a stage (an entry of "AwakenDungeon"."List"): nothing for an entry without "Stage" or above the type's
    /// clear stage + 1; otherwise the type's map, its line-up, "Mode" = "Deploy", "DungeonID", session "Stage" = the
    /// stage's information and deploy mode on.
    /// </summary>
    [KVCommand]
    public void SelectAwakenDungeon(KVEntity info)
    {
        if (!info || !info["Stage"])
            return;
        string type = State["Selected"].ToString();
        var typeID = info["Type"] ? info["Type"].ToString() : type;
        if (PZGame.player[Key][typeID]["AwakenClearStage"].GetDouble() < info["RequireStage"].GetDouble() || type.Length == 0)
            return;
        int stage = info["Stage"].GetInt();
        AwakenDungeon.ChangeMap(KVSystem.GetEntity("AwakenDungeons", type)["Map"].ToString());
        AwakenDungeon.DeployHeroes();
        KVGame.session[Key]["Mode"] = "Deploy";
        KVGame.session[Key]["DungeonID"] = info["Name"].GetInt();
        TabCommands.Of(Runtime).TabShow(KVEntity.Empty);
        KVGame.session[StageKeys.Stage] = AwakenDungeonUtil.MakeAwakenDungeonInfo(PZGame.player, type, stage, 0);
        DeployModeCommands.Of(Runtime).DeployModeOn(true);
        KVShared.Log.Info("Awaken dungeon deployed: {0} stage {1}", type, stage);
    }

    /// <summary>
    /// Starts the deployed stage: without a ticket the ticket-shortage popup; otherwise "AwakenDungeonEnter" is sent and
    /// deploy mode ends at once. The reply starts the run.
    /// </summary>
    [KVCommand]
    public void StartAwakenDungeon(KVEntity context)
    {
        if (PZGame.player["AwakenTicket"].GetDouble() <= 0)
        {
            AwakenTicketCommands.Of(Runtime).RequireAwakenTicket(KVEntity.Empty);
            return;
        }
        var request = KVEntity.Empty;
        request["DungeonID"] = KVGame.session[StageKeys.Stage]["Name"];
        request["Type"] = State["Selected"];
        request["Modes"] = PZGame.player["Modes"];
        KVGameServer.Request("AwakenDungeonEnter", request, OnReceiveAwakenDungeonEnter, ConnectionCommands.OnReceiveError);
        DeployModeCommands.Of(Runtime).DeployModeOff();
    }

    /// <summary>
    /// The entry reply: "Mode" = "Play", the tabs hidden, "DropAwakenStoneCount" and the run's "RunID" kept, the heroes'
    /// damage cleared, the stage the reply names started at its "Level", and the session event "AwakenDungeonStart".
    /// </summary>
    public void OnReceiveAwakenDungeonEnter(KVEntity reply)
    {
        KVGame.session[Key]["Mode"] = "Play";
        TabCommands.Of(Runtime).TabHide(KVEntity.Empty);
        KVGame.session[Key]["DropAwakenStoneCount"] = reply["DropAwakenStoneCount"];
        KVGame.session[Key]["RunID"] = reply["RunID"];
        HeroManager.ClearHeroesDamage();
        var info = AwakenDungeonUtil.MakeAwakenDungeonInfo(PZGame.player, State["Selected"].ToString(), reply["DungeonName"].GetInt(), reply["Level"].GetInt());
        AwakenDungeon.StartStage(info);
        KVGame.SessionEvent("AwakenDungeonStart", KVEntity.Empty);
        KVShared.Log.Info("Awaken dungeon run: {0} stage {1} level {2}", State["Selected"].ToString(), reply["DungeonName"].ToString(), reply["Level"].ToString());
    }

    /// <summary>
    /// Instant clear of a cleared stage (its information): without a ticket the shortage popup; otherwise
    /// "AwakenDungeonInstantClear" is sent and the deploy flag cleared. The reply is the clear's.
    /// </summary>
    [KVCommand]
    public void InstantStartAwakenDungeon(KVEntity info)
    {
        if (PZGame.player["AwakenTicket"].GetDouble() <= 0)
        {
            AwakenTicketCommands.Of(Runtime).RequireAwakenTicket(KVEntity.Empty);
            return;
        }
        var request = KVEntity.Empty;
        request["AwakenDungeonStage"] = info["Stage"];
        request["Type"] = info["Type"];
        request["Instant"] = true;
        KVGameServer.Request("AwakenDungeonInstantClear", request, AwakenDungeonClearCommands.Of(Runtime).OnReceiveAwakenDungeonClear, ConnectionCommands.OnReceiveError);
        KVGame.session["DeployMode"]["On"] = false;
    }

    /// <summary>The result's retry: the same stage deployed again while its type is open today, else the select screen.</summary>
    [KVCommand]
    public void ResultAwakenToRetry(KVEntity context) => Redeploy(0, endResult: true);

    /// <summary>The result's next stage: the stage after it deployed while the type is open today, else the select screen.</summary>
    [KVCommand]
    public void ResultAwakenToNextStage(KVEntity context) => Redeploy(1, endResult: true);

    /// <summary>The result's way back to the select screen.</summary>
    [KVCommand]
    public void ResultAwakenToSelect(KVEntity context)
    {
        DungeonCommands.EndDungeonResult();
        ToSelectAwakenDungeon(KVEntity.Empty);
    }

    /// <summary>Gives up from the pause popup: it closes, "AwakenDungeonExit" is raised and the same stage is deployed again (nothing is sent).</summary>
    [KVCommand]
    public void PauseEndAwakenDungeon(KVEntity context)
    {
        DungeonCommands.Of(Runtime).PauseDungeonOff(KVEntity.Empty);
        KVGame.SessionEvent("AwakenDungeonExit", KVEntity.Empty);
        Redeploy(0, endResult: false);
    }

    /// <summary>Leaves for the normal game: session "AwakenDungeon" goes, then the way back of every dungeon.</summary>
    [KVCommand]
    public void AwakenToNormalGame(KVEntity context)
    {
        KVGame.session[Key] = false;
        DungeonCommands.Of(Runtime).ToNormalGame();
        KVShared.Log.Info("Awaken dungeon left: stones {0}", StoneSummary());
    }

    /// <summary>Whether the selected type <paramref name="selected"/> is open today (the hot-time event or its "Days").</summary>
    public static bool IsToday(string selected)
    {
        if (AwakenDungeonUtil.NoDayLock())
            return true;
        var row = State["Dungeons"][selected];
        return row && AwakenDungeonUtil.IsOpenByWeekday(row);
    }

    private void Redeploy(int offset, bool endResult)
    {
        int n = State["DungeonID"].GetInt() + offset;
        if (endResult)
            DungeonCommands.EndDungeonResult();
        bool today = IsToday(State["Selected"].ToString());
        ToSelectAwakenDungeon(KVEntity.Empty);
        if (today)
            SelectAwakenDungeon(State["List"][DungeonRules.Id(n)]);
    }

    /// <summary>The three stone counts, for the log.</summary>
    public static string StoneSummary() =>
        $"{PZGame.player["MeleeAwakenStone"].GetDouble()}/{PZGame.player["RangedAwakenStone"].GetDouble()}/{PZGame.player["MagicAwakenStone"].GetDouble()}";
}
