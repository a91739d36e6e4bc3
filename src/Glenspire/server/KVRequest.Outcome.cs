using Glenspire.Entity;
using Glenspire.Engine.Logging;

namespace Glenspire.Server;

public partial class KVRequest
{
    /// <summary>401 on a request without extra headers.</summary>
    public bool IsAuthError => errorCode == 401 && !isCustomHeader;

    /// <summary>403.</summary>
    public bool IsBan => errorCode == 403;

    /// <summary>404.</summary>
    public bool IsPageNotFoundError => errorCode == 404;

    /// <summary>408.</summary>
    public bool IsTimeOut => errorCode == 408;

    /// <summary>409.</summary>
    public bool IsRelayLockError => errorCode == 409;

    /// <summary>500.</summary>
    public bool IsInternalError => errorCode == 500;

    /// <summary>503.</summary>
    public bool IsMaintainance => errorCode == 503;

    /// <summary>505.</summary>
    public bool IsVersionError => errorCode == 505;

    /// <summary>Any status other than 200.</summary>
    public bool IsError => errorCode != 200;

    /// <summary>
    /// Success path (status 200): hands the reply's "Contents" (a container, or a plain text or number) to the reply
    /// handler, then takes the reply's cookies. A reply without a usable object, or a plain "Contents" for a request
    /// that does not take one (<see cref="TakesPlainContents"/>), goes to the error handler instead and gives no
    /// cookie. A reply that cannot be read, or a reply handler that throws, is logged and goes to the
    /// error handler, so a half-applied reply never passes as success.
    /// </summary>
    public virtual void OnEnd()
    {
        if (request is null)
            return;
        if (request.ResponseText is not null && onEnd is not null)
        {
            KVEntity? contents = null;
            try
            {
                var result = Result;
                // A plain "Contents" (a text such as a refusal's id) is the reply its handler reads, except where the
                // request needs a container to read (a batch's list of answers).
                if (result["Error"].ToString() == ServerErrors.DataError
                    || !TakesPlainContents && result["Contents"] is { IsValue: true } given && given.IsExist())
                {
                    OnError();
                    return;
                }
                contents = result["Contents"];
                if (!contents.IsExist())
                    contents = KVEntity.Empty;
            }
            catch (Exception e)
            {
                KVShared.Log.Error("Fail Read {0}: {1}", url, ReadFailure(e));
                OnError(ServerErrors.Connect);
            }
            if (contents is not null)
                RunHandler(onEnd, contents, "Reply handler", toErrorHandler: true);
        }
        var cookies = request.ResponseHeader("SET-COOKIE");
        if (cookies.Count > 0)
            _env.Cookies.Store(url, cookies);
    }

    /// <summary>Whether a plain value as the reply's "Contents" goes to the reply handler (a single call's reply may be a text).</summary>
    protected virtual bool TakesPlainContents => true;

    /// <summary>Failure path: builds the error entity by status, logs one warning and runs the error handler.</summary>
    public virtual void OnError() => Deliver(BuildError());

    /// <summary>Runs the error handler with an error entity holding only "Error" = <paramref name="error"/>.</summary>
    public void OnError(string error)
    {
        var entity = KVEntity.Empty;
        entity["Error"] = error;
        Deliver(entity);
    }

    /// <summary>Logs one warning and runs the error handler with the error entity <paramref name="error"/> as given.</summary>
    public void OnError(KVEntity error) => Deliver(error);

    private void Deliver(KVEntity error)
    {
        // The error read in place, the status boxed once while it stays the same.
        KVShared.Log.Warn("{0} {1} {2}", LogEscape.Escape(KVInPlace.Text(error, "Error")), url, _code.Of(errorCode));
        if (onError is not null)
            RunHandler(onError, error, "Error handler", toErrorHandler: false);
    }

    /// <summary>
    /// The error entity of the failure: a standalone container with room for "Error" and "Contents", its texts kept
    /// inline until read (each read gives the node the ordinary write would have placed).
    /// </summary>
    private KVEntity BuildError()
    {
        var error = new KVContainer(2);
        KVInPlace.SetText(error, "Error", ServerErrors.Connect);
        switch (errorCode)
        {
            case 401 when isCustomHeader:
                error["Error"] = ServerErrors.ClanKicked;
                break;
            case 401 or 409 or 500 or 505:
                var reply = SafeResult();
                error["Error"] = reply["Error"];
                error["Contents"] = reply["Contents"];
                break;
            case 404:
                error["Error"] = ServerErrors.PageNotFound;
                break;
            default:
                // The transport's own time-out is whole seconds and may end the exchange first.
                if (ElapsedTime > timeOut || errorCode == 408 || request is { IsTimedOut: true })
                {
                    error["Error"] = ServerErrors.Timeout;
                }
                else if (request is { IsNetworkError: true } or { IsHttpError: true })
                {
                    var text = request.ErrorText;
                    KVShared.Log.Warn("Raw Error : {0}", LogEscape.Escape(text));
                    KVInPlace.SetText(error, "Error", text.Contains("Failed to connect to", StringComparison.Ordinal)
                        || text.Contains("The network connection was lost", StringComparison.Ordinal)
                        ? ServerErrors.FailedToConnect
                        : ServerErrors.Connect);
                    KVInPlace.SetText(error, "Contents", text);
                }
                break;
        }
        return error;
    }

    /// <summary>The reply entity; a text the JSON reader rejects is logged and gives "Error" = "Data Error".</summary>
    internal KVEntity SafeResult()
    {
        try
        {
            return Result;
        }
        catch (Exception e)
        {
            KVShared.Log.Warn("Fail Read {0}: {1}", url, ReadFailure(e));
            var bad = KVEntity.Empty;
            bad["Error"] = ServerErrors.DataError;
            return bad;
        }
    }

    /// <summary>Why a reply could not be read, without the reader's excerpt of it: a reply may hold the session token.</summary>
    private string ReadFailure(Exception e) => $"{e.GetType().Name} on a reply of {request?.ResponseText?.Length ?? 0} characters";
}
