using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Apis;

/// <summary>
/// "Player/SeasonEventCoinRefresh": the battle pass's event coins. This server runs no season event of its own yet, so
/// the reply is the account's "SeasonEvent" as its record holds it (an empty block for an account without one); the
/// request's "SeasonEventCoinMax" changes nothing.
/// </summary>
public sealed class SeasonEventApis : IApiModule
{
    /// <inheritdoc/>
    public void Register(ApiTable table) =>
        table.Add("Player/SeasonEventCoinRefresh", call => PlayerRecord.Change(call, record =>
            ApiResult.Ok(new JsonObject { ["SeasonEvent"] = record["SeasonEvent"]?.DeepClone() ?? new JsonObject() })));
}
