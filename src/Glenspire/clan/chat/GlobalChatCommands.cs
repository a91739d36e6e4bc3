using System.Globalization;
using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Clan.Chat;

/// <summary>
/// The global chat of the player's language: its ring in session "GlobalChat" (not saved), started anew with a join
/// line whenever the language is set, the poll and the send ("Chatting/SyncGlobalChat", "Chatting/GlobalChatSend")
/// through a spam guard (at most global "ChatBlockCheckCount" sends in "ChatBlockCheckPeriod" seconds, then a block of
/// "ChatBlockDuration" seconds), the same date lines, marks and sender pictures as the clan chat (senders known by
/// "PlayerCode"), a sender's profile, and the block list the server keeps (player "ChatSetting"."BlackList"), whose
/// players' messages are never shown. The chat window has the tabs "Global" and "Clan". Times are the game clock's.
/// </summary>
public sealed class GlobalChatCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The session key of the global ring.</summary>
    public const string Key = "GlobalChat";

    /// <summary>The session key of the chat window.</summary>
    public const string ViewKey = "GlobalChatView";

    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static GlobalChatCommands Of(GameRuntime runtime) => runtime.State<GlobalChatCommands>();

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session[PZGame.PlayerKey];

    private static KVEntity Ring => KVGame.session[Key];

    private static double NowKV => KVDateTimeUtil.ToKVDate(KVSystem.Now);

    private static double Seconds(string global) => KVSystem.GetGV(global).GetDouble() / 86400;

    private ChatCalendar Calendar => ClanChatCommands.Of(_runtime ?? throw new InvalidOperationException("not attached")).Calendar;

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime)
    {
        _runtime = runtime;
        GameHooks.Of(runtime).LanguageListeners.Add(InitGlobalChat);
    }

    /// <summary>Opens the chat window (on "Global" unless a tab is chosen) and clears the global chat's badge.</summary>
    [KVCommand]
    public void GlobalChatOn(KVEntity context)
    {
        Session[ViewKey]["On"] = true;
        if (!Session[ViewKey]["Tabs"])
            Session[ViewKey]["Tabs"] = "Global";
        Ring["Notify"] = false;
    }

    /// <summary>Closes the chat window.</summary>
    [KVCommand]
    public void GlobalChatOff(KVEntity context) => Session[ViewKey] = false;

    /// <summary>The global tab; clears its badge.</summary>
    [KVCommand]
    public void GlobalChatToGlobal(KVEntity context)
    {
        Session[ViewKey]["Tabs"] = "Global";
        Ring["Notify"] = false;
    }

    /// <summary>The clan tab; clears the clan chat's badge.</summary>
    [KVCommand]
    public void GlobalChatToClan(KVEntity context)
    {
        Session[ViewKey]["Tabs"] = "Clan";
        Session[ClanKeys.Clan]["Notify"] = false;
    }

    /// <summary>
    /// The input check of the text being typed (the entity's "ChatInput"): "GlobalChat"."BannedWord" for a banned word,
    /// "TooLong" past <see cref="ClanChatCommands.MaxChatLength"/> characters, "ValidChat" when neither.
    /// </summary>
    [KVCommand]
    public void CheckGlobalChatInput(KVEntity input) => ClanChatCommands.CheckInput(input["ChatInput"].ToString(), Ring);

    /// <summary>
    /// Sends the typed text through the spam guard: nothing while a block runs; with "ChatBlockCheckCount" sends in the
    /// last "ChatBlockCheckPeriod" seconds a block of "ChatBlockDuration" seconds starts ("Block") and the text stays; a
    /// text that fails the input check stays typed and is not sent; otherwise "Chatting/GlobalChatSend", and the send is
    /// recorded in "SendTimes" (older records go).
    /// </summary>
    [KVCommand]
    public void RequestGlobalChatSend(KVEntity context)
    {
        var ring = Ring;
        if (!ring["ChatInput"])
            return;
        double now = NowKV;
        if (ring["NextBlockEndTime"].GetDouble() > now)
            return;
        ring["Block"] = false;
        double since = now - Seconds("ChatBlockCheckPeriod");
        int recent = ring["SendTimes"].Count(t => t.GetDouble() > since);
        if (recent >= KVSystem.GetGV("ChatBlockCheckCount").GetInt())
        {
            ring["NextBlockEndTime"] = now + Seconds("ChatBlockDuration");
            ring["Block"] = true;
            KVShared.Log.Info("Global chat: sending blocked for {0} s", KVSystem.GetGV("ChatBlockDuration").ToString());
            return;
        }
        var request = KVEntity.Empty;
        request["Language"] = Session["Options"]["Language"].Clone();
        request["PlayerCode"] = Player["PlayerCode"].Clone();
        request["Contents"] = ring["ChatInput"].Clone();
        request["LastUpdateTime"] = ring["LastUpdateTime"].Clone();
        request["Player"] = PlayerInfoUtil.MakePlayerInfo(Player, "Chat");
        KVGameServer.RequestChat("Chatting/GlobalChatSend", request, OnReceiveGlobalChatSync, OnReceiveErrorChatSync);
        ring["ChatInput"] = false;
        ring["ChatUpdate"] = true;
        ring["SendTimes"][now.ToString("R", CultureInfo.InvariantCulture)] = now;
        foreach (var old in ring["SendTimes"].Where(t => t.GetDouble() < since).ToList())
            ring["SendTimes"][old.ID!] = false;
    }

    /// <summary>
    /// The poll ("Chatting/SyncGlobalChat" in the background, with the cursor and the language), stamped in
    /// "LastRequestChatTime"; a block that has ended loses its notice.
    /// </summary>
    [KVCommand]
    public void RequestSyncGlobalChat(KVEntity context)
    {
        var ring = Ring;
        double now = NowKV;
        if (ring["NextBlockEndTime"].GetDouble() < now)
            ring["Block"] = false;
        var request = KVEntity.Empty;
        request["LastUpdateTime"] = ring["LastUpdateTime"].Clone();
        request["Language"] = Session["Options"]["Language"].Clone();
        KVGameServer.RequestAsyncChat("Chatting/SyncGlobalChat", request, OnReceiveGlobalChatSync, OnReceiveErrorChatSync);
        ring["LastRequestChatTime"] = now;
        ring["ChatUpdate"] = true;
    }

    /// <summary>
    /// Starts the chat of the language just set: the ring, its last message and poll time go, the join line (with the
    /// language's row, before every message) goes in, and the cursor goes, so the next poll asks for the new language.
    /// </summary>
    public void InitGlobalChat()
    {
        var ring = Ring;
        ring["List"] = false;
        ring["LastChat"] = false;
        ring["LastRequestChatTime"] = false;
        var join = KVEntity.Empty;
        join["Type"] = "System";
        join["Language"] = KVSystem.GetEntity("Languages", Session["Options"]["Language"].ToString()).Clone();
        join["Contents"] = "STR_GlobalChat_Join";
        EnqueueGlobalChat(join);
        ring["LastUpdateTime"] = false;
    }

    /// <summary>Puts an entry into the global ring (<see cref="ChatRing.Enqueue"/>).</summary>
    public static void EnqueueGlobalChat(KVEntity entry) => ChatRing.Enqueue(Ring, entry);

    /// <summary>
    /// A batch of the send or the poll: "ChatUpdate" goes; the cursor moves (a batch without one deletes it); the
    /// messages go into the ring in time order, those of blocked players skipped entirely, each after a date line when
    /// its local day differs from the last message's, typed "Me" or "Other" by "PlayerCode" (a repeated name hidden
    /// within a minute), with their icons, and every earlier message of the sender refreshed to its present name and
    /// pictures. A message while the chat window is away raises the badge "GlobalChat"."Notify".
    /// </summary>
    public void OnReceiveGlobalChatSync(KVEntity batch)
    {
        var ring = Ring;
        ring["ChatUpdate"] = false;
        if (!batch)
            return;
        ring["LastUpdateTime"] = batch["LastUpdateTime"].Clone();
        var me = Player["PlayerCode"].ToString();
        var blocked = Player["ChatSetting"]["BlackList"];
        foreach (var message in batch["Chat"].Where(m => !m.IsValue).OrderBy(m => m["CreateTime"].GetDouble()).ToList())
        {
            var sender = message["PlayerCode"].ToString();
            if (sender.Length > 0 && blocked[sender])
                continue;
            var m = message.Clone();
            var last = ring["LastChat"];
            double time = m["CreateTime"].GetDouble();
            ChatRing.DateLineBefore(Calendar, ring, last, time);
            if (ChatRing.TypeBySender(m, last, "PlayerCode", sender, me))
            {
                m["Icon"] = PZGame.GetHeroIconPath(m["Leader"].ToString(), m["ClickerJob"].ToString(), m["LeaderAwaken"]);
                m["EmblemIcon"] = PZGame.GetEmblemIconPath(m);
            }
            // Only a message with a sender refreshes: one without would rename every date and system line.
            if (sender.Length > 0)
                ChatRing.RefreshSender(ring, m, "PlayerCode", sender, SenderKeys);
            ChatRing.Enqueue(ring, m);
            ring["LastChat"] = m.Clone();
            if (!Session[ViewKey])
                ring["Notify"] = true;
        }
        KVShared.Log.Info("Global chat: {0} entries in the ring", ring["List"].Count(e => !e.IsValue).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A failed send or poll: "ChatUpdate" goes; nothing is reported and the text of a failed send stays lost.</summary>
    public void OnReceiveErrorChatSync(KVEntity error) => Ring["ChatUpdate"] = false;

    /// <summary>Asks for the profile of a message's sender ("Chatting/GetPlayerDetail" with its "PlayerCode").</summary>
    [KVCommand]
    public void ChatPlayerInfoOn(KVEntity entry)
    {
        var request = KVEntity.Empty;
        request["PlayerCode"] = entry["PlayerCode"].Clone();
        KVGameServer.RequestChat("Chatting/GetPlayerDetail", request, OnReceiveChatPlayerInfoOn, ConnectionCommands.OnReceiveError);
    }

    /// <summary>Closes the sender's profile.</summary>
    [KVCommand]
    public void ChatPlayerInfoOff(KVEntity context) => Session["ChatPlayerInfo"] = false;

    /// <summary>The sender's profile in session "ChatPlayerInfo" with the leader's, the emblem's and each hero's icon; an absent reply changes nothing.</summary>
    public void OnReceiveChatPlayerInfoOn(KVEntity reply)
    {
        if (!reply)
            return;
        Session["ChatPlayerInfo"] = reply.Clone();
        var info = Session["ChatPlayerInfo"];
        info["Icon"] = PZGame.GetHeroIconPath(info["Leader"].ToString(), info["ClickerJob"].ToString(), info["LeaderAwaken"]);
        info["EmblemIcon"] = PZGame.GetEmblemIconPath(info);
        foreach (var hero in info["Heroes"].Where(h => !h.IsValue))
            hero["Icon"] = PZGame.GetHeroIconPath(hero.ID ?? "", "", hero["Awaken"]);
    }

    /// <summary>Blocks the profile's player ("AddBlackList" with its "PlayerCode" and "Name"); the profile closes at once.</summary>
    [KVCommand]
    public void RequestAddBlackList(KVEntity profile)
    {
        var request = KVEntity.Empty;
        request["PlayerCode"] = profile["PlayerCode"].Clone();
        request["Name"] = profile["Name"].Clone();
        KVGameServer.Request("AddBlackList", request, OnReceiveBlackList, ConnectionCommands.OnReceiveError);
        ChatPlayerInfoOff(KVEntity.Empty);
    }

    /// <summary>Unblocks the player of a settings row ("RemoveBlackList" with the row's key).</summary>
    [KVCommand]
    public void RequestRemoveBlackList(KVEntity row)
    {
        var request = KVEntity.Empty;
        request["PlayerCode"] = row.ID ?? "";
        KVGameServer.Request("RemoveBlackList", request, OnReceiveBlackList, ConnectionCommands.OnReceiveError);
    }

    /// <summary>
    /// A block list reply: the player's list becomes the server's; the messages of a player just blocked leave the
    /// global ring (their slots stay empty); the settings window's rows follow. The clan chat is never filtered.
    /// </summary>
    public void OnReceiveBlackList(KVEntity reply)
    {
        Player["ChatSetting"]["BlackList"] = reply["BlackList"].Clone();
        var acted = reply["PlayerCode"].ToString();
        if (acted.Length > 0 && reply["BlackList"][acted])
        {
            foreach (var entry in Ring["List"].Where(e => !e.IsValue && e["PlayerCode"].ToString() == acted).ToList())
                Ring["List"][entry.ID!] = false;
        }
        Session["ChatSetting"]["BlackList"] = false;
        foreach (var blocked in Player["ChatSetting"]["BlackList"].ToList())
            Session["ChatSetting"]["BlackList"][blocked.ID!]["Name"] = blocked.Clone();
    }

    /// <summary>Opens the chat settings on the block list, one row per blocked player.</summary>
    [KVCommand]
    public void ChatSettingOn(KVEntity context)
    {
        Session["ChatSetting"]["On"] = true;
        foreach (var blocked in Player["ChatSetting"]["BlackList"].ToList())
            Session["ChatSetting"]["BlackList"][blocked.ID!]["Name"] = blocked.Clone();
        Session["ChatSetting"]["Tab"] = "BlackList";
    }

    /// <summary>Closes the chat settings.</summary>
    [KVCommand]
    public void ChatSettingOff(KVEntity context) => Session["ChatSetting"] = false;


    private static readonly string[] SenderKeys = ["Name", "Leader", "LeaderAwaken", "ClickerJob", "Icon", "EmblemIcon"];
}
