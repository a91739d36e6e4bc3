using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Heroes;
using Glenspire.DevServer.Apis.Play;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Live;

/// <summary>
/// What a mail's reward entries add to the server's record, for every kind of entry the game's reward pipeline
/// applies: currencies ("Coin" of a currency the record keeps, gold included), tokens, runes and rune boxes, gears and
/// gear boxes (with their gear stones), heroes (a hired hero gains the scrolls), relics and relic boxes, costumes,
/// emblems, a season event's coins and dungeon keys, and item buffs ("DurationItem": "Value" seconds more, from now
/// or from the buff's end; the entry gets the "BuffEndTime" the game applies). Kinds the game only shows (clan rewards,
/// buffs, upgrades...) and amounts of 0 or less add nothing.
/// </summary>
public static class MailRewards
{
    /// <summary>Adds the entry to the record and returns the entry as the claim's reply carries it.</summary>
    public static JsonObject Grant(JsonObject record, JsonObject entry, DateTimeOffset now)
    {
        string type = Text(entry["Type"]), detail = Text(entry["RewardDetail"]);
        double value = PlayerRecord.Number(entry["Value"]);
        switch (type)
        {
            case "Coin" when value > 0 && (PurchaseRules.Currencies.Contains(detail) || detail == "Gold"):
                Add(record, detail, value);
                break;
            case "Token" when value > 0 && detail.Length > 0:
                Add(TokenApis.Tokens(record), detail, value);
                break;
            case "Rune" when value > 0 && detail.Length > 0:
                Add(PlayerRecord.Child(record, "Runes"), detail, Math.Floor(value));
                break;
            case "RuneBox":
                foreach (var (_, rune) in entry["Runes"] as JsonObject ?? [])
                {
                    if (Text(rune?["RuneID"]) is { Length: > 0 } id)
                        Add(PlayerRecord.Child(record, "Runes"), id, 1);
                }
                break;
            case "Gear" or "GearBox":
                foreach (var (key, gear) in entry["Gears"] as JsonObject ?? [])
                {
                    double count = PlayerRecord.Number(gear?["Value"]);
                    if (!(count > 0))
                        continue;
                    if (key == "GearStone")
                    {
                        Add(record, "GearStone", count);
                        continue;
                    }
                    if (Text(gear?["GearID"]) is not { Length: > 0 } id)
                        continue;
                    var owned = PlayerRecord.Child(PlayerRecord.Child(record, "Gears"), id);
                    owned["Level"] = Math.Max(1, PlayerRecord.Number(owned["Level"]));
                    Add(owned, "Exp", count);
                }
                break;
            case "HireHero" or "HeroStoreBuy" or "HeroBox":
                var heroes = entry["Heroes"] as JsonObject
                    ?? new JsonObject { ["0"] = new JsonObject { ["HeroID"] = detail, ["Value"] = value } };
                foreach (var (_, child) in heroes)
                {
                    if (Text(child?["HeroID"]) is not { Length: > 0 } id)
                        continue;
                    var hero = PlayerRecord.Child(PlayerRecord.Child(record, "Heroes"), id);
                    if (PlayerRecord.Number(hero["Level"]) > 0)
                        Add(hero, "PromoteExp", Math.Max(0, PlayerRecord.Number(child?["Value"])));
                    else
                        hero["Level"] = 1;
                }
                break;
            case "Relic" when value > 0 && detail.Length > 0:
                var relic = PlayerRecord.Child(PlayerRecord.Child(record, "Relics"), detail);
                relic["Level"] = Math.Max(1, PlayerRecord.Number(relic["Level"]));
                Add(relic, "Exp", value);
                break;
            case "RelicBox" when value > 0:
                Add(PlayerRecord.Child(record, "RelicStore"), "BoxCount", value);
                break;
            case "Costume" when entry["Costume"] is JsonObject costume && Text(costume["HeroID"]) is { Length: > 0 } heroID
                && Text(costume["Key"]) is { Length: > 0 } key:
                PlayerRecord.Child(PlayerRecord.Child(PlayerRecord.Child(record, "Costumes"), heroID), key)["Acquired"] = ApiResult.True;
                break;
            case "Emblem" when detail.Length > 0:
                PlayerRecord.Child(record, "Emblems")[detail] = 1;
                break;
            case "EventCoin" or "EventDungeonKey" when value > 0 && Text(entry["EventType"]) is { Length: > 0 } season:
                Add(PlayerRecord.Child(PlayerRecord.Child(record, "SeasonEvent"), season), type, value);
                break;
            case "DurationItem" when value > 0 && detail.Length > 0:
                var buff = PlayerRecord.Child(PlayerRecord.Child(record, ProgressApis.ItemBuffs), detail);
                double end = Math.Max(KVDate.From(now), PlayerRecord.Number(buff["EndTime"])) + (value / 86400);
                buff["EndTime"] = end;
                entry["BuffEndTime"] = end;
                break;
        }
        return entry;
    }

    private static void Add(JsonObject parent, string key, double amount) =>
        parent[key] = PlayerRecord.Number(parent[key]) + amount;

    private static string Text(JsonNode? node) => PurchaseRules.Text(node);
}
