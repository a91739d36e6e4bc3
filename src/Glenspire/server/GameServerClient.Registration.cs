using Glenspire.Entity;

namespace Glenspire.Server;

public sealed partial class GameServerClient
{
    /// <summary>Registers the sign-in callbacks; creates the client object first when none exists.</summary>
    public void SetAuth(Action<KVEntity>? onAuthSuccess, Action<KVEntity>? onAuthFail, Action? onConnectionFail)
    {
        EnsureClient();
        _onAuthSuccess = onAuthSuccess;
        _onAuthFail = onAuthFail;
        _onConnectionFail = onConnectionFail;
    }

    /// <summary>The sign-in entity; each sign-in sends a clone.</summary>
    public void SetAuthContext(KVEntity authContext) => _authContext = authContext;

    /// <summary>Error handler of the server check.</summary>
    public void SetAuthServerCheckFail(Action<KVEntity>? onAuthServerCheckFail) => _onAuthServerCheckFail = onAuthServerCheckFail;

    /// <summary>Called after a 505, once the request's own error handler has run.</summary>
    public void SetVersionCheckFail(Action? onVersionCheckFail) => _onVersionCheckFail = onVersionCheckFail;

    /// <summary>Called with the reply of a 503, and when the maintenance is over.</summary>
    public void SetMaintainance(Action<KVEntity>? onMaintainance, Action? onEndMaintainance)
    {
        _onMaintainance = onMaintainance;
        _onEndMaintainance = onEndMaintainance;
    }

    /// <summary>Called with the reply of a 403.</summary>
    public void SetBan(Action<KVEntity>? onBan) => _onBan = onBan;

    /// <summary>Called at each blocking submission, and when a run of blocking requests ends.</summary>
    public void SetSync(Action? onStartSync, Action? onEndSync)
    {
        _onStartSync = onStartSync;
        _onEndSync = onEndSync;
    }

    /// <summary>Allows one more server check (at once, whatever back-off was waiting).</summary>
    public void RetryAuthServerCheck()
    {
        _tryAuthServerCheck = true;
        _checkNotBefore = 0;
    }

    /// <summary>Allows one more sign-in (at once, whatever back-off was waiting).</summary>
    public void RetryAuth()
    {
        _tryAuth = true;
        _authNotBefore = 0;
    }

    /// <summary>
    /// Signs out and drops the client object. Its waiting requests and batch calls are logged and get
    /// <see cref="ServerErrors.Reconnect"/>, a running sync ends; the cookies are forgotten. Addresses, the server check
    /// result, the stop time and the callbacks stay.
    /// </summary>
    public void Disconnect()
    {
        _token = "";
        _authRequest?.Dispose();
        _authRequest = null;
        _authContext = KVEntity.Empty;
        _tryAuth = true;
        _authBackoff = 0;
        _authNotBefore = 0;
        _signedInAuthId = null;
        Env.Cookies.Clear();
        var client = _client;
        _client = null;
        if (client is null)
            return;
        var dropped = new List<KVRequest>();
        if (client.Current is { } current)
            dropped.Add(current);
        dropped.AddRange(client.Requests);
        client.Requests.Clear();
        DeliverDropped(dropped, "disconnected");
        if (client.OnSync)
        {
            client.SyncEndedByDisconnect = true;
            Invoke(_onEndSync, "Sync end callback");
        }
        foreach (var call in client.Nagled)
        {
            KVShared.Log.Warn("Dropped batch call {0}: disconnected", call.api);
            Invoke(call.onError, ReconnectError(), $"Error handler of {call.api}");
        }
        client.Nagled.Clear();
    }

    /// <summary>The application goes to the background (true) or comes back (false).</summary>
    public void OnAppPause(bool paused)
    {
        if (!paused)
            StopRetryAuthTime = 0;
        else if (_client is { Nagled.Count: > 0 })
            FlushNagleRequest();
    }

    private static KVEntity ReconnectError()
    {
        var error = KVEntity.Empty;
        error["Error"] = ServerErrors.Reconnect;
        return error;
    }

    private static void DeliverDropped(List<KVRequest> dropped, string why)
    {
        foreach (var request in dropped)
        {
            request.Dispose();
            KVShared.Log.Warn("Dropped {0}: {1}", request.url, why);
            if (request is KVNagleRequest batch)
            {
                foreach (var call in batch.requests)
                    Invoke(call.onError, ReconnectError(), $"Error handler of {call.api}");
            }
            else
            {
                Invoke(request.onError, ReconnectError(), $"Error handler of {request.url}");
            }
        }
    }
}
