using System.Globalization;
using Glenspire.Entity;

namespace Glenspire.Server;

/// <summary>
/// A batch of background calls sent as one "Player/Nagle" request. The body holds one child per call
/// keyed by its index ("0", "1", ...) with "API" and, unless empty, "Data"; the reply's per-index
/// entries are handed to each call's own handlers. An entry whose key names no call is skipped, and a call the reply
/// holds no entry for gets a data error. When the batch fails,
/// a call that the failure reply holds no entry for (a batch-level failure: no connection, a time-out, a page not
/// found) gets the batch's own error, so no call waits for an answer that never comes.
/// </summary>
public sealed class KVNagleRequest : KVRequest
{
    /// <summary>The calls in order of addition; an item's index is its position.</summary>
    public List<KVNagleElem> requests { get; } = [];

    /// <summary>A batch for <paramref name="server"/> plus "Player/Nagle".</summary>
    public KVNagleRequest(RequestEnvironment env, string server)
        : this(env, server, new Router())
    {
    }

    private KVNagleRequest(RequestEnvironment env, string server, Router router)
        : base(env, server + "Player/Nagle", KVEntity.Empty, router.OnEnd, router.OnError)
    {
        router.Owner = this;
    }

    /// <summary>Adds one call under the next index.</summary>
    public void AddRequest(string api, KVEntity request, Action<KVEntity>? onEnd, Action<KVEntity>? onError)
    {
        var index = requestContext.Count().ToString(CultureInfo.InvariantCulture);
        var entry = requestContext[index];
        entry["API"] = api;
        entry["Data"] = request;
        requests.Add(new KVNagleElem(api, request, onEnd, onError));
    }

    /// <summary>
    /// Hands each call its entry of the reply; an index answered twice is taken once, and a call the reply holds no
    /// entry for gets a data error, so no call waits for an answer that never comes.
    /// </summary>
    /// <summary>A batch's reply is a list of answers: a plain value there answers no call.</summary>
    protected override bool TakesPlainContents => false;

    private void OnNagleEnd(KVEntity responses)
    {
        var answered = new bool[requests.Count];
        foreach (var child in responses)
        {
            if (Find(child) is not { } index || answered[index])
                continue;
            answered[index] = true;
            Reply(requests[index], child["Contents"]);
        }
        var missing = 0;
        for (int i = 0; i < requests.Count; i++)
        {
            if (answered[i])
                continue;
            missing++;
            if (requests[i].onError is not { } onError)
                continue;
            var error = KVEntity.Empty;
            error["Error"] = ServerErrors.DataError;
            TryRun(onError, error, $"Error handler of batch call {requests[i].api}");
        }
        if (missing > 0)
            KVShared.Log.Warn("Batch reply of {0} holds no entry for {1} of its {2} calls", url, missing, requests.Count);
    }

    private void OnNagleError(KVEntity errors)
    {
        var answered = new bool[requests.Count];
        var contents = errors["Contents"];
        if (!contents.IsValue)
        {
            foreach (var child in contents)
            {
                if (Find(child) is not { } index || answered[index])
                    continue;
                answered[index] = true;
                var call = requests[index];
                if (!child["Error"].IsExist())
                    Reply(call, child["Contents"]);
                else if (call.onError is not null)
                    TryRun(call.onError, child, $"Error handler of batch call {call.api}");
            }
        }
        for (int i = 0; i < requests.Count; i++)
        {
            var call = requests[i];
            if (answered[i] || call.onError is null)
                continue;
            var error = KVEntity.Empty;
            error["Error"] = errors["Error"].IsExist() ? errors["Error"] : ServerErrors.Connect;
            TryRun(call.onError, error, $"Error handler of batch call {call.api}");
        }
    }

    /// <summary>A call's reply handler; when it throws, the call's error handler gets a connect error.</summary>
    private void Reply(KVNagleElem call, KVEntity contents)
    {
        if (call.onEnd is null || TryRun(call.onEnd, contents, $"Reply handler of batch call {call.api}") || call.onError is null)
            return;
        var error = KVEntity.Empty;
        error["Error"] = ServerErrors.Connect;
        TryRun(call.onError, error, $"Error handler of batch call {call.api}");
    }

    /// <summary>The index of the call an entry of the reply answers (calls may be equal, so never found by value), or null.</summary>
    private int? Find(KVEntity child) =>
        int.TryParse(child.ID, NumberStyles.None, CultureInfo.InvariantCulture, out var index) && index < requests.Count
            ? index
            : null;

    /// <summary>Lets the base constructor take handlers that reach this batch once it exists.</summary>
    private sealed class Router
    {
        public KVNagleRequest? Owner { get; set; }

        public void OnEnd(KVEntity responses) => Owner!.OnNagleEnd(responses);

        public void OnError(KVEntity errors) => Owner!.OnNagleError(errors);
    }
}
