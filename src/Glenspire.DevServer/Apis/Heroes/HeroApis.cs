using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Live;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Heroes;

/// <summary>
/// The hero steps paid in medals and promotion experience: "Player/HeroRankUp", "Player/HeroAbilityUp",
/// "Player/UpdatePromote", with "Player/AbilityBreak" (the abilities broken for newer bundles: none on this server)
/// and "Player/UpdateLeader" (the line-ups naming the leader). Every grant is decided from <see cref="HeroRules"/> and
/// this server's record of the account: its medals, the hero's rank, ability levels and promotion; the hero level a
/// client reports is never a basis for a grant. A refusal names its reason as the error key.
/// </summary>
public sealed class HeroApis : IApiModule
{
    /// <summary>The rules in use; the shipped data's unless a test sets others.</summary>
    public static HeroRules Rules { get; set; } = HeroRules.Shipped;

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/HeroRankUp", RankUp);
        table.Add("Player/HeroAbilityUp", AbilityUp);
        table.Add("Player/UpdatePromote", Promote);
        table.Add("Player/AbilityBreak", _ => ApiResult.Ok(new JsonObject { ["AbilityBreak"] = new JsonObject() }));
        table.Add("Player/UpdateLeader", UpdateLeader);
    }

    /// <summary>The heroes every account has hired from its first game (<see cref="HeroRules.StartingHeroes"/>).</summary>
    public static IReadOnlySet<string> StartingHeroes => Rules.StartingHeroes;

    /// <summary>
    /// The record's hired hero of the request's "HeroID", or null. A starting hero is hired from the account's first
    /// game, before the game has reported any level: its entry is made at level 1 when the record has none yet.
    /// </summary>
    private static JsonObject? Hero(JsonObject record, string heroID)
    {
        if (record["Heroes"]?[heroID] is JsonObject hero && PlayerRecord.Number(hero["Level"]) > 0)
            return hero;
        if (!StartingHeroes.Contains(heroID) || (record["Heroes"]?[heroID] is JsonObject known && known["Level"] is not null))
            return null;
        if (record["Heroes"] is not JsonObject heroes)
            record["Heroes"] = heroes = new JsonObject();
        if (heroes[heroID] is not JsonObject entry)
            heroes[heroID] = entry = new JsonObject();
        entry["Level"] = 1;
        return entry;
    }

    private static ApiResult RankUp(ApiCall call)
    {
        string heroID = call.Text("HeroID") ?? "";
        var rules = Rules;
        return PlayerRecord.Change(call, record =>
        {
            if (Hero(record, heroID) is not { } hero)
                return ApiResult.Refuse("STR_Error_NoHero");
            int rank = Math.Max(1, (int)PlayerRecord.Number(hero["Rank"]));
            if (rank >= rules.MaxRank)
                return ApiResult.Refuse("STR_Error_MaxRank");
            double cost = rules.RankUpCost(rank);
            double medals = PlayerRecord.Number(record["Medal"]);
            if (cost <= 0)
                return ApiResult.Refuse("STR_Error_NoPrice");
            if (medals < cost)
                return ApiResult.Refuse("STR_Error_NotEnoughMedal", new JsonObject { ["Medal"] = medals, ["Cost"] = cost });
            hero["Rank"] = rank + 1;
            record["Medal"] = medals - cost;
            StoreModes(record, call);
            var reply = new JsonObject { ["HeroID"] = heroID, ["Rank"] = rank + 1, ["Medal"] = medals - cost };
            QuestApis.CountBeginnerQuest(record, call, "RankUp", reply);
            return ApiResult.Ok(reply);
        });
    }

    private static ApiResult AbilityUp(ApiCall call)
    {
        string heroID = call.Text("HeroID") ?? "";
        string abilityID = call.Text("AbilityID") ?? "";
        var rules = Rules;
        if (rules.Ability(heroID, abilityID) is not { } ability)
            return ApiResult.Refuse("STR_Error_NoAbility");
        return PlayerRecord.Change(call, record =>
        {
            if (Hero(record, heroID) is not { } hero)
                return ApiResult.Refuse("STR_Error_NoHero");
            int level = (int)PlayerRecord.Number(hero[abilityID]);
            if (level >= HeroRules.MaxLevel(ability))
                return ApiResult.Refuse("STR_Error_MaxLevel");
            if (HeroRules.RequiredRank(ability, level) > Math.Max(1, PlayerRecord.Number(hero["Rank"])))
                return ApiResult.Refuse("STR_Error_RequireRank");
            double cost = rules.AbilityUpCost(ability, level);
            double medals = PlayerRecord.Number(record["Medal"]);
            if (cost <= 0)
                return ApiResult.Refuse("STR_Error_NoPrice");
            if (medals < cost)
                return ApiResult.Refuse("STR_Error_NotEnoughMedal", new JsonObject { ["Medal"] = medals, ["Cost"] = cost });
            hero[abilityID] = level + 1;
            record["Medal"] = medals - cost;
            StoreModes(record, call);
            var reply = new JsonObject
            {
                ["HeroID"] = heroID, ["AbilityID"] = abilityID, ["AbilityLevel"] = level + 1, ["Medal"] = medals - cost,
            };
            QuestApis.CountBeginnerQuest(record, call, "AbilityUp", reply);
            return ApiResult.Ok(reply);
        });
    }

    private static ApiResult Promote(ApiCall call)
    {
        string heroID = call.Text("HeroID") ?? "";
        var rules = Rules;
        return PlayerRecord.Change(call, record =>
        {
            if (Hero(record, heroID) is not { } hero)
                return ApiResult.Refuse("STR_Error_NoHero");
            int promote = Math.Max(1, (int)PlayerRecord.Number(hero["Promote"]));
            if (promote >= rules.MaxPromote)
                return ApiResult.Refuse("STR_Error_MaxPromote");
            double need = rules.PromoteExp(promote);
            double exp = PlayerRecord.Number(hero["PromoteExp"]);
            if (need <= 0 || exp < need)
                return ApiResult.Refuse("STR_Error_NotEnoughPromoteExp");
            hero["Promote"] = promote + 1;
            hero["PromoteExp"] = exp - need;
            return ApiResult.Ok(new JsonObject { ["HeroID"] = heroID, ["Promote"] = promote + 1, ["PromoteExp"] = exp - need });
        });
    }

    private static ApiResult UpdateLeader(ApiCall call) =>
        PlayerRecord.Change(call, record =>
        {
            StoreModes(record, call);
            return ApiResult.Ok(new JsonObject());
        });

    /// <summary>The line-ups a hero request carries ("Modes", the deployment of every play mode, the leaders with them).</summary>
    private static void StoreModes(JsonObject record, ApiCall call)
    {
        if (call.Field("Modes") is JsonObject modes)
            record["Modes"] = modes.DeepClone();
    }
}
