using Glenspire.Entity;

namespace Glenspire.Server;

public sealed partial class GameServerClient
{
    /// <summary>Reacts to a finished request's status; false while it has not ended.</summary>
    private bool UpdateRequest(KVRequest? request)
    {
        if (request is null || !request.IsEnd)
            return false;
        request.ParseResponseCode();
        switch (request.errorCode)
        {
            case 200:
                request.OnEnd();
                break;
            case 401 when request.IsAuthError:
                Invoke(_onAuthFail, request.SafeResult(), "Sign-in failure callback");
                OnAuthFail(request);
                break;
            case 403:
                OnBan(request);
                break;
            case 409:
                request.OnError();
                OnAuthFail(request);
                break;
            case 503:
                OnMaintainance(request);
                break;
            case 505:
                request.OnError();
                OnVersionCheckFail();
                break;
            default:
                request.OnError();
                break;
        }
        request.Dispose();
        return true;
    }

    /// <summary>
    /// The sign-in reset: signed out, a new sign-in next, waiting requests dropped (each logged and given
    /// a reconnect error). When the refused request was the sign-in itself, the next one waits 1 s,
    /// doubling up to 60 s, so a server that keeps refusing is not asked every frame.
    /// </summary>
    private void OnAuthFail(KVRequest cause)
    {
        _token = "";
        _tryAuth = true;
        if (ReferenceEquals(cause, _authRequest))
        {
            _authBackoff = _authBackoff <= 0 ? 1 : Math.Min(MaxAuthBackoff, _authBackoff * 2);
            _authNotBefore = _realTime + _authBackoff;
            KVShared.Log.Warn("Sign-in refused ({0}); next try in {1} s", cause.errorCode, _authBackoff);
        }
        DropQueue(cause, "the sign-in was reset");
        Invoke(_onConnectionFail, "Connection failure callback");
    }

    /// <summary>
    /// The ban reaction: signed out and nothing sent until "BanExpiredTime". The refused request's error
    /// handler gets <see cref="ServerErrors.Ban"/> with the reply's "Contents", the waiting ones a reconnect
    /// error, so no screen waits for an answer that will not come; then the game's ban callback runs.
    /// </summary>
    private void OnBan(KVRequest cause)
    {
        var reply = cause.SafeResult();
        StopRetryAuthTime = reply["Contents"]["BanExpiredTime"];
        _token = "";
        _tryAuth = true;
        _tryAuthServerCheck = true;
        DeliverStopped(cause, ServerErrors.Ban, reply["Contents"]);
        DropQueue(cause, "banned");
        Invoke(_onBan, reply, "Ban callback");
    }

    /// <summary>
    /// The maintenance reaction: signed out and nothing sent until "EndTime". The refused request's error
    /// handler gets <see cref="ServerErrors.Maintainance"/> with the reply as "Contents", the waiting ones a
    /// reconnect error; then the game's maintenance callback runs.
    /// </summary>
    private void OnMaintainance(KVRequest cause)
    {
        var reply = cause.SafeResult();
        StopRetryAuthTime = reply["EndTime"];
        _isMaintainance = true;
        _token = "";
        _tryAuth = true;
        _tryAuthServerCheck = true;
        DeliverStopped(cause, ServerErrors.Maintainance, reply);
        DropQueue(cause, "maintenance");
        Invoke(_onMaintainance, reply, "Maintenance callback");
    }

    /// <summary>
    /// Hands a request refused by a ban or maintenance its error, like a dropped request (a batch: each of
    /// its calls). The server check and the sign-in are left out: the ban or maintenance callback is their answer.
    /// </summary>
    private void DeliverStopped(KVRequest cause, string error, KVEntity contents)
    {
        if (ReferenceEquals(cause, _authRequest) || ReferenceEquals(cause, _authServerCheckRequest))
            return;
        KVEntity Error()
        {
            var entity = KVEntity.Empty;
            entity["Error"] = error;
            if (contents.IsExist())
                entity["Contents"] = contents.Clone();
            return entity;
        }
        if (cause is KVNagleRequest batch)
        {
            KVShared.Log.Warn("{0} {1} {2}", error, cause.url, cause.errorCode);
            foreach (var call in batch.requests)
                Invoke(call.onError, Error(), $"Error handler of {call.api}");
        }
        else
        {
            cause.OnError(Error());
        }
    }

    private void OnVersionCheckFail()
    {
        KVShared.Log.Warn("invalid protocol version T.T");
        Invoke(_onVersionCheckFail, "Version failure callback");
    }

    private void DropQueue(KVRequest? cause, string why)
    {
        if (_client is null)
            return;
        var dropped = new List<KVRequest>();
        if (_client.Current is { } current && !ReferenceEquals(current, cause))
            dropped.Add(current);
        _client.Current = null;
        dropped.AddRange(_client.Requests);
        _client.Requests.Clear();
        DeliverDropped(dropped, why);
    }

    private void UpdateNagleRequest(float unscaledDelta)
    {
        if (_client is not { Nagled.Count: > 0 })
            return;
        nagleDelta -= unscaledDelta;
        if (nagleDelta < 0 || _client.Nagled.Count >= NagleMaxCalls)
            FlushNagleRequest();
    }

    private void FlushNagleRequest()
    {
        var client = _client!;
        var batch = new KVNagleRequest(Env, baseURL);
        while (client.Nagled.TryDequeue(out var call))
            batch.AddRequest(call.api, call.request, call.onEnd, call.onError);
        if (InternetAccess && IsValidAuth && CanRequest())
            client.Requests.Enqueue(batch);
        else
            KVShared.Log.Warn("Batch of {0} calls dropped: offline, signed out or busy", batch.requests.Count);
        nagleDelta = NagleDelay;
    }
}
