using System.Text.Json.Nodes;
using Glenspire.DevServer.Rules;
using Glenspire.DevServer.Store;

namespace Glenspire.DevServer.Apis.Accounts;

/// <summary>
/// The profile: "Player/UpdateEmblem" (wear an owned emblem, or "None") and "Player/UpdateProfile" (a new nickname:
/// free the first time, then <see cref="ProfileRules.NicknameChangeCost"/> gems). Every answer comes from
/// <see cref="ProfileRules"/> and this server's record (the emblems it holds, the name, the change count and the gems);
/// the request only names the emblem or the name. A refusal (`ApiResult.Refuse`) has an "Error" that names the reason.
/// </summary>
public sealed class ProfileApis : IApiModule
{
    /// <summary>The emblem id that takes the emblem off.</summary>
    public const string NoEmblem = "None";

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/UpdateEmblem", UpdateEmblem);
        table.Add("Player/UpdateProfile", UpdateProfile);
    }

    private static ApiResult UpdateEmblem(ApiCall call)
    {
        string id = call.Text("EmblemID") ?? "";
        return PlayerRecord.Change(call, record =>
        {
            if (id != NoEmblem && (id.Length == 0 || record["Emblems"] is not JsonObject owned || !owned.ContainsKey(id)))
                return ApiResult.Refuse("STR_Error_NoEmblem");
            record["Emblem"] = id;
            return ApiResult.Ok(new JsonObject { ["EmblemID"] = id });
        });
    }

    private static ApiResult UpdateProfile(ApiCall call)
    {
        var rules = call.Server.Options.Profile;
        string? name = ProfileRules.Normalize(call.Text("Name"));
        return PlayerRecord.Change(call, record =>
        {
            string? current = record["Name"] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
            if (rules.NicknameRefusal(name, current) is { } refusal)
                return ApiResult.Refuse(refusal);
            double count = PlayerRecord.Number(record["NicknameChangeCount"]);
            double gems = PlayerRecord.Number(record["Gem"]);
            if (count > 0)
            {
                if (gems < rules.NicknameChangeCost)
                    return ApiResult.Refuse("STR_Error_NotEnoughGem");
                gems -= rules.NicknameChangeCost;
            }
            record["Name"] = name;
            record["NicknameChangeCount"] = count + 1;
            record["Gem"] = gems;
            return ApiResult.Ok(new JsonObject { ["Name"] = name, ["NicknameChangeCount"] = count + 1, ["Gem"] = gems });
        });
    }
}
