using Glenspire.Battle.World.Units;
using Glenspire.Engine;
using Glenspire.Engine.Platform;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Managers;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Play.Field;
using Glenspire.Server;
using Glenspire.Store;
using Glenspire.Store.Lottery;

namespace Glenspire.Shell;

/// <summary>
/// The game object: the session owner. It is the second manager created and keeps the default clock and tick. It
/// holds the commands and reply handlers the shell itself owns (start-up, options, pause, consent, the account load),
/// split by concern into partial files of this folder; every feature's live in that feature's handler classes
/// (<see cref="IKVCommandHandlers{TGame}"/>), and all of them form the one command table (<see cref="KVCommandTable"/>).
/// A command is a public operation taking one entity, marked <see cref="KVCommandAttribute"/>, and must accept an empty
/// or unrelated context. Reply handlers are public operations too but never commands, so no screen can run one by name.
/// </summary>
[KVOrder(2)]
public partial class PZGame : KVGame
{
    /// <summary>The hero list's filter cycle: no filter, then the named ones.</summary>
    public readonly string?[] filters = [null, "DPS", "Rarity", "Melee", "Ranged", "Magic"];

    /// <summary>The hero level-up step cycle.</summary>
    public readonly int[] intervals = [1, 10, 100];

    /// <summary>The purchase being confirmed in store and exchange popups.</summary>
    public KVEntity buyContext = KVEntity.Empty;

    /// <summary>Session "Player": the whole account (an empty placeholder while there is none).</summary>
    public static KVEntity player => session[PlayerKey];

    /// <summary>The runtime's game object, as a <see cref="PZGame"/>; for the feature handlers that call its own operations.</summary>
    public static PZGame Current => (PZGame)instance!;

    /// <summary>The session key of the account.</summary>
    public const string PlayerKey = "Player";

    /// <summary>
    /// The game's start-up, in this order: a new session; the screen size and the resolution asked of the platform;
    /// the tag options; the options, vendor services, buff tables, map generator and lottery kinds; the client clock
    /// that follows the server's time; the system keys; a copy of the data's "Configuration"; the consent gates; and,
    /// when no consent window is open, the sign-in.
    /// </summary>
    protected override void Init()
    {
        var app = Runtime.App;
        InitSession();
        session["Screen"]["Width"] = app.ScreenWidth;
        session["Screen"]["Height"] = app.ScreenHeight;
        var (width, height) = GameResolution(app.ScreenWidth, (float)app.ScreenWidth / Math.Max(1, app.ScreenHeight));
        if (app is IResolutionRequest request)
            request.RequestResolution(width, height, fullScreen: true);
        foreach (var tag in TagOptionNames(TagOptionText()))
            session["TagOptions"][tag] = true;
        InitOptions();
        InitVendorServices();
        UnitBuff.Init();
        MapGenerator.InitMapGenerator();
        Lottery.Init([new RangeLottery(), new RatioLottery()]);
        KVDateTimeUtil.KVDateTime.Init(new KVDateTimeClient());
        WriteSystem(app);
        session["Configuration"] = KVSystem.GetEntities("Configuration");
        ConsentGates(app);
        if (session["LegalAgreement"] || session["GDPRLegalAgreement"])
            return;
        // A game booted without a server (a demo scene, a test of the rules) plays without signing in.
        if (KVGameServer.HasClient)
            ConnectionCommands.StartConnect(KVEntity.Empty);
    }

    /// <summary>
    /// Stamps the event's context (the one stored under "Events") with "Date", the KV date of now, then hands it to
    /// the statistics, the features' listeners (<see cref="GameHooks"/>), the daily quests and the social service, in that order.
    /// </summary>
    protected override void OnSessionEvent(string eventName, KVEntity context)
    {
        // Every hit raises an event: the date is kept inline, its value node made only for a reader by name.
        KVInPlace.SetNumber(context, "Date", KVDateTimeUtil.ToKVDate(KVSystem.Now));
        StatisticsOnSessionEvent(eventName, context);
        foreach (var listener in GameHooks.Of(Runtime).SessionEventListeners)
            listener(eventName, context);
        DailyQuestOnSessionEvent(eventName, context);
        SocialOnSessionEvent(eventName, context);
    }

    /// <summary>Registers every player option with its default; the options add it.</summary>
    partial void InitOptions();

    /// <summary>Starts the vendor services; the platform services add it.</summary>
    partial void InitVendorServices();

    /// <summary>The statistics' view of a session event; the statistics add it.</summary>
    partial void StatisticsOnSessionEvent(string eventName, KVEntity context);

    /// <summary>The daily quests' view of a session event; the quests add it.</summary>
    partial void DailyQuestOnSessionEvent(string eventName, KVEntity context);

    /// <summary>The social service's view of a session event; the social service adds it.</summary>
    partial void SocialOnSessionEvent(string eventName, KVEntity context);
}
