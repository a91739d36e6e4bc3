using Glenspire.Clan.Chat;
using Glenspire.Controls;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Live;
using Glenspire.Server;

namespace Glenspire.Clan.Directory;

public sealed partial class ClanDirectoryCommands
{
    private static KVEntity Create => View["Create"];

    /// <summary>The welcome screens' create tab.</summary>
    [KVCommand]
    public void Clan_WelcomeCreate(KVEntity context)
    {
        View["Tabs"] = "Create";
        ClanCreateOn(context);
    }

    /// <summary>
    /// The create window: the first time while the window is open, the icons of "ClanIcons" with the first background
    /// and icon chosen, "Public", the lowest required stage ("ClanLimitMaxClearStage") and no flagged text; reopening
    /// keeps every choice. The chosen pictures' rows are shown.
    /// </summary>
    [KVCommand]
    public void ClanCreateOn(KVEntity context)
    {
        if (!Create)
        {
            var create = Create;
            create["Icons"] = KVSystem.GetEntities("ClanIcons").Clone();
            create["ClanInfo"]["Background"] = FirstKey(create["Icons"]["Background"]);
            create["ClanInfo"]["Icon"] = FirstKey(create["Icons"]["Icon"]);
            create["ClanInfo"]["Privacy"] = "Public";
            create["ClanInfo"]["StageLimit"] = KVSystem.GetGV("ClanLimitMaxClearStage").Clone();
            create["BannedWord"]["ValidText"] = true;
        }
        UpdateCreateIcon();
    }

    /// <summary>Chooses the background whose row is given (its own key).</summary>
    [KVCommand]
    public void ClanCreateSelectBackground(KVEntity row)
    {
        Create["ClanInfo"]["Background"] = row.ID ?? "";
        UpdateCreateIcon();
    }

    /// <summary>Chooses the icon whose row is given (its own key).</summary>
    [KVCommand]
    public void ClanCreateSelectIcon(KVEntity row)
    {
        Create["ClanInfo"]["Icon"] = row.ID ?? "";
        UpdateCreateIcon();
    }

    /// <summary>The new clan is public.</summary>
    [KVCommand]
    public void ClanCreatePublicOn(KVEntity context) => Create["ClanInfo"]["Privacy"] = "Public";

    /// <summary>The new clan is private: it shows no code in the directory and is joined by its code.</summary>
    [KVCommand]
    public void ClanCreatePublicOff(KVEntity context) => Create["ClanInfo"]["Privacy"] = "Private";

    /// <summary>The required stage one step down, the lowest being "ClanLimitMaxClearStage" (<see cref="StepStageLimit"/>).</summary>
    [KVCommand]
    public void ClanCreateRequireDecrease(KVEntity context) =>
        Create["ClanInfo"]["StageLimit"] = StepStageLimit(Create["ClanInfo"]["StageLimit"].GetDouble(), false, KVSystem.GetGV("ClanLimitMaxClearStage").GetDouble());

    /// <summary>The required stage one step up, up to "MaxStage" (<see cref="StepStageLimit"/>).</summary>
    [KVCommand]
    public void ClanCreateRequireIncrease(KVEntity context) =>
        Create["ClanInfo"]["StageLimit"] = StepStageLimit(Create["ClanInfo"]["StageLimit"].GetDouble(), true, 0);

    /// <summary>
    /// One step of a required stage S: up, unless S is at "MaxStage" or above, by 200 below "HardModeStartStage" and by
    /// 100 from it on; down, unless S is at the lower bound or below, by 200 up to the hard-mode start and by 100 above
    /// it. The bound is tested before the step and the result is not clamped.
    /// </summary>
    public static double StepStageLimit(double stage, bool up, double lowest)
    {
        double hard = KVSystem.GetGV("HardModeStartStage").GetDouble();
        if (up)
            return stage >= KVSystem.GetGV("MaxStage").GetDouble() ? stage : stage + (stage < hard ? 200 : 100);
        return stage <= lowest ? stage : stage - (stage <= hard ? 200 : 100);
    }

    /// <summary>The name field changed: its banned-word flag (<see cref="CheckText"/>).</summary>
    [KVCommand]
    public void ClanCreateNameChanged(KVEntity window) => CheckText(window["ClanInfo"]["Name"].ToString(), "Name", Create["BannedWord"]);

    /// <summary>The description field changed: its banned-word flag (<see cref="CheckText"/>).</summary>
    [KVCommand]
    public void ClanCreateDescChanged(KVEntity window) => CheckText(window["ClanInfo"]["Desc"].ToString(), "Desc", Create["BannedWord"]);

    /// <summary>
    /// The early hint of a text field: its flag goes and "ValidText" follows; a text shorter than 2 characters, or
    /// one typed while another field is flagged, is not tested; otherwise the flag is the banned-word test's answer.
    /// The send tests every field again, so the hint decides nothing.
    /// </summary>
    public static void CheckText(string text, string field, KVEntity flags)
    {
        flags[field] = false;
        flags["ValidText"] = NoneFlagged(flags);
        if (text.Length < 2 || !flags["ValidText"])
            return;
        flags[field] = BannedWordUtil.CheckBannedID(text);
        flags["ValidText"] = NoneFlagged(flags);
    }

    /// <summary>
    /// Sends "ClanCreate" with the window's "ClanInfo": short of "ClanCreateCost" gems the not-enough-gems popup shows
    /// and without a name "STR_Clan_RequireName", nothing sent then. The name's and description's lengths and words are
    /// the server's to refuse; the window's hints ("BannedWord") only show them early.
    /// </summary>
    [KVCommand]
    public void RequestClanCreate(KVEntity context)
    {
        if (Player["Gem"].GetDouble() < KVSystem.GetGV("ClanCreateCost").GetDouble())
        {
            GemCommands.RequireGem();
            return;
        }
        var info = Create["ClanInfo"];
        var name = info["Name"].ToString();
        if (name.Length == 0)
        {
            View["Error"] = "STR_Clan_RequireName";
            return;
        }
        var request = KVEntity.Empty;
        request["ClanInfo"] = info.Clone();
        KVGameServer.Request("ClanCreate", request, OnReceiveClanCreate, OnReceiveErrorClanCreate);
    }

    /// <summary>Sends "ClanJoin" with the context's "Code" (the clan of the popup joined from).</summary>
    [KVCommand]
    public void RequestClanJoin(KVEntity context)
    {
        var request = KVEntity.Empty;
        request["Code"] = context["Code"].Clone();
        KVGameServer.Request("ClanJoin", request, OnReceiveClanJoin, Clan.OnReceiveClanError);
    }

    /// <summary>The create answer: the text "STR_Clan_RequireName" is the error; a new clan is entered (<see cref="EnterClan"/>).</summary>
    public void OnReceiveClanCreate(KVEntity reply)
    {
        if (reply.IsValue)
        {
            View["Error"] = reply.ToString();
            return;
        }
        EnterClan(reply, created: true);
    }

    /// <summary>A failed create: the error is listed and the clan window closes.</summary>
    public void OnReceiveErrorClanCreate(KVEntity error)
    {
        ConnectionCommands.OnReceiveError(error);
        Clan.ClanOff(KVEntity.Empty);
    }

    /// <summary>The join answer: an "ErrorState" is the error; otherwise the clan is entered (<see cref="EnterClan"/>).</summary>
    public void OnReceiveClanJoin(KVEntity reply)
    {
        if (reply["ErrorState"])
        {
            View["Error"] = reply["ErrorState"].ToString();
            return;
        }
        EnterClan(reply, created: false);
    }

    /// <summary>
    /// Entering a clan from a create or join answer: the raid keys, the gems of a new clan (the spend recorded first),
    /// session "Clan"."Info" prepared (and "Artifacts" on joining), the coin box's next reward time and state, the
    /// beginner quest's "JoinClan", the window reopened as a member's, and a new chat ring holding a date line and the
    /// founding or joining line, which is "LastChat".
    /// </summary>
    private void EnterClan(KVEntity reply, bool created)
    {
        Player["ClanRaidKey"] = reply["ClanRaidKey"].Clone();
        foreach (var key in new[] { "LastChargeTime", "LastBuyKeyDate", "BuyKeyCount" })
            Player["ClanRaid"][key] = reply["ClanRaid"][key].Clone();
        if (created)
        {
            GemCommands.MakeUseGemEvent("ClanCreate", reply);
            Player["Gem"] = reply["Gem"].Clone();
        }
        Session[ClanKeys.Clan][ClanKeys.Info] = reply[ClanKeys.Info].Clone();
        Clan.ReprocessClanInfo(Session[ClanKeys.Clan][ClanKeys.Info]);
        if (!created)
            Session[ClanKeys.Clan]["Artifacts"] = reply[ClanKeys.Info]["Artifacts"].Clone();
        Player[ClanKeys.Clan]["NextRewardTime"] = reply["NextRewardTime"].Clone();
        Clan.UpdateBoxState(Player[ClanKeys.Clan]["NextRewardTime"]);
        Player["BeginnerQuest"]["JoinClan"] = true;
        QuestCommands.UpdateBeginnerQuest();
        Clan.ClanOff(KVEntity.Empty);
        Clan.ClanOn(KVEntity.Empty);
        Player[ClanKeys.Chat] = false;
        var now = KVSystem.Now;
        var date = KVEntity.Empty;
        date["CreateTime"] = KVDateTimeUtil.ToKVDate(now.AddSeconds(-1));
        date["Type"] = "Date";
        ClanChatCommands.EnqueueChat(date);
        var line = KVEntity.Empty;
        line["CreateTime"] = KVDateTimeUtil.ToKVDate(now);
        line["Type"] = "System";
        line["ClanName"] = Session[ClanKeys.Clan][ClanKeys.Info]["Name"].Clone();
        line["Contents"] = created ? "STR_ClanCrateChat" : "STR_ClanJoinChat";
        ClanChatCommands.EnqueueChat(line);
        Player[ClanKeys.Chat]["LastChat"] = line;
        KVShared.Log.Info("Clan {0}: {1}", created ? "founded" : "joined", line["ClanName"].ToString());
        KVShared.Log.Info("Clan chat ring: {0}", string.Join(", ", ChatRing.Entries(Player[ClanKeys.Chat]).Select(e => $"{e["Type"]} {e["Contents"]}".Trim())));
    }

    private void UpdateCreateIcon()
    {
        var create = Create;
        create["Icon"]["Background"] = create["Icons"]["Background"][create["ClanInfo"]["Background"].ToString()].Clone();
        create["Icon"]["Icon"] = create["Icons"]["Icon"][create["ClanInfo"]["Icon"].ToString()].Clone();
    }

    private static bool NoneFlagged(KVEntity flags) => !flags.Any(f => f.ID != "ValidText" && f);

    private static string FirstKey(KVEntity container) => container.FirstOrDefault(r => !r.IsValue)?.ID ?? "";
}
