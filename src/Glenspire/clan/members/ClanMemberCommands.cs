using Glenspire.Clan.Info;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Clan.Members;

/// <summary>
/// The member list of the player's own clan and of another clan (that one cached 5 seconds in session
/// "ClanMembersCache"), a member's detail, the role chooser and its confirmation, and the kick. The player's role
/// ("Clan"."Info"."Role") decides what is offered and sent through the "ClanRoles" permissions; the server decides
/// every change. Everything lives under session "ClanView" (the clan window).
/// </summary>
public sealed class ClanMemberCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The session key of the other clans' member lists.</summary>
    public const string CacheKey = "ClanMembersCache";

    /// <summary>The runtime's instance of these handlers.</summary>
    public static ClanMemberCommands Of(GameRuntime runtime) => runtime.State<ClanMemberCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session[PZGame.PlayerKey];

    private static KVEntity View => KVGame.session[ClanKeys.View];

    private static KVEntity Info => KVGame.session[ClanKeys.Clan][ClanKeys.Info];

    private static string OwnRole => Info["Role"].ToString();

    private static double NowKV => KVDateTimeUtil.ToKVDate(KVSystem.Now);

    private GameRuntime? _runtime;

    private ClanCommands Clan => ClanCommands.Of(_runtime ?? throw new InvalidOperationException("not attached"));

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    /// <summary>
    /// The own clan's list (nothing while "ClanView"."On" is absent): its heading from the record, "MyClan", and
    /// "Clan/Members" with the clan's code as the server sent it (a private clan's shown code is a text id).
    /// </summary>
    [KVCommand]
    public void MyClanMembersOn(KVEntity record)
    {
        if (!View["On"])
            return;
        Heading(record);
        View["Members"]["MyClan"] = true;
        RequestMembers(CodeOf(Info));
    }

    /// <summary>Another clan's list: from the 5-second cache when fresh, otherwise "Clan/Members" with the clan's code.</summary>
    [KVCommand]
    public void ClanMembersOn(KVEntity record)
    {
        Heading(record);
        var token = record[ClanKeys.ClanGlobalToken].ToString();
        View["Members"][ClanKeys.ClanGlobalToken] = token;
        View["Members"]["MyClan"] = false;
        var entry = Session[CacheKey][token];
        if (token.Length > 0 && entry["RefreshTime"].GetDouble() > NowKV)
        {
            OnReceiveMembers(entry["Members"].Override() ?? KVEntity.Empty);
            return;
        }
        if (entry)
            entry["RefreshTime"] = false;
        RequestMembers(CodeOf(record));
    }

    /// <summary>Closes the member list.</summary>
    [KVCommand]
    public void ClanMembersOff(KVEntity context) => View["Members"] = false;

    /// <summary>
    /// A list reply (also from the cache and the role change and kick replies): ignored once a member closed the window;
    /// another clan's list is cached 5 seconds; the own clan's list corrects the player's role; every entry gets its
    /// icons and the player's own entry is "Members"."MyInfo".
    /// </summary>
    public void OnReceiveMembers(KVEntity reply)
    {
        if (Info && !View["On"])
            return;
        var members = View["Members"];
        members["List"] = reply["List"].Clone();
        if (!members["MyClan"])
        {
            var entry = Session[CacheKey][members[ClanKeys.ClanGlobalToken].ToString()];
            if (members[ClanKeys.ClanGlobalToken].ToString().Length > 0 && !entry["RefreshTime"])
            {
                entry["RefreshTime"] = NowKV + 5.0 / 86400;
                entry["Members"] = reply.Clone();
            }
        }
        else if (Info["Role"] && members["List"][Info[ClanKeys.ClanToken].ToString()])
        {
            Info["Role"] = members["List"][Info[ClanKeys.ClanToken].ToString()]["Role"].Clone();
        }
        var me = Player["PlayerCode"].ToString();
        foreach (var m in members["List"].Where(m => !m.IsValue))
        {
            m["Icon"] = PZGame.GetHeroIconPath(m["Leader"].ToString(), m["ClickerJob"].ToString(), m["LeaderAwaken"]);
            m["EmblemIcon"] = PZGame.GetEmblemIconPath(m);
            if (me.Length > 0 && m["Code"].ToString() == me)
                members["MyInfo"] = m.Link();
        }
        KVShared.Log.Info("Clan members: {0}", members["List"].Count(m => !m.IsValue).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>A failed list: the error is listed and the list closes.</summary>
    public void OnReceiveErrorMembers(KVEntity error)
    {
        ConnectionCommands.OnReceiveError(error);
        ClanMembersOff(KVEntity.Empty);
    }

    /// <summary>A member of the list: its detail, only on the "Info" tab and not over the ranking or the welcome screens.</summary>
    [KVCommand]
    public void ClanMemberOn(KVEntity member)
    {
        if (View["ClanRanking"] || View["Welcome"] || View["Tabs"].ToString() != "Info")
            return;
        MyClanMemberOn(member);
    }

    /// <summary>Asks for a member's detail ("Clan/Member" with its token), nothing while "ClanView"."On" is absent.</summary>
    [KVCommand]
    public void MyClanMemberOn(KVEntity member)
    {
        if (View["On"])
            RequestMember(member[ClanKeys.ClanToken].ToString());
    }

    /// <summary>The detail of a clan chat message's sender, not over the ranking or the welcome screens.</summary>
    [KVCommand]
    public void ChatClanMemberOn(KVEntity entry)
    {
        if (View["ClanRanking"] || View["Welcome"] || !View["On"])
            return;
        RequestMember(entry["Token"].ToString());
    }

    /// <summary>Closes the member detail.</summary>
    [KVCommand]
    public void ClanMemberOff(KVEntity context) => View["Member"] = false;

    /// <summary>
    /// A member's detail: a refusal ("State") is listed and the detail closes; otherwise its keys go into
    /// "ClanView"."Member" with the icons, and on the "Info" tab of the own clan's list the officer controls: "Settable"
    /// and "Kickable" when the player's role may change (both set it and remove from the member's present role) or
    /// remove the member.
    /// </summary>
    public void OnReceiveMember(KVEntity reply)
    {
        if (reply["State"])
        {
            var error = reply.Clone();
            error["Error"] = reply["State"].Clone();
            ConnectionCommands.OnReceiveError(error);
            ClanMemberOff(KVEntity.Empty);
            return;
        }
        var member = View["Member"];
        foreach (var child in reply.ToList())
        {
            if (child.ID is { } key)
                member[key] = child.Clone();
        }
        member["Icon"] = PZGame.GetHeroIconPath(reply["Leader"].ToString(), reply["ClickerJob"].ToString(), reply["LeaderAwaken"]);
        member["EmblemIcon"] = PZGame.GetEmblemIconPath(reply);
        if (View["Tabs"].ToString() == "Info")
        {
            var role = member["Role"].ToString();
            member["IsOfficer"] = ClanUtil.IsOfficer(OwnRole);
            member["Kickable"] = ClanUtil.Kickable(OwnRole, role);
            // A role may be changed only by one who may also remove the member from the role it holds.
            member["Settable"] = ClanUtil.Settable(OwnRole, role) && ClanUtil.Kickable(OwnRole, role);
            if (!View["Members"]["MyClan"] || !(member["Settable"] || member["Kickable"]))
                member["IsOfficer"] = false;
        }
        foreach (var hero in member["Heroes"].Where(h => !h.IsValue))
            hero["Icon"] = PZGame.GetHeroIconPath(hero.ID ?? "", "", hero["Awaken"]);
    }

    /// <summary>A failed detail: it closes; nothing is listed.</summary>
    public void OnReceiveErrorMember(KVEntity error) => ClanMemberOff(KVEntity.Empty);

    /// <summary>The role chooser: the roles the player's role may set, and a copy of the member.</summary>
    [KVCommand]
    public void ClanMemberChangeRoleOn(KVEntity member)
    {
        if (!View["On"])
            return;
        View["MemberRole"]["Roles"] = false;
        var roles = View["MemberRole"]["Roles"];
        foreach (var row in KVSystem.GetEntities("ClanRoles").Where(r => !r.IsValue && ClanUtil.Settable(OwnRole, r.ID ?? "")).ToList())
            roles[row.ID!] = row.Clone();
        View["MemberRole"]["Member"] = member.Clone();
    }

    /// <summary>Picks the role of a chooser row for the member.</summary>
    [KVCommand]
    public void ChangeRoleTo(KVEntity row)
    {
        if (View["On"])
            View["MemberRole"]["Member"]["Role"] = row.ID ?? "";
    }

    /// <summary>Closes the role chooser.</summary>
    [KVCommand]
    public void ClanMemberChangeRoleOff(KVEntity context) => View["MemberRole"] = false;

    /// <summary>The role change confirmation, with the member's name and the chosen role.</summary>
    [KVCommand]
    public void ConfirmClanMemberChangeRoleOn(KVEntity window)
    {
        View["ConfirmChangeRole"] = window.Clone();
        View["ConfirmChangeRole"]["Name"] = window["MemberRole"]["Member"]["Name"].Clone();
        View["ConfirmChangeRole"]["Role"] = window["MemberRole"]["Member"]["Role"].Clone();
    }

    /// <summary>Closes the confirmation and the chooser.</summary>
    [KVCommand]
    public void ConfirmClanMemberChangeRoleOff(KVEntity context)
    {
        View["ConfirmChangeRole"] = false;
        View["MemberRole"] = false;
    }

    /// <summary>
    /// Sends the role change ("Clan/MemberChangeRole" with the clan's tokens as headers) when the player's role may set
    /// the chosen role; otherwise "ClanView"."Unable". The server tests the rest (the member's present role).
    /// </summary>
    [KVCommand]
    public void RequestClanMemberChangeRole(KVEntity context)
    {
        if (!View["On"])
            return;
        var member = View["MemberRole"]["Member"];
        // Whether the member's present role may be changed by the player is the server's to decide.
        if (!ClanUtil.Settable(OwnRole, member["Role"].ToString()))
        {
            View["Unable"] = true;
            return;
        }
        var request = KVEntity.Empty;
        request[ClanKeys.ClanToken] = context[ClanKeys.ClanToken].Clone();
        request["Role"] = member["Role"].Clone();
        request["Member"] = member[ClanKeys.ClanToken].Clone();
        SendWithHeaders("Clan/MemberChangeRole", request, OnReceiveChangeRole, OnReceiveErrorChangeRole);
    }

    /// <summary>The role change reply: the new list, the chooser and confirmation closed, the open detail's role updated.</summary>
    public void OnReceiveChangeRole(KVEntity reply)
    {
        if (!View["On"])
            return;
        OnReceiveMembers(reply);
        View["ConfirmChangeRole"] = false;
        View["MemberRole"] = false;
        if (View["Member"])
            View["Member"]["Role"] = View["Members"]["List"][View["Member"][ClanKeys.ClanToken].ToString()]["Role"].Clone();
    }

    /// <summary>A failed role change: the kick check; unless kicked, the error is listed and the chooser closes.</summary>
    public void OnReceiveErrorChangeRole(KVEntity error)
    {
        if (Clan.CheckKicked(error["Error"].ToString()))
            return;
        ConnectionCommands.OnReceiveError(error);
        View["MemberRole"] = false;
    }

    /// <summary>Closes the notice that the player's role does not permit what was asked.</summary>
    [KVCommand]
    public void ClanUnableOff(KVEntity context) => View["Unable"] = false;

    /// <summary>The kick confirmation with a copy of the member.</summary>
    [KVCommand]
    public void ConfirmClanMemberKickOn(KVEntity member) => View["ConfirmKick"] = member.Clone();

    /// <summary>Closes the kick confirmation.</summary>
    [KVCommand]
    public void ConfirmClanMemberKickOff(KVEntity context) => View["ConfirmKick"] = false;

    /// <summary>Removes the member ("Clan/MemberKick" with headers) when the player's role may; otherwise "ClanView"."Unable".</summary>
    [KVCommand]
    public void RequestClanMemberKick(KVEntity member)
    {
        if (!View["On"])
            return;
        if (!ClanUtil.Kickable(OwnRole, member["Role"].ToString()))
        {
            View["Unable"] = true;
            return;
        }
        var request = KVEntity.Empty;
        request[ClanKeys.ClanToken] = member[ClanKeys.ClanToken].Clone();
        SendWithHeaders("Clan/MemberKick", request, OnReceiveClanMemberKick, OnReceiveErrorMemberKick);
    }

    /// <summary>The kick reply: the detail closes, the new list shows, the confirmation closes.</summary>
    public void OnReceiveClanMemberKick(KVEntity reply)
    {
        ClanMemberOff(KVEntity.Empty);
        OnReceiveMembers(reply);
        View["ConfirmKick"] = false;
    }

    /// <summary>A failed kick: the kick check; unless kicked, the error is listed and the chooser closes.</summary>
    public void OnReceiveErrorMemberKick(KVEntity error) => OnReceiveErrorChangeRole(error);

    private static void Heading(KVEntity record)
    {
        var members = View["Members"];
        foreach (var key in new[] { "Name", "Background", "Icon" })
            members[key] = record[key].Clone();
    }

    // The code as the server sent it: the shown "Code" of a private clan is the text id "STR_Clan_Private".
    private static string CodeOf(KVEntity record) =>
        record["RawCode"] ? record["RawCode"].ToString() : record["Code"].ToString();

    private void RequestMembers(string code)
    {
        var request = KVEntity.Empty;
        request["Code"] = code;
        KVGameServer.RequestClan("Members", request, OnReceiveMembers, OnReceiveErrorMembers);
    }

    private void RequestMember(string token)
    {
        var request = KVEntity.Empty;
        request[ClanKeys.ClanGlobalToken] = Info[ClanKeys.ClanGlobalToken].Clone();
        request[ClanKeys.ClanToken] = token;
        KVGameServer.RequestClan("Member", request, OnReceiveMember, OnReceiveErrorMember);
    }

    private static void SendWithHeaders(string api, KVEntity request, Action<KVEntity> onEnd, Action<KVEntity> onError)
    {
        var headers = KVEntity.Empty;
        headers[ClanKeys.ClanToken] = Info[ClanKeys.ClanToken].Clone();
        headers[ClanKeys.ClanGlobalToken] = Info[ClanKeys.ClanGlobalToken].Clone();
        if (!ClanHeaders.AreSafe(headers))
        {
            KVShared.Log.Warn("{0} not sent: a clan token holds control characters", api);
            return;
        }
        KVGameServer.RequestWithHeaders(api, request, headers, onEnd, onError);
    }
}
