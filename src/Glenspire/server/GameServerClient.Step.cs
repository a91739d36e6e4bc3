using Glenspire.Entity;
using Glenspire.Engine.Logging;

namespace Glenspire.Server;

public sealed partial class GameServerClient
{
    /// <summary>
    /// The per-frame step, on the game thread: applies finished HTTP work (so every handler runs here),
    /// then, while the client object exists, runs the connection step and the batch step.
    /// <paramref name="unscaledDelta"/> is the frame's real duration in seconds.
    /// </summary>
    public void Update(float unscaledDelta)
    {
        if (float.IsFinite(unscaledDelta) && unscaledDelta > 0)
            _realTime += unscaledDelta;
        Env.Completions.Pump();
        if (_client is null)
            return;
        Step(unscaledDelta);
    }

    private void Step(float unscaledDelta)
    {
        var client = _client!;
        if (StopRetryAuthTime > _kvNow())
            return;
        var idle = client.Current is null;
        // Requests queued meanwhile wait while a check or sign-in is in flight or about to go,
        // so they are never sent with an empty token and then thrown away by the reset.
        if (!isValidServer && idle && (client.Requests.Count == 0 || _authServerCheckRequest is not null || _tryAuthServerCheck))
        {
            UpdateAuthServerCheck();
            EndSyncOfDroppedQueue(client);
            return;
        }
        if (!IsValidAuth && idle && (client.Requests.Count == 0 || _authRequest is not null || _tryAuth))
        {
            UpdateAuth();
            EndSyncOfDroppedQueue(client);
            return;
        }
        if (_isMaintainance)
        {
            _isMaintainance = false;
            Invoke(_onEndMaintainance, "Maintenance end callback");
        }

        if (client.Current is null)
        {
            StartNext(client);
        }
        else if (client.Current.IsEnd)
        {
            var finished = client.Current;
            var wasSync = client.OnSync;
            client.OnSync = false;
            client.Current = null;
            UpdateRequest(finished);
            if (!ReferenceEquals(_client, client))
            {
                if (wasSync && !client.SyncEndedByDisconnect)
                    Invoke(_onEndSync, "Sync end callback");
                return;
            }
            if (wasSync)
            {
                client.OnSync = true;
                if (client.Requests.Count > 0)
                {
                    StartNext(client);
                }
                else
                {
                    client.OnSync = false;
                    Invoke(_onEndSync, "Sync end callback");
                }
            }
        }
        UpdateNagleRequest(unscaledDelta);
    }

    /// <summary>
    /// Ends the sync of blocking requests that a reset of the server check or sign-in dropped while
    /// they waited; otherwise the clock would stay paused and every background request be refused.
    /// </summary>
    private void EndSyncOfDroppedQueue(ClientObject client)
    {
        if (!ReferenceEquals(_client, client) || !client.OnSync || client.Current is not null || client.Requests.Count > 0)
            return;
        client.OnSync = false;
        Invoke(_onEndSync, "Sync end callback");
    }

    private void StartNext(ClientObject client)
    {
        if (client.Requests.Count == 0)
            return;
        client.Current = client.Requests.Dequeue();
        client.Current.OnStart(_token);
    }

    private void UpdateAuthServerCheck()
    {
        if (_authServerCheckRequest is { } check)
        {
            if (!UpdateRequest(check))
                return;
            _authServerCheckRequest = null;
            if (isValidServer)
                _checkBackoff = 0;
            else if (!_tryAuthServerCheck && MayRetryByItself(check))
            {
                _tryAuthServerCheck = true;
                _checkNotBefore = NextTry(ref _checkBackoff, "Server check", check);
            }
            return;
        }
        if (!_tryAuthServerCheck || _realTime < _checkNotBefore)
            return;
        _authServerCheckRequest = NextServerCheck();
        _authServerCheckRequest.OnStart(_token);
        _tryAuthServerCheck = false;
    }

    /// <summary>
    /// The server check to send: the last one, ended, sent again (the same address, body and handlers, its body not
    /// packed anew) while it names the addresses and version a new one would and has the error handler of now; else a
    /// new one.
    /// </summary>
    private KVRequest NextServerCheck()
    {
        var bundle = _settings.BundleVersion;
        if (_lastServerCheck is { IsEnd: true } last && ReferenceEquals(last.onError, _onAuthServerCheckFail)
            && _lastServerCheckNames == (bundle, baseURL, baseChatURL))
            return last.Again();
        var body = KVEntity.Empty;
        body["BundleVersion"] = bundle;
        body["URL"] = baseURL;
        body["ChatURL"] = baseChatURL;
        _lastServerCheckNames = (bundle, baseURL, baseChatURL);
        return _lastServerCheck = new KVRequest(Env, baseURL + "Player/AuthServer", body, OnAuthServerCheckSuccess, _onAuthServerCheckFail);
    }

    /// <summary>
    /// Whether a failed server check or sign-in is tried again without a click: not after a ban, a maintenance or a
    /// version the server does not speak, which have their own waits and popups.
    /// </summary>
    private static bool MayRetryByItself(KVRequest failed) => failed.errorCode is not (403 or 503 or 505);

    /// <summary>
    /// The wait before the next try of a failed server check or sign-in: 1 s, doubling with each failure in a row up to
    /// <see cref="MaxAuthBackoff"/> s of the frames' real time; gives the time it is due.
    /// </summary>
    private double NextTry(ref double backoff, string what, KVRequest failed)
    {
        backoff = backoff <= 0 ? 1 : Math.Min(MaxAuthBackoff, backoff * 2);
        KVShared.Log.Warn("{0} failed ({1}); next try in {2} s", what, _retryCode.Of(failed.errorCode), _retryWait.Of(backoff));
        return _realTime + backoff;
    }

    private void OnAuthServerCheckSuccess(KVEntity contents)
    {
        isValidServer = true;
        baseURL = AcceptAddress("game", baseURL, contents["URL"].ToString());
        baseChatURL = AcceptAddress("chat", baseChatURL, contents["ChatURL"].ToString());
    }

    /// <summary>Takes a server-named address only when <see cref="ServerAddress"/> accepts it (https, or http to loopback).</summary>
    private static string AcceptAddress(string which, string current, string named)
    {
        if (ServerAddress.Normalize(named, out var problem) is not { } address)
        {
            KVShared.Log.Warn("Server check named no usable {0} server address [{1}] ({2}); keeping {3}", which, LogEscape.Escape(named), problem, current);
            return current;
        }
        if (address != current)
            KVShared.Log.Info("The {0} server address changes from {1} to {2}", which, current, address);
        return address;
    }

    private void UpdateAuth()
    {
        if (_authRequest is { } request)
        {
            if (!UpdateRequest(request))
                return;
            _authRequest = null;
            // A refusal has set its own next try (and a ban or maintenance its wait); a sign-in that could not reach the
            // server, or that the server failed, is tried again by itself as well as from the popup.
            if (!IsValidAuth && !_tryAuth && MayRetryByItself(request))
            {
                _tryAuth = true;
                _authNotBefore = NextTry(ref _authBackoff, "Sign-in", request);
            }
            return;
        }
        if (!_tryAuth || _realTime < _authNotBefore)
            return;
        _authRequest = new KVRequest(Env, baseURL + "Player/AuthSignin", _authContext.Clone(), OnAuthSuccess, _onAuthFail);
        _authRequest.OnStart(_token);
        _tryAuth = false;
    }

    private void OnAuthSuccess(KVEntity contents)
    {
        var token = contents["Token"].ToString();
        if (token.Length == 0)
        {
            // A sign-in that gives no token would otherwise be retried every frame as if it had worked.
            KVShared.Log.Error("Sign-in reply holds no token: {0}", baseURL + "Player/AuthSignin");
            var error = KVEntity.Empty;
            error["Error"] = ServerErrors.DataError;
            Invoke(_onAuthFail, error, "Sign-in failure callback");
            return;
        }
        _token = token;
        _authBackoff = 0;
        _authNotBefore = 0;
        // Only the text the wire form gives is an identity: a spoiled value must not pass as another account.
        var given = contents["AuthID"];
        var authId = !given.IsExist() ? "" : given.IsValue && given.GetObj() is string text ? text : _signedInAuthId ?? "";
        if (_signedInAuthId is not null && _signedInAuthId != authId)
            Env.Cookies.Clear();
        _signedInAuthId = authId;
        Invoke(_onAuthSuccess, contents, "Sign-in callback");
    }
}
