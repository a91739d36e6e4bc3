using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;
using Glenspire.DevServer.Store;

namespace Glenspire.DevServer.Apis.Clan;

/// <summary>
/// A clan's points: "ClanPoint" (all it ever earned, its level), "WeeklyClanPoint" (this season's, its coin box and
/// quests) and each member's points of the season (the personal share of the box). The season a clan's season points
/// belong to is its record's "PointSeason" (the season's start, a KV date): once the server's clock is in a later
/// season, they read 0 and the next points earned start the new season, the members' points set back to 0 with them.
/// </summary>
public static class ClanPoints
{
    /// <summary>The clan record's key of the season its season points belong to.</summary>
    public const string SeasonKey = "PointSeason";

    /// <summary>Whether the clan's season points are of the running season.</summary>
    public static bool OfThisSeason(JsonObject clan, DateTimeOffset now) =>
        clan[SeasonKey] is not null && PlayerRecord.Number(clan[SeasonKey]) == ClanRules.Shipped.SeasonStart(now);

    /// <summary>The clan's points of the running season.</summary>
    public static double Weekly(JsonObject clan, DateTimeOffset now) =>
        OfThisSeason(clan, now) ? PlayerRecord.Number(clan["WeeklyClanPoint"]) : 0;

    /// <summary>The member's points of the running season.</summary>
    public static double Member(JsonObject clan, ClanMembership member, DateTimeOffset now) =>
        OfThisSeason(clan, now) ? member.ClanPoint : 0;

    /// <summary>Writes the running season's points into a clan record that is read (a record of an earlier season reads 0).</summary>
    public static JsonObject Current(JsonObject clan, DateTimeOffset now)
    {
        clan["WeeklyClanPoint"] = Weekly(clan, now);
        return clan;
    }

    /// <summary>
    /// Adds points earned by the member to the clan's total and season points and the member's season points, in the
    /// caller's transaction, starting the running season's count first when the record holds an earlier one; the clan
    /// record is stored. Points of 0 or less change nothing.
    /// </summary>
    public static void Earn(AccountStore.ClanWriter clans, long accountId, ClanMembership member, JsonObject clan, double points, DateTimeOffset now)
    {
        if (!(points > 0))
            return;
        if (!OfThisSeason(clan, now))
        {
            clan[SeasonKey] = ClanRules.Shipped.SeasonStart(now);
            clan["WeeklyClanPoint"] = 0;
            clans.ResetMemberPoints(member.ClanId);
        }
        clan["ClanPoint"] = PlayerRecord.Number(clan["ClanPoint"]) + points;
        clan["WeeklyClanPoint"] = PlayerRecord.Number(clan["WeeklyClanPoint"]) + points;
        clans.AddMemberPoints(accountId, points);
        clans.SaveClan(member.ClanId, clan);
    }

    /// <summary>
    /// The clan points of a prestige from <paramref name="clearStage"/> (<see cref="ClanRules.PrestigePoints"/>), earned
    /// by the account's clan in the caller's transaction; 0 for an account in no clan.
    /// </summary>
    public static double EarnByPrestige(AccountStore.ClanWriter clans, long accountId, double clearStage, DateTimeOffset now)
    {
        if (clans.Membership(accountId) is not { } member || clans.Clan(member.ClanId) is not { } clan)
            return 0;
        double points = ClanRules.Shipped.PrestigePoints(clearStage, now);
        Earn(clans, accountId, member, clan, points, now);
        return points;
    }

    /// <summary>Puts the caller's clan block (as the account load sends it) into a granted reply as "ClanSync".</summary>
    public static ApiResult WithSync(ApiCall call, ApiResult result)
    {
        if (result.Status == 200 && result.Reply["Contents"] is JsonObject contents && ClanApis.Block(call) is { } block)
            contents["ClanSync"] = block;
        return result;
    }
}
