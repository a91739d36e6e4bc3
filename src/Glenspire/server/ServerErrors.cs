namespace Glenspire.Server;

/// <summary>Text ids (of the "Strings" data) and reply markers the server client puts into error entities.</summary>
public static class ServerErrors
{
    /// <summary>The default: the request failed in a way no other id names.</summary>
    public const string Connect = "STR_Error_Connect";

    /// <summary>No connection could be made, or it was lost.</summary>
    public const string FailedToConnect = "STR_Error_FailedToConnect";

    /// <summary>The request ran past its time-out, or the server answered 408.</summary>
    public const string Timeout = "STR_Error_Timeout";

    /// <summary>The server answered 404.</summary>
    public const string PageNotFound = "STR_Error_PageNotFound";

    /// <summary>A request with extra headers got 401: the player is no longer in the clan.</summary>
    public const string ClanKicked = "STR_Clan_Kicked";

    /// <summary>The server answered 403: the account is banned ("Contents" holds "BanExpiredTime" and "ServerTime").</summary>
    public const string Ban = "STR_Error_Ban";

    /// <summary>The server answered 503: it is in maintenance ("Contents" holds the reply with "EndTime" and "ServerTime").</summary>
    public const string Maintainance = "STR_Error_Maintainance";

    /// <summary>A request was dropped before it was sent because the connection was reset (sign-in again, ban, maintenance, disconnect).</summary>
    public const string Reconnect = "STR_Error_Reconnect";

    /// <summary>"Error" of a reply entity whose text did not hold a usable object.</summary>
    public const string DataError = "Data Error";
}
