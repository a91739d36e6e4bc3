using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;
using Glenspire.DevServer.Store;

namespace Glenspire.DevServer.Apis.Clan;

/// <summary>
/// The clan's own lines in its chat ("Type" "System", "Contents" a text id filled from the line's "Name") when a member
/// joins, leaves or is removed, and the auto-kick: a member other than a master (and the caller) whose record has not
/// changed for the clan's "AutoKick" days is removed when the clan is read. A new clan starts with the data's default
/// ("ClanAutoKickDefault"); a clan that holds no value removes nobody.
/// </summary>
public static class ClanSystemLines
{
    /// <summary>The text of a member's joining.</summary>
    public const string Joined = "STR_ClanMemberJoinChat";

    /// <summary>The text of a member's leaving.</summary>
    public const string Left = "STR_ClanMemberLeaveChat";

    /// <summary>The text of a member's removal by an officer or by the auto-kick.</summary>
    public const string Kicked = "STR_ClanMemberKickChat";

    /// <summary>Adds the system line <paramref name="text"/> naming <paramref name="name"/> to the clan's chat, in the caller's transaction.</summary>
    public static void Add(AccountStore.ClanWriter clans, long clanId, string text, string name) =>
        clans.AddChat(clanId, new JsonObject { ["Type"] = "System", ["Contents"] = text, ["Name"] = name });

    /// <summary>
    /// Removes the clan's idle members (see the class summary) with a line each; the number removed. The work is one
    /// query and a line per member removed, bounded by the clan's size.
    /// </summary>
    public static int AutoKick(AccountStore.ClanWriter clans, long clanId, JsonObject clan, long caller, DateTimeOffset now)
    {
        double days = PlayerRecord.Number(clan["AutoKick"]);
        if (!(days > 0))
            return 0;
        var idle = clans.IdleMembers(clanId, KVDate.From(now) - days, ClanRules.MasterRole, caller);
        foreach (var (token, name) in idle)
        {
            clans.RemoveMember(clanId, token);
            Add(clans, clanId, Kicked, name);
        }
        return idle.Count;
    }

    /// <summary>Runs the auto-kick of the caller's clan in one write turn (nothing for a caller in no clan).</summary>
    public static void AutoKick(ApiCall call)
    {
        // Only a member opens the write turn (which would start a record for an account that has none).
        if (call.Store.FindClanMembership(call.Account!.Id) is null)
            return;
        call.Store.ChangeClan(call.Account.Id, call.Now, Play.GameApis.NewRecord, (_, clans) =>
            clans.Membership(call.Account.Id) is { } member && clans.Clan(member.ClanId) is { } clan
                ? AutoKick(clans, member.ClanId, clan, call.Account.Id, call.Now)
                : 0);
    }
}
