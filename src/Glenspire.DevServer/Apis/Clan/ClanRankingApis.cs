using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;
using Glenspire.DevServer.Store;

namespace Glenspire.DevServer.Apis.Clan;

/// <summary>
/// "ClanRanking/Ranking": the clans by their raid progress of the season ("RaidPoint": the boss level reached plus the
/// share of its HP dealt, 0 for a clan without a raid this season; the order the raid's ranking reward uses), each
/// with its place as "Ranking". The list holds the first <see cref="Listed"/> places and, past
/// them, the caller's own clan, so a player always finds it.
/// </summary>
public sealed class ClanRankingApis : IApiModule
{
    /// <summary>The places the list holds beside the caller's own clan.</summary>
    public const int Listed = 100;

    /// <inheritdoc/>
    public void Register(ApiTable table) => table.Add("ClanRanking/Ranking", Ranking);

    private static ApiResult Ranking(ApiCall call)
    {
        var own = call.Store.FindClanMembership(call.Account!.Id)?.ClanId;
        var rules = RaidRules.Shipped;
        var season = rules.SeasonStart(call.Now);
        var raids = call.Store.AllClanRaids();
        double Point(long clanId) => rules.RaidPoint(raids.GetValueOrDefault(clanId), season);
        var ranked = call.Store.AllClans()
            .OrderByDescending(c => Point(c.Id))
            .ThenBy(c => c.Id)
            .ToList();
        var list = new JsonObject();
        for (int place = 1; place <= ranked.Count; place++)
        {
            var clan = ranked[place - 1];
            if (place > Listed && clan.Id != own)
                continue;
            var entry = ClanDirectoryApis.PublicInfo(clan, clan.Id == own, call.Now);
            entry["RaidPoint"] = Point(clan.Id);
            entry["Ranking"] = place;
            list[list.Count.ToString(CultureInfo.InvariantCulture)] = entry;
        }
        return ApiResult.Ok(list);
    }
}
