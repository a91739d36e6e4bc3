using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;
using Glenspire.Store.Rewards;

namespace Glenspire.Store.Mail;

/// <summary>
/// The mail box: the server's mails (notices and gifts, kept in the player's "MailBox" by id) merged into the player's
/// box, their texts chosen in the player's language, expired unclaimed mails and old claimed mails beyond 30 dropped,
/// and shown in the mail box window (session "MailBox"). A claim asks the server, which grants the mail's rewards; the
/// game presents them and then the purchase result popup with the mail's title. The list is fetched when the window
/// opens and every 10 minutes in the background.
/// </summary>
public sealed class MailBoxCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The request of the mail list.</summary>
    public const string MailBoxApi = "MailBox";

    /// <summary>The request of a claim.</summary>
    public const string MailBoxRewardApi = "MailBoxReward";

    /// <summary>The text that starts a mail's content block.</summary>
    public const string ContentsPrefix = "PZMailBoxContents: ";

    /// <summary>The claimed mails the box keeps at most (unclaimed ones are never dropped for room).</summary>
    public const int KeptMails = 30;

    /// <summary>The keys of a mail that a content block never overwrites.</summary>
    private static readonly IReadOnlySet<string> OwnKeys = new HashSet<string>(StringComparer.Ordinal)
    {
        "Lang", "Rewards", "ExpiredTime", "Acquire", "GetTime", "Title", "Contents", "RewardCount", "UID",
    };

    /// <summary>The runtime's instance of these handlers.</summary>
    public static MailBoxCommands Of(GameRuntime runtime) => runtime.State<MailBoxCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Box => PZGame.player["MailBox"];

    /// <summary>Opens the window and asks for the mails (a blocking request).</summary>
    [KVCommand]
    public void MailBoxOn(KVEntity context)
    {
        Session["MailBox"]["On"] = true;
        RequestMailBox(KVEntity.Empty);
    }

    /// <summary>
    /// Asks for the mails: in the background without an error popup when <paramref name="context"/> has "Async" (the
    /// poller; not while the title or the intro plays its own account), else blocking.
    /// </summary>
    [KVCommand]
    public void RequestMailBox(KVEntity context)
    {
        // The title and the intro play prepared accounts of their own: their mails would be lost with them. The
        // account's load has the poller ask again.
        if (context["Async"] && Session["PlayMode"]["Mode"].ToString() is "Title" or "IntroPlay")
            return;
        if (context["Async"])
            KVGameServer.RequestAsync(MailBoxApi, KVEntity.Empty, OnReceiveMailBox, null);
        else
            KVGameServer.Request(MailBoxApi, KVEntity.Empty, OnReceiveMailBox, ConnectionCommands.OnReceiveError);
    }

    /// <summary>Closes the window.</summary>
    [KVCommand]
    public void MailBoxOff(KVEntity context)
    {
        Session["MailBox"]["On"] = false;
        MailBoxRewardConfirmOff(context);
    }

    /// <summary>Claims one mail (<paramref name="context"/> is the mail): "MailBoxReward" with its id.</summary>
    [KVCommand]
    public void MailBoxReward(KVEntity context)
    {
        var request = KVEntity.Empty;
        request["UID"] = context.ID ?? "";
        KVGameServer.Request(MailBoxRewardApi, request, OnReceiveMailBoxReward, OnReceiveErrorMailBoxReward);
    }

    /// <summary>The result popup of a claim: "STR_MailBoxGot" over the claim's rewards, with the mail's title as its message.</summary>
    [KVCommand]
    public void MailBoxRewardConfirmOn(KVEntity context)
    {
        var popup = Session["Purchase"];
        popup["Title"] = "STR_MailBoxGot";
        popup["Rewards"] = context["Rewards"];
        popup["RewardCount"] = context["Rewards"].Count(e => !e.IsValue);
        KVGame.Command("StorePurchasePauseOn", KVEntity.Empty);
    }

    /// <summary>Deletes session "MailBoxRewardConfirm".</summary>
    [KVCommand]
    public void MailBoxRewardConfirmOff(KVEntity context) => Session["MailBoxRewardConfirm"] = false;

    /// <summary>
    /// Merges the server's list: each mail replaces the stored one of its id with "GetTime" = now (KV date) × 30 + its
    /// place in the reply; unclaimed mails past "ExpiredTime" go; claimed mails with the smallest ids go while more
    /// than 30 mails are kept; mails without any text ("Lang") go. Each kept mail gets its rewards' display keys,
    /// "RewardCount", and "Title" and "Contents" in "SYSTEM", else the player's language, else "EN"; a content block
    /// is merged (<see cref="MergeContents"/>). The window's list is a copy; the red dot follows the unclaimed mails.
    /// </summary>
    public static void OnReceiveMailBox(KVEntity response)
    {
        double now = KVDateTimeUtil.ToKVDate(KVSystem.Now);
        int place = 0;
        foreach (var mail in response.Where(m => !m.IsValue && m.ID is { Length: > 0 }).ToList())
        {
            Box[mail.ID!] = mail;
            Box[mail.ID!]["GetTime"] = now * 30 + place++;
        }
        foreach (var mail in Box.Where(m => !m.IsValue).ToList())
        {
            if (!mail["Acquire"] && mail["ExpiredTime"] && mail["ExpiredTime"].GetDouble() < now)
                Box[mail.ID!] = false;
        }
        var mails = Box.Where(m => !m.IsValue).OrderBy(m => m.ID, StringComparer.Ordinal).ToList();
        int left = mails.Count;
        foreach (var mail in mails)
        {
            if (left <= KeptMails)
                break;
            if (!mail["Acquire"])
                continue;
            Box[mail.ID!] = false;
            left--;
        }
        string language = Session["Options"]["Language"].ToString();
        foreach (var mail in Box.Where(m => !m.IsValue).ToList())
        {
            if (!mail["Lang"])
            {
                Box[mail.ID!] = false;
                continue;
            }
            var shown = KVEntity.Empty;
            foreach (var reward in mail["Rewards"].Where(e => !e.IsValue))
                RewardRows.MakePackageDetail(reward, shown);
            mail["RewardCount"] = mail["Rewards"].Count(e => !e.IsValue);
            var text = mail["Lang"]["SYSTEM"] ? mail["Lang"]["SYSTEM"]
                : language.Length > 0 && mail["Lang"][language] ? mail["Lang"][language]
                : mail["Lang"]["EN"];
            mail["Title"] = text["Title"];
            mail["Contents"] = text["Contents"];
            MergeContents(mail);
        }
        Session["MailBox"]["List"] = Box.Clone();
        UpdateRedDot();
    }

    /// <summary>
    /// A content block: the text after the first "PZMailBoxContents: " of "Contents" is read as a JSON object whose
    /// keys are written into the mail, except the mail's own keys (its texts, rewards, expiry and claim); "Contents"
    /// keeps the text before the block. Anything but exactly one object (a second block after it included) is logged
    /// and merges nothing.
    /// </summary>
    public static void MergeContents(KVEntity mail)
    {
        string contents = mail["Contents"].ToString();
        int at = contents.IndexOf(ContentsPrefix, StringComparison.Ordinal);
        if (at < 0)
            return;
        mail["Contents"] = contents[..at].TrimEnd();
        string json = contents[(at + ContentsPrefix.Length)..];
        var block = IsObject(json) ? JsonLoader.Parse(json) : null;
        if (block is null || block.IsValue)
        {
            KVShared.Log.Warn("Mail [{0}]: its content block is not a JSON object; nothing merged", mail.ID ?? "");
            return;
        }
        foreach (var entry in block.ToList())
        {
            if (entry.ID is { Length: > 0 } key && !OwnKeys.Contains(key))
                mail[key] = entry;
        }
    }

    /// <summary>Whether the text is exactly one JSON object (nothing but white space after it).</summary>
    private static bool IsObject(string json)
    {
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(json);
            return document.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// A claim granted: its rewards are granted and presented, ending in the result popup with the mail's title (a mail
    /// without rewards shows no popup); the mail is claimed in the player's box and the window's list; the red dot goes
    /// with the last unclaimed mail.
    /// </summary>
    public static void OnReceiveMailBoxReward(KVEntity response)
    {
        // A notice without rewards is only marked read: a result popup over no rewards would be an empty page.
        if (response["Rewards"].Any(e => !e.IsValue))
        {
            RewardGrantCommands.GetRewards(response["Rewards"], nameof(MailBoxRewardConfirmOn));
            Session["Purchase"]["Msg"] = response["Title"];
        }
        Claimed(response["UID"].ToString());
        UpdateRedDot();
    }

    /// <summary>
    /// A claim refused: already claimed marks the mail claimed, an id the server does not know removes it; the error
    /// is listed and the result popup closes.
    /// </summary>
    public static void OnReceiveErrorMailBoxReward(KVEntity response)
    {
        string uid = response["Contents"]["UID"].ToString();
        switch (response["Error"].ToString())
        {
            case "STR_Error_AlreadyAquire":
                Claimed(uid);
                break;
            case "STR_Error_InvalidIndex" when uid.Length > 0:
                Box[uid] = false;
                Session["MailBox"]["List"][uid] = false;
                break;
        }
        UpdateRedDot();
        ConnectionCommands.OnReceiveError(response);
        KVGame.Command("StorePurchaseOff", KVEntity.Empty);
    }

    private static void Claimed(string uid)
    {
        if (uid.Length == 0 || !Box[uid])
            return;
        Box[uid]["Acquire"] = true;
        Session["MailBox"]["List"][uid] = Box[uid].Clone();
    }

    /// <summary>"RedDots"."MailBox"."MailBox"."On" while a mail of the list is unclaimed; the mail button's dot with the daily gems'.</summary>
    private static void UpdateRedDot()
    {
        var dots = Session["RedDots"]["MailBox"];
        dots["MailBox"]["On"] = Session["MailBox"]["List"].Any(m => !m.IsValue && !m["Acquire"]);
        dots["On"] = (bool)dots["MailBox"]["On"] || dots["DailyGem"].Any(d => d.IsValue && d);
    }
}
