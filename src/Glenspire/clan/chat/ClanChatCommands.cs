using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Clan.Chat;

/// <summary>
/// The clan chat: the ring of recent messages in the player's "ClanChat" (saved with the account), the poll and the
/// send to the chat server, date lines by the local calendar (<see cref="Calendar"/>), the player's own messages
/// marked "Me", a sender's repeated name hidden within a minute, the badge for messages that arrive while the clan
/// window is away, the input check and a sender's profile. The player is known to the server by the session token;
/// the tokens in messages are public ids of members.
/// </summary>
public sealed class ClanChatCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The longest text a message may carry, in characters (the server holds the same limit).</summary>
    public const int MaxChatLength = 200;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static ClanChatCommands Of(GameRuntime runtime) => runtime.State<ClanChatCommands>();

    /// <summary>The calendar whose days the date lines separate (the device's time zone by default).</summary>
    public ChatCalendar Calendar { get; } = new();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Ring => KVGame.session[PZGame.PlayerKey][ClanKeys.Chat];

    private static KVEntity Info => KVGame.session[ClanKeys.Clan][ClanKeys.Info];

    /// <summary>Puts an entry into the clan ring (<see cref="ChatRing.Enqueue"/>); the clan create and join replies start a ring with it.</summary>
    public static void EnqueueChat(KVEntity entry) => ChatRing.Enqueue(Ring, entry);

    /// <summary>
    /// The input check of the text being typed (the entity's "ChatInput"): session "ClanChat"."BannedWord" when it holds
    /// a banned word, "TooLong" past <see cref="MaxChatLength"/> characters, "ValidChat" when neither. An empty text passes.
    /// </summary>
    [KVCommand]
    public void CheckClanChatInput(KVEntity input) => CheckInput(input["ChatInput"].ToString(), Session[ClanKeys.Chat]);

    /// <summary>
    /// The input check of a chat text into <paramref name="flags"/>: "BannedWord" for a banned word, "TooLong" past
    /// <see cref="MaxChatLength"/> characters, "ValidChat" when neither. An empty text passes.
    /// </summary>
    public static void CheckInput(string text, KVEntity flags)
    {
        bool banned = BannedWordUtil.CheckBannedID(text);
        bool tooLong = text.Length > MaxChatLength;
        flags["BannedWord"] = banned;
        flags["TooLong"] = tooLong;
        flags["ValidChat"] = !banned && !tooLong;
    }

    /// <summary>
    /// Sends the typed text ("Chatting/ChatSend", a blocking request) as it is: the input check is the screen's hint,
    /// and the chat server refuses a banned or overlong text itself. The reply is a batch with the message among the
    /// new ones.
    /// </summary>
    [KVCommand]
    public void RequestClanChatSend(KVEntity context)
    {
        var ring = Ring;
        if (!ring["ChatInput"] || !Session[ClanKeys.Clan])
            return;
        var request = Request();
        request["Contents"] = ring["ChatInput"];
        KVGameServer.RequestChat("Chatting/ChatSend", request, OnReceiveClanChatSync, OnReceiveErrorClanChatSync);
        ring["ChatInput"] = false;
        Session[ClanKeys.Clan]["ChatUpdate"] = true;
    }

    /// <summary>
    /// The poll ("Chatting/SyncChat", in the background), stamped in "Clan"."LastRequestChatTime". "Clan"."ChatUpdate"
    /// holds further polls only while the request is really on its way: a poll the server client drops leaves it unset.
    /// </summary>
    [KVCommand]
    public void RequestClanSyncChat(KVEntity context)
    {
        if (!Session[ClanKeys.Clan])
            return;
        Session[ClanKeys.Clan]["LastRequestChatTime"] = KVDateTimeUtil.ToKVDate(KVSystem.Now);
        if (KVGameServer.RequestAsyncChat("Chatting/SyncChat", Request(), OnReceiveClanChatSync, OnReceiveErrorClanChatSync))
            Session[ClanKeys.Clan]["ChatUpdate"] = true;
    }

    /// <summary>Asks the chat server for the profile of a message's sender ("Clan/Member" with the sender's public token).</summary>
    [KVCommand]
    public void ClanChatPlayerInfoOn(KVEntity entry)
    {
        var request = KVEntity.Empty;
        request[ClanKeys.ClanGlobalToken] = Info[ClanKeys.ClanGlobalToken];
        request[ClanKeys.ClanToken] = entry["Token"];
        KVGameServer.RequestClan("Member", request, OnReceiveClanChatPlayerInfoOn, OnReceiveErrorMember);
    }

    /// <summary>Closes the sender's profile.</summary>
    [KVCommand]
    public void ClanChatPlayerInfoOff(KVEntity context) => Session["ClanChatPlayerInfo"] = false;

    /// <summary>
    /// A batch of the send or the poll: nothing once the player left the clan; "ChatUpdate" goes; without "Chat" the
    /// cursor stays. Otherwise the cursor moves and the messages go into the ring in time order, each after a date line
    /// when its local day differs from the last message's, typed "Me" or "Other" when the server sent no type, with
    /// their icons, "HideName" for another member's message within a minute after the same member's, and every earlier
    /// message of its sender refreshed to the sender's present name and pictures. A message while the clan window is
    /// away raises the badge "Clan"."Notify".
    /// </summary>
    public void OnReceiveClanChatSync(KVEntity batch)
    {
        if (!Session[ClanKeys.Clan])
            return;
        Session[ClanKeys.Clan]["ChatUpdate"] = false;
        if (!batch || !batch["Chat"])
            return;
        var ring = Ring;
        ring["LastUpdateTime"] = batch["LastUpdateTime"];
        var own = Info[ClanKeys.ClanToken].ToString();
        foreach (var message in batch["Chat"].Where(m => !m.IsValue).OrderBy(m => m["CreateTime"].GetDouble()).ToList())
        {
            var m = message.Clone();
            var last = ring["LastChat"];
            double time = m["CreateTime"].GetDouble();
            ChatRing.DateLineBefore(Calendar, ring, last, time);
            var sender = m["Token"].ToString();
            if (ChatRing.TypeBySender(m, last, "Token", sender, own))
            {
                m["Icon"] = LeaderIcon(m["Leader"].ToString(), m["ClickerJob"].ToString(), m["LeaderAwaken"]);
                m["EmblemIcon"] = PZGame.GetEmblemIconPath(m);
            }
            // Only a message with a sender refreshes: one without would rename every date and system line.
            if (m["Type"].ToString() != "System" && sender.Length > 0)
                ChatRing.RefreshSender(ring, m, "Token", sender, SenderKeys);
            ChatRing.Enqueue(ring, m);
            ring["LastChat"] = m.Clone();
            if (!Session[ClanKeys.View])
                Session[ClanKeys.Clan]["Notify"] = true;
        }
        KVShared.Log.Info("Clan chat: {0} entries in the ring", ring["List"].Count(e => !e.IsValue));
    }

    /// <summary>A failed send or poll: "ChatUpdate" goes, nothing is reported (the text of a failed send is not restored).</summary>
    public void OnReceiveErrorClanChatSync(KVEntity error) => Session[ClanKeys.Clan]["ChatUpdate"] = false;

    /// <summary>
    /// The sender's profile: a refusal's "State" is listed for the error popup; otherwise session "ClanChatPlayerInfo"
    /// is the reply with the leader's, the emblem's and each hero's icon.
    /// </summary>
    public void OnReceiveClanChatPlayerInfoOn(KVEntity reply)
    {
        if (reply["State"])
        {
            var error = reply.Clone();
            error["Error"] = reply["State"];
            ConnectionCommands.OnReceiveError(error);
            return;
        }
        Session["ClanChatPlayerInfo"] = reply.Clone();
        var info = Session["ClanChatPlayerInfo"];
        info["Icon"] = LeaderIcon(info["Leader"].ToString(), info["ClickerJob"].ToString(), info["LeaderAwaken"]);
        info["EmblemIcon"] = PZGame.GetEmblemIconPath(info);
        foreach (var hero in info["Heroes"])
        {
            if (!hero.IsValue && hero.ID is { } id)
                hero["Icon"] = LeaderIcon(id, "", hero["Awaken"]);
        }
    }

    /// <summary>A failed profile request: the member popup goes, nothing is reported.</summary>
    public void OnReceiveErrorMember(KVEntity error) => Session[ClanKeys.View]["Member"] = false;

    /// <summary>The tapping hero's id as a sender's leader.</summary>
    public const string TappingHero = "Fighter";

    // The tapping hero's icon is its job's: a sender whose job the server did not name shows none.
    private static string LeaderIcon(string leader, string job, bool awaken) =>
        leader.Length == 0 || (leader == TappingHero && job.Length == 0) ? "" : PZGame.GetHeroIconPath(leader, job, awaken);


    private static readonly string[] SenderKeys = ["Name", "Leader", "LeaderAwaken", "ClickerJob", "Icon", "Emblem", "EmblemIcon"];


    // Both chat requests name the player's token in the clan "PlayerToken" and the clan's global token "ClanToken".
    private static KVEntity Request()
    {
        var request = KVEntity.Empty;
        request["PlayerToken"] = Info[ClanKeys.ClanToken];
        request[ClanKeys.ClanToken] = Info[ClanKeys.ClanGlobalToken];
        request["LastUpdateTime"] = Ring["LastUpdateTime"];
        return request;
    }
}
