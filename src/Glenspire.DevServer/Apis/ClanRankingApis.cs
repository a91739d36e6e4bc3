using System.Globalization;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Store;

namespace Glenspire.DevServer.Apis;

/// <summary>
/// "ClanRanking/Ranking": the clans by their raid progress of the season ("RaidPoint" of the clan record, 0 when the
/// clan has none), each with its place as "Ranking". The list holds the first <see cref="Listed"/> places and, past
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
        var ranked = call.Store.AllClans()
            .OrderByDescending(c => PlayerRecord.Number(c.Record["RaidPoint"]))
            .ThenBy(c => c.Id)
            .ToList();
        var list = new JsonObject();
        for (int place = 1; place <= ranked.Count; place++)
        {
            var clan = ranked[place - 1];
            if (place > Listed && clan.Id != own)
                continue;
            var entry = ClanDirectoryApis.PublicInfo(clan, clan.Id == own);
            entry["RaidPoint"] = PlayerRecord.Number(clan.Record["RaidPoint"]);
            entry["Ranking"] = place;
            list[list.Count.ToString(CultureInfo.InvariantCulture)] = entry;
        }
        return ApiResult.Ok(list);
    }
}
