using Glenspire.Clan;
using Glenspire.Clan.Buffs;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Live;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Clan.Info;

/// <summary>
/// The player's clan and the clan window: opening and closing the window and its tabs, the clan block of the login,
/// "ClanInfo" and the other replies that carry one, the five-minute sync ("Clan/SyncInfo2"), the kick check and the
/// leave cleanup, the coin box state, and the display keys of clan records. The server decides every clan state; the
/// handlers copy what its replies carry into session "Clan" and "ClanView" and the player's "Clan". Features this
/// game does not have yet (the clan directory, the raid selection, the clan buffs) are called by command name when
/// they are there and skipped quietly when not.
/// </summary>
public sealed partial class ClanCommands : IKVCommandHandlers<PZGame>
{
    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static ClanCommands Of(GameRuntime runtime) => runtime.State<ClanCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session[PZGame.PlayerKey];

    private static KVEntity View => KVGame.session[ClanKeys.View];

    private static KVEntity Info => KVGame.session[ClanKeys.Clan][ClanKeys.Info];

    private static double NowKV => KVDateTimeUtil.ToKVDate(KVSystem.Now);

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime)
    {
        _runtime = runtime;
        GameHooks.Of(runtime).ClanBlockReceivers.Add(OnReceiveClanInfo);
        GameHooks.Of(runtime).ClanTraitBuffRebuilders.Add(ClanManager.UpdateClanCoinTraitBuff);
    }

    /// <summary>
    /// Opens the clan window. Without a clan below global "ClanLimitMaxClearStage" only the teaser "Clan" shows. A
    /// member gets the window on its chat tab. Without a clan: after a clan server time-out, one "ClanInfo" request
    /// whose reply opens the window again; without a first nickname, the profile window asking for one; otherwise the
    /// welcome screens on the directory. The chat badge ("Clan"."Notify") goes, except while "ClanInfo" is awaited.
    /// </summary>
    [KVCommand]
    public void ClanOn(KVEntity context)
    {
        if (!Player[ClanKeys.Clan] && Player["MaxClearStage"].GetDouble() < KVSystem.GetGV("ClanLimitMaxClearStage").GetDouble())
        {
            TutorialManager.StartTeaser("Clan");
            KVShared.Log.Info("Teaser shown: STR_ClanTeaser");
            return;
        }
        if (Session[ClanKeys.Clan])
        {
            View["On"] = true;
            Clan_Chat(KVEntity.Empty);
            KVShared.Log.Info("Clan window opened on Chat: {0}", Info["Name"].ToString());
        }
        else if (Session["ClanTimeOut"] && !Session["ClanOn"])
        {
            RequestClanInfo(KVEntity.Empty);
            Session["ClanOn"] = true;
            return;
        }
        else if (Player["NicknameChangeCount"].GetDouble() <= 0)
        {
            var notion = KVEntity.Empty;
            notion["Notion"] = "ClanNickname";
            KVGame.Command("ProfileSettingOn", notion);
            return;
        }
        else
        {
            View["Welcome"] = true;
            Clan_WelcomeDirectory(KVEntity.Empty);
            KVShared.Log.Info("Clan window opened on Directory");
        }
        if (Session[ClanKeys.Clan])
            Session[ClanKeys.Clan]["Notify"] = false;
    }

    /// <summary>Closes the clan window and every popup in it (the coin box state goes too, until the next clan block).</summary>
    [KVCommand]
    public void ClanOff(KVEntity context) => Session[ClanKeys.View] = false;

    /// <summary>The chat tab.</summary>
    [KVCommand]
    public void Clan_Chat(KVEntity context) => View["Tabs"] = "Chat";

    /// <summary>The welcome screens' directory tab; asks for the clan list ("RequestClanList") when the game has it.</summary>
    [KVCommand]
    public void Clan_WelcomeDirectory(KVEntity context)
    {
        View["Tabs"] = "Directory";
        RunIfPresent("RequestClanList", KVEntity.Empty);
    }

    /// <summary>
    /// The info tab of a member's window (nothing while "ClanView"."On" is absent): a fresh "ClanInfo" when the tab
    /// changes, "Editable" from the role and the season quest panel.
    /// </summary>
    [KVCommand]
    public void Clan_Info(KVEntity context)
    {
        if (!View["On"])
            return;
        if (View["Tabs"].ToString() != "Info")
            RequestClanInfo(KVEntity.Empty);
        View["Tabs"] = "Info";
        View["Editable"] = ClanUtil.Editable(Info["Role"].ToString());
        UpdateQuestInfo();
    }

    /// <summary>The raid tab; hands the entity to the raid selection ("ToSelectClanRaidStart") when the game has it.</summary>
    [KVCommand]
    public void Clan_Raid(KVEntity context)
    {
        View["Tabs"] = "Raid";
        RunIfPresent("ToSelectClanRaidStart", context);
    }

    /// <summary>Asks the game server for the player's clan ("ClanInfo"); a failure runs the kick check and ends a pending opening.</summary>
    [KVCommand]
    public void RequestClanInfo(KVEntity context) =>
        KVGameServer.Request("ClanInfo", KVEntity.Empty, OnReceiveClanInfo, OnReceiveErrorClanInfoRequest);

    /// <summary>Closes the clan error popup.</summary>
    [KVCommand]
    public void ClanErrorOff(KVEntity context) => View["Error"] = false;

    /// <summary>
    /// Sets a quest row's "Icon" and "RewardName" from the entity its "RewardDetail" names in the space of its
    /// "RewardType" ("Artifact": "Artifacts", "RaidTactics": "RaidTactics", "ClanBuff": "ClanStore"); other types change nothing.
    /// </summary>
    [KVCommand]
    public void SetClanQuestReward(KVEntity row)
    {
        string? space = row["RewardType"].ToString() switch
        {
            "Artifact" => "Artifacts",
            "RaidTactics" => "RaidTactics",
            "ClanBuff" => "ClanStore",
            _ => null,
        };
        string detail = row["RewardDetail"].ToString();
        if (space is null || detail.Length == 0)
            return;
        var reward = KVSystem.GetEntity(space, detail);
        row["Icon"] = reward["Icon"];
        row["RewardName"] = reward["Name"];
    }

    /// <summary>
    /// The clan error handler (a failed join or contribution reward): closes every clan popup that the game has and
    /// the window, then lists the error for the error popup.
    /// </summary>
    public void OnReceiveClanError(KVEntity error)
    {
        foreach (var close in ClosingCommands)
            RunIfPresent(close, KVEntity.Empty);
        ConnectionCommands.OnReceiveError(error);
    }

    /// <summary>Lists an empty error (an entry holding only its "ErrorID"), whatever it is given.</summary>
    public static void OnReceiveErrorClanInfo(KVEntity error) => ConnectionCommands.OnReceiveError(KVEntity.Empty);

    private static readonly string[] ClosingCommands =
    [
        "ClanOff", "ClanCodeOff", "ClanRaidRankingInfoOff", "ClanInfoOff", "ClanArtifactsOff", "ClanBoxDetailOff",
        "ClanContributeOff", "ClanDetailOff", "ClanEditOff", "ClanLeaveOff", "ClanMemberOff", "ClanMembersOff",
        "ClanPointDetailOff", "ClanRaidSupporterDeployedOff", "ClanRaidSupporterInfoOff", "ClanSeasonOff",
        "ClanRankingOff", "ClanStoreBuyOff", "ClanStorePurchaseOff", "ClanTitleEditOff",
    ];

    /// <summary>Runs a command of another clan feature when the game has it; a feature not built yet is skipped.</summary>
    private void RunIfPresent(string command, KVEntity context)
    {
        if (_runtime is not null && KVCommandTable.Of(_runtime).TryGet(command, out var run))
            run(context);
    }
}
