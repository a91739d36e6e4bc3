using Glenspire.Engine;
using Glenspire.Entity;
using Glenspire.Framework.Boot;
using Glenspire.Framework.Session;
using Glenspire.Framework.Time;
using Glenspire.Server;
using Glenspire.Server.Session;
using Glenspire.Shell;

namespace Glenspire.Server;

/// <summary>
/// The game's side of the server connection: it registers its reactions with the server client,
/// pauses the clock "Game" while blocking requests run, writes every failure under session "API"
/// (where the popups are bound) and offers the popups' commands.
/// </summary>
public sealed partial class ConnectionCommands : IKVCommandHandlers<PZGame>
{
    /// <summary>The runtime's instance of these handlers.</summary>
    public static ConnectionCommands Of(GameRuntime runtime) => runtime.State<ConnectionCommands>();

    /// <summary>Pause reason of the clock "Game" while blocking requests run.</summary>
    public const string SyncPauseReason = "ReqSync";

    /// <summary>Most entries "API"."Errors" holds at once; the oldest goes first.</summary>
    public const int MaxShownErrors = 8;

    /// <summary>
    /// Starts the connection: prepares the notification channel, registers the server check, maintenance, version and ban reactions, then
    /// starts the login, which registers the sign-in and so creates the client object.
    /// </summary>
    public static void StartConnect(KVEntity context)
    {
        KVNotificationManager.Register();
        KVGameServer.SetAuthServerCheckFail(OnAuthServerCheckFail);
        KVGameServer.SetMaintainance(OnReceiveMaintainance, OnEndMaintainance);
        KVGameServer.SetVersionCheckFail(OnServerVersionCheckFail);
        KVGameServer.SetBan(OnReceiveBan);
        LoginCommands.StartAuth(context);
    }

    /// <summary>Signs out and connects again.</summary>
    public static void Reconnect()
    {
        KVGameServer.Disconnect();
        StartConnect(KVEntity.Empty);
    }

    /// <summary>
    /// True when the network is reachable; otherwise opens the "ConnectionCheck" popup that can run
    /// <paramref name="command"/> again with <paramref name="context"/>, and gives false.
    /// </summary>
    public static bool ConnectionCheck(string command, KVEntity context)
    {
        if (KVGameServer.InternetAccess)
            return true;
        var check = KVGame.session["ConnectionCheck"];
        check["On"] = true;
        check["RetryCommand"] = command;
        check["RetryContext"] = context;
        return false;
    }

    /// <summary>
    /// The general error handler: one "API"."Errors" entry per failure, with "ErrorID" its number. A
    /// failure whose "Error" an open entry already shows adds nothing, and at most
    /// <see cref="MaxShownErrors"/> entries stay (the oldest is closed first), so the list cannot grow
    /// for the whole run.
    /// </summary>
    public static void OnReceiveError(KVEntity error)
    {
        var api = KVGame.session["API"];
        var errors = api["Errors"];
        var id = error["Error"].ToString();
        if (errors.Any(e => e["Error"].ToString() == id))
            return;
        if (!api["ErrorCnt"].IsExist())
            api["ErrorCnt"] = 0;
        int count = api["ErrorCnt"];
        while (errors.Count() >= MaxShownErrors)
            errors[errors.OrderBy(e => (int)e["ErrorID"]).First().ID!] = false;
        var key = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        errors[key] = error;
        errors[key]["ErrorID"] = count;
        api["ErrorCnt"] = count + 1;
    }

    /// <summary>Error handler for failures that offer a retry; the feature has written "Retry", "RetryContext", "Cancel" and "CancelContext".</summary>
    public static void OnReceiveRetryError(KVEntity error) => KVGame.session["API"]["NeedRetryError"] = error;

    /// <summary>A blocking request was submitted: the clock "Game" pauses (once) and "API"."Sync"."Request" is set.</summary>
    public static void OnStartSync()
    {
        var game = KVTime.Get(KVTime.Game);
        if (!game.IsPause(SyncPauseReason))
            game.Pause(SyncPauseReason);
        KVGame.session["API"]["Sync"]["Request"] = true;
    }

    /// <summary>The blocking requests are done: the clock "Game" resumes.</summary>
    public static void OnEndSync()
    {
        KVTime.Get(KVTime.Game).Resume(SyncPauseReason);
        KVGame.session["API"]["Sync"]["Request"] = false;
    }

    /// <summary>A sign-in failed at start-up: the popup with retry and exit.</summary>
    public static void OnReceiveFirstAuthError(KVEntity error) => KVGame.session["API"]["AuthCantConnect"]["Contents"] = error["Error"];

    /// <summary>A sign-in failed in game: shown only when the account signed in elsewhere.</summary>
    public static void OnReceiveAuthErrorInGame(KVEntity error)
    {
        if (error["Error"].ToString() == "STR_Error_DuplicationAuth")
            OnReceiveError(error);
    }

    /// <summary>The sign-in was reset at start-up: the no-connection popup.</summary>
    public static void OnConnectionFailStartGame() => KVGame.session["API"]["CantConnect"] = true;

    /// <summary>The sign-in was reset in game: back to the title; the client signs in again by itself.</summary>
    public static void OnConnectionFailInGame() => PZGame.Current.ToTitle(KVEntity.Empty);

    /// <summary>The server check failed: its popup, with "STR_Error_CantConnectAuthServer" when the error names nothing.</summary>
    public static void OnAuthServerCheckFail(KVEntity error)
    {
        // Read and written in place: with no server the check fails again every minute, and each time the same.
        if (!KVInPlace.Has(error, "Error"))
            error["Error"] = "STR_Error_CantConnectAuthServer";
        var fail = KVGame.session["API"]["AuthServerCheckFail"];
        KVInPlace.SetFlag(fail, "On", true);
        KVInPlace.Copy(fail, "Contents", error, "Error");
    }

    /// <summary>The server speaks another protocol version.</summary>
    public static void OnServerVersionCheckFail() => KVGame.session["API"]["InvalidVersion"] = true;

    /// <summary>Maintenance: back to the title, the clock set to the server's time, the maintenance popup.</summary>
    public static void OnReceiveMaintainance(KVEntity reply)
    {
        PZGame.Current.ToTitle(KVEntity.Empty);
        SetServerTime(reply["ServerTime"]);
        KVGame.session["API"]["Maintainance"] = reply;
    }

    /// <summary>The maintenance is over.</summary>
    public static void OnEndMaintainance() => KVGame.session["API"]["Maintainance"] = false;

    /// <summary>Banned: the clock set to the server's time and the ban popup; the game stays where it is.</summary>
    public static void OnReceiveBan(KVEntity reply)
    {
        SetServerTime(reply["Contents"]["ServerTime"]);
        KVGame.session["API"]["Ban"] = reply;
    }

    private static void SetServerTime(KVEntity serverTime)
    {
        if (serverTime.IsExist())
            KVSystem.Now = KVDateTimeUtil.ToDateTime(serverTime);
    }
}
