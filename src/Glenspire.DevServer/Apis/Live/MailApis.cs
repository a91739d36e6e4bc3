using System.Text.Json;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Stores;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Live;

/// <summary>
/// The mail box: "Player/MailBox" lists this server's mails (the file "mails.json" beside the server: texts by
/// language, rewards and a lifetime in days counted from the account's first sight of the mail) with "Acquire" on
/// those the account claimed and without the expired unclaimed ones; "Player/MailBoxReward" claims one mail once,
/// adding its "Coin" rewards of a currency to the record. A mail it does not know (or one expired) is
/// "STR_Error_InvalidIndex", a second claim "STR_Error_AlreadyAquire"; both carry the "UID". The account load sends
/// the claimed ids as "MailBox".
/// </summary>
public sealed class MailApis : IApiModule
{
    /// <summary>The mail file beside the server.</summary>
    public const string FileName = "mails.json";

    /// <summary>The mails in use: the file's, unless a test sets others.</summary>
    public static JsonObject Mails { get; set; } = Load(Path.Combine(AppContext.BaseDirectory, FileName));

    /// <summary>The "Mails" of a mail file; none when it is missing or unreadable.</summary>
    public static JsonObject Load(string path)
    {
        try
        {
            return File.Exists(path) && JsonNode.Parse(File.ReadAllText(path))?["Mails"] is JsonObject mails ? mails : [];
        }
        catch (JsonException)
        {
            return [];
        }
    }

    /// <inheritdoc/>
    public void Register(ApiTable table)
    {
        table.Add("Player/MailBox", List);
        table.Add("Player/MailBoxReward", Claim);
    }

    /// <summary>The account load's "MailBox": the ids of the claimed mails.</summary>
    public static void AddToLoad(JsonObject record, JsonObject reply)
    {
        var claimed = new JsonObject();
        if (record["MailBox"] is JsonObject box)
        {
            foreach (var (id, state) in box)
            {
                if (PlayerRecord.Flag(state?["Acquire"]))
                    claimed[id] = ApiResult.True;
            }
        }
        reply["MailBox"] = claimed;
    }

    private static ApiResult List(ApiCall call) => PlayerRecord.Change(call, record =>
    {
        var box = StoreApis.Child(record, "MailBox");
        double now = KVDate.From(call.Now);
        var reply = new JsonObject();
        foreach (var (id, node) in Mails)
        {
            if (node is not JsonObject mail)
                continue;
            var state = StoreApis.Child(box, id);
            if (state["StartTime"] is null)
                state["StartTime"] = now;
            double expired = Expiry(mail, state);
            bool claimed = PlayerRecord.Flag(state["Acquire"]);
            if (!claimed && expired < now)
                continue;
            var shown = new JsonObject
            {
                ["Lang"] = mail["Lang"]?.DeepClone(),
                ["Rewards"] = mail["Rewards"]?.DeepClone() ?? new JsonObject(),
                ["ExpiredTime"] = expired,
            };
            if (claimed)
                shown["Acquire"] = ApiResult.True;
            reply[id] = shown;
        }
        return ApiResult.Ok(reply);
    });

    private static double Expiry(JsonObject mail, JsonObject state) =>
        PlayerRecord.Number(state["StartTime"]) + PurchaseRules.Number(mail["ExpireDays"]);

    private static ApiResult Claim(ApiCall call)
    {
        string uid = call.Text("UID") ?? "";
        var echo = new JsonObject { ["UID"] = uid };
        if (Mails[uid] is not JsonObject mail)
            return ApiResult.Refuse("STR_Error_InvalidIndex", echo);
        return PlayerRecord.Change(call, record =>
        {
            var state = StoreApis.Child(StoreApis.Child(record, "MailBox"), uid);
            if (PlayerRecord.Flag(state["Acquire"]))
                return ApiResult.Refuse("STR_Error_AlreadyAquire", echo.DeepClone());
            if (state["StartTime"] is null || Expiry(mail, state) < KVDate.From(call.Now))
                return ApiResult.Refuse("STR_Error_InvalidIndex", echo.DeepClone());
            var rewards = mail["Rewards"] as JsonObject ?? [];
            foreach (var (_, reward) in rewards)
            {
                if (reward is JsonObject entry && PurchaseRules.Text(entry["Type"]) == "Coin"
                    && PurchaseRules.Text(entry["RewardDetail"]) is var currency && PurchaseRules.Currencies.Contains(currency))
                    record[currency] = PlayerRecord.Number(record[currency]) + Math.Max(0, PurchaseRules.Number(entry["Value"]));
            }
            state["Acquire"] = ApiResult.True;
            var lang = mail["Lang"];
            string title = PurchaseRules.Text((lang?["SYSTEM"] ?? lang?["EN"])?["Title"]);
            return ApiResult.Ok(new JsonObject
            {
                ["UID"] = uid,
                ["Title"] = title,
                ["Rewards"] = rewards.DeepClone(),
                ["Gem"] = PlayerRecord.Number(record["Gem"]),
            });
        });
    }
}
