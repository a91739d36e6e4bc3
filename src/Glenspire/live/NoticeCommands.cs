using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Shell;

namespace Glenspire.Live;

/// <summary>
/// The notices. The notice popup (session "Notice") pages through the studio's web notices of the account load, in the
/// player's language or else English; Next wraps to the first page, Previous stops at the first. It pauses the game
/// while open; a switch keeps it from opening by itself until midnight (the player's "Notice"."Limit"). The game has no
/// web view: a page's address must be http or https; the popup shows it with the page's plain text, read by
/// <see cref="NoticePages"/>, and the browser opens only when the player asks. The rolling notice (session
/// "RollingNotice") is a one-line banner of short server messages fetched every 3 minutes: the least shown first, each
/// hidden after 15 seconds, dismissable after 3, retired after its third dismissal or at its "ExpiredTime". The same
/// fetch stores the next maintenance window (preferences "MaintainanceStart", "MaintainanceEnd").
/// </summary>
public sealed class NoticeCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The rolling notice request.</summary>
    public const string RollingApi = "RollingNotice";

    /// <summary>The pause of the clock "Game" while the popup is open.</summary>
    public const string Pause = "Notice";

    /// <summary>Minutes between two rolling notice fetches.</summary>
    public const int RefreshMinutes = 3;

    /// <summary>Dismissals after which a message is no longer shown.</summary>
    public const int MaxCount = 3;

    /// <summary>Seconds a banner shows before it can be dismissed.</summary>
    public const double DismissGuard = 3;

    private GameRuntime? _runtime;

    /// <summary>The runtime's instance of these handlers.</summary>
    public static NoticeCommands Of(GameRuntime runtime) => runtime.State<NoticeCommands>();

    /// <summary>Reads the plain text of a notice page (replaced by tests).</summary>
    public INoticePages NoticePages { get; set; } = new HttpNoticePages();

    /// <inheritdoc/>
    public void OnAttach(GameRuntime runtime) => _runtime = runtime;

    private static KVEntity Session => KVGame.session;

    private static KVEntity Player => KVGame.session["Player"];

    private static KVEntity View => KVGame.session["Notice"];

    private static KVEntity Rolling => KVGame.session["RollingNotice"];

    private static KVTime Game => KVTime.Get(KVTime.Game);

    private static double Now => KVDateTimeUtil.ToKVDate(KVSystem.Now);

    private static string Language => Session["Options"]["Language"].ToString();

    /// <summary>The account load's notices: the list, the first page.</summary>
    public void OnReceiveNoticeURL(KVEntity list)
    {
        View["URLs"] = list.Clone();
        View["CurrentIndex"] = 0;
        NoticeSetURL();
    }

    /// <summary>
    /// The address of the page shown, in the player's language when the notice offers it, else English. Only an
    /// absolute http or https address is taken: another one shows no page ("BadURL") and is logged. The page's text is
    /// read anew ("Text", "Loading" while it comes).
    /// </summary>
    public void NoticeSetURL()
    {
        int index = View["CurrentIndex"].GetInt();
        var entry = View["URLs"].Where(e => !e.IsValue).Skip(index).FirstOrDefault();
        if (entry is null)
            return;
        string lang = Language;
        var block = lang.Length > 0 && entry["Lang"][lang] ? entry[lang] : entry["EN"];
        string address = block["URL"].ToString();
        View["Text"] = false;
        if (!NoticeAddress.TryParse(address, out var uri))
        {
            View["URL"] = false;
            View["BadURL"] = true;
            View["Loading"] = false;
            KVShared.Log.Warn("Notice [{0}] has no http or https address: no page shown", entry.ID ?? "");
            return;
        }
        View["BadURL"] = false;
        View["URL"] = uri.AbsoluteUri;
        View["Loading"] = true;
        ReadPage(uri);
    }

    private void ReadPage(Uri uri)
    {
        var pages = NoticePages;
        string wanted = uri.AbsoluteUri;
        void Apply(string text)
        {
            if (View["URL"].ToString() != wanted)
                return;
            View["Loading"] = false;
            View["Text"] = text.Length > 0 ? text : "STR_Notice_NoText";
            KVShared.Log.Info("Notice page read: {0} ({1} characters)", wanted, text.Length);
        }
        Task<string> read;
        try
        {
            read = pages.ReadAsync(uri);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            KVShared.Log.Warn("Notice page {0} could not be read: {1}", wanted, e.Message);
            Apply("");
            return;
        }
        if (read.IsCompleted || !KVGameServer.HasClient)
        {
            Apply(Result(read, wanted));
            return;
        }
        var queue = KVGameServer.Client.Env.Completions;
        read.ContinueWith(t => queue.Post(() => Apply(Result(t, wanted))), TaskScheduler.Default);
    }

    private static string Result(Task<string> read, string address)
    {
        if (!read.IsCompleted)
            return "";
        if (read.IsCompletedSuccessfully)
            return read.GetAwaiter().GetResult();
        KVShared.Log.Warn("Notice page {0} could not be read: {1}", address, read.Exception?.GetBaseException().Message ?? "cancelled");
        return "";
    }

    /// <summary>
    /// Opens the popup (nothing while open). With notices, an expired today limit goes first; then the popup opens and
    /// pauses the game unless the opening is automatic ("Resume") while the today limit holds. Otherwise it closes at
    /// once, so an automatic sequence goes on.
    /// </summary>
    [KVCommand]
    public void NoticeOn(KVEntity context)
    {
        if (View["On"])
            return;
        View["Resume"] = context["Resume"].Clone();
        if (View["URLs"].Any(e => !e.IsValue))
        {
            var limit = Player["Notice"]["Limit"];
            if (limit["Time"].IsExist() && limit["Time"].GetDouble() < Now)
                Player["Notice"]["Limit"] = false;
            if (!context["Resume"] || !CheckNoticeTimeLimit())
            {
                View["On"] = true;
                if (!Game.IsPause(Pause))
                    Game.Pause(Pause);
                if (!View["URL"].IsExist() && !View["BadURL"])
                    NoticeSetURL();
                KVShared.Log.Info("Notice popup opened on page {0}: {1}", View["CurrentIndex"].GetInt() + 1, View["URL"].ToString());
                return;
            }
        }
        NoticeOff(context);
    }

    /// <summary>Whether the today limit holds: its switch is on and its time lies ahead.</summary>
    public static bool CheckNoticeTimeLimit()
    {
        var limit = Player["Notice"]["Limit"];
        return limit["On"] && limit["Time"].GetDouble() > Now;
    }

    /// <summary>Toggles the today limit: on until the coming midnight, or off.</summary>
    [KVCommand]
    public void NoticeTodayLimit(KVEntity context)
    {
        var limit = Player["Notice"]["Limit"];
        if (limit["On"])
        {
            limit["Time"] = KVDateTimeUtil.ToKVDate(DateTime.MinValue);
            limit["On"] = false;
        }
        else
        {
            limit["Time"] = KVDateTimeUtil.ToKVDate(KVSystem.Now.Date.AddDays(1));
            limit["On"] = true;
        }
    }

    /// <summary>The next page; the last leads to the first.</summary>
    [KVCommand]
    public void NoticeNext(KVEntity context)
    {
        int n = View["URLs"].Count(e => !e.IsValue);
        if (n == 0)
            return;
        View["CurrentIndex"] = (View["CurrentIndex"].GetInt() + 1) % n;
        NoticeSetURL();
    }

    /// <summary>The previous page; the first stays.</summary>
    [KVCommand]
    public void NoticePre(KVEntity context)
    {
        int n = View["URLs"].Count(e => !e.IsValue);
        if (n == 0)
            return;
        View["CurrentIndex"] = Math.Max(0, (View["CurrentIndex"].GetInt() - 1) % n);
        NoticeSetURL();
    }

    /// <summary>Opens the page shown in the web browser (the player's own click).</summary>
    [KVCommand]
    public void NoticeOpenBrowser(KVEntity context)
    {
        string address = View["URL"].ToString();
        if (!NoticeAddress.TryParse(address, out var uri))
            return;
        PlatformServices.Current.Browser.OpenUrl(uri.AbsoluteUri);
        BrowserNoticeCommands.Show(uri.AbsoluteUri);
    }

    /// <summary>Closes the popup: the game goes on; an automatic opening leads on to the event package popups.</summary>
    [KVCommand]
    public void NoticeOff(KVEntity context)
    {
        if (View["On"] && Game.IsPause(Pause))
            Game.Resume(Pause);
        bool automatic = View["Resume"];
        View["Resume"] = false;
        View["On"] = false;
        if (automatic)
            KVGame.Command("EventPackageOnAll", context);
    }

    /// <summary>Fetches the rolling notices in the background; the next fetch is due 3 minutes on, whatever comes back.</summary>
    [KVCommand]
    public void RequestRollingNotice(KVEntity context)
    {
        Rolling["RefreshTime"] = KVDateTimeUtil.ToKVDate(KVSystem.Now.AddMinutes(RefreshMinutes));
        if (KVGameServer.HasClient)
            KVGameServer.RequestAsync(RollingApi, KVEntity.Empty, OnReceiveRollingNotice, null);
    }

    /// <summary>
    /// The rolling notices' reply: an active maintenance window is stored; each message is kept (its "Count" stays), the
    /// expired ones go; the list to show is rebuilt, least shown first (ties by UID), up to the first shown 3 times;
    /// its first message shows.
    /// </summary>
    public void OnReceiveRollingNotice(KVEntity reply)
    {
        var maintenance = reply["Maintainance"];
        if (maintenance["Active"] && _runtime?.Preferences is { } preferences)
        {
            preferences.SetString("MaintainanceStart", maintenance["StartTime"].ToString());
            preferences.SetString("MaintainanceEnd", maintenance["EndTime"].ToString());
            preferences.Save();
        }
        var stored = Player["RollingNotice"]["List"];
        foreach (var message in reply["RollingNotice"].Where(m => !m.IsValue))
        {
            var kept = stored[message.ID!];
            kept["Lang"] = message["Lang"].Clone();
            kept["UID"] = message["UID"].Clone();
            kept["ExpiredTime"] = message["ExpiredTime"].Clone();
        }
        double now = Now;
        foreach (var message in stored.Where(m => !m.IsValue).ToList())
        {
            if (message["ExpiredTime"].GetDouble() < now)
                stored[message.ID!] = false;
        }
        Rolling["List"] = false;
        foreach (var message in stored.Where(m => !m.IsValue).OrderBy(m => m["Count"].GetDouble()).ThenBy(m => m.ID, StringComparer.Ordinal))
        {
            if (message["Count"].GetDouble() >= MaxCount)
                break;
            Rolling["List"][message.ID!] = message.Link() ?? message;
        }
        if (Rolling["List"].FirstOrDefault(m => !m.IsValue) is { } first)
            ShowRollingNotice(first);
    }

    /// <summary>Puts a message on the banner, in the player's language or else English.</summary>
    public static void ShowRollingNotice(KVEntity message)
    {
        Rolling["ShowTime"] = 0;
        string lang = Language;
        var block = lang.Length > 0 && message["Lang"][lang].IsExist() ? message["Lang"][lang] : message["Lang"]["EN"];
        message["Title"] = block["Title"].Clone();
        message["Contents"] = block["Contents"].Clone();
        Rolling["Current"] = message.Link() ?? message;
        Rolling["On"] = true;
        KVShared.Log.Info("Rolling notice shown: {0}: {1}", message["UID"].ToString(), message["Contents"].ToString());
    }

    /// <summary>
    /// The banner ran through or was tapped: ignored in its first 3 seconds; else it goes, its message counts one
    /// dismissal and leaves the list, and the next one shows.
    /// </summary>
    [KVCommand]
    public void RollingNoticeOff(KVEntity context)
    {
        if (Rolling["ShowTime"].GetDouble() < DismissGuard)
            return;
        Rolling["On"] = false;
        var current = Rolling["Current"];
        if (!current.IsExist() || current.IsValue)
            return;
        string uid = current["UID"].ToString();
        var stored = Player["RollingNotice"]["List"][uid];
        if (stored.IsExist())
            stored["Count"] = stored["Count"].GetInt() + 1;
        Rolling["List"][uid] = false;
        Rolling["Current"] = false;
        KVShared.Log.Info("Rolling notice {0} dismissed ({1} times)", uid, stored["Count"].GetInt());
        if (Rolling["List"].FirstOrDefault(m => !m.IsValue) is { } next)
            ShowRollingNotice(next);
    }
}
