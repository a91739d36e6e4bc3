using System.Text.Json;
using System.Text.Json.Nodes;
using Glenspire.DevServer.Apis.Stores;
using Glenspire.DevServer.Rules;

namespace Glenspire.DevServer.Apis.Live;

/// <summary>
/// The mail box: "Player/MailBox" lists this server's mails (the file "mails.json" beside the server: texts by
/// language, rewards and a lifetime in days counted from the account's first sight of the mail) and the account's own
/// mails (record "Mails": what the server sent it, such as league rewards, each with its "ExpiredTime"), with
/// "Acquire" on those the account claimed and without the expired unclaimed ones; "Player/MailBoxReward" claims one
/// mail once, adding its rewards to the record (<see cref="MailRewards"/>: every kind the game's reward pipeline
/// knows). A mail it does not know (or one expired) is "STR_Error_InvalidIndex", a second claim
/// "STR_Error_AlreadyAquire"; both carry the "UID". The account load sends the claimed ids as "MailBox".
/// </summary>
public sealed class MailApis : IApiModule
{
    /// <summary>The mail file beside the server.</summary>
    public const string FileName = "mails.json";

    /// <summary>The record's own mails, by id.</summary>
    public const string OwnMails = "Mails";

    /// <summary>The mails in use: the file's, unless a test sets others.</summary>
    public static JsonObject Mails { get; set; } = Load(Path.Combine(AppContext.BaseDirectory, FileName));

    /// <summary>The mails the server sends one account ("Templates" of the mail file: texts by language with fields in braces, a lifetime in days).</summary>
    public static JsonObject Templates { get; set; } = Load(Path.Combine(AppContext.BaseDirectory, FileName), "Templates");

    /// <summary>The "Mails" (or another part) of a mail file; none when it is missing or unreadable.</summary>
    public static JsonObject Load(string path, string part = "Mails")
    {
        try
        {
            return File.Exists(path) && JsonNode.Parse(File.ReadAllText(path))?[part] is JsonObject mails ? mails : [];
        }
        catch (JsonException)
        {
            return [];
        }
    }

    /// <summary>
    /// Puts a mail of the template <paramref name="template"/> into the record's own mails under <paramref name="uid"/>
    /// (a mail of that id already there stays as it is): its texts with each "{Field}" filled from
    /// <paramref name="fields"/>, the rewards and the end of its lifetime from <paramref name="now"/>. Gives whether it
    /// was put there.
    /// </summary>
    public static bool Send(JsonObject record, string uid, string template, IReadOnlyDictionary<string, string> fields, JsonObject rewards, DateTimeOffset now)
    {
        var own = PlayerRecord.Child(record, OwnMails);
        if (own.ContainsKey(uid))
            return false;
        var model = Templates[template] as JsonObject ?? [];
        var lang = (model["Lang"] as JsonObject)?.DeepClone() as JsonObject ?? [];
        foreach (var (_, texts) in lang)
        {
            foreach (var (key, text) in texts as JsonObject ?? [])
            {
                if (text is JsonValue value && value.TryGetValue(out string? line))
                    ((JsonObject)texts!)[key] = Fill(line, fields);
            }
        }
        double days = PurchaseRules.Number(model["ExpireDays"]) is > 0 and var d ? d : 30;
        own[uid] = new JsonObject { ["Lang"] = lang, ["Rewards"] = rewards.DeepClone(), ["ExpiredTime"] = KVDate.From(now) + days };
        return true;
    }

    private static string Fill(string text, IReadOnlyDictionary<string, string> fields)
    {
        foreach (var (key, value) in fields)
            text = text.Replace("{" + key + "}", value, StringComparison.Ordinal);
        return text;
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
        foreach (var (id, mail) in record[OwnMails] as JsonObject ?? [])
        {
            if (PlayerRecord.Flag(mail?["Acquire"]))
                claimed[id] = ApiResult.True;
        }
        reply["MailBox"] = claimed;
    }

    private static ApiResult List(ApiCall call)
    {
        // Ended league periods are paid first, so their mails are in the box.
        RankingApis.Settle(call);
        return PlayerRecord.Change(call, record => ListOf(call, record));
    }

    private static ApiResult ListOf(ApiCall call, JsonObject record)
    {
        var box = PlayerRecord.Child(record, "MailBox");
        double now = KVDate.From(call.Now);
        var reply = new JsonObject();
        // The account's own mails first: the game lists the mails in the reply's order.
        foreach (var (id, node) in record[OwnMails] as JsonObject ?? [])
        {
            if (node is not JsonObject mail || (!PlayerRecord.Flag(mail["Acquire"]) && PlayerRecord.Number(mail["ExpiredTime"]) < now))
                continue;
            reply[id] = mail.DeepClone();
        }
        foreach (var (id, node) in Mails)
        {
            if (node is not JsonObject mail)
                continue;
            var state = PlayerRecord.Child(box, id);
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
    }

    private static double Expiry(JsonObject mail, JsonObject state) =>
        PlayerRecord.Number(state["StartTime"]) + PurchaseRules.Number(mail["ExpireDays"]);

    private static ApiResult Claim(ApiCall call)
    {
        string uid = call.Text("UID") ?? "";
        var echo = new JsonObject { ["UID"] = uid };
        return PlayerRecord.Change(call, record =>
        {
            double now = KVDate.From(call.Now);
            JsonObject state;
            JsonObject mail;
            if (record[OwnMails]?[uid] is JsonObject own)
            {
                (mail, state) = (own, own);
                if (PlayerRecord.Flag(state["Acquire"]))
                    return ApiResult.Refuse("STR_Error_AlreadyAquire", echo.DeepClone());
                if (PlayerRecord.Number(own["ExpiredTime"]) < now)
                    return ApiResult.Refuse("STR_Error_InvalidIndex", echo.DeepClone());
            }
            else if (Mails[uid] is JsonObject shared)
            {
                mail = shared;
                state = PlayerRecord.Child(PlayerRecord.Child(record, "MailBox"), uid);
                if (PlayerRecord.Flag(state["Acquire"]))
                    return ApiResult.Refuse("STR_Error_AlreadyAquire", echo.DeepClone());
                if (state["StartTime"] is null || Expiry(shared, state) < now)
                    return ApiResult.Refuse("STR_Error_InvalidIndex", echo.DeepClone());
            }
            else
            {
                return ApiResult.Refuse("STR_Error_InvalidIndex", echo.DeepClone());
            }
            var rewards = new JsonObject();
            foreach (var (key, reward) in mail["Rewards"] as JsonObject ?? [])
            {
                if (reward is JsonObject entry)
                    rewards[key] = MailRewards.Grant(record, (JsonObject)entry.DeepClone(), call.Now);
            }
            state["Acquire"] = ApiResult.True;
            var lang = mail["Lang"];
            string title = PurchaseRules.Text((lang?["SYSTEM"] ?? lang?["EN"])?["Title"]);
            return ApiResult.Ok(new JsonObject
            {
                ["UID"] = uid,
                ["Title"] = title,
                ["Rewards"] = rewards,
                ["Gem"] = PlayerRecord.Number(record["Gem"]),
            });
        });
    }
}
