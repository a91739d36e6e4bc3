using Glenspire.Clan.Buffs;
using Glenspire.Clan.Directory;
using Glenspire.Clan.Info;
using Glenspire.Clan.Store;
using Glenspire.Controls;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Progression.Heroes;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store;

namespace Glenspire.Clan.Edit;

/// <summary>
/// A member's clan window: the edit window ("ClanView"."Edit": privacy, required stage, auto-kick value, description
/// and notice), the title window ("ClanView"."EditTitle": name and pictures for gems), the leave, and the weekly coin
/// box with its result popup. Both windows edit copies of session "Clan"."Info"; the role, the gem price and banned
/// words are tested before a request, and the server decides every change.
/// </summary>
public sealed class ClanEditCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The edit window's lowest required stage (the create window's is a global value).</summary>
    public const double EditLowestStage = 1000;

    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static ClanEditCommands Of(GameRuntime runtime) => runtime.State<ClanEditCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session[PZGame.PlayerKey];

    private static KVEntity View => KVGame.session[ClanKeys.View];

    private static KVEntity Info => KVGame.session[ClanKeys.Clan][ClanKeys.Info];

    private static KVEntity EditWindow => View["Edit"];

    private static KVEntity TitleWindow => View["EditTitle"];

    private GameRuntime Runtime => _runtime ?? throw new InvalidOperationException("not attached");

    private ClanCommands Clan => ClanCommands.Of(Runtime);

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Opens the edit window on a copy of the clan, with "TitleEditable" from the role and the default auto-kick value when it has none.</summary>
    [KVCommand]
    public void ClanEditOn(KVEntity context)
    {
        if (!View["On"])
            return;
        EditWindow["Roles"] = KVSystem.GetEntities("ClanRoles").Clone();
        EditWindow["ClanInfo"] = Info.Clone();
        EditWindow["ClanInfo"]["TitleEditable"] = ClanUtil.TitleEditable(Info["Role"].ToString());
        if (!EditWindow["ClanInfo"].IsExistChild("AutoKick"))
            EditWindow["ClanInfo"]["AutoKick"] = KVSystem.GetGV("ClanAutoKickDefault").Clone();
        EditWindow["BannedWord"]["ValidText"] = true;
    }

    /// <summary>Closes the edit window.</summary>
    [KVCommand]
    public void ClanEditOff(KVEntity context) => View["Edit"] = false;

    /// <summary>The clan becomes public.</summary>
    [KVCommand]
    public void ClanEditPublicOn(KVEntity context) => SetIfOpen("Privacy", "Public");

    /// <summary>The clan becomes private.</summary>
    [KVCommand]
    public void ClanEditPublicOff(KVEntity context) => SetIfOpen("Privacy", "Private");

    /// <summary>The required stage one step down; the lowest is 1000, tested before the step.</summary>
    [KVCommand]
    public void ClanEditRequireDecrease(KVEntity context) => StepStage(false);

    /// <summary>The required stage one step up, up to "MaxStage".</summary>
    [KVCommand]
    public void ClanEditRequireIncrease(KVEntity context) => StepStage(true);

    /// <summary>The auto-kick value one down, not below "ClanAutoKickMin".</summary>
    [KVCommand]
    public void ClanEditAutoKickDecrease(KVEntity context) => StepAutoKick(false);

    /// <summary>The auto-kick value one up, not above "ClanAutoKickMax".</summary>
    [KVCommand]
    public void ClanEditAutoKickIncrease(KVEntity context) => StepAutoKick(true);

    /// <summary>The description changed: its banned-word flag, untested when it equals the clan's own.</summary>
    [KVCommand]
    public void ClanEditDescChanged(KVEntity window) => CheckText(window, "Desc", EditWindow["BannedWord"]);

    /// <summary>The notice changed: its banned-word flag, untested when it equals the clan's own.</summary>
    [KVCommand]
    public void ClanEditNoticeChanged(KVEntity window) => CheckText(window, "Notice", EditWindow["BannedWord"]);

    /// <summary>
    /// Sends "Clan/Edit" with the window's settings and the clan's tokens as headers: a role without "Editable" shows
    /// "ClanView"."Unable". The texts go as typed: the server refuses a banned word itself.
    /// </summary>
    [KVCommand]
    public void RequestClanEdit(KVEntity context)
    {
        if (!View["On"])
            return;
        if (!ClanUtil.Editable(Info["Role"].ToString()))
        {
            View["Unable"] = true;
            return;
        }
        var edited = context["ClanInfo"];
        var body = KVEntity.Empty;
        body[ClanKeys.ClanToken] = Info[ClanKeys.ClanToken].Clone();
        foreach (var key in EditKeys)
            body[key] = edited[key].Clone();
        var headers = KVEntity.Empty;
        headers[ClanKeys.ClanToken] = Info[ClanKeys.ClanToken].Clone();
        headers[ClanKeys.ClanGlobalToken] = Info[ClanKeys.ClanGlobalToken].Clone();
        if (!ClanHeaders.AreSafe(headers))
        {
            KVShared.Log.Warn("Clan edit not sent: a clan token holds control characters");
            return;
        }
        KVGameServer.RequestWithHeaders("Clan/Edit", body, headers, OnReceiveClanEdit, OnReceiveErrorClanEdit);
    }

    /// <summary>The edit reply: the clan's settings from it, and the window closes.</summary>
    public void OnReceiveClanEdit(KVEntity reply)
    {
        foreach (var key in EditKeys)
            Info[key] = reply[key].Clone();
        ClanEditOff(KVEntity.Empty);
    }

    /// <summary>An edit error: a kick leaves the clan (nothing more); any other error is listed and the window closes.</summary>
    public void OnReceiveErrorClanEdit(KVEntity error)
    {
        if (Clan.CheckKicked(error["Error"].ToString()))
            return;
        ConnectionCommands.OnReceiveError(error);
        ClanEditOff(KVEntity.Empty);
    }

    /// <summary>
    /// Opens the title window in place of the edit window: a copy of the clan whose "Background" and "Icon" are the
    /// picture ids, the pictures to choose from and the chosen ones' rows. The role is tested by the request.
    /// </summary>
    [KVCommand]
    public void ClanTitleEditOn(KVEntity context)
    {
        View["Edit"] = false;
        if (!View["On"])
            return;
        TitleWindow["Roles"] = KVSystem.GetEntities("ClanRoles").Clone();
        TitleWindow["ClanInfo"] = Info.Clone();
        TitleWindow["ClanInfo"]["Background"] = Info["BackgroundID"].Clone();
        TitleWindow["ClanInfo"]["Icon"] = Info["IconID"].Clone();
        TitleWindow["BannedWord"]["ValidText"] = true;
        TitleWindow["Icons"] = KVSystem.GetEntities("ClanIcons").Clone();
        UpdateEditIcon();
    }

    /// <summary>Closes the title window.</summary>
    [KVCommand]
    public void ClanTitleEditOff(KVEntity context) => View["EditTitle"] = false;

    /// <summary>Chooses the background picture of the row.</summary>
    [KVCommand]
    public void ClanTitleEditSelectBackground(KVEntity row)
    {
        TitleWindow["ClanInfo"]["Background"] = row.ID ?? "";
        UpdateEditIcon();
    }

    /// <summary>Chooses the icon picture of the row.</summary>
    [KVCommand]
    public void ClanTitleEditSelectIcon(KVEntity row)
    {
        TitleWindow["ClanInfo"]["Icon"] = row.ID ?? "";
        UpdateEditIcon();
    }

    /// <summary>The name changed: its banned-word flag, untested when it equals the clan's own.</summary>
    [KVCommand]
    public void ClanEditTitleChanged(KVEntity window) => CheckText(window, "Name", TitleWindow["BannedWord"]);

    /// <summary>
    /// Sends "ClanEditTitle": too few gems for "ClanTitleEditCost" open the gem-shortage reaction (the role is not
    /// tested then); a role without "TitleEditable" shows "ClanView"."Unable". The name goes as typed: the server refuses
    /// a banned word itself.
    /// </summary>
    [KVCommand]
    public void RequestClanTitleEdit(KVEntity context)
    {
        if (!View["On"])
            return;
        if (Player["Gem"].GetDouble() < KVSystem.GetGV("ClanTitleEditCost").GetDouble())
        {
            GemCommands.RequireGem();
            return;
        }
        if (!ClanUtil.TitleEditable(Info["Role"].ToString()))
        {
            View["Unable"] = true;
            return;
        }
        var edited = context["ClanInfo"];
        var body = KVEntity.Empty;
        body["Name"] = edited["Name"].Clone();
        body["Icon"] = edited["Icon"].Clone();
        body["Background"] = edited["Background"].Clone();
        KVGameServer.Request("ClanEditTitle", body, OnReceiveClanTitleEdit, OnReceiveErrorClanTitleEdit);
    }

    /// <summary>
    /// The title reply: a kick leaves the clan and stops; otherwise the gem spend is booked, then the gems, the name
    /// and the pictures (ids kept as "BackgroundID"/"IconID", the shown ones as their resources) are the reply's.
    /// </summary>
    public void OnReceiveClanTitleEdit(KVEntity reply)
    {
        if (Clan.CheckKicked(reply["State"].ToString()))
            return;
        GemCommands.MakeUseGemEvent("ClanEditTitle", reply);
        Player["Gem"] = reply["Gem"].Clone();
        Info["Name"] = reply["Name"].Clone();
        Info["BackgroundID"] = reply["Background"].Clone();
        Info["IconID"] = reply["Icon"].Clone();
        var icons = KVSystem.GetEntities("ClanIcons");
        Info["Background"] = icons["Background"][reply["Background"].ToString()]["Resource"].Clone();
        Info["Icon"] = icons["Icon"][reply["Icon"].ToString()]["Resource"].Clone();
        ClanTitleEditOff(KVEntity.Empty);
    }

    /// <summary>A title error: as an edit error, closing the title window.</summary>
    public void OnReceiveErrorClanTitleEdit(KVEntity error)
    {
        if (Clan.CheckKicked(error["Error"].ToString()))
            return;
        ConnectionCommands.OnReceiveError(error);
        ClanTitleEditOff(KVEntity.Empty);
    }

    /// <summary>Shows the leave confirmation.</summary>
    [KVCommand]
    public void ClanLeaveOn(KVEntity context)
    {
        if (View["On"])
            View["ClanLeave"] = true;
    }

    /// <summary>Closes the leave confirmation.</summary>
    [KVCommand]
    public void ClanLeaveOff(KVEntity context) => View["ClanLeave"] = false;

    /// <summary>Sends "ClanLeave".</summary>
    [KVCommand]
    public void RequestClanLeave(KVEntity context)
    {
        if (View["On"])
            KVGameServer.Request("ClanLeave", KVEntity.Empty, OnReceiveClanLeave, OnReceiveErrorClanLeave);
    }

    /// <summary>
    /// The leave reply (ignored once the window has closed): "STR_Clan_MemberExist" shows that error and the player
    /// stays; otherwise the leave cleanup, the hero views rebuilt and the clan boosts once more.
    /// </summary>
    public void OnReceiveClanLeave(KVEntity reply)
    {
        if (!View["On"])
            return;
        if (reply.IsValue && reply.ToString() == "STR_Clan_MemberExist")
        {
            View["Error"] = "STR_Clan_MemberExist";
            return;
        }
        Clan.OnLeaveClan();
        HeroManager.UpdateHeroes(true);
        ClanManager.UpdateClanBuff();
        KVShared.Log.Info("Clan: left the clan");
    }

    /// <summary>A leave error: listed, and the clan window closes.</summary>
    public void OnReceiveErrorClanLeave(KVEntity error)
    {
        ConnectionCommands.OnReceiveError(error);
        Clan.ClanOff(KVEntity.Empty);
    }

    /// <summary>Claims the coin box with the membership token.</summary>
    [KVCommand]
    public void RequestGetClanCoinBox(KVEntity context)
    {
        if (!View["On"])
            return;
        var body = KVEntity.Empty;
        body[ClanKeys.ClanToken] = context[ClanKeys.ClanToken] ? context[ClanKeys.ClanToken].Clone() : Info[ClanKeys.ClanToken].Clone();
        KVGameServer.Request("GetClanCoinBox", body, OnReceiveGetClanCoinBox, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// The coin box reply (ignored without a clan): the kick check first; still a member, the next reward time and the
    /// box state follow. The server's rewards are granted either way, and their presentation ends in the result popup.
    /// A player the check removed keeps no clan state from it.
    /// </summary>
    public void OnReceiveGetClanCoinBox(KVEntity reply)
    {
        if (!Session[ClanKeys.Clan])
            return;
        if (!Clan.CheckKicked(reply["State"].ToString()))
        {
            Player[ClanKeys.Clan]["NextRewardTime"] = reply["NextRewardTime"].Clone();
            Clan.UpdateBoxState(Player[ClanKeys.Clan]["NextRewardTime"]);
        }
        RewardGrantHook.GetRewards(reply["Rewards"], "ClanCoinBoxResultOn");
    }

    /// <summary>The coin box result popup: "STR_ClanGearSuccess" with the rewards of the confirm context and their count.</summary>
    [KVCommand]
    public void ClanCoinBoxResultOn(KVEntity context) =>
        ClanStoreCommands.Of(Runtime).OpenResult("STR_ClanGearSuccess", "STR_ClanGearSuccess_Desc", context["Rewards"]);

    private static readonly string[] EditKeys = ["Desc", "StageLimit", "Privacy", "Notice", "AutoKick"];

    private static void SetIfOpen(string key, string value)
    {
        if (View["On"])
            EditWindow["ClanInfo"][key] = value;
    }

    private static void StepStage(bool up)
    {
        if (!View["On"])
            return;
        var info = EditWindow["ClanInfo"];
        info["StageLimit"] = ClanDirectoryCommands.StepStageLimit(info["StageLimit"].GetDouble(), up, EditLowestStage);
    }

    private static void StepAutoKick(bool up)
    {
        if (!View["On"])
            return;
        var info = EditWindow["ClanInfo"];
        double value = info["AutoKick"].GetDouble();
        if (up ? value >= KVSystem.GetGV("ClanAutoKickMax").GetDouble() : value <= KVSystem.GetGV("ClanAutoKickMin").GetDouble())
            return;
        info["AutoKick"] = value + (up ? 1 : -1);
    }

    // A text equal to the clan's stored one is not tested: its flag only goes.
    private static void CheckText(KVEntity window, string field, KVEntity flags)
    {
        if (!View["On"])
            return;
        string text = window["ClanInfo"][field].ToString();
        if (text == Info[field].ToString())
        {
            flags[field] = false;
            flags["ValidText"] = !flags.Any(f => f.ID != "ValidText" && f);
            return;
        }
        ClanDirectoryCommands.CheckText(text, field, flags);
    }

    private static void UpdateEditIcon()
    {
        var window = TitleWindow;
        window["Icon"]["Background"] = window["Icons"]["Background"][window["ClanInfo"]["Background"].ToString()].Clone();
        window["Icon"]["Icon"] = window["Icons"]["Icon"][window["ClanInfo"]["Icon"].ToString()].Clone();
    }
}
