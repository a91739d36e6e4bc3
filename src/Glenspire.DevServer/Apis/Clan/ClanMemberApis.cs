using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Play;
using Glenspire.DevServer.Rules;
using Glenspire.DevServer.Store;

namespace Glenspire.DevServer.Apis.Clan;

/// <summary>
/// Clan members: "Clan/Members" (a clan's list by its join code; the caller's own clan also by the shown text
/// "STR_Clan_Private" or no code), "Clan/MemberChangeRole" and "Clan/MemberKick". The caller is the signed-in player;
/// a role change needs both the "Settable" permission for the new role and the "Kickable" permission for the member's
/// present role, and the clan's last master keeps the role. The changes answer with the clan's new list.
/// </summary>
public sealed class ClanMemberApis : IApiModule
{
    /// <summary>The refusal of a change the caller's role does not permit.</summary>
    public const string Unable = "STR_Clan_Unable";

    /// <summary>The refusal of a change that would leave the clan without a master.</summary>
    public const string LastMaster = "STR_Clan_LastMaster";

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Clan/Members", Members);
        table.Add("Clan/MemberChangeRole", ChangeRole);
        table.Add("Clan/MemberKick", Kick);
    }

    /// <summary>
    /// The clan's members as others see them, with their player codes: for its own members keyed by their member
    /// tokens (which its member requests name); for anyone else (<paramref name="forMembers"/> false) keyed by the player
    /// codes, with no member token, since a member's token is what the clan's requests take from that member.
    /// </summary>
    public static JsonObject List(AccountStore store, long clanId, bool forMembers = true)
    {
        var list = new JsonObject();
        foreach (var (account, member) in store.ClanMembers(clanId))
        {
            var record = store.LoadPlayer(account) ?? [];
            var entry = ClanApis.Sender(member, record);
            string code = store.PlayerCodeOf(account) ?? "";
            entry["Code"] = code;
            entry["Role"] = member.Role;
            entry["JoinTime"] = member.JoinTime;
            entry["MaxClearStage"] = PlayerRecord.Number(record["MaxClearStage"]);
            if (forMembers)
            {
                entry["ClanToken"] = member.MemberToken;
                list[member.MemberToken] = entry;
            }
            else
            {
                entry.Remove("Token");
                list[code] = entry;
            }
        }
        return list;
    }

    private static ApiResult Members(ApiCall call)
    {
        var code = call.Text("Code") ?? "";
        long? clanId = code.Length == 0 || code == "STR_Clan_Private"
            ? call.Store.FindClanMembership(call.Account!.Id)?.ClanId
            : call.Store.FindClanByCode(code)?.Id;
        if (clanId is not { } id)
            return ApiResult.Refuse("STR_Clan_NotExist");
        bool member = call.Store.FindClanMembership(call.Account!.Id)?.ClanId == id;
        return ApiResult.Ok(new JsonObject { ["List"] = List(call.Store, id, member) });
    }

    private static ApiResult ChangeRole(ApiCall call)
    {
        var rules = ClanRules.Shipped;
        var target = call.Text("Member") ?? call.Text("ClanToken") ?? "";
        var role = call.Text("Role") ?? "";
        return Change(call, (own, clans) =>
        {
            if (clans.Member(own.ClanId, target) is not { } member)
                return ApiResult.Refuse("STR_Clan_NotMember");
            var current = member.Membership.Role;
            if (!rules.Roles.Contains(role) || !rules.Settable(own.Role, role) || !rules.Kickable(own.Role, current))
                return ApiResult.Refuse(Unable);
            if (current == ClanRules.MasterRole && role != ClanRules.MasterRole && clans.CountMembers(own.ClanId, ClanRules.MasterRole) <= 1)
                return ApiResult.Refuse(LastMaster);
            clans.SetRole(own.ClanId, target, role);
            return null;
        });
    }

    private static ApiResult Kick(ApiCall call)
    {
        var rules = ClanRules.Shipped;
        var target = call.Text("ClanToken") ?? "";
        return Change(call, (own, clans) =>
        {
            if (clans.Member(own.ClanId, target) is not { } member)
                return ApiResult.Refuse("STR_Clan_NotMember");
            if (target == own.MemberToken || !rules.Kickable(own.Role, member.Membership.Role))
                return ApiResult.Refuse(Unable);
            if (member.Membership.Role == ClanRules.MasterRole && clans.CountMembers(own.ClanId, ClanRules.MasterRole) <= 1)
                return ApiResult.Refuse(LastMaster);
            clans.RemoveMember(own.ClanId, target);
            ClanSystemLines.Add(clans, own.ClanId, ClanSystemLines.Kicked, clans.PlayerName(member.AccountId));
            return null;
        });
    }

    // Runs a change of the caller's clan in one write turn (the checks see what the change changes); a caller outside
    // any clan is told it was removed. A change that refuses nothing answers with the new list.
    private static ApiResult Change(ApiCall call, Func<ClanMembership, AccountStore.ClanWriter, ApiResult?> change)
    {
        var done = call.Store.ChangeClan<(ApiResult? Result, long ClanId)>(call.Account!.Id, call.Now, GameApis.NewRecord, (_, clans) =>
        {
            if (clans.Membership(call.Account.Id) is not { } own)
                return (ApiResult.Refuse("STR_Clan_Kicked"), 0L);
            return (change(own, clans), own.ClanId);
        });
        return done.Result ?? ApiResult.Ok(new JsonObject { ["List"] = List(call.Store, done.ClanId) });
    }
}
